using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

/// <summary>
/// The real play scene, headless, with the game manager in charge and a scripted pointer; records the
/// session messages the manager publishes. Static managers start fresh and are reset on dispose.
/// </summary>
internal sealed class GameScene : IDisposable, IHandle<StartSessionMessage>, IHandle<EndSessionMessage>, IHandle<NewHighscoreMessage>
{
    public HeadlessHost Host { get; }
    public ScriptedPointer Pointer { get; }
    public List<string> Messages { get; } = new();
    public List<string> Log { get; } = new();

    /// <summary>
    /// Loads the scene; <paramref name="beforeLoad"/> runs first, on the scene's runtime (a high score, a saved game).
    /// The player has done the tutorial unless <paramref name="newPlayer"/>, whose first game is the tutorial.
    /// </summary>
    public GameScene(Action? beforeLoad = null, string? dataPath = null, Vector2Int? screen = null, bool newPlayer = false)
    {
        Host = new HeadlessHost(screenSize: screen ?? new Vector2Int(540, 960), dataPath: dataPath);
        // Stopped real time: the analytics' timed save never lands in a frame a test measures on a slow machine.
        Host.Runtime.RealTime = new Online.ManualClock();
        Host.Runtime.Logger.MessageReceived += (condition, _, _) => Log.Add(condition);
        Host.Runtime.Logger.Output = null;
        Pointer = new ScriptedPointer(Host);
        GameScenes.Register(Host.Runtime);
        EventAggregator.Subscribe(this);
        if (!newPlayer) PlayerDataManager.SetTutorialCompleted();
        beforeLoad?.Invoke();
        Host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        Host.Step();
    }

    public GameManager Manager => GameManager.Instance!;
    public Tessary.Board Board => Manager.board;
    public ShapeTray Tray => Manager.shapeTray;
    public BoosterTray Boosters => Manager.boosterTray;
    public GameStateSaver Saver => Manager.gameStateSaver;
    public ScoreManager Score => Manager.scoreManager;

    public void Handle(StartSessionMessage message) => Messages.Add("start");
    public void Handle(EndSessionMessage message) => Messages.Add("end");
    public void Handle(NewHighscoreMessage message) => Messages.Add("new high score");

    public int Count(string message) => Messages.Count(m => m == message);

    public BaseBooster Booster(BoosterType type) => Boosters.Boosters.Single(b => b.BoosterType == type);

    /// <summary>Hides the drill and the detonator, as a game that used them up.</summary>
    public void UseUpBoosters()
    {
        Boosters.OverrideBoosterAmount(BoosterType.Drill, 0);
        Boosters.OverrideBoosterAmount(BoosterType.Detonator, 0);
    }

    /// <summary>One regular block on every cell but the listed ones.</summary>
    public void FillAllBut(params (int x, int y)[] vacant)
    {
        var regular = TileContentTemplates.Load()[TileContent.TileType.Regular];
        for (var x = 0; x < Board.Size; x++)
            for (var y = 0; y < Board.Size; y++)
                if (!vacant.Contains((x, y))) Board.AddTileContentAt(x, y, regular.Instantiate().GetComponent<TileContent>()!);
    }

    /// <summary>Replaces the tray's pieces now by flat pieces of these footprints.</summary>
    public void Deal(params ShapeData[] records)
    {
        Tray.OverrideCurrentShapes(records, shouldReload: true);
        Host.Step();
    }

    public static ShapeData Piece(string name, params (int x, int y)[] footprint) => ShapeData.Flat(name, footprint);

    public static ShapeData OneBlock => Piece("Single", (0, 0));
    public static ShapeData Line5 => Piece("Line5", (0, 0), (1, 0), (2, 0), (3, 0), (4, 0));

    public void DropPiece(int index, int x, int y)
    {
        Assert.True(Pointer.DragPiece(Tray, Tray.currentShapes[index], Board.GetTileAt(x, y)!), "the piece did not reach the cell");
        Host.Step(2);
    }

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
