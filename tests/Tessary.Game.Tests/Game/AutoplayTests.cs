/*
 * Lets a bot play whole games in the real scene and checks the rules after every move it reports.
 * PlaySeeded does the work for the seeded tests: it seeds the game and the bot, plays the
 * requested games and fails on broken rules, missed drags or logged errors. Further tests make
 * sure BoardInvariants can fail at all, and that AutoplayRun reports, stops and saves properly.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class AutoplayTests
{
    /// <summary>Seeded games through the real scene: the rules hold after every move and every game ends with its popup.</summary>
    private static (List<GameSummary> games, int checkedMoves, List<string> log) PlaySeeded(int seed, int games, bool byKeys = false)
    {
        // The game's random source is seeded before the scene loads, so pieces dealt during
        // loading already depend on the seed. The bot draws from its own generator, so its choices
        // do not shift the game's sequence.
        using var scene = new PlayScene(beforeLoad: () => GameRandom.Seed(seed));
        var bot = new AutoplayBot(scene.Host, new Random(seed), byKeys);
        var pointer = new PointerWatch(scene.Host.Runtime);
        scene.Host.Runtime.AddSystem(pointer);
        var checkedMoves = 0;
        bot.MoveMade += b =>
        {
            Assert.Null(BoardInvariants.Check(b.Game.board, b.Game.shapeTray, b.Game.scoreManager));
            checkedMoves++;
        };
        var summaries = new List<GameSummary>();
        // The last game must not start another: with three games, startNext is true, true, false.
        for (var i = 0; i < games; i++) summaries.Add(bot.PlayGame(startNext: i < games - 1)!);
        Assert.Empty(bot.Breaches);
        Assert.Equal(0, bot.MissedDrags);
        Assert.Equal(0, scene.Host.Runtime.Logger.ErrorCount);
        // A run by keys must not press the pointer even once, and a run by pointer must have done
        // so; this proves which input path was really used.
        Assert.Equal(!byKeys, pointer.Pressed);
        return (summaries, checkedMoves, scene.Log);
    }

    /// <summary>Notes whether the pointer ever went down.</summary>
    private sealed class PointerWatch(Runtime runtime) : IFrameSystem
    {
        public bool Pressed { get; private set; }
        public FramePhase Phase => FramePhase.BeforeUpdate;
        /// <summary>
        /// Once true it stays true, so a single press in any frame of the run is remembered.
        /// </summary>
        public void Step() => Pressed |= runtime.Input.PointerWentDown;
    }

    [Fact]
    public void Fifty_seeded_games_by_keys_alone_end_cleanly_and_use_every_kind_of_move()
    {
        var (games, checkedMoves, _) = PlaySeeded(21, 50, byKeys: true);
        Assert.Equal(50, games.Count);
        Assert.All(games, game => Assert.True(game.EndedWithPopup));
        // MoveMade fires for placements, boosters and undos but not for turning the board, so
        // turns are left out of the sum.
        Assert.Equal(games.Sum(g => g.Moves + g.Boosters + g.Undos), checkedMoves);
        Assert.True(games.Sum(g => g.Lines) > 0);
        Assert.True(games.Sum(g => g.Turns) > 0 && games.Sum(g => g.Boosters) > 0 && games.Sum(g => g.Undos) > 0);
    }

    [Fact]
    public void Seeded_games_keep_the_rules_after_every_move_end_with_the_popup_and_repeat()
    {
        var (games, checkedMoves, _) = PlaySeeded(11, 3);
        Assert.All(games, game => Assert.True(game.EndedWithPopup));
        Assert.All(games, game => Assert.True(game.Moves > 5, $"a game of {game.Moves} moves is no game"));
        Assert.Equal(games.Sum(g => g.Moves + g.Boosters + g.Undos), checkedMoves);
        Assert.True(games.Sum(g => g.Lines) > 0);
        Assert.True(games.Sum(g => g.Turns + g.Boosters + g.Undos) > 0, "the bot never turned the board nor used a booster");

        // A second run with the same seed must give equal summaries, game by game.
        Assert.Equal(games, PlaySeeded(11, 3).games);
    }

    [Fact]
    public void The_rules_catch_a_full_line_left_standing_and_a_score_whose_changes_do_not_add_up()
    {
        using (var scene = new PlayScene())
        {
            Assert.Null(BoardInvariants.Check(scene.Board, scene.Tray, scene.Score));
            var size = scene.Board.Size;
            // Leaves rows 1 and 2 empty and fills the rest. Every column crosses those two rows,
            // so none is full, and the check names row 0 as the first full line. Fill puts blocks
            // down without the clearing a normal move would trigger.
            scene.Fill(scene.AllCellsExcept([.. Enumerable.Range(0, size).Select(x => (x, 1)), .. Enumerable.Range(0, size).Select(x => (x, 2))]));
            Assert.Equal("row 0 is full but was not cleared", BoardInvariants.Check(scene.Board, scene.Tray, scene.Score));
        }
        using (var scene = new PlayScene())
        {
            // Adds a change behind the score's back, so the total of 0 no longer matches the sum
            // of 5.
            scene.Score.CurrentScoreStack.Add(5);
            Assert.Equal("the score is 0 but its changes add up to 5", BoardInvariants.Check(scene.Board, scene.Tray, scene.Score));
        }
    }

    [Fact]
    public void The_run_prints_a_line_per_game_and_a_clean_total()
    {
        var output = new StringWriter();
        var totals = AutoplayRun.Run(output, 2, seed: 3);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(totals.Clean);
        // One line for each of the two games plus the total.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("game 1: moves ", lines[0]);
        Assert.Matches(@"^total: games 2, moves \d+, lines \d+, bombs \d+, scores mean \d+ max \d+, .*exceptions 0, errors 0, broken rules 0, missed drags 0", lines[2]);
    }

    [Fact]
    public void A_stop_request_ends_the_run_with_its_total_and_saves_the_game_under_way()
    {
        var dataDir = Directory.CreateTempSubdirectory("tessary-autoplay-").FullName;
        try
        {
            var output = new StringWriter();
            var checks = 0;
            // The first 40 queries answer no and the 41st yes, which falls within game 1. The
            // limit of 1000 games is there so that the request, not the count, ends the run.
            var totals = AutoplayRun.Run(output, 1000, seed: 3, dataDir, stopRequested: () => ++checks > 40);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(totals.Clean);
            Assert.Equal(["stopped: game 1 was under way"], lines[..^1]);
            Assert.StartsWith("total: games 0, ", lines[^1]);
            // A new host on the same data folder reads what the stopped run left on disk, so the
            // key proves the save was written out and not just held in memory.
            using var host = new HeadlessHost(dataPath: dataDir);
            Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
