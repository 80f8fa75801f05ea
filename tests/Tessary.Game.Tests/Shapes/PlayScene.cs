using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

/// <summary>
/// The real play scene, headless, with a scripted pointer: finds its parts, stacks blocks, forces the tray's
/// pieces and drags them onto cells the way a player's mouse would.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public HeadlessHost Host { get; }
    public Tessary.Board Board { get; }
    public ShapeTray Tray { get; }
    public ShapeFactory Factory { get; }
    public BoardRotator Rotator { get; }
    public List<string> Journal { get; } = new();

    public PlayScene(int width = 540, int height = 960, float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds, new Vector2Int(width, height));
        // Stopped real time: the analytics' timed save never lands in a frame a test measures on a slow machine.
        Host.Runtime.RealTime = new Online.ManualClock();
        GameScenes.Register(Host.Runtime);
        // A returning player's game, not the tutorial of a first one.
        PlayerDataManager.SetTutorialCompleted();
        Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        Board = Find<Tessary.Board>("Board");
        Tray = Find<ShapeTray>("ShapeTray");
        Factory = Find<ShapeFactory>("ShapeFactory");
        Rotator = Board.GetComponent<BoardRotator>()!;
        Tray.OnShapeTrayChanged += shape => Journal.Add($"changed: {shape.ShapeData.name}, {Tray.currentShapes.Count} left, {Tray.currentShapes.Count(s => s.isDeactivated)} grey");
        Tray.OnNoMoreMoves += () => Journal.Add("no more moves");
        Host.Step();
    }

    public ScriptedInput Pointer => Host.Input;

    /// <summary>The one component of type T on an object of that name, wherever it sits in the scene.</summary>
    private T Find<T>(string name) where T : Component
    {
        var found = new List<T>();
        foreach (var root in Host.Runtime.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found.Single(c => c.Name == name);
    }

    /// <summary>A flat record of a piece kind with this footprint.</summary>
    public static ShapeData Record(string name, params (int x, int y)[] footprint) => ShapeData.Flat(name, footprint);

    public static ShapeData Line(int length, string name = "Line") =>
        Record(name + length, Enumerable.Range(0, length).Select(x => (x, 0)).ToArray());

    /// <summary>Replaces the tray's pieces now by pieces built from these records.</summary>
    public void Deal(params ShapeData[] records)
    {
        Tray.OverrideCurrentShapes(records, shouldReload: true);
        Host.Step();
    }

    /// <summary>Puts one regular block on each listed cell.</summary>
    public void Fill(IEnumerable<(int x, int y)> cells)
    {
        var regular = Factory.tilePrefabs[TileContent.TileType.Regular];
        foreach (var (x, y) in cells) Board.AddTileContentAt(x, y, regular.Instantiate().GetComponent<TileContent>()!);
    }

    /// <summary>Every cell except the listed ones.</summary>
    public IEnumerable<(int x, int y)> AllCellsExcept(params (int x, int y)[] vacant)
    {
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                if (!vacant.Contains((x, y))) yield return (x, y);
    }

    /// <summary>Presses on the piece and holds it for a frame: picked up.</summary>
    public void PickUp(Shape shape)
    {
        Pointer.Press(ScriptedPointer.ScreenOf(shape.Transform.Position));
        Host.Step();
    }

    /// <summary>
    /// Moves the held pointer so the dragged piece's origin comes to rest over the cell (the piece is held
    /// above the finger), and waits until it has trailed there.
    /// </summary>
    public void HoverOver(Shape shape, int x, int y)
    {
        var originFromPivot = shape.OriginPosition - shape.Transform.Position;
        var cell = Board.GetTileAt(x, y)!.Transform.Position;
        Pointer.MoveTo(ScriptedPointer.ScreenOf(cell - originFromPivot - Vector3.UnitY * Tray.shapeDraggingUpOffset));
        Host.StepSeconds(0.5f);
    }

    public void Release()
    {
        Pointer.Release();
        Host.Step();
    }

    /// <summary>Picks the piece up, drags its origin over the cell and lets go.</summary>
    public void Drop(Shape shape, int x, int y)
    {
        PickUp(shape);
        HoverOver(shape, x, y);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
