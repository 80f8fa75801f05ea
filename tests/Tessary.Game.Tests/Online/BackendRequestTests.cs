/*
 * Tests the requests a game makes to its account server: fetching and uploading the player's
 * record, taking corrections, sending the error log, and failing. Fetch and Upload start a request
 * and step the world until a callback has run, so the tests read as straight-line code. Most use
 * the fixture's server and look into its store afterwards; others talk to a server with one fixed
 * answer or to a listener that stays silent. The player's record and preferences are reached
 * through static classes, so two tests call Use on their world after an await before they go on.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Tessary.Backend.Wire;
using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

public sealed class BackendRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Holds the end of one fetch: the success callback sets Corrected and the failure callback
    /// sets Failure. While both are null the fetch is still running.
    /// </summary>
    private sealed class Outcome
    {
        public bool? Corrected;
        public string? Failure;
        public bool Done => Corrected is not null || Failure is not null;
    }

    private static Outcome Fetch(OnlineWorld world)
    {
        var outcome = new Outcome();
        world.GameConnection.GetGameData(corrected => outcome.Corrected = corrected, (condition, _) => outcome.Failure = condition);
        world.StepUntil(() => outcome.Done, "the game data fetch");
        // A fetch can lead to further requests, such as the upload of an adopted record or the
        // acknowledgement of a correction. The tests read the server's store next, so these must
        // have finished too.
        world.StepUntil(() => world.Host.Runtime.WebRequests.InFlightCount == 0, "the requests that follow");
        return outcome;
    }

    /// <summary>
    /// A failure ends the wait as well, so a refused upload shows its text in the assertion instead
    /// of leaving the test waiting for a success.
    /// </summary>
    private static void Upload(OnlineWorld world)
    {
        string? failure = null;
        var done = false;
        world.GameConnection.UpdateGameData(() => done = true, (condition, _) => failure = condition);
        world.StepUntil(() => done || failure is not null, "the upload");
        Assert.Null(failure);
    }

    /// <summary>
    /// The account is created first because linking needs its id and token. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private async Task<(OnlineWorld world, string accountId)> LinkedWorldAsync()
    {
        var (accountId, token) = await fixture.Server.CreateAccountAsync();
        var world = new OnlineWorld(fixture.Server.BaseAddress);
        world.Link(accountId, token);
        return (world, accountId);
    }

    [Fact]
    public async Task A_new_account_adopts_the_offline_record_and_uploads_it_instead_of_wiping_it()
    {
        var (world, accountId) = await LinkedWorldAsync();
        using (world)
        {
            PlayerDataManager.SetHighscore(300);
            PlayerDataManager.UnlockStyle("ocean");

            var outcome = Fetch(world);

            Assert.False(outcome.Corrected);
            Assert.Equal(300, PlayerDataManager.HighScore);
            Assert.True(PlayerDataManager.IsStyleUnlocked("ocean"));
            // The score was set while the record had no owner; the fetch marks it with this
            // account's id, which later tells it apart from another account's record.
            Assert.Equal(accountId, PlayerDataManager.HighScoreFbId);
            var stored = await fixture.Server.GetGameDataAsync(accountId);
            Assert.Equal(300, stored!.Highscore);
        }
    }

    [Fact]
    public async Task An_empty_answer_for_another_accounts_record_starts_over_for_this_account()
    {
        var (world, accountId) = await LinkedWorldAsync();
        using (world)
        {
            PlayerDataManager.SetHighscore(300);
            // This owner is what turns the same empty answer into a fresh start: in the test above
            // the 300 is kept and uploaded, here it becomes 0.
            PlayerDataManager.AdoptRecord("someone-else");

            var outcome = Fetch(world);

            Assert.False(outcome.Corrected);
            Assert.Equal(0, PlayerDataManager.HighScore);
            Assert.Equal(accountId, PlayerDataManager.HighScoreFbId);
        }
    }

    /// <summary>
    /// With 1 the server sets a score of its own, so the local 400 becomes 700. With 2 it goes back
    /// to the previous score that was uploaded, so 400 becomes 250.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_correction_is_applied_without_an_upload_and_acknowledged(int overwrite)
    {
        var (world, accountId) = await LinkedWorldAsync();
        using (world)
        {
            PlayerDataManager.SetHighscore(400);
            PlayerDataManager.PreviousHighScore = 250;
            Upload(world);
            // Taken before the correction is set, to have the stored text to compare with after
            // the fetch.
            var uploaded = (await fixture.Server.GetGameDataAsync(accountId))!.UserData;
            if (overwrite == 1) await fixture.Server.SetHighScoreCorrectionAsync(accountId, 700);
            else await fixture.Server.SetHighScoreBackToPreviousAsync(accountId);
            // Makes this world the one the static game classes work on again after the awaits
            // above.
            world.Use();

            var outcome = Fetch(world);

            Assert.True(outcome.Corrected);
            Assert.Equal(overwrite == 1 ? 700 : 250, PlayerDataManager.HighScore);
            var stored = await fixture.Server.GetGameDataAsync(accountId);
            // The correction is no longer pending, so a later fetch will not apply it a second
            // time.
            Assert.Equal(0, stored!.Overwrite);
            // The corrected record itself was not uploaded.
            Assert.Equal(uploaded, stored.UserData);
        }
    }

    [Fact]
    public async Task A_record_stored_by_another_device_is_merged_and_the_servers_date_counts_the_daily_gift()
    {
        var (world, accountId) = await LinkedWorldAsync();
        string token;
        using (world)
        {
            PlayerDataManager.SetHighscore(900);
            PlayerDataManager.UnlockStyle("forest");
            Upload(world);
            // LinkedWorldAsync does not hand out the token, so it is read from the preferences
            // while the first world still exists.
            token = ObscuredPreferences.GetString(AccessToken.KEY);
        }
        using var second = new OnlineWorld(fixture.Server.BaseAddress);
        second.Link(accountId, token);
        // Lower than the stored 900, and this device has not unlocked the style: the merge has to
        // take the higher score and add the missing unlock.
        PlayerDataManager.SetHighscore(120);

        var outcome = Fetch(second);

        Assert.False(outcome.Corrected);
        Assert.Equal(900, PlayerDataManager.HighScore);
        Assert.True(PlayerDataManager.IsStyleUnlocked("forest"));
        Assert.Equal(1, PlayerDataManager.BestGiftStreak);
        Assert.Contains(second.Lines, l => l.StartsWith("TessaryDBConnection_Ctl response: {") && l.Contains("\"Date\""));
        // The answer is written to the log, so this makes sure that the account's token does not
        // end up there with it.
        Assert.DoesNotContain(second.Lines, l => l.Contains(token));
    }

    /// <summary>
    /// The test starts from a score of 50, so 50 in a row means nothing changed. An overwrite
    /// without a score is no correction, and numbers in quotes are accepted. The last row carries a
    /// correction to 999 beside a broken record, and even that must not be applied.
    /// </summary>
    public static TheoryData<string, string?, int, bool?> CraftedAnswers => new()
    {
        // body, expected failure (start), high score after, corrected
        { "{\"overwrite\":1}", null, 50, false },
        { "{\"overwrite\":\"1\",\"highscore\":\"640\"}", null, 640, true },
        { "{\"user_data\":" + JsonString(RecordWith(800)) + "}", null, 800, false },
        { "[1,2]", "Database connection error: the answer is not a JSON object", 50, null },
        { "not json", "Database connection error: the answer is not JSON", 50, null },
        { "{\"user_data\":{\"highestScore2\":5}}", "Database connection error: \"user_data\" is not a string", 50, null },
        { "{\"user_data\":\"[]\",\"overwrite\":1,\"highscore\":999}", "Database connection error: \"user_data\" is not a player record", 50, null },
    };

    [Theory]
    [MemberData(nameof(CraftedAnswers))]
    public void Answers_are_read_whole_and_a_broken_one_changes_nothing(string body, string? failure, int highScore, bool? corrected)
    {
        using var server = new FixedAnswerServer(body);
        using var world = new OnlineWorld(server.BaseUrl);
        world.Link("account-1", "token-1");
        PlayerDataManager.SetHighscore(50);

        var outcome = Fetch(world);

        // Null in the row stands for a failed fetch, in which the success callback must not have
        // run at all.
        Assert.Equal(corrected, outcome.Corrected);
        if (failure is null) Assert.Null(outcome.Failure);
        else Assert.StartsWith(failure, outcome.Failure);
        Assert.Equal(highScore, PlayerDataManager.HighScore);
        // No "Date" header came with these answers, so no daily gift either.
        Assert.Equal(0, PlayerDataManager.BestGiftStreak);
    }

    [Fact]
    public async Task Without_the_accounts_token_the_server_refuses_and_nothing_changes()
    {
        var (world, _) = await LinkedWorldAsync();
        using (world)
        {
            // The account stays linked and only the token goes, so the request is still sent and
            // it is the server that turns it down.
            AccessToken.Clear();
            PlayerDataManager.SetHighscore(75);

            var outcome = Fetch(world);

            Assert.Equal("Database connection error: HTTP 401 Unauthorized", outcome.Failure);
            Assert.Equal(75, PlayerDataManager.HighScore);
            // A refused fetch must not adopt the record either, or it would belong to an account
            // the server never confirmed.
            Assert.Null(PlayerDataManager.HighScoreFbId);
        }
    }

    [Fact]
    public void An_upload_without_a_linked_account_fails_at_once()
    {
        using var world = new OnlineWorld(fixture.Server.BaseAddress);
        string? failure = null;

        var upload = world.GameConnection.UpdateGameData(null, (condition, _) => failure = condition);

        // No step is made between the call and these checks: the failure callback runs inside the
        // call, and null is returned because no request was started.
        Assert.Null(upload);
        Assert.Equal("Database connection error: fb_id is null or empty", failure);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_never_answers_times_out_in_real_time(bool versionRequest)
    {
        // The system completes connections to a listening socket even though no code here accepts
        // them, so the request hangs instead of being refused. Port 0 lets the system pick a free
        // port.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var world = new OnlineWorld($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}");
        world.Link("account-1", "token-1");
        var clock = new ManualClock();
        world.Host.Runtime.RealTime = clock;
        // Game time is stopped, so only the real-time clock can bring the timeout about.
        GameTime.TimeScale = 0f;
        string? failure = null;
        if (versionRequest) world.Connection.GetValidatorData("Tessary", 10f, null, (condition, _) => failure = condition);
        else world.GameConnection.GetGameData(null, (condition, _) => failure = condition);

        // Sixty frames at an unmoved clock and then 9.5 seconds must not end the request, while
        // 10.5 must. The version request is given its 10 seconds as an argument; the game data
        // request has to keep the same limit by itself.
        world.Host.Step(60);
        clock.Seconds = 9.5;
        world.Host.Step();
        Assert.Null(failure);
        clock.Seconds = 10.5;
        world.Host.Step();

        Assert.Equal(versionRequest ? "Validator connection timed out" : "Database connection timeout", failure);
    }

    [Fact]
    public async Task The_error_log_goes_up_with_an_upload_and_a_new_entry_makes_it_due_again()
    {
        var (world, accountId) = await LinkedWorldAsync();
        using (world)
        {
            world.Errors.LogError("first", "at somewhere");
            Assert.True(world.Errors.HasErrorLog());

            Upload(world);
            // Upload returns at the callback for the game data, which does not tell whether the
            // log has gone too, so that is waited for separately.
            world.StepUntil(() => !world.Errors.HasErrorLog(), "the error log upload");

            var logs = await fixture.Server.Services.GetRequiredService<GameDataStore>().ErrorLogsAsync(accountId);
            world.Use();
            Assert.Contains("\"condition\":\"first\"", Assert.Single(logs));
            // The mark is written to the file along with the entries, so a restart does not make
            // the same log due again.
            Assert.Contains("\"_logSent\":true", File.ReadAllText(Application.PersistentDataPath + ErrorManager.LOG_FILE));
            world.Errors.LogError("second", "at elsewhere");
            Assert.True(world.Errors.HasErrorLog());
        }
    }

    private static string RecordWith(int highScore) => JsonUtility.ToJson(new PlayerData { highestScore2 = highScore });

    /// <summary>
    /// Serialising a string gives a quoted literal with its inner quotes escaped, since "user_data"
    /// carries the record as text and not as a nested object.
    /// </summary>
    private static string JsonString(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
