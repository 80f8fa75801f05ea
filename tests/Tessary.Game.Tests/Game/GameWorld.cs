using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

/// <summary>
/// A headless game scene put together in the game manager's order: board, booster tray, game state saver,
/// shape tray, scoring. The camera looks along +z at an untilted board; the pointer is scripted. The first
/// fill deals the given pieces; later fills draw from a seeded factory.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public static readonly Vector3 BoardPosition = new(0f, 4.5f, 0f);

    public HeadlessHost Host { get; }
    public Tessary.Board Board { get; private set; } = null!;
    public ShapeFactory Factory { get; private set; } = null!;
    public ShapeTray ShapeTray { get; private set; } = null!;
    public ScoreManager Score { get; private set; } = null!;
    public BoosterTray BoosterTray { get; private set; } = null!;
    public GameStateSaver Saver { get; private set; } = null!;
    public List<string> Log { get; } = new();

    /// <summary>A world on its own temporary data folder, or on <paramref name="dataPath"/> to see a second start of the same installation.</summary>
    public GameWorld(string? dataPath = null, int energy = 5)
    {
        Host = new HeadlessHost(dataPath: dataPath);
        // Stopped real time: the analytics' timed save never lands in a frame a test measures on a slow machine.
        Host.Runtime.RealTime = new Online.ManualClock();
        Host.Runtime.Logger.MessageReceived += (condition, _, _) => Log.Add(condition);
        if (energy >= 0) HardCurrencyManager.Amount = energy;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -50f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.OrthographicSize = 13f;
    }

    /// <summary>Builds and starts the scene; <paramref name="firstPieces"/> are dealt by the first fill unless a saved game brings its own.</summary>
    public GameWorld Start(params ShapeData[] firstPieces) => Start(8, null, firstPieces);

    /// <summary>As <see cref="Start(ShapeData[])"/>, on a board of <paramref name="size"/>; <paramref name="prepare"/> runs once the board is built, before the saver captures it.</summary>
    public GameWorld Start(int size, Action<GameWorld>? prepare, params ShapeData[] firstPieces)
    {
        var boardObject = new GameObject("Board");
        boardObject.Transform.Position = BoardPosition;
        Board = boardObject.AddComponent<Tessary.Board>();
        Board.rotateSpeed = 0.1f;
        Board.Size = size;

        Saver = BoosterTrayBuilder.Build(Host.Runtime, new GameplaySceneValues().shapeDragSpeed, out var boosterTray);
        BoosterTray = boosterTray;

        var factoryObject = new GameObject("ShapeFactory");
        Factory = factoryObject.AddComponent<ShapeFactory>();
        Factory.board = Board;
        Factory.random = new Random(7);
        if (firstPieces.Length > 0) Factory.OverrideShapeData(firstPieces);

        var trayObject = new GameObject("ShapeTray");
        trayObject.Transform.Position = new Vector3(0f, -5f, 0f);
        trayObject.Transform.LocalScale = new Vector3(0.35f);
        ShapeTray = trayObject.AddComponent<ShapeTray>();
        ShapeTray.board = Board;
        ShapeTray.factory = Factory;
        ShapeTray.shapeDragSpeed = new GameplaySceneValues().shapeDragSpeed;

        Score = new GameObject("Score").AddComponent<ScoreManager>();
        Score.board = Board;

        Board.Init();
        prepare?.Invoke(this);
        BoosterTray.Init(Board);
        Saver.Init(Board, ShapeTray, Score, BoosterTray);
        ShapeTray.Init();
        Score.Init();
        Host.Step();
        return this;
    }

    public BaseBooster Booster(BoosterType type) => BoosterTray.Boosters.Single(b => b.BoosterType == type);

    public BoardTile Cell(int x, int y) => Board.GetTileAt(x, y)!;

    /// <summary>Drags piece <paramref name="index"/> of the tray with the pointer until its origin is over the cell, and drops it.</summary>
    public void DragPiece(int index, int x, int y) =>
        Assert.True(new ScriptedPointer(Host).DragPiece(ShapeTray, ShapeTray.currentShapes[index], Cell(x, y)), "The piece did not reach the cell.");

    /// <summary>Drags the booster's model over the cell and drops it there (or keeps holding it).</summary>
    public void DragBooster(BoosterType type, int x, int y, bool drop = true) => DragBooster(type, Cell(x, y).Transform.Position, drop);

    /// <summary>Drags the booster's model to a world point and drops it there (or keeps holding it).</summary>
    public void DragBooster(BoosterType type, Vector3 target, bool drop = true)
    {
        var booster = Booster(type);
        Press(ScriptedPointer.ScreenOf(booster.Transform.Position));
        var model = booster.GraphicsParent;
        // The tray raises a held booster above the pointer.
        Hold(ScriptedPointer.ScreenOf(target - Vector3.UnitY * BoosterTray.boosterDraggingUpOffset));
        Assert.True(Host.StepUntil(() => Near(model.Position, target), 600), "The booster did not reach the cell.");
        if (drop) Release();
    }

    public void Press(Vector2 screen)
    {
        Host.Input.Press(screen);
        Host.Step();
    }

    public void Hold(Vector2 screen) => Host.Input.MoveTo(screen);

    public void Release()
    {
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>Lets the frame after a placement pass, in which the points of its clears are added.</summary>
    public void Settle(float seconds = 0.1f) => Host.StepSeconds(seconds);

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.05f && MathF.Abs(a.Y - b.Y) < 0.05f;

    /// <summary>The kinds on every cell, as the saver writes them.</summary>
    public List<TileContent.TileType>[,] Kinds()
    {
        var kinds = new List<TileContent.TileType>[Board.Size, Board.Size];
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                kinds[x, y] = Cell(x, y).GetContentTypes();
        return kinds;
    }

    public int[,] Heights()
    {
        var heights = new int[Board.Size, Board.Size];
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                heights[x, y] = Cell(x, y).StackSize;
        return heights;
    }

    /// <summary>A flat piece of the given footprint, with a bomb on top of the first position when asked.</summary>
    public static ShapeData Piece(string name, bool bombOnFirst = false, params (int x, int y)[] footprint)
    {
        var data = ShapeData.Flat(name, footprint);
        if (bombOnFirst) data.AddSpecialTile(data.baseCoordinates[0], TileContent.TileType.Bomb);
        return data;
    }

    /// <summary>Regular blocks put straight on a cell, as a restored game does.</summary>
    public void Stack(int x, int y, params TileContent.TileType[] kinds)
    {
        var templates = TileContentTemplates.Load();
        foreach (var kind in kinds) Board.AddTileContentAt(x, y, templates[kind].Instantiate().GetComponent<TileContent>()!);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
