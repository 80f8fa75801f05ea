using Ach;
using Events;
using Tessary.Engine;
using Tessary.Game.Tests.Game;

namespace Tessary.Game.Tests.Meta;

public sealed class AchievementKindTests
{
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
        item.Init();

        foreach (var message in messages) EventAggregator.Publish(message());

        Assert.True(MathF.Abs(expected - item.Progress) < 1e-4f, $"{label}: {item.Progress}");
        Assert.Equal(item.Progress >= 100f, !item.IsSubscribed);
        Assert.Equal(item.Progress, (float)service.Reports.LastOrDefault().percent);
        var reports = service.Reports.Count;
        foreach (var message in messages) EventAggregator.Publish(message());
        if (expected >= 100f) Assert.Equal(reports, service.Reports.Count);
    }

    [Fact]
    public void In_a_running_game_boosters_the_game_over_flag_and_the_stage_decide()
    {
        using var scene = new PlayScene();
        var anyScore = new ReachTargetScoreAch { targetScore = 100, canUseItems = true };
        var noBoosters = new ReachTargetScoreAch { targetScore = 100 };
        var fromStage3 = new ClearAllTilesAch { targetStage = 2 };
        foreach (var item in new BaseAch[] { anyScore, noBoosters, fromStage3 }) item.Init();

        scene.UseUpBoosters();
        EventAggregator.Publish(new ScoreChangedMessage { score = 150 });
        scene.Saver.SetGameOverFlag(true);
        scene.Score.SetCurrentStage(2);
        EventAggregator.Publish(new BoardEmptiedMessage());
        Assert.Equal((100f, 0f, 0f), (anyScore.Progress, noBoosters.Progress, fromStage3.Progress));

        scene.Saver.SetGameOverFlag(false);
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
        using var world = new AchievementWorld(frameSeconds: 0.25f, AchievementWorld.SessionItem("ten-minutes", 600));
        var item = (SessionLengthAch)world.Item("ten-minutes");

        EventAggregator.Publish(new StartSessionMessage());
        world.Host.StepSeconds(599f);
        EventAggregator.Publish(new EndSessionMessage());
        Assert.Equal((0f, 0f, false), (item.Progress, item.timer, item.countTimer));

        EventAggregator.Publish(new StartSessionMessage { isTutorial = true });
        world.Host.StepSeconds(700f);
        Assert.Equal(0f, item.Progress);

        EventAggregator.Publish(new StartSessionMessage());
        world.Host.StepSeconds(599f);
        Assert.Equal((0f, true), (item.Progress, item.countTimer));
        Assert.InRange(item.timer, 598.9f, 599.1f);
        world.Host.StepSeconds(1.5f);
        Assert.Equal(100f, item.Progress);
        Assert.Equal((0f, false, false), (item.timer, item.countTimer, item.IsSubscribed));
        Assert.Equal([("ten-minutes", 100d)], world.Service.Reports);
    }
}

public sealed class AchievementsManagerTests
{
    [Fact]
    public void Start_up_signs_in_and_seeds_progress_from_the_service_which_may_subscribe_an_item_again()
    {
        using var world = new AchievementWorld(1f / 60f, AchievementWorld.HighscoreItem("done", 1), AchievementWorld.HighscoreItem("tenth", 10),
            ("broken", """{ "kind": "NoSuchAch", "name": "broken" }"""), ("twin", AchievementWorld.HighscoreItem("tenth", 10).Item2));
        world.Service.Stored["done"] = 100d;
        world.Service.Stored["tenth"] = 30d;
        world.Service.Stored["unknown"] = 50d;

        var manager = world.Manager;

        Assert.Equal(["done", "tenth"], manager.achievementDictionary.Keys.Order());
        Assert.Contains("Social Authenticated succesfully", world.Log);
        Assert.Contains(world.Log, line => line.StartsWith("Achievement \"tenth\" skipped", StringComparison.Ordinal));
        Assert.False(world.Item("done").IsSubscribed);
        EventAggregator.Publish(new NewHighscoreMessage());
        Assert.Equal((100f, 40f), (world.Item("done").Progress, world.Item("tenth").Progress));
        Assert.Equal([("tenth", 40d)], world.Service.Reports);
        Assert.Contains("Achievement tenth updated succesfully.", world.Log);

        // A lower value from the service brings an item back; it goes on from there.
        world.Service.Stored["done"] = 20d;
        manager.Authenticate();
        Assert.True(world.Item("done").IsSubscribed);
        EventAggregator.Publish(new NewHighscoreMessage());
        Assert.Equal(120f, world.Item("done").Progress);
    }

    [Fact]
    public void The_desktop_always_has_achievements_and_the_other_platform_s_reset_leaves_progress_alone()
    {
        using var world = new AchievementWorld(1f / 60f, AchievementWorld.HighscoreItem("tenth", 10));
        world.Service.Stored["tenth"] = 30d;
        var manager = world.Manager;

        manager.ResetAllIOSAchievements();

        Assert.True(manager.HasAchievements);
        Assert.Equal(30f, world.Item("tenth").Progress);
        Assert.Equal(30d, world.Service.Stored["tenth"]);
        Assert.Empty(world.Service.Reports);
    }

    [Fact]
    public void Without_a_sign_in_progress_moves_in_memory_only_and_is_not_sent_later()
    {
        using var world = new AchievementWorld(1f / 60f, AchievementWorld.HighscoreItem("fifth", 5));
        world.Service.IsReachable = false;
        _ = world.Manager;

        EventAggregator.Publish(new NewHighscoreMessage());
        Assert.Empty(world.Service.Calls);
        Assert.Equal(20f, world.Item("fifth").Progress);

        world.Service.Stored["fifth"] = 0d;
        world.Manager.Authenticate();
        Assert.Empty(world.Service.Reports);
        Assert.Equal(0f, world.Item("fifth").Progress);
    }

    [Theory]
    [InlineData(true, false, "screen,callback")]
    [InlineData(false, true, "sign in,callback,screen")]
    [InlineData(false, false, "sign in,callback")]
    public void The_screen_opens_after_a_sign_in_when_needed_and_the_callback_always_runs(bool signedIn, bool signInSucceeds, string expected)
    {
        using var world = new AchievementWorld();
        world.Service.IsReachable = false;
        world.Service.IsAuthenticated = signedIn;
        world.Service.SignInSucceeds = signInSucceeds;

        world.Manager.ShowAchievements(null, null, () => world.Service.Calls.Add("callback"));

        Assert.Equal(expected.Split(','), world.Service.Calls);
        Assert.Equal(!signedIn && !signInSucceeds, world.Log.Contains("Social not authenticated!"));
    }
}
