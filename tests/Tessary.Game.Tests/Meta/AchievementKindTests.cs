/*
 * Checks how each kind of achievement turns game messages into progress from 0 to 100. An item is
 * made, given what it needs and started with Init; messages then go through EventAggregator, and
 * the test reads Progress and the reports to the games service. The three tests add surroundings
 * step by step: a bare host with no game, a running PlayScene whose boosters, game-over flag and
 * stage matter, and an AchievementWorld where time passes frame by frame.
 */
using Ach;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

public sealed class AchievementKindTests
{
    /// <summary>
    /// Each read makes a new GameObject with a Board. The rows therefore hold it inside message
    /// factories, which run once the test has its host. Two lines on it are 2 × 8 = 16 blocks, so
    /// 15 leave the progress at 0.
    /// </summary>
    private static Tessary.Board Board8 => new GameObject("Board").AddComponent<Tessary.Board>();

    /// <summary>An item, the messages it receives in order, and its progress afterwards (no game running).</summary>
    public static TheoryData<string, Func<BaseAch>, Func<object>[], float> Cases => new()
    {
        { "tutorial", () => new TutorialCompleteAch(), [() => new TutorialCompletedMessage()], 100f },
        { "score below target", () => new ReachTargetScoreAch { targetScore = 500 }, [() => new ScoreChangedMessage { score = 499 }], 0f },
        { "score at target", () => new ReachTargetScoreAch { targetScore = 500 }, [() => new ScoreChangedMessage { score = 499 }, () => new ScoreChangedMessage { score = 500 }], 100f },
        { "two of three high scores", () => new BreakHighscoreAch { newHighscoreTimes = 3 }, [() => new NewHighscoreMessage(), () => new NewHighscoreMessage()], 200f / 3f },
        { "three of three high scores", () => new BreakHighscoreAch { newHighscoreTimes = 3 }, [() => new NewHighscoreMessage(), () => new NewHighscoreMessage(), () => new NewHighscoreMessage()], 100f },
        { "one block short of two lines", () => new ClearRowConcurrentAch { targetRows = 2 }, [() => new LineClearedMessage { tilesAmount = 15, board = Board8 }], 0f },
        { "two lines' worth of blocks", () => new ClearRowConcurrentAch { targetRows = 2 }, [() => new LineClearedMessage { tilesAmount = 16, lineTilesAmount = 8, board = Board8 }], 100f },
        { "streak short", () => new ClearRowConsecutivelyAch { targetRows = 3 }, [() => new LineClearedMessage { streak = 2 }], 0f },
        { "streak reached", () => new ClearRowConsecutivelyAch { targetRows = 3 }, [() => new LineClearedMessage { streak = 3 }], 100f },
        { "board emptied without a game", () => new ClearAllTilesAch(), [() => new BoardEmptiedMessage()], 0f },
        { "leaderboard", () => new CheckLeaderboardAch(), [() => new LeaderboardEnterMessage()], 100f },
        { "two of five friends", () => new InvitesSentAch { numberOfFriends = 5 }, [() => new FriendCountMessage { friendCount = 2 }], 40f },
        { "five of five friends", () => new InvitesSentAch { numberOfFriends = 5 }, [() => new FriendCountMessage { friendCount = 2 }, () => new FriendCountMessage { friendCount = 5 }], 100f },
        { "someone else's message", () => new TutorialCompleteAch(), [() => new ScoreChangedMessage { score = 1 }], 0f },
    };

    /// <summary>
    /// Kinds that count towards a number move in parts: two of three high scores give 200/3, two of
    /// five friends 40. Those with a single condition jump from 0 to 100. Items and messages are
    /// factories so that nothing is created before the host exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_moves_its_progress_from_its_messages_reports_every_change_and_stops_at_100(
        string label, Func<BaseAch> make, Func<object>[] messages, float expected)
    {
        using var host = new HeadlessHost();
        host.Runtime.Logger.Output = null;
        var service = new RecordingGamesService { IsAuthenticated = true };
        var item = make();
        item.androidId = "id";
        item.gamesService = service;
        // Init has to come before the first message, since an item hears messages only once it is
        // subscribed; the service is set earlier so that the first report has somewhere to go.
        item.Init();

        foreach (var message in messages) EventAggregator.Publish(message());

        // The tolerance is for values such as 200/3, which a float cannot hold exactly.
        Assert.True(MathF.Abs(expected - item.Progress) < 1e-4f, $"{label}: {item.Progress}");
        // An item drops its subscription on reaching 100 and keeps it until then.
        Assert.Equal(item.Progress >= 100f, !item.IsSubscribed);
        // With no report at all, LastOrDefault yields a percent of 0, which matches an item that
        // has not moved.
        Assert.Equal(item.Progress, (float)service.Reports.LastOrDefault().percent);
        var reports = service.Reports.Count;
        // The same messages once more: a finished item must stay silent. Unfinished ones may
        // rightly go on reporting, so they are not compared.
        foreach (var message in messages) EventAggregator.Publish(message());
        if (expected >= 100f) Assert.Equal(reports, service.Reports.Count);
    }

    [Fact]
    public void In_a_running_game_boosters_the_game_over_flag_and_the_stage_decide()
    {
        using var scene = new PlayScene();
        // The first two items differ in canUseItems alone, so the boosters used up below must be
        // what separates them at the same score of 150.
        var anyScore = new ReachTargetScoreAch { targetScore = 100, canUseItems = true };
        var noBoosters = new ReachTargetScoreAch { targetScore = 100 };
        var fromStage3 = new ClearAllTilesAch { targetStage = 2 };
        foreach (var item in new BaseAch[] { anyScore, noBoosters, fromStage3 }) item.Init();

        scene.UseUpBoosters();
        EventAggregator.Publish(new ScoreChangedMessage { score = 150 });
        // The stage is right for fromStage3, but the game-over flag is up, so the emptied board
        // must not count.
        scene.Saver.SetGameOverFlag(true);
        scene.Score.SetCurrentStage(2);
        EventAggregator.Publish(new BoardEmptiedMessage());
        Assert.Equal((100f, 0f, 0f), (anyScore.Progress, noBoosters.Progress, fromStage3.Progress));

        scene.Saver.SetGameOverFlag(false);
        // Now the flag is down and the stage is one below the target, which must also give
        // nothing. Only with both conditions met does the last message complete the item.
        scene.Score.SetCurrentStage(1);
        EventAggregator.Publish(new BoardEmptiedMessage());
        Assert.Equal(0f, fromStage3.Progress);
        scene.Score.SetCurrentStage(2);
        EventAggregator.Publish(new BoardEmptiedMessage());
        Assert.Equal(100f, fromStage3.Progress);
    }

    [Fact]
    public void A_long_enough_game_counts_by_frame_time_and_neither_a_short_game_nor_the_tutorial_carries_over()
    {
        // At 0.25 s a frame the 600 s take 2400 frames, where 1/60 s would need 36000.
        using var world = new AchievementWorld(frameSeconds: 0.25f, AchievementWorld.SessionItem("ten-minutes", 600));
        var item = (SessionLengthAch)world.Item("ten-minutes");

        EventAggregator.Publish(new StartSessionMessage());
        world.Host.StepSeconds(599f);
        EventAggregator.Publish(new EndSessionMessage());
        // One second short of the target, the end message must clear the timer; otherwise the
        // later session would go on from 599.
        Assert.Equal((0f, 0f, false), (item.Progress, item.timer, item.countTimer));

        // 700 s would be more than enough, so the progress staying at 0 shows that tutorial time
        // is not counted.
        EventAggregator.Publish(new StartSessionMessage { isTutorial = true });
        world.Host.StepSeconds(700f);
        Assert.Equal(0f, item.Progress);

        // The tutorial was not ended by a message. This start must still count from zero, or the
        // 700 s would complete the item at once.
        EventAggregator.Publish(new StartSessionMessage());
        world.Host.StepSeconds(599f);
        Assert.Equal((0f, true), (item.Progress, item.countTimer));
        Assert.InRange(item.timer, 598.9f, 599.1f);
        // 599 + 1.5 = 600.5 s, which passes the 600 s target with a few frames to spare.
        world.Host.StepSeconds(1.5f);
        Assert.Equal(100f, item.Progress);
        Assert.Equal((0f, false, false), (item.timer, item.countTimer, item.IsSubscribed));
        Assert.Equal([("ten-minutes", 100d)], world.Service.Reports);
    }
}
