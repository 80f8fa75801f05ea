/*
 * Checks how a running game is captured, undone, written to the preferences store and resumed, by
 * playing short scenarios in a headless scene. Undo scenarios stay in one world: they note the
 * position, act, call the saver's Undo and compare board, tray, score, boosters and energy.
 * Restart scenarios share one data folder: an earlier world quits, or WriteSave puts a chosen
 * state in the store, and a new world then loads what it finds. Preferences, energy and the player
 * record are reached through static members, so one host is closed before the next opens on the
 * same folder.
 */
using Events;
using System.Text.RegularExpressions;
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class GameStateSaverTests : IDisposable
{
    /// <summary>
    /// In saved text Regular is written as 0 and Bomb as 1, which the compact JSON test pins, so
    /// renumbering the enum would change what stored boards mean.
    /// </summary>
    private const TileContent.TileType R = TileContent.TileType.Regular;
    private const TileContent.TileType B = TileContent.TileType.Bomb;

    /// <summary>One installation's data folder, shared by the worlds of a test that restarts the game.</summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "tessary-saver-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the folder is
    /// never shared between cases. The worlds are closed by then, as their using scopes end with
    /// the test method. Tests that never use the folder leave nothing to delete, hence the
    /// existence check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>
    /// The pieces all cover the single cell (0, 0), so a drop at (x, y) fills just that cell, and
    /// only the name tells one piece from another in the assertions.
    /// </summary>
    private static ShapeData[] Pieces(params string[] names) => names.Select(n => PlayScene.Piece(n, (0, 0))).ToArray();

    /// <summary>Row 0 holds one block on every cell but the first: a single block at (0, 0) clears it.</summary>
    private static void RowMissingItsFirstCell(PlayScene world)
    {
        // Starting at 1 leaves the gap at x = 0; on a board of size 8 this stacks seven blocks, x
        // = 1 to 7.
        for (var x = 1; x < world.Board.Size; x++) world.Stack(x, 0, R);
    }

    /// <summary>
    /// Comparing as text covers the serialised members of the pieces as well as their order in the
    /// tray.
    /// </summary>
    private static string ShapesJson(IEnumerable<ShapeData> shapes) => JsonUtility.ToJson(shapes.ToList());

    /// <summary>
    /// The simplest full undo: one placement that completes row 0, then a check that each part of
    /// the position returns to its value from before the drop, apart from the energy, which pays
    /// for it.
    /// </summary>
    [Fact]
    public void Undoing_a_clearing_placement_brings_back_the_start_and_costs_one_energy()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: RowMissingItsFirstCell);
        var board = world.Kinds();
        var tray = ShapesJson(world.Tray.GetCurrentShapesData());

        world.DropPiece(0, 0, 0);
        // The points of a clear are added in a frame after the placement, so the score is read,
        // and the undo called, only once that has passed.
        world.Settle();
        Assert.Equal(60, (int)world.Score.CurrentScore);
        Assert.Equal(1, world.Board.CurrentStreak);

        world.Saver.Undo();

        Assert.Equal(board, world.Kinds());
        Assert.Equal(tray, ShapesJson(world.Tray.GetCurrentShapesData()));
        Assert.Equal(0, (int)world.Score.CurrentScore);
        // Undo does not remove the 60 from the history but appends its opposite. The entries still
        // sum to the current score: 60 - 60 = 0.
        Assert.Equal([60, -60], world.Score.CurrentScoreStack.Select(e => (int)e));
        Assert.Equal(0, world.Board.CurrentStreak);
        Assert.Equal([1, 1, 1], world.BoosterTray.GetBoosterAmounts().Select(b => b.amount));
        Assert.Equal(4, HardCurrencyManager.Amount);
        // One placement leaves one undo state, and the undo has used it up.
        Assert.False(world.Saver.HasAvailableUndo);
    }

    /// <summary>
    /// The state to return to must be the settled one: row 0 already cleared, its 60 points counted
    /// and the streak at 1. A capture made before the clear had finished would bring back the full
    /// row or lose the points.
    /// </summary>
    [Fact]
    public void Undoing_the_placement_after_a_clear_keeps_the_cleared_board_with_its_points()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: RowMissingItsFirstCell);
        world.DropPiece(0, 0, 0);
        world.Settle();
        var cleared = world.Kinds();
        Assert.Equal(60, (int)world.Score.CurrentScore);

        // Index 0 is now the second piece, because the placed one has left the tray. At (4, 4) it
        // completes no line, so the undo has only this block to take off.
        world.DropPiece(0, 4, 4);
        world.Settle();
        world.Saver.Undo();
        world.Settle();

        Assert.Equal(cleared, world.Kinds());
        Assert.Equal(60, (int)world.Score.CurrentScore);
        Assert.Equal(1, world.Board.CurrentStreak);
    }

    [Fact]
    public void Undoing_the_first_piece_takes_it_off_without_counting_as_a_cleared_board()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5);
        // Both observers are set up before the drop, so a message sent by the undo itself would
        // reach them.
        var cleanSlate = new Ach.ClearAllTilesAch { targetStage = 0 };
        cleanSlate.Init();
        var emptied = new BoardEmptiedCounter();
        EventAggregator.Subscribe(emptied);
        world.DropPiece(0, 4, 4);

        world.Saver.Undo();
        // The extra frame gives a delayed message the chance to arrive; without it a late report
        // of an emptied board would go unnoticed.
        world.Host.Step();

        Assert.True(world.Board.IsEmpty);
        // The undo takes the board from one block to none, the same end state as a real clear, yet
        // it must not be reported as one.
        Assert.Equal(0, emptied.Count);
        Assert.Equal(0f, cleanSlate.Progress);
    }

    private sealed class BoardEmptiedCounter : IHandle<BoardEmptiedMessage>
    {
        public int Count { get; private set; }
        public void Handle(BoardEmptiedMessage message) => Count++;
    }

    [Fact]
    public void An_undo_without_energy_still_runs_and_leaves_it_below_zero()
    {
        // Undo takes its one energy without looking at the balance: 0 becomes -1 and the position
        // is still restored. A caller that wants to refuse the undo has to check the amount first.
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 0);
        world.DropPiece(0, 4, 4);

        world.Saver.Undo();

        Assert.Equal(-1, HardCurrencyManager.Amount);
        Assert.True(world.Cell(4, 4).IsVacant);
    }

    /// <summary>The top-left stack after one turn: clockwise it is top right, counter-clockwise bottom left.</summary>
    [Theory]
    [InlineData(TurnDirection.Right, 7, 0)]
    [InlineData(TurnDirection.Left, 0, 7)]
    public void An_undo_after_a_turn_brings_back_the_earlier_content_turned(TurnDirection direction, int x, int y)
    {
        // Two blocks at (0, 0) and one at (1, 0) make the two cells distinguishable, so the
        // expected heights show the direction of the turn and not only that something moved.
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: w =>
        {
            w.Stack(0, 0, R, R);
            w.Stack(1, 0, R);
        });
        world.DropPiece(0, 5, 5);
        // The undo state dates from before the turn, while the board stays turned. Its cells
        // therefore have to be mapped: on size 8, Right takes (x, y) to (7 - y, x) and Left takes
        // it to (y, 7 - x).
        world.Board.Rotate(direction);
        world.Host.StepUntil(() => !world.Board.IsRotating, 60);

        world.Saver.Undo();

        // Cells not set here stay 0, so the comparison also proves that the piece dropped at (5,
        // 5) is gone. For Right, (0, 0) goes to (7, 0) and (1, 0) to (7, 1); for Left, they go to
        // (0, 7) and (0, 6).
        var heights = new int[8, 8];
        heights[x, y] = 2;
        // The neighbour to the right of the top-left cell turns with it.
        if (direction == TurnDirection.Right) heights[7, 1] = 1;
        else heights[0, 6] = 1;
        Assert.Equal(heights, world.Heights());
    }

    [Fact]
    public void Undoing_the_last_piece_of_a_fill_gives_it_back_and_replays_the_refill()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5);
        world.DropPiece(0, 1, 1);
        world.DropPiece(0, 3, 3);
        world.DropPiece(0, 5, 5);
        // The third drop empties the tray and the next fill is dealt within that call, so it can
        // be noted here without stepping a frame.
        var refill = world.Tray.GetCurrentShapesData();
        Assert.Equal(3, refill.Count);

        world.Saver.Undo();
        Assert.Equal(["C"], world.Tray.GetCurrentShapesData().Select(s => s.name));
        // The piece goes to another cell than before, which shows that the repeated fill does not
        // depend on where it lands. An undo thus cannot be used to draw different pieces.
        world.DropPiece(0, 6, 6);

        Assert.Equal(refill, world.Tray.GetCurrentShapesData());
    }

    [Fact]
    public void Undoing_a_drill_use_on_the_last_piece_of_a_fill_leaves_the_next_fill_to_the_deal()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: w => w.Stack(3, 3, R, R));
        world.DropPiece(0, 1, 1);
        world.DropPiece(0, 5, 5);
        // The drill is used while only C is left in the tray, so the state captured for this use
        // holds a tray of one piece, just like the state before a last placement.
        world.DragBooster(BoosterType.Drill, 3, 3);
        // The drill needs time to do its work; the undo is meant to meet the finished result.
        world.Host.StepSeconds(1.3f);

        world.Saver.Undo();
        world.Host.Step();
        Assert.Equal(["C"], world.Tray.GetCurrentShapesData().Select(s => s.name));
        world.DropPiece(0, 6, 6);

        // Nothing refilled the tray between the drill and its undo, so no piece of the next fill is owed.
        Assert.Equal(3, world.Tray.currentShapes.Count);
        // If the undo took the tray it replaced, which was just C, for a fill to be dealt again, C
        // would turn up here.
        Assert.DoesNotContain("C", world.Tray.GetCurrentShapesData().Select(s => s.name));
    }

    /// <summary>
    /// Two undos in a row with different duties: the first takes back a placement that had caused a
    /// refill and so owes that fill, the second takes back a drill use and must leave the debt
    /// standing until C is placed again.
    /// </summary>
    [Fact]
    public void Undoing_a_drill_use_keeps_the_fill_that_an_earlier_undo_owes()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: w => w.Stack(3, 3, R, R));
        world.DropPiece(0, 1, 1);
        world.DropPiece(0, 5, 5);
        world.DropPiece(0, 6, 6);
        var refill = world.Tray.GetCurrentShapesData();
        world.Saver.Undo();

        world.DragBooster(BoosterType.Drill, 3, 3);
        world.Host.StepSeconds(1.3f);
        world.Saver.Undo();
        world.Host.Step();
        world.DropPiece(0, 6, 6);

        Assert.Equal(refill, world.Tray.GetCurrentShapesData());
    }

    [Fact]
    public void Undoing_a_drill_use_gives_the_drill_back_and_rebuilds_the_cell()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"), energy: 5, prepare: w => w.Stack(3, 3, R, R));
        world.DragBooster(BoosterType.Drill, 3, 3);
        world.Host.StepSeconds(1.3f);
        Assert.Equal(0, world.Booster(BoosterType.Drill).AmountOfUses);

        world.Saver.Undo();
        world.Host.Step();

        var drill = world.Booster(BoosterType.Drill);
        Assert.Equal(1, drill.AmountOfUses);
        // The count alone is not enough: a drill with no uses left is hidden, so the undo also has
        // to show it again and make it usable.
        Assert.True(drill.GraphicsParent.GameObject.ActiveInHierarchy);
        Assert.True(drill.CanActivate());
        Assert.Equal([R, R], world.Cell(3, 3).GetContentTypes());
    }

    [Fact]
    public void The_game_saved_on_quit_continues_in_a_new_scene_from_the_files_on_disk()
    {
        string savedBoard, savedTray;
        int savedScore, savedStreak, savedUndos;
        List<int> savedStack;
        // The block form of using closes the first world before the second one opens the same
        // folder.
        using (var first = new PlayScene(firstPieces: Pieces("A", "B", "C"), dataPath: _dataPath, energy: 5, prepare: w =>
               {
                   RowMissingItsFirstCell(w);
                   w.Stack(6, 6, R, B);
               }))
        {
            first.DropPiece(0, 0, 0);
            first.Settle();
            first.DropPiece(0, 2, 4);
            // The drill is the last action before quitting, so it is the one that the undo after
            // the restart has to take back.
            first.DragBooster(BoosterType.Drill, 6, 6);
            first.Host.StepSeconds(1.3f);
            first.Settle();
            savedBoard = JsonUtility.ToJson(first.Saver.GetCurrentGameState().boardData);
            savedTray = ShapesJson(first.Tray.GetCurrentShapesData());
            savedScore = first.Score.CurrentScore;
            savedStreak = first.Board.CurrentStreak;
            savedStack = first.Score.CurrentScoreStack.Select(e => (int)e).ToList();
            savedUndos = first.Saver.UndoStates!.Count;
            // Quitting is what writes the save. The expected values are copied out beforehand,
            // since the world is gone afterwards.
            first.Host.Quit();
        }
        Assert.True(Directory.Exists(Path.Combine(_dataPath, ObscuredPreferencesStore.FolderName)));

        // X, Y and Z would be dealt only if no game were resumed, so the tray comparison below
        // fails when loading silently falls back to a fresh start.
        using var second = new PlayScene(firstPieces: Pieces("X", "Y", "Z"), dataPath: _dataPath, energy: 5);
        // Only the current position carries the score history; the earlier ones are written without it.
        var written = JsonUtility.FromJson<UndoStack>(ObscuredPreferences.GetString(GameStateSaver.undoStackKey));
        Assert.All(written.states, state => Assert.Empty(state.scoreStack!));

        Assert.Equal(savedBoard, JsonUtility.ToJson(second.Saver.GetCurrentGameState().boardData));
        Assert.Equal(savedTray, ShapesJson(second.Tray.GetCurrentShapesData()));
        Assert.Equal(savedScore, (int)second.Score.CurrentScore);
        Assert.Equal(savedStack, second.Score.CurrentScoreStack.Select(e => (int)e));
        Assert.Equal(savedStreak, second.Board.CurrentStreak);
        // The drill comes first in this list; its spent use must survive the restart, and its
        // object stays hidden.
        Assert.Equal([0, 1, 1], second.BoosterTray.GetBoosterAmounts().Select(b => b.amount));
        Assert.False(second.Booster(BoosterType.Drill).GameObject.ActiveSelf);
        Assert.Equal(savedUndos, second.Saver.UndoStates!.Count);

        second.Saver.Undo();
        Assert.Equal([1, 1, 1], second.BoosterTray.GetBoosterAmounts().Select(b => b.amount));
        // The bomb lies above the regular block again, so the stored undo states keep the kinds of
        // a stack and their order.
        Assert.Equal([R, B], second.Cell(6, 6).GetContentTypes());
    }

    [Fact]
    public void Saving_happens_on_pause_and_quit_but_not_on_resume_nor_once_blocked()
    {
        using var world = new PlayScene(firstPieces: Pieces("A", "B", "C"));

        // The argument is the pause flag: false means resume, which must write nothing, and true
        // means pause, which saves.
        world.Host.Runtime.SendApplicationPause(false);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        world.Host.Runtime.SendApplicationPause(true);
        Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        // The default "absent" would come back if the key were missing, so this also proves that
        // the undo key was written.
        Assert.Equal("", ObscuredPreferences.GetString(GameStateSaver.undoStackKey, "absent"));

        // The order matters: the keys are deleted, then saving is blocked, and only then does the
        // game quit. Without the block the quit would write the deleted game back.
        world.Saver.ClearState();
        world.Saver.BlockSave();
        world.Host.Quit();
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.undoStackKey));
    }

    [Fact]
    public void The_saved_game_is_compact_json_with_the_members_in_order()
    {
        var state = new GameState
        {
            boardData = new BoardData(2, 2),
            currentShapes = [PlayScene.BombPiece("Single", (0, 0))],
            boosterAmounts = [new GameState.BoosterData(BoosterType.Detonator, 1)],
            scoreStack = [25],
            currentScore = 25,
            currentStreak = 2,
        };
        // The first index selects the entry in Rows and the second the one in Cols, so [0, 1]
        // shows up as the second column of the first row.
        state.boardData[0, 1] = [R, B];

        var json = JsonUtility.ToJson(state);

        // The literal pins member names, their order and null members, on which reading stored
        // games depends. A score entry is stored as a hidden value with its key; the pattern masks
        // both numbers, so only their names and places are compared.
        Assert.Equal(
            "{\"boardData\":{\"Rows\":[{\"Cols\":[{\"tileList\":[]},{\"tileList\":[0,1]}]},{\"Cols\":[{\"tileList\":[]},{\"tileList\":[]}]}]}," +
            "\"currentShapes\":[{\"name\":\"Single\",\"baseDifficulty\":1,\"appearanceRate\":1,\"baseCoordinates\":[{\"x\":0,\"y\":0}]," +
            "\"coordinates\":null,\"extraDifficulty\":0,\"shapeHeight\":0,\"specialTiles\":[{\"coord\":{\"x\":0,\"y\":0},\"tileType\":1}],\"isCompleted\":false}]," +
            "\"boosterAmounts\":[{\"boosterType\":1,\"amount\":1}]," +
            "\"scoreStack\":[{\"hiddenValue\":H,\"cryptoKey\":K}]," +
            "\"currentScore\":25,\"currentStreak\":2,\"gameOver\":false}",
            Regex.Replace(json, "\"hiddenValue\":-?\\d+,\"cryptoKey\":-?\\d+", "\"hiddenValue\":H,\"cryptoKey\":K"));
        // The masked numbers are checked by reading them back: the entry must decode to 25.
        var back = JsonUtility.FromJson<GameState>(json);
        Assert.Equal(25, (int)back.scoreStack![0]);
        Assert.Equal([R, B], back.boardData[0, 1]);
    }

    [Fact]
    public void An_undo_keeps_every_cell_whose_height_is_unchanged_even_where_its_kinds_differ()
    {
        // The earlier position has a bomb where the board now has a plain block, and one block more at (5, 5).
        var earlier = new BoardData(8, 8);
        earlier[2, 2] = [B];
        earlier[5, 5] = [R, R];
        var current = new BoardData(8, 8);
        current[2, 2] = [R];
        current[5, 5] = [R];
        // Writing both positions directly allows a pair that differs in kind at equal height,
        // without having to play up to it.
        WriteSave(new GameState { boardData = current, currentShapes = [.. Pieces("A")], scoreStack = [] },
            new UndoStack { states = [new GameState { boardData = earlier, currentShapes = [.. Pieces("B")], scoreStack = [] }] });

        using var world = new PlayScene(dataPath: _dataPath, energy: 5);
        // The block objects are noted before the undo, because the test is about identity: whether
        // a cell keeps its object or gets a new one.
        var kept = world.Cell(2, 2).contents[0];
        var replaced = world.Cell(5, 5).contents[0];
        world.Saver.Undo();
        world.Host.Step();

        // Undo compares heights. At (2, 2) both are 1, so the object stays and remains Regular
        // although the earlier position has a bomb there; at (5, 5) it is 1 against 2, so the old
        // block is destroyed and the stack rebuilt.
        Assert.Same(kept, world.Cell(2, 2).contents[0]);
        Assert.Equal([R], world.Cell(2, 2).GetContentTypes());
        Assert.Equal(2, world.Cell(5, 5).StackSize);
        Assert.False(replaced.IsAlive());
    }

    /// <summary>
    /// What a game would find in the store on its next start, written through a short-lived host of the same
    /// folder; a player record with <paramref name="highScore"/> beside it when one is given.
    /// </summary>
    private void WriteSave(GameState state, UndoStack? undo, string? stateText = null, string? undoText = null, int highScore = 0)
    {
        // The store belongs to the host's data folder, so the host must exist before the first
        // write.
        using var host = new HeadlessHost(dataPath: _dataPath);
        // A given text wins over the object, which lets a test store text that could not come from
        // serialising a state.
        ObscuredPreferences.SetString(GameStateSaver.gameStateKey, stateText ?? JsonUtility.ToJson(state));
        ObscuredPreferences.SetString(GameStateSaver.undoStackKey, undoText ?? (undo is null ? "" : JsonUtility.ToJson(undo)));
        if (highScore > 0) PlayerDataManager.SetHighscore(highScore);
        // Flushing puts the values on disk before the host closes; the next host reads them from
        // there.
        ObscuredPreferences.Flush();
    }

    [Fact]
    public void A_saved_piece_whose_blocks_do_not_stand_on_its_footprint_is_dropped_with_a_log_line()
    {
        // A block floating on layer 2 over nothing, and one beside the footprint: neither can be built.
        var floating = Pieces("Floating")[0];
        // The third component is the layer: the footprint is (0, 0), but layers 0 and 1 under the
        // block are empty.
        floating.coordinates = [new Vector3Int(0, 0, 2)];
        var astray = Pieces("Astray")[0];
        astray.coordinates = [new Vector3Int(0, 0, 0), new Vector3Int(3, 0, 0)];
        var sound = Pieces("Sound")[0];
        // The buildable piece stands between the two bad ones, so dropping its neighbours must not
        // disturb it.
        WriteSave(new GameState { boardData = new BoardData(8, 8), currentShapes = [floating, sound, astray], scoreStack = [] }, null);

        using var world = new PlayScene(dataPath: _dataPath, energy: 5);
        world.Host.Step(3);

        Assert.Equal(["Sound"], world.Tray.GetCurrentShapesData().Select(s => s.name));
        Assert.Equal(2, world.Log.Count(line => line.Contains("piece") && line.Contains("cannot be built")));
        world.DropPiece(0, 3, 3);
        // Placing the one remaining piece empties the tray and brings a full fill of three, so the
        // dropped pieces leave no gap that would hold the refill back.
        Assert.Equal(3, world.Tray.currentShapes.Count);
    }

    [Fact]
    public void A_saved_game_of_another_board_size_is_rejected_and_a_fresh_game_starts()
    {
        var six = new BoardData(6, 6);
        six[0, 0] = [R];
        // The score of 40 is there to show that nothing of the rejected game leaks into the new
        // one, which must start at 0. The world uses a board of 8, so a 6 by 6 save cannot fit.
        WriteSave(new GameState { boardData = six, currentShapes = [.. Pieces("A")], scoreStack = [], currentScore = 40 }, null);

        using var world = new PlayScene(dataPath: _dataPath);

        Assert.Contains("Saved data doesn't match current board size! Deleting corrupted data", world.Log);
        Assert.True(world.Board.IsEmpty);
        Assert.Equal(0, (int)world.Score.CurrentScore);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
    }

    [Theory]
    [InlineData("{\"boardData\":", null, "\"GameState\"")]
    [InlineData("[1,2]", null, "\"GameState\"")]
    [InlineData(null, "{\"states\":[{\"boardData\":7}]}", "\"UndoStack\"")]
    public void Saved_text_that_does_not_parse_is_logged_and_deleted_and_the_player_record_stays(string? stateText, string? undoText, string named)
    {
        var current = new BoardData(8, 8);
        current[1, 1] = [R];
        // A null text makes WriteSave store the valid position, so the third case has a readable
        // game with broken undo states, while the first two have a broken game.
        WriteSave(new GameState { boardData = current, currentShapes = [.. Pieces("A")], scoreStack = [] }, null, stateText, undoText, highScore: 250);

        using var world = new PlayScene(dataPath: _dataPath);

        Assert.Contains(world.Log, line => line.StartsWith("The saved game " + named + " could not be read", StringComparison.Ordinal));
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.undoStackKey));
        Assert.False(world.Saver.HasAvailableUndo);
        Assert.True(ObscuredPreferences.HasKey(PlayerDataManager.PLAYER_DATA_KEY), "the player record went with the saved game");
        // Deleting the saved game must be limited to its own keys: the high score of 250 lies in
        // the same store and has to survive.
        Assert.Equal(250, (int)JsonUtility.FromJson<PlayerData>(ObscuredPreferences.GetString(PlayerDataManager.PLAYER_DATA_KEY)).highestScore2);
        // A readable position is still resumed when only its undo states are broken.
        Assert.Equal(stateText is null ? 1 : 0, world.Cell(1, 1).StackSize);
    }

    [Theory]
    [InlineData(0, new int[0], 0)]
    [InlineData(120, new[] { 100, 20 }, 120)]
    [InlineData(120, new[] { 100 }, 0)]
    public void A_saved_game_that_had_reached_its_end_is_discarded_and_its_honest_score_kept_as_the_high_score(int score, int[] history, int highScore)
    {
        var current = new BoardData(8, 8);
        current[1, 1] = [R];
        var stack = history.Select(change => (ObscuredInt)change).ToList();
        // The score counts only if its history adds up to it: 100 + 20 = 120 is kept as the high
        // score, while 100 alone against 120 leaves it at 0. In both cases the finished game
        // itself is discarded.
        WriteSave(new GameState { boardData = current, currentShapes = [.. Pieces("A")], scoreStack = stack, currentScore = score, gameOver = true }, null);

        using var world = new PlayScene(dataPath: _dataPath);

        Assert.True(world.Board.IsEmpty);
        Assert.Equal(0, (int)world.Score.CurrentScore);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        Assert.Equal(highScore, PlayerDataManager.HighScore);
    }

    [Fact]
    public void The_legacy_file_is_read_once_given_a_score_stack_and_kept_under_the_key()
    {
        // No host has opened this folder yet, so it has to be created before the file can be
        // written.
        Directory.CreateDirectory(_dataPath);
        var legacy = Path.Combine(_dataPath, "GameState.json");
        var current = new BoardData(8, 8);
        current[3, 4] = [R, R];
        // Cutting out the null member yields text with no score stack at all, which the loader has
        // to cope with.
        var text = JsonUtility.ToJson(new GameState { boardData = current, currentShapes = [.. Pieces("A")], currentScore = 120 }).Replace(",\"scoreStack\":null", "");
        File.WriteAllText(legacy, text);

        using var world = new PlayScene(dataPath: _dataPath);

        Assert.False(File.Exists(legacy));
        // The text is moved to the key unchanged. The score stack is added only to the loaded
        // game, as one entry of 120, so that the history sums to the score.
        Assert.Equal(text, ObscuredPreferences.GetString(GameStateSaver.gameStateKey));
        Assert.Equal(2, world.Cell(3, 4).StackSize);
        Assert.Equal(120, (int)world.Score.CurrentScore);
        Assert.Equal([120], world.Score.CurrentScoreStack.Select(e => (int)e));
    }

    [Theory]
    [InlineData(false, 3000, 4)]
    [InlineData(true, 0, 5)]
    public void The_accelerated_start_applies_only_when_no_game_is_resumed(bool savedGame, int score, int energy)
    {
        if (savedGame) WriteSave(new GameState { boardData = new BoardData(8, 8), currentShapes = [.. Pieces("A")], scoreStack = [] }, null);
        // The flag and the high score are set before the scene loads, because the choice between
        // resuming and an accelerated start is made during loading.
        using var world = new PlayScene(dataPath: _dataPath, energy: 5, beforeLoad: () =>
        {
            PlayerDataManager.OverrideHighscore(5000, upload: false);
            AcceleratorManager.SetUseAcceleratorFlag(true);
        });

        Assert.Equal(score, (int)world.Score.CurrentScore);
        Assert.Equal(energy, HardCurrencyManager.Amount);
        // A fresh start uses the flag up and pays one energy, 5 to 4; a resumed game leaves both
        // the flag and the energy untouched.
        Assert.Equal(savedGame, AcceleratorManager.UseAccelerator);
    }

    [Fact]
    public void The_showcase_scene_leaves_the_players_saved_game_alone()
    {
        var current = new BoardData(8, 8);
        current[3, 0] = [R, R, R, R];
        WriteSave(new GameState { boardData = current, currentShapes = [.. Pieces("A")], scoreStack = [] }, null);
        string stored;
        using (var host = new HeadlessHost(dataPath: _dataPath))
        {
            stored = ObscuredPreferences.GetString(GameStateSaver.gameStateKey);
            GameScenes.Register(host.Runtime);
            host.Runtime.LoadSceneImmediately(GameScenes.Showcase);
            host.Step();
            var board = GameManager.Instance!.board;
            // The saved game has four blocks on this cell, so a vacant one shows that the showcase
            // did not load it.
            Assert.True(board.GetTileAt(3, 0)!.IsVacant);
            // Quitting is a moment at which a game scene saves, so this is where the showcase
            // could overwrite the player's position. A new host then reads the store again from
            // disk.
            host.Quit();
        }

        using var after = new HeadlessHost(dataPath: _dataPath);
        Assert.Equal(stored, ObscuredPreferences.GetString(GameStateSaver.gameStateKey));
    }
}
