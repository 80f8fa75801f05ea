using BenchmarkDotNet.Attributes;
using Tessary.Engine;

namespace Tessary.Bench;

/// <summary>
/// The play scene resumed from a save with 500 earlier positions: one undo on a full board (every cell but
/// two stacked 1 to 4 high, so single blocks still fit and the game goes on; five cells change per step, as
/// placements change them), and writing and reading that save through the obscured store's files (what a
/// pause and the next start do). The undo includes its energy write, which flushes the store (only the energy's file).
/// </summary>
[MemoryDiagnoser]
public class SaveUndoBenchmark
{
    private const int UndoStates = 500;
    private const int ScoreChanges = 250;
    private const int UndosPerIteration = 50;

    private string _dataPath = null!;
    private HeadlessHost _host = null!;
    private GameStateSaver _saver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "tessary-bench-" + Guid.NewGuid().ToString("N"));
        using (var writer = new HeadlessHost(dataPath: _dataPath))
        {
            var (state, undo) = BigSave();
            ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(state));
            ObscuredPreferences.SetString(GameStateSaver.undoStackKey, JsonUtility.ToJson(undo));
            ObscuredPreferences.SetInt(HardCurrencyManager.HARD_CURRENCY_KEY, 1000);
            ObscuredPreferences.Flush();
        }
        // The save on disk is then the one the game itself writes on a pause.
        StartScene();
        WriteSave();
        ResumeForUndo();
    }

    /// <summary>A fresh scene each iteration: the undos of one iteration take it from 500 states to 450.</summary>
    [IterationSetup(Target = nameof(Undo))]
    public void ResumeForUndo()
    {
        _host.Dispose();
        StartScene();
    }

    /// <summary>The same scene, then a player record without the tutorial done: the running game counts as the tutorial.</summary>
    [IterationSetup(Target = nameof(UndoInTutorial))]
    public void ResumeForTutorialUndo()
    {
        ResumeForUndo();
        PlayerDataManager.ClearData();
    }

    /// <summary>With its energy write, which the energy keeper flushes to the store at once.</summary>
    [Benchmark]
    [InvocationCount(UndosPerIteration, unrollFactor: 1)]
    public void Undo() => _saver.Undo();

    /// <summary>The undo's own work: in the tutorial an undo costs no energy, so nothing is written.</summary>
    [Benchmark]
    [InvocationCount(UndosPerIteration, unrollFactor: 1)]
    public void UndoInTutorial() => _saver.Undo();

    /// <summary>A pause: both keys written (the position changed since the last write), then the store flushed to its files.</summary>
    [Benchmark]
    public void WriteSave()
    {
        ObscuredPreferences.DeleteKey(GameStateSaver.gameStateKey);
        _host.Runtime.SendApplicationPause(true);
    }

    /// <summary>The next start: the store's files read and both texts parsed into the records.</summary>
    [Benchmark]
    public int ReadSave()
    {
        var store = new ObscuredPreferencesStore(_dataPath, _host.Runtime.Logger, _host.Runtime.StorageSettings);
        var state = JsonUtility.FromJson<GameState>(store.GetString(GameStateSaver.gameStateKey));
        var undo = JsonUtility.FromJson<UndoStack>(store.GetString(GameStateSaver.undoStackKey));
        return state.currentShapes.Count + undo.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The sizes of what the game wrote, printed with the figures so they can be judged.
        var files = new DirectoryInfo(Path.Combine(_dataPath, ObscuredPreferencesStore.FolderName)).GetFiles().Sum(static f => f.Length);
        Console.WriteLine($"// Saved game: GameState {ObscuredPreferences.GetString(GameStateSaver.gameStateKey).Length:N0} characters, " +
                          $"UndoStack {ObscuredPreferences.GetString(GameStateSaver.undoStackKey).Length:N0} characters, store files {files:N0} bytes.");
        _host.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }

    private void StartScene()
    {
        _host = new HeadlessHost(dataPath: _dataPath);
        _host.Runtime.Logger.Output = null;
        // A player past the tutorial, whose saved game is resumed rather than replaced by the tutorial board.
        PlayerDataManager.SetTutorialCompleted();
        GameScenes.Register(_host.Runtime);
        _host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        _host.Step();
        // The board and the saver sit under the scene's game object, hidden with it behind the pause screen.
        var game = _host.Runtime.RootObjects.Single(static r => r.Name == GameplayIsoScene.GameName);
        _saver = game.GetComponentInChildren<GameStateSaver>()!;
        // A figure for a scene that is not the one described would be worthless.
        var board = game.GetComponentInChildren<Board>()!;
        if (_saver.UndoStates?.Count != UndoStates || board.NumberOfPlacedTiles < (board.Size * board.Size - VacantCells.Length) || _saver.SaveBlocked)
            throw new InvalidOperationException("The benchmark scene did not resume the full board with its undo states.");
    }

    private static readonly (int x, int y)[] VacantCells = [(0, 0), (7, 7)];

    /// <summary>Every cell but two stacked 1 to 4 high; each earlier position differs from the next in five cells.</summary>
    private static (GameState state, UndoStack undo) BigSave()
    {
        var random = new Random(11);
        var heights = new int[8, 8];
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                heights[x, y] = VacantCells.Contains((x, y)) ? 0 : 1 + random.Next(4);
        List<ObscuredInt> scoreStack = [];
        for (var i = 0; i < ScoreChanges; i++) scoreStack.Add(20 + 20 * (i % 5));
        var score = scoreStack.Sum(static change => (int)change);

        var undo = new UndoStack();
        for (var i = 0; i < UndoStates; i++)
        {
            undo.Push(Position(heights, scoreStack, score - (UndoStates - i) * 10));
            for (var k = 0; k < 5; k++)
            {
                var (x, y) = (random.Next(8), random.Next(8));
                if (!VacantCells.Contains((x, y))) heights[x, y] = 1 + random.Next(4);
            }
        }
        return (Position(heights, scoreStack, score), undo);
    }

    private static GameState Position(int[,] heights, List<ObscuredInt> scoreStack, int score)
    {
        var board = new BoardData(8, 8);
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                board[x, y] = Enumerable.Repeat(TileContent.TileType.Regular, heights[x, y]).ToList();
        var pieces = new List<ShapeData>();
        for (var i = 0; i < 3; i++)
        {
            var piece = new ShapeData { name = "Tower" + (i + 2), baseDifficulty = 2, appearanceRate = 1, baseCoordinates = [new Vector2Int(0, 0)] };
            for (var z = 1; z <= i + 1; z++) piece.AddCoordinate(new Vector3Int(0, 0, z));
            piece.CompleteShape();
            pieces.Add(piece);
        }
        return new GameState
        {
            boardData = board,
            currentShapes = pieces,
            boosterAmounts = [new(BoosterType.Drill, 1), new(BoosterType.Detonator, 1), new(BoosterType.Undo, 1)],
            scoreStack = scoreStack,
            currentScore = score,
            currentStreak = 0,
        };
    }
}
