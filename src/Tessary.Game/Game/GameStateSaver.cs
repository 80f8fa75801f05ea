using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Keeps the position after every placement and booster use with a stack of the earlier ones, writes both
/// to the obscured store when the application goes to the background or quits, restores them when the game
/// scene starts (or applies the accelerated start), and carries out undos.
/// </summary>
public class GameStateSaver : Component
{
    public const string gameStatePath = "/GameState.json";
    public const string gameStateKey = "GameState";
    public const string undoStackKey = "UndoStack";

    private const string BoardSizeMismatch = "Saved data doesn't match current board size! Deleting corrupted data";

    /// <summary>Cleared (before <see cref="Init"/>) in a scene that only shows the game: it neither restores nor writes the saved game.</summary>
    public bool useSavedGame = true;

    private Board board = null!;
    private ShapeTray shapeTray = null!;
    private ScoreManager scoreManager = null!;
    private BoosterTray boosterTray = null!;
    private bool saveBlocked;
    private bool gameOverFlag;
    private UndoStack? _undoStack;
    private GameState? currentGameState;
    private Dictionary<TileContent.TileType, Template>? _tileTemplates;
    private bool isInit;

    /// <summary>Raised after an undo has been carried out.</summary>
    public event Action? OnUndo;

    public bool HasAvailableUndo => _undoStack is { Count: > 0 };

    public UndoStack? UndoStates => _undoStack;

    public bool SaveBlocked => saveBlocked;

    public void Init(Board board, ShapeTray shapeTray, ScoreManager scoreManager, BoosterTray boosterTray)
    {
        if (isInit) return;
        this.board = board;
        this.shapeTray = shapeTray;
        this.scoreManager = scoreManager;
        this.boosterTray = boosterTray;
        shapeTray.OnShapeTrayChanged += _ => ReplaceCurrentState();
        boosterTray.OnBoosterUsed += booster =>
        {
            if (booster.BoosterType != BoosterType.Undo) ReplaceCurrentState();
        };
        board.OnBoardRotated += RotateSavedBoards;
        // A placement's points land a frame after its capture; they belong to the position it made, so an
        // undo back to that position brings them back with its cleared board.
        scoreManager.OnScoreChanged += KeepScoreOfCurrentState;
        isInit = true;
        if (!useSavedGame) saveBlocked = true;
        if (!useSavedGame || Restore()) currentGameState = GetCurrentGameState();
    }

    /// <summary>Every part of the scene has finished its own start by now, the tray's pieces included.</summary>
    protected override void OnStart()
    {
        if (isInit) currentGameState = GetCurrentGameState();
    }

    public void ClearState()
    {
        if (ObscuredPreferences.HasKey(gameStateKey)) ObscuredPreferences.DeleteKey(gameStateKey);
        if (ObscuredPreferences.HasKey(undoStackKey)) ObscuredPreferences.DeleteKey(undoStackKey);
    }

    public void BlockSave() => saveBlocked = true;

    public void SetGameOverFlag(bool active) => gameOverFlag = active;

    public bool GetGameOverFlag() => gameOverFlag;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Writes the position and the undo stack, unless saving is blocked; the engine flushes the store after.</summary>
    public void Save()
    {
        if (saveBlocked || !isInit) return;
        ObscuredPreferences.SetString(gameStateKey, JsonUtility.ToJson(GetCurrentGameState()));
        ObscuredPreferences.SetString(undoStackKey, _undoStack is null ? "" : JsonUtility.ToJson(WithoutScoreStacks(_undoStack)));
    }

    /// <summary>
    /// The undo states as they are written: only the current position's score stack is ever read back (an undo
    /// appends its drop to the live stack), so the earlier positions carry an empty one rather than a copy of
    /// the whole history each, which would make the save grow with the square of the game's length.
    /// </summary>
    private static UndoStack WithoutScoreStacks(UndoStack undoStack)
    {
        var written = new UndoStack { states = new List<GameState>(undoStack.Count) };
        foreach (var state in undoStack.states) written.states.Add(state.WithScoreStack(NoScoreStack));
        return written;
    }

    private static readonly List<ObscuredInt> NoScoreStack = [];

    /// <summary>The position as it stands: cells, pieces, booster counts, score with its live stack, streak.</summary>
    public GameState GetCurrentGameState()
    {
        var boosterAmounts = boosterTray.GetBoosterAmounts();
        return new GameState
        {
            boardData = CaptureBoard(),
            currentShapes = shapeTray.GetCurrentShapesData(),
            boosterAmounts = boosterAmounts,
            scoreStack = scoreManager.CurrentScoreStack,
            currentScore = scoreManager.CurrentScore,
            currentStreak = board.CurrentStreak,
            gameOver = gameOverFlag,
        };
    }

    /// <summary>The cell kinds; a cell unchanged since the last capture shares that capture's record.</summary>
    private BoardData CaptureBoard()
    {
        var size = board.Size;
        var previous = currentGameState?.boardData is { } last && last.Fits(size) ? last : null;
        var rows = new BoardRow[size];
        for (var i = 0; i < size; i++)
        {
            var cols = new TileList[size];
            for (var j = 0; j < size; j++)
            {
                var cell = board.GetTileAt(i, j);
                var before = previous?.Rows[i].Cols[j];
                cols[j] = before is not null && HoldsKinds(cell, before.tileList)
                    ? before
                    : new TileList(cell?.GetContentTypes() ?? new List<TileContent.TileType>());
            }
            rows[i] = new BoardRow { Cols = cols };
        }
        return new BoardData { Rows = rows };
    }

    private static bool HoldsKinds(BoardTile? cell, List<TileContent.TileType> kinds)
    {
        var contents = cell?.contents;
        var count = contents?.Count ?? 0;
        if (count != kinds.Count) return false;
        for (var k = 0; k < count; k++)
            if (contents![k].Type != kinds[k]) return false;
        return true;
    }

    private void KeepScoreOfCurrentState()
    {
        if (currentGameState is null) return;
        currentGameState.currentScore = scoreManager.CurrentScore;
        currentGameState.currentStreak = board.CurrentStreak;
    }

    private void ReplaceCurrentState()
    {
        _undoStack ??= new UndoStack();
        if (currentGameState is not null) _undoStack.Push(currentGameState);
        currentGameState = GetCurrentGameState();
    }

    /// <summary>A game is stored (in the store or the older version's file) that the next start would resume.</summary>
    public bool HasSavedGame => useSavedGame && (ObscuredPreferences.HasKey(gameStateKey) || StoredFile.Exists(LegacyFile));

    private static string LegacyFile => Application.PersistentDataPath + gameStatePath;

    /// <summary>
    /// Restores the legacy file or the stored game, else applies the accelerated start; false when a legacy
    /// save was refused, so that nothing at all is applied.
    /// </summary>
    private bool Restore()
    {
        var legacyFile = LegacyFile;
        if (StoredFile.Exists(legacyFile)) return RestoreLegacy(legacyFile);
        if (ObscuredPreferences.HasKey(gameStateKey))
        {
            RestoreStored();
            return true;
        }
        if (AcceleratorManager.UseAccelerator)
        {
            scoreManager.SetAcceleratedScore(AcceleratorManager.GetAcceleratedScore(PlayerDataManager.HighScore));
            AcceleratorManager.AcceleratorUsed();
        }
        return true;
    }

    private bool RestoreLegacy(string file)
    {
        string text;
        try
        {
            text = StoredFile.ReadText(file) ?? throw new FileNotFoundException("The file went away.", file);
            StoredFile.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved game of an older version could not be read ({e.Message}); starting a fresh game.");
            return true;
        }
        var state = Parse<GameState>(text, gameStatePath);
        if (state is null) return true;
        FillMissingLists(state);
        if (!ScorePlausibility.IsPlausible(state.currentScore)) return false;
        ObscuredPreferences.SetString(gameStateKey, text);
        LoadState(state, null);
        return true;
    }

    private void RestoreStored()
    {
        var stateText = ObscuredPreferences.GetString(gameStateKey);
        var state = stateText.Length == 0 ? null : Parse<GameState>(stateText, gameStateKey);
        if (state is null && stateText.Length > 0)
        {
            // A position that cannot be read leaves its undo states without a game to belong to.
            ClearState();
            return;
        }
        var undoText = ObscuredPreferences.GetString(undoStackKey);
        var undoStack = undoText.Length == 0 ? null : Parse<UndoStack>(undoText, undoStackKey);
        if (undoStack is null && undoText.Length > 0) ObscuredPreferences.DeleteKey(undoStackKey);
        if (state is not null) FillMissingLists(state);
        if (undoStack is not null)
        {
            undoStack.states ??= new List<GameState>();
            undoStack.states.RemoveAll(static s => s is null);
            foreach (var earlier in undoStack.states) FillMissingLists(earlier);
        }
        LoadState(state, undoStack);
    }

    /// <summary>A record written by hand may leave lists out; they read as empty.</summary>
    private static void FillMissingLists(GameState state)
    {
        state.currentShapes ??= new List<ShapeData>();
        state.currentShapes.RemoveAll(static shape => shape is null || !CanBeBuilt(shape));
        state.boosterAmounts ??= new List<GameState.BoosterData>();
        state.boosterAmounts.RemoveAll(static booster => booster is null);
    }

    /// <summary>Whether a restored piece can be built; one that cannot is left out with a log line, and the rest restores.</summary>
    private static bool CanBeBuilt(ShapeData shape)
    {
        if (shape.BuildProblem() is not { } problem) return true;
        Log.Error($"The saved piece \"{shape.name}\" cannot be built ({problem}); it is left out.");
        return false;
    }

    /// <summary>The record, or null with a log line when the text is not its JSON.</summary>
    private static T? Parse<T>(string text, string source) where T : class
    {
        try
        {
            return JsonUtility.FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"The saved game \"{source}\" could not be read ({e.Message}); it is deleted.");
            return null;
        }
    }

    /// <summary>
    /// A game left at its end (closed while "no more moves" was asked) is not resumed; its game-over sequence
    /// never ran, so its score would be lost as a high score without this.
    /// </summary>
    private static void KeepHighScoreOf(GameState state)
    {
        var score = state.currentScore;
        if (score <= PlayerDataManager.HighScore) return;
        if (!ScorePlausibility.MatchesHistory(score, state.scoreStack!))
        {
            Log.Warning($"The ended saved game's score {score} does not match its history; it is not kept as the high score.");
            return;
        }
        Log.Info($"The saved game ended with {score}, above the high score; it becomes the high score.");
        PlayerDataManager.SetHighscore(score);
    }

    private void LoadState(GameState? state, UndoStack? undoStack)
    {
        // An older or hand-written save may lack the history: its score is then its one change.
        if (state is not null) state.scoreStack ??= [state.currentScore];
        if (state is null || state.gameOver)
        {
            if (state is not null) KeepHighScoreOf(state);
            ClearState();
            return;
        }
        if (!FitsBoard(state) || (undoStack is not null && !undoStack.states.TrueForAll(FitsBoard)))
        {
            Log.Error(BoardSizeMismatch);
            ClearState();
            return;
        }
        var size = board.Size;
        for (var i = 0; i < size; i++)
            for (var j = 0; j < size; j++)
                board.AddNewBlocksAt(i, j, TileTemplates, state.boardData[i, j]);
        shapeTray.OverrideCurrentShapes(state.currentShapes.ToArray());
        scoreManager.SetCurrentScore(state.currentScore);
        scoreManager.CurrentScoreStack = state.scoreStack!;
        board.SetCurrentStreak(state.currentStreak);
        _undoStack = undoStack;
        foreach (var booster in state.boosterAmounts)
            boosterTray.OverrideBoosterAmount(booster.boosterType, booster.amount);
        boosterTray.CheckBoosterActive();
        shapeTray.ScanBoard();
        Resources.UnloadUnusedAssets();
    }

    private bool FitsBoard(GameState state) => state.boardData?.Fits(board.Size) == true;

    private Dictionary<TileContent.TileType, Template> TileTemplates => _tileTemplates ??= TileContentTemplates.Load();

    /// <summary>
    /// Every saved board turns with the board, so an undo brings back the earlier content in the present
    /// orientation; the cell records are shared by the turned copies.
    /// </summary>
    private void RotateSavedBoards(TurnDirection dir)
    {
        if (currentGameState is null) return;
        currentGameState.boardData = currentGameState.boardData.Turned(dir);
        if (_undoStack is null) return;
        foreach (var state in _undoStack.states) state.boardData = state.boardData.Turned(dir);
    }

    public void Undo()
    {
        if (!HasAvailableUndo) return;
        // The tutorial's undo is a lesson and costs nothing.
        if (!GameManager.TutorialRunning) HardCurrencyManager.Amount--;
        var before = currentGameState;
        var state = _undoStack!.Pop();
        scoreManager.SetCurrentScore(state.currentScore, true);
        RebuildChangedCells(state.boardData);
        board.SetCurrentStreak(state.currentStreak);
        // A fill that an earlier undo owes stays owed: the reload takes only the tray's own pieces.
        var owed = shapeTray.factory.overridenShapeData;
        shapeTray.OverrideCurrentShapes(state.currentShapes.ToArray(), true);
        // Placing the last piece refilled the tray: the same fill comes again once the piece is placed anew. A
        // booster used on it refilled nothing, and then no new piece is owed.
        if (state.currentShapes.Count == 1 && before is not null && !SamePieces(before.currentShapes, state.currentShapes))
            shapeTray.OverrideNextShapes(before.currentShapes.ToArray());
        else if (owed is { Count: > 0 })
            shapeTray.OverrideNextShapes(owed.ToArray());
        RestoreBoosterAmounts(state.boosterAmounts);
        boosterTray.CheckBoosterActive();
        currentGameState = state;
        OnUndo?.Invoke();
        Log.Current.Event("undo");
    }

    /// <summary>The same records, or equal ones where the two positions were read back from the store apart.</summary>
    private static bool SamePieces(List<ShapeData> pieces, List<ShapeData> others)
    {
        if (pieces.Count != others.Count) return false;
        for (var i = 0; i < pieces.Count; i++)
            if (!ReferenceEquals(pieces[i], others[i]) && JsonUtility.ToJson(pieces[i]) != JsonUtility.ToJson(others[i])) return false;
        return true;
    }

    /// <summary>Only cells whose height differs are rebuilt; the others keep their blocks, whatever their kinds.</summary>
    private void RebuildChangedCells(BoardData saved)
    {
        var size = board.Size;
        for (var i = 0; i < size; i++)
        {
            for (var j = 0; j < size; j++)
            {
                if (board.GetTileAt(i, j) is not { } cell) continue;
                var kinds = saved[i, j];
                if (kinds.Count == cell.StackSize) continue;
                var removed = board.RestackAt(i, j, TileTemplates, kinds);
                foreach (var block in removed)
                {
                    block.GameObject.SetActive(false);
                    Destroy(block.GameObject);
                }
            }
        }
    }

    private void RestoreBoosterAmounts(List<GameState.BoosterData> saved)
    {
        var present = boosterTray.GetBoosterAmounts();
        foreach (var entry in saved)
        {
            var now = present.Find(p => p.boosterType == entry.boosterType);
            if (now is not null && now.amount == entry.amount) continue;
            if (now is { amount: 0 }) boosterTray.ResetBoosterCooldown(entry.boosterType);
            boosterTray.OverrideBoosterAmount(entry.boosterType, entry.amount);
        }
    }
}
