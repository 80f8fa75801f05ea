using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests;

/// <summary>
/// The real play scene, headless, on its own runtime, built by the scene's own builder with the game manager in
/// charge: finds its parts, stacks blocks, forces the tray's pieces, drags pieces and boosters the way a player's
/// mouse would, and records the log, the session messages and the tray's announcements. Real time stands still,
/// so the analytics' timed save never lands in a frame a test measures on a slow machine; later fills draw from
/// a seeded source.
/// </summary>
internal sealed class PlayScene : IDisposable, IHandle<StartSessionMessage>, IHandle<EndSessionMessage>, IHandle<NewHighscoreMessage>
{
    public HeadlessHost Host { get; }
    public ScriptedPointer Pointer { get; }
    public List<string> Log { get; } = new();
    /// <summary>The session messages the manager published: "start", "end", "new high score".</summary>
    public List<string> Messages { get; } = new();
    /// <summary>What the tray announced: each change of its pieces, and "no more moves".</summary>
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Loads the scene and plays its first frame. <paramref name="beforeLoad"/> runs first, on the scene's runtime
    /// (a high score, a saved game); <paramref name="prepare"/> once the scene is built, before the first frame in
    /// which the game takes its starting position (blocks on the board).
    /// </summary>
    /// <param name="firstPieces">What the first fill deals, unless a saved game or the tutorial brings its own.</param>
    /// <param name="newPlayer">A fresh player, whose first game is the tutorial; otherwise the tutorial is done.</param>
    /// <param name="tutorial">Builds the tutorial from the scene's parts, in place of the shipped one.</param>
    /// <param name="energy">The player's energy before the game; none keeps what the data folder holds.</param>
    /// <param name="dataPath">An existing installation's data folder, to see a second start of it; none, a fresh temporary one.</param>
    public PlayScene(ShapeData[]? firstPieces = null, bool newPlayer = false,
        Func<TutorialContent.SceneParts, TutorialManager>? tutorial = null, int? energy = null,
        Vector2Int? screen = null, float frameSeconds = 1f / 60f, string? dataPath = null,
        Action? beforeLoad = null, Action<PlayScene>? prepare = null)
    {
        Host = new HeadlessHost(frameSeconds, screen ?? new Vector2Int(540, 960), dataPath);
        Host.Runtime.RealTime = new Online.ManualClock();
        Host.Runtime.Logger.MessageReceived += (condition, _, _) => Log.Add(condition);
        Host.Runtime.Logger.Output = null;
        Pointer = new ScriptedPointer(Host);
        GameRandom.Seed(7);
        GameScenes.Register(Host.Runtime);
        var options = new GameplayIsoScene.Options { FirstPieces = firstPieces, Tutorial = tutorial ?? TutorialContent.Build };
        if (options != GameplayIsoScene.Options.Shipped)
            Host.Runtime.RegisterScene(GameScenes.GameplayIso, 1, runtime => GameplayIsoScene.Build(runtime, options));
        EventAggregator.Subscribe(this);
        if (energy is { } amount) HardCurrencyManager.Amount = amount;
        if (!newPlayer) PlayerDataManager.SetTutorialCompleted();
        beforeLoad?.Invoke();
        Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        Tray.OnShapeTrayChanged += shape => Journal.Add($"changed: {shape.ShapeData.name}, {Tray.currentShapes.Count} left, {Tray.currentShapes.Count(s => s.isDeactivated)} grey");
        Tray.OnNoMoreMoves += () => Journal.Add("no more moves");
        prepare?.Invoke(this);
        Host.Step();
    }

    public GameManager Manager => GameManager.Instance!;
    public Tessary.Board Board => Manager.board;
    public ShapeTray Tray => Manager.shapeTray;
    public ShapeFactory Factory => Tray.factory;
    public BoosterTray BoosterTray => Manager.boosterTray;
    public GameStateSaver Saver => Manager.gameStateSaver;
    public ScoreManager Score => Manager.scoreManager;
    public BoardRotator Rotator => Board.GetComponent<BoardRotator>()!;

    public void Handle(StartSessionMessage message) => Messages.Add("start");
    public void Handle(EndSessionMessage message) => Messages.Add("end");
    public void Handle(NewHighscoreMessage message) => Messages.Add("new high score");

    public int Count(string message) => Messages.Count(m => m == message);

    public BoardTile Cell(int x, int y) => Board.GetTileAt(x, y)!;

    public BaseBooster Booster(BoosterType type) => BoosterTray.Boosters.Single(b => b.BoosterType == type);

    /// <summary>A flat piece of this footprint.</summary>
    public static ShapeData Piece(string name, params (int x, int y)[] footprint) => ShapeData.Flat(name, footprint);

    /// <summary>A flat piece of this footprint with a bomb on top of its first position.</summary>
    public static ShapeData BombPiece(string name, params (int x, int y)[] footprint)
    {
        var data = Piece(name, footprint);
        data.AddSpecialTile(data.baseCoordinates[0], TileContent.TileType.Bomb);
        return data;
    }

    public static ShapeData OneBlock => Piece("Single", (0, 0));

    /// <summary>A horizontal line, named after its length.</summary>
    public static ShapeData Line(int length, string name = "Line") =>
        Piece(name + length, Enumerable.Range(0, length).Select(x => (x, 0)).ToArray());

    /// <summary>Replaces the tray's pieces now by pieces built from these records.</summary>
    public void Deal(params ShapeData[] records)
    {
        Tray.OverrideCurrentShapes(records, shouldReload: true);
        Host.Step();
    }

    /// <summary>Blocks of these kinds put straight on a cell, bottom first, as a restored game does.</summary>
    public void Stack(int x, int y, params TileContent.TileType[] kinds)
    {
        var templates = TileContentTemplates.Load();
        foreach (var kind in kinds) Board.AddTileContentAt(x, y, templates[kind].Instantiate().GetComponent<TileContent>()!);
    }

    /// <summary>Puts one regular block on each listed cell.</summary>
    public void Fill(IEnumerable<(int x, int y)> cells)
    {
        foreach (var (x, y) in cells) Stack(x, y, TileContent.TileType.Regular);
    }

    /// <summary>Every cell except the listed ones.</summary>
    public IEnumerable<(int x, int y)> AllCellsExcept(params (int x, int y)[] vacant)
    {
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                if (!vacant.Contains((x, y))) yield return (x, y);
    }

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

    /// <summary>Drags piece <paramref name="index"/> of the tray until its origin is over the cell, drops it and lets two frames pass.</summary>
    public void DropPiece(int index, int x, int y)
    {
        Assert.True(Pointer.DragPiece(Tray, Tray.currentShapes[index], Cell(x, y)), "The piece did not reach the cell.");
        Host.Step(2);
    }

    /// <summary>Presses on the piece and holds it for a frame: picked up.</summary>
    public void PickUp(Shape shape) => Pointer.Press(ScriptedPointer.ScreenOf(shape.Transform.Position));

    /// <summary>
    /// Moves the held pointer so the dragged piece's origin comes to rest over the cell (the piece is held
    /// above the finger), and waits until it has trailed there.
    /// </summary>
    public void HoverOver(Shape shape, int x, int y)
    {
        var originFromPivot = shape.OriginPosition - shape.Transform.Position;
        Host.Input.MoveTo(ScriptedPointer.ScreenOf(Cell(x, y).Transform.Position - originFromPivot - Vector3.UnitY * Tray.shapeDraggingUpOffset));
        Host.StepSeconds(0.5f);
    }

    /// <summary>Picks the piece up, drags its origin over the cell and lets go.</summary>
    public void Drop(Shape shape, int x, int y)
    {
        PickUp(shape);
        HoverOver(shape, x, y);
        Release();
    }

    public void Release() => Pointer.Release();

    /// <summary>Drags the booster's model over the stack drawn on the cell and drops it there (or keeps holding it).</summary>
    public void DragBooster(BoosterType type, int x, int y, bool drop = true) => DragBooster(type, Cell(x, y).DrawnTop, drop);

    /// <summary>Drags the booster's model over a world point and drops it there (or keeps holding it).</summary>
    public void DragBooster(BoosterType type, Vector3 target, bool drop = true)
    {
        Assert.True(Pointer.HoldBoosterOver(BoosterTray, Booster(type), target), "The booster did not reach its target.");
        if (drop) Release();
    }

    /// <summary>Hides the drill and the detonator, as a game that used them up.</summary>
    public void UseUpBoosters()
    {
        BoosterTray.OverrideBoosterAmount(BoosterType.Drill, 0);
        BoosterTray.OverrideBoosterAmount(BoosterType.Detonator, 0);
    }

    /// <summary>Bytes this thread allocates over <paramref name="frames"/> steady frames (see <see cref="Tests.SteadyAllocation"/>).</summary>
    public long SteadyAllocation(int frames) => Tests.SteadyAllocation.Over(Host, frames);

    /// <summary>Lets the frames after a placement pass, in which the points of its clears are added.</summary>
    public void Settle(float seconds = 0.1f) => Host.StepSeconds(seconds);

    public T? Find<T>() where T : Component => All<T>().FirstOrDefault();

    public int CountOf<T>() where T : Component => All<T>().Count;

    /// <summary>Hidden ones too: a popup behind its own question is still there.</summary>
    private List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in Host.Runtime.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    public void Tap(Component element) => Pointer.Tap(element.GetComponent<RectTransform>()!);

    public void Dispose()
    {
        EventAggregator.Unsubscribe(this);
        Host.Dispose();
    }
}
