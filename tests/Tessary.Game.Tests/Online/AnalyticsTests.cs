/*
 * Runs the game's analytics and follows an event on its way: it waits for the reachability answer,
 * moves to the outbox, and leaves in a batch once real time passes the send interval. Two tests
 * put in a manual clock, so the batch becomes due when they move it, and then read what arrived
 * from the server's store. The others cover an unresolvable host and a restart, where several
 * worlds share one data folder in turn.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tessary.Backend.Analytics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

public sealed class AnalyticsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Answers each lookup with an empty list rather than an exception; the game must treat that as
    /// an address it cannot resolve.
    /// </summary>
    private sealed class NoAddresses : IHostResolver
    {
        public Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel) => Task.FromResult(Array.Empty<IPAddress>());
    }

    [Fact]
    public async Task Events_and_properties_go_to_the_collector_in_a_batch_with_long_texts_cut_to_36()
    {
        string deviceId;
        using (var world = new OnlineWorld(fixture.Server.BaseAddress))
        {
            var clock = new ManualClock();
            // With real time standing still the send interval does not run out, so the events can
            // be seen waiting in the outbox before the batch goes.
            world.Host.Runtime.RealTime = clock;
            var analytics = AnalyticsManager.Instance!;
            // Kept outside the world's scope because the store is queried by this id after the
            // world is disposed.
            deviceId = analytics.userData.userId;
            // One text is a character over the limit and the next exactly at it: 37 letters must
            // arrive as 36, and 36 must arrive unchanged.
            analytics.LogUserData("long_text", new string('a', 37));
            analytics.LogUserData("exact_text", new string('b', 36));
            analytics.LogUserData("number", 1234567);
            analytics.BoosterUsed(BoosterType.Drill);

            world.StepUntil(() => analytics.Outbox.WaitingCount == 0, "the reachability answer");
            // Ten more steps without moving the clock show that the events stay in the outbox
            // until the interval has passed.
            world.Host.Step(10);
            Assert.NotEmpty(analytics.Outbox.Events);
            clock.Seconds = AnalyticsOutbox.SendIntervalSeconds + 1;
            world.StepUntil(() => analytics.Outbox is { Events.Count: 0, Properties.Count: 0 }, "the batch");

            // The lines are taken from the first one that names the event, so the event and its
            // two parameters must be logged next to each other and in this order.
            Assert.Equal(["<color=cyan> Analytics.LogEvent >> booster_used</color>", "<color=cyan> Analytics.LogEvent Parameter >> booster : Drill</color>",
                "<color=cyan> Analytics.LogEvent Parameter >> times_used : 1</color>"],
                world.Lines.SkipWhile(l => !l.Contains("booster_used")).Take(3));
            Assert.Equal(1, analytics.userData.boosterActivated!["Drill"]);
        }
        var store = fixture.Server.Services.GetRequiredService<AnalyticsStore>();
        var properties = await store.UserPropertiesAsync(deviceId);
        Assert.Equal(new string('a', 36), properties["long_text"]);
        Assert.Equal(new string('b', 36), properties["exact_text"]);
        Assert.Equal("1234567", properties["number"]);
        // The test sets neither this property nor the two session events below; they come from the
        // game's own session start.
        Assert.Equal("1", properties["sessions_played"]);
        // The summary is not asked for one device and the server is shared by the tests of this
        // class, so only names are checked, not counts.
        var counted = (await store.SummaryAsync()).Select(c => c.Name).ToList();
        Assert.Contains("session_start", counted);
        Assert.Contains("first_session", counted);
        Assert.Contains("booster_used", counted);
    }

    [Fact]
    public async Task A_batch_the_collector_refuses_as_malformed_is_dropped_with_a_warning_and_the_next_one_goes_through()
    {
        using (var world = new OnlineWorld(fixture.Server.BaseAddress))
        {
            var clock = new ManualClock();
            world.Host.Runtime.RealTime = clock;
            var analytics = AnalyticsManager.Instance!;
            world.StepUntil(() => analytics.Outbox.WaitingCount == 0, "the reachability answer");
            // An event the collector can never take, as a damaged outbox file could hold.
            analytics.Outbox.AddEvent("not a name!", DateTime.UtcNow, []);
            clock.Seconds = AnalyticsOutbox.SendIntervalSeconds + 1;
            world.StepUntil(() => world.Lines.Any(l => l.StartsWith("Analytics batch of ")), "the refused batch");
            Assert.Contains(world.Logs, l => l.type == LogType.Warning && l.text.Contains("refused by the collector") && l.text.EndsWith("it is dropped."));
            // The refused event must leave the outbox; if it stayed, the next batch would carry it
            // again and be refused as well.
            Assert.DoesNotContain(analytics.Outbox.Events, e => (string?)e!["name"] == "not a name!");

            analytics.LogEvent("after_the_refusal");
            // Twice the first value is again more than one interval after the last batch: with an
            // interval of 10, the clock would go from 11 to 22.
            clock.Seconds = 2 * (AnalyticsOutbox.SendIntervalSeconds + 1);
            world.StepUntil(() => analytics.Outbox.Events.Count == 0, "the next batch");
        }
        var counted = (await fixture.Server.Services.GetRequiredService<AnalyticsStore>().SummaryAsync()).Select(c => c.Name).ToList();
        Assert.Contains("after_the_refusal", counted);
        Assert.DoesNotContain("not a name!", counted);
    }

    [Fact]
    public void With_the_public_host_unreachable_calls_are_logged_and_nothing_is_handed_on()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        world.Host.Runtime.HostResolver = new NoAddresses();
        // The copy keeps the other settings and replaces only the public host with a name that
        // needs resolving, which sends the check to the resolver above.
        ServerSettings.Current = ServerSettings.Current with { PublicHost = "public.example" };
        var analytics = AnalyticsManager.Instance!;
        analytics.LogEvent("no_parameters");

        world.StepUntil(() => analytics.Outbox.WaitingCount == 0, "the reachability answer");
        analytics.LogEvent("later");
        world.Host.Step();

        Assert.Equal(Reachability.NotReachable, ReachabilityChecker._googleRechability);
        Assert.Contains("Cannot resolve address", world.Lines);
        // Once the host is known to be unreachable, a call still writes its log line; being the
        // last line shows that nothing more was logged after it.
        Assert.Equal("<color=cyan> Analytics.LogEvent >> later</color>", world.Lines.Last());
        Assert.Empty(analytics.Outbox.Events);
        // Zero here and an empty outbox together show that the early call was discarded, not held
        // back for a later answer.
        Assert.Equal(0, analytics.Outbox.WaitingCount);
    }

    [Fact]
    public void The_record_and_what_was_not_sent_survive_a_restart_and_a_broken_file_is_kept_aside()
    {
        var data = Directory.CreateTempSubdirectory("tessary-analytics-").FullName;
        try
        {
            // A server port nobody listens on: the batch cannot go.
            using (var world = new OnlineWorld($"http://127.0.0.1:{Engine.Tests.Net.LoopbackServer.FreePort()}", dataPath: data))
            {
                // Waits for at least one event in the outbox, so that something is still unsent
                // when the game quits.
                world.StepUntil(() => AnalyticsManager.Instance!.Outbox is { WaitingCount: 0, Events.Count: > 0 }, "the hand-over");
                world.Host.Quit();
            }
            using (var world = new OnlineWorld(null, dataPath: data))
            {
                var analytics = AnalyticsManager.Instance!;
                // The first world counted session 1, so this start reads the record and makes it
                // 2. As this is no first session, the first_session event found below can only
                // come from the saved outbox.
                Assert.Equal(2, analytics.userData.sessionsPlayed);
                Assert.False(analytics.userData.firstSession);
                Assert.Contains(analytics.Outbox.Events, e => (string?)e!["name"] == "first_session");
            }
            // A record that cannot be parsed makes the count start again at 1, while its text is
            // preserved under the same name with a .corrupt ending.
            File.WriteAllText(data + AnalyticsManager.userDataPath, "[broken");
            using (var world = new OnlineWorld(null, dataPath: data))
            {
                Assert.Equal(1, AnalyticsManager.Instance!.userData.sessionsPlayed);
                Assert.Equal("[broken", File.ReadAllText(data + AnalyticsManager.userDataPath + ".corrupt"));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
