/*
 * Checks that a game under way survives the end of its process, by running the executable on a
 * temporary data folder and then reading the preferences it left there. One test first seeds that
 * folder with a position, an undo step and some currency, and taps the booster before the game
 * ends; the other seeds nothing and destroys the window. Headless hosts write and read the same
 * folder through ObscuredPreferences, and the seeding host is disposed before the game starts.
 */
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>The real executable resumes a saved game, takes a tap on the undo booster, and saves on a termination signal.</summary>
public class SavedGameSmokeTests
{
    [SkippableFact]
    public void A_game_undone_in_the_window_and_ended_by_a_termination_signal_goes_on_from_there()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool taps the booster (bash .ci/run installs it)");
        var dataDir = DesktopRun.TemporaryDataDir();
        try
        {
            // The two boards differ only at (3, 0), where the current one has two tiles, so a
            // successful undo is visible in the saved board.
            var earlier = new BoardData(8, 8);
            earlier[5, 5] = [TileContent.TileType.Regular];
            var current = new BoardData(8, 8);
            current[5, 5] = [TileContent.TileType.Regular];
            current[3, 0] = [TileContent.TileType.Regular, TileContent.TileType.Regular];
            WriteSave(dataDir, Position(current), new UndoStack { states = [Position(earlier)] });
            // Found before the game starts, because the click is written into the script that
            // accompanies it.
            var (x, y) = UndoBoosterInWindow();

            var (exitCode, output) = DesktopRun.Script(DesktopRun.GameSession(
                $"--scene {GameScenes.GameplayIso} --skip-tutorial --data-dir {DesktopRun.Quote(dataDir)}", DesktopRun.Click(x, y) + "\nawait 'undo'"));

            Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
            // Opened on the game's folder, so the preferences read below are the ones the game
            // wrote.
            using var host = new HeadlessHost(dataPath: dataDir);
            var saved = JsonUtility.FromJson<GameState>(ObscuredPreferences.GetString(GameStateSaver.gameStateKey));
            // Compared as JSON, which sets the boards' contents side by side rather than their
            // references.
            Assert.Equal(JsonUtility.ToJson(earlier), JsonUtility.ToJson(saved.boardData));
            // The single seeded step has been used up, and that was saved too.
            Assert.Equal(0, JsonUtility.FromJson<UndoStack>(ObscuredPreferences.GetString(GameStateSaver.undoStackKey)).Count);
            // WriteSave put in 5, so the undo cost 1.
            Assert.Equal(4, ObscuredPreferences.GetInt(HardCurrencyManager.HARD_CURRENCY_KEY));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_window_destroyed_by_the_window_system_still_saves_the_game_under_way()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool destroys the window (bash .ci/run installs it)");
        var dataDir = DesktopRun.TemporaryDataDir();
        try
        {
            // As a window manager's kill does: the window goes, and the game's display connection with it.
            var user = "xdotool windowkill \"$(xdotool search --name '^Tessary$' | head -1)\"\nwait $pid; echo \"ended $?\"; cat \"$events\"; exit 0";
            // The user script waits for the game itself and finishes with its own exit 0, so the
            // exit code is dropped and the output is judged instead.
            var (_, output) = DesktopRun.Script(DesktopRun.GameSession(
                $"--scene {GameScenes.GameplayIso} --skip-tutorial --data-dir {DesktopRun.Quote(dataDir)}", user));

            Assert.Contains("The window's display connection was lost (the window was destroyed); the game is saved and ends.", output);
            using var host = new HeadlessHost(dataPath: dataDir);
            // No save was seeded in this test, so the key can only come from the game's own run.
            Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey), output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Wraps a board in a state with one single-cell piece to play and an empty score stack; both
    /// the current and the undo position are built this way.
    /// </summary>
    private static GameState Position(BoardData board) => new()
    {
        boardData = board,
        currentShapes = [new ShapeData { name = "Single", baseDifficulty = 1, appearanceRate = 1, baseCoordinates = [new Vector2Int(0, 0)] }],
        scoreStack = [],
    };

    /// <summary>
    /// Stores state, undo stack and currency under the keys the assertions read back, and flushes
    /// while the host is still alive.
    /// </summary>
    private static void WriteSave(string dataDir, GameState state, UndoStack undo)
    {
        using var host = new HeadlessHost(dataPath: dataDir);
        ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(state));
        ObscuredPreferences.SetString(GameStateSaver.undoStackKey, JsonUtility.ToJson(undo));
        ObscuredPreferences.SetInt(HardCurrencyManager.HARD_CURRENCY_KEY, 5);
        ObscuredPreferences.Flush();
    }

    /// <summary>Where the undo booster sits in the window (top-left origin), from the same scene built headlessly.</summary>
    private static (int x, int y) UndoBoosterInWindow()
    {
        // The host has to stay alive while the booster is looked up, since GameManager.Instance is
        // reached through static state.
        using var host = DesktopRun.Replica(GameScenes.GameplayIso);
        var undo = GameManager.Instance!.boosterTray.GetComponentInChildren<UndoBooster>()!;
        return DesktopRun.WindowPixel(ScriptedPointer.ScreenOf(undo.Transform.Position));
    }
}
