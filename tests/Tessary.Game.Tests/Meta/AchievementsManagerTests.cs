/*
 * Exercises the achievements manager against a recording games service, both supplied by an
 * AchievementWorld. A test arranges the service first and then reads world.Manager, because
 * signing in and seeding progress happen at start-up. Progress is then driven by publishing
 * NewHighscoreMessage through the static EventAggregator, and the results are read back from the
 * items, the log and the service's recorded calls.
 */
using Events;

namespace Tessary.Game.Tests.Meta;

public sealed class AchievementsManagerTests
{
    [Fact]
    public void Start_up_signs_in_and_seeds_progress_from_the_service_which_may_subscribe_an_item_again()
    {
        // The number given to HighscoreItem is how many high scores make 100 percent, so one
        // message adds 10 points to "tenth". "broken" names a kind that does not exist and "twin"
        // repeats the id "tenth"; neither may reach the dictionary.
        using var world = new AchievementWorld(1f / 60f, AchievementWorld.HighscoreItem("done", 1), AchievementWorld.HighscoreItem("tenth", 10),
            ("broken", """{ "kind": "NoSuchAch", "name": "broken" }"""), ("twin", AchievementWorld.HighscoreItem("tenth", 10).Item2));
        world.Service.Stored["done"] = 100d;
        world.Service.Stored["tenth"] = 30d;
        world.Service.Stored["unknown"] = 50d;

        var manager = world.Manager;

        Assert.Equal(["done", "tenth"], manager.achievementDictionary.Keys.Order());
        Assert.Contains("Social Authenticated succesfully", world.Log);
        Assert.Contains(world.Log, line => line.StartsWith("Achievement \"tenth\" skipped", StringComparison.Ordinal));
        // An item stored at 100 is not subscribed, so the message leaves "done" alone while
        // "tenth" goes from 30 to 40 and is the one report sent.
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
        // Progress is not capped: 20 from the service plus 100 for the single high score needed
        // gives 120.
        Assert.Equal(120f, world.Item("done").Progress);
    }

    [Fact]
    public void The_desktop_always_has_achievements_and_the_other_platform_s_reset_leaves_progress_alone()
    {
        using var world = new AchievementWorld(1f / 60f, AchievementWorld.HighscoreItem("tenth", 10));
        // A non-zero start is needed here, or a reset to zero would go unnoticed.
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

        // The stored 0 replaces the 20 earned offline once sign-in loads it, and the empty report
        // list shows that the 20 was not sent first.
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
        // An unreachable service keeps start-up from signing in, so Calls holds only what
        // ShowAchievements causes.
        world.Service.IsReachable = false;
        world.Service.IsAuthenticated = signedIn;
        world.Service.SignInSucceeds = signInSucceeds;

        // The callback writes to the same list as the service, which lets one comparison check the
        // order of all three steps.
        world.Manager.ShowAchievements(null, null, () => world.Service.Calls.Add("callback"));

        Assert.Equal(expected.Split(','), world.Service.Calls);
        Assert.Equal(!signedIn && !signInSucceeds, world.Log.Contains("Social not authenticated!"));
    }
}
