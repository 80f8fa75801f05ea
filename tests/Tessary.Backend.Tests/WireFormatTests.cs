/*
 * Posts url-encoded forms to a running server over HTTP and checks the status, the JSON answer and
 * what the server's stores then hold. The abstract class carries the test cases, and two sealed
 * subclasses run them, one per database engine. The usual path is that TestServers starts a
 * server, CreateAccountAsync gives an account id with its bearer token, Upload or Fetch builds the
 * form members, and PostFormAsync sends them. Tests start their own servers and dispose them at
 * the end instead of sharing one. Where the answer alone proves too little, the test reads the
 * record or the leaderboard straight from the server.
 */
using System.Net;
using System.Text.Json;
using Tessary.Backend.Leaderboards;
using Tessary.Engine;

namespace Tessary.Backend.Tests;

/// <summary>
/// The base class is abstract, so xUnit reaches the inherited tests only through a subclass that
/// names an engine; this one needs nothing set up beforehand.
/// </summary>
public sealed class SqliteWireFormatTests() : WireFormatTests(Engine.Sqlite);
/// <summary>
/// Needs a connection string in the environment. Without one TestServers skips, or throws when CI
/// is "true". The skip is raised as an exception, which only the Skippable attributes report as a
/// skip; under a plain Fact it would be a failure.
/// </summary>
public sealed class PostgreSqlWireFormatTests() : WireFormatTests(Engine.PostgreSql);

/// <summary>The game's form-post scripts as the game sends and reads them.</summary>
public abstract class WireFormatTests(Engine engine)
{
    private const string Game = "/TessaryController.php";

    /// <summary>
    /// Scores go in unchecked, so Record(-1) gives a well-formed record with an implausible score,
    /// which BadUploads relies on.
    /// </summary>
    internal static string Record(int highScore, int previousHighScore = 0) =>
        JsonUtility.ToJson(new PlayerData { highestScore2 = highScore, previousHighestScore = previousHighScore, unlockedStyles = ["dusk"] });

    /// <summary>
    /// The highscore member and the score inside user_data are separate values that agree only by
    /// default, when a null userData becomes Record(highScore). Each name must occur once, because
    /// the malformed-upload test turns the members into a dictionary, and ToDictionary throws on a
    /// repeated key.
    /// </summary>
    internal static (string, string)[] Upload(string accountId, int highScore, string? userData = null) =>
    [
        ("function", "UpdateGameData"), ("fb_id", accountId), ("highscore", highScore.ToString()),
        ("styles", "[\"dusk\"]"), ("user_data", userData ?? Record(highScore)),
    ];

    internal static (string, string)[] Fetch(string accountId) => [("function", "GetGameData"), ("fb_id", accountId)];

    [SkippableFact]
    public async Task An_account_with_nothing_stored_fetches_an_empty_list_with_the_server_date()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        var response = await TestServers.Client(server, token).PostFormAsync(Game, Fetch(id));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("[]", await response.Content.ReadAsStringAsync());
        // The body is only [], so the server's time is read from the HTTP Date header. That header
        // holds whole seconds, so an exact match could not be expected; a minute either way also
        // leaves room for a slow run.
        var date = response.Headers.Date;
        Assert.NotNull(date);
        Assert.InRange(date.Value, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }

    [SkippableFact]
    public async Task An_uploaded_record_comes_back_as_a_string_and_feeds_the_best_score()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync("Ada");
        var client = TestServers.Client(server, token);
        var record = Record(1200);

        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync(Game, Upload(id, 1200, record))).StatusCode);
        using (var answer = JsonDocument.Parse(await (await client.PostFormAsync(Game, Fetch(id))).Content.ReadAsStringAsync()))
        {
            // The record travels as JSON text inside a JSON string, not as a nested object.
            // GetString undoes the outer escaping, and what remains must equal the uploaded text
            // character for character.
            Assert.Equal(JsonValueKind.String, answer.RootElement.GetProperty("user_data").ValueKind);
            Assert.Equal(record, answer.RootElement.GetProperty("user_data").GetString());
            Assert.Equal(0, answer.RootElement.GetProperty("overwrite").GetInt32());
            Assert.Equal(1200, answer.RootElement.GetProperty("highscore").GetInt32());
        }

        // A lower upload replaces the record but never lowers the leaderboard's best.
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync(Game, Upload(id, 900))).StatusCode);
        var top = await server.Services.GetRequiredService<LeaderboardStore>().TopAsync(10);
        // Single also checks that two uploads from one account leave one entry, since TopAsync(10)
        // would have shown a second.
        Assert.Equal(1200, Assert.Single(top).Score);
        Assert.Equal(900, JsonUtility.FromJson<PlayerData>((await server.GetGameDataAsync(id))!.UserData!).highestScore2.Value);
    }

    [SkippableFact]
    public async Task A_set_correction_is_served_until_acknowledged_and_uploads_do_not_undo_it()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        var client = TestServers.Client(server, token);
        // The first score has to lie above the correction. An upload never lowers the
        // leaderboard's best, so a fall from 99,000 to 500 can only come from the correction.
        await client.PostFormAsync(Game, Upload(id, 99_000));

        await server.SetHighScoreCorrectionAsync(id, 500);
        await client.PostFormAsync(Game, Upload(id, 99_000)); // an upload racing the fetch
        using (var answer = JsonDocument.Parse(await (await client.PostFormAsync(Game, Fetch(id))).Content.ReadAsStringAsync()))
        {
            // If the repeated upload had undone the correction, these two values would be 0 and
            // 99,000.
            Assert.Equal(1, answer.RootElement.GetProperty("overwrite").GetInt32());
            Assert.Equal(500, answer.RootElement.GetProperty("highscore").GetInt32());
        }
        Assert.Equal(500, (await server.Services.GetRequiredService<LeaderboardStore>().TopAsync(1))[0].Score);

        // The function name is spelt this way on the wire, so keep it letter for letter: a name
        // the server does not know is answered with 400.
        var ack = await client.PostFormAsync(Game, ("function", "UpdateOvewriteFlag"), ("fb_id", id), ("overwrite", "0"));
        Assert.Equal(HttpStatusCode.OK, ack.StatusCode);
        Assert.Equal(0, (await server.GetGameDataAsync(id))!.Overwrite);
    }

    [SkippableFact]
    public async Task A_correction_back_to_the_previous_score_resets_the_servers_score_too()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        var client = TestServers.Client(server, token);
        // The previous score of 3,000 is sent only inside user_data, and the call below passes no
        // score, so the server has to read it out of the stored record.
        await client.PostFormAsync(Game, Upload(id, 80_000, Record(80_000, previousHighScore: 3_000)));

        Assert.Equal(3_000, await server.SetHighScoreBackToPreviousAsync(id));

        using var answer = JsonDocument.Parse(await (await client.PostFormAsync(Game, Fetch(id))).Content.ReadAsStringAsync());
        // A return to the previous score is served as 2 and a correction to a given score as 1, so
        // a fetch tells the two apart.
        Assert.Equal(2, answer.RootElement.GetProperty("overwrite").GetInt32());
        Assert.Equal(3_000, answer.RootElement.GetProperty("highscore").GetInt32());
        Assert.Equal(3_000, (await server.Services.GetRequiredService<LeaderboardStore>().TopAsync(1))[0].Score);
    }

    [SkippableFact]
    public async Task A_correction_for_an_account_without_a_record_is_still_served()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        // No upload comes first, so the correction alone must turn the fetch from the empty list
        // into an object with a score.
        await server.SetHighScoreCorrectionAsync(id, 700);

        using var answer = JsonDocument.Parse(await (await TestServers.Client(server, token).PostFormAsync(Game, Fetch(id))).Content.ReadAsStringAsync());
        // The member must be present and null: GetProperty throws when a name is missing.
        Assert.Equal(JsonValueKind.Null, answer.RootElement.GetProperty("user_data").ValueKind);
        Assert.Equal(1, answer.RootElement.GetProperty("overwrite").GetInt32());
        Assert.Equal(700, answer.RootElement.GetProperty("highscore").GetInt32());
    }

    /// <summary>
    /// Each row holds a label for the failure message and a pair: the form member to change and its
    /// new value, where null removes the member. For example, ["highscore", "12abc"] replaces the
    /// 100 of a good upload, while ["highscore", null!] drops it. A row changes a single member, so
    /// the refusal can be put down to that member.
    /// </summary>
    public static TheoryData<string, string[]> BadUploads => new()
    {
        { "unknown function", ["function", "DropTables"] },
        { "no function", ["function", null!] },
        { "no fb_id", ["fb_id", null!] },
        { "no highscore", ["highscore", null!] },
        { "non-numeric highscore", ["highscore", "12abc"] },
        { "implausible highscore", ["highscore", "-5"] },
        { "no styles", ["styles", null!] },
        { "styles not a list", ["styles", "{\"a\":1}"] },
        { "no user_data", ["user_data", null!] },
        { "user_data a list", ["user_data", "[]"] },
        { "user_data not JSON", ["user_data", "{not json"] },
        { "user_data of another shape", ["user_data", "{\"highestScore2\":5}"] },
        { "user_data with an implausible score", ["user_data", Record(-1)] },
    };

    [SkippableTheory]
    [MemberData(nameof(BadUploads))]
    public async Task A_malformed_upload_is_refused_with_400_and_nothing_is_stored(string why, string[] change)
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        // Starts from an upload that is good in every member, then applies the row's one change by
        // name.
        var members = Upload(id, 100).ToDictionary(m => m.Item1, m => m.Item2);
        if (change[1] is null) members.Remove(change[0]);
        else members[change[0]] = change[1];

        var response = await TestServers.Client(server, token).PostFormAsync(Game, members.Select(m => (m.Key, m.Value)).ToArray());

        // Assert.True is used for its message, which names the row and the status that came back.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {response.StatusCode}");
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        // The status alone would not show a record written before the refusal, so the store is
        // read as well.
        Assert.Null(await server.GetGameDataAsync(id));
    }

    [SkippableFact]
    public async Task Bodies_over_the_cap_repeated_members_and_other_encodings_are_refused()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        var client = TestServers.Client(server, token);
        // The padding alone is 300 * 1024 = 307,200 characters, and x needs no escaping in a form,
        // so the body is a little longer than that.
        var huge = Upload(id, 100).Append(("padding", new string('x', 300 * 1024))).ToArray();
        // The second fb_id has the same value as the first, so the repetition itself is refused
        // and not a disagreement between the two. An array is needed here, as a dictionary could
        // not hold both.
        var twice = Upload(id, 100).Append(("fb_id", id)).ToArray();
        var json = new StringContent("{\"function\":\"GetGameData\"}", System.Text.Encoding.UTF8, "application/json");

        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostFormAsync(Game, huge)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostFormAsync(Game, twice)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync(Game, json)).StatusCode);
        Assert.Null(await server.GetGameDataAsync(id));
    }

    [SkippableFact]
    public async Task A_forged_fb_id_or_a_missing_token_is_refused_and_changes_nothing()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (victim, victimToken) = await server.CreateAccountAsync("Victim");
        var (_, attackerToken) = await server.CreateAccountAsync("Attacker");
        // The owner's record is stored first and its text kept. Both refused uploads carry a score
        // of 1, so one that got through would leave different text behind.
        var record = Record(4_000);
        await TestServers.Client(server, victimToken).PostFormAsync(Game, Upload(victim, 4_000, record));

        var forged = await TestServers.Client(server, attackerToken).PostFormAsync(Game, Upload(victim, 1));
        var anonymous = await TestServers.Client(server).PostFormAsync(Game, Upload(victim, 1));
        var madeUp = await TestServers.Client(server, "not-a-token").PostFormAsync(Game, Fetch(victim));
        var ack = await TestServers.Client(server, attackerToken).PostFormAsync(Game, ("function", "UpdateOvewriteFlag"), ("fb_id", victim), ("overwrite", "0"));

        // A valid token used for somebody else's fb_id gives 403; no token, or one the server
        // never issued, gives 401.
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, madeUp.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, ack.StatusCode);
        Assert.Equal(record, (await server.GetGameDataAsync(victim))!.UserData);
    }

    [SkippableFact]
    public async Task Error_logs_and_profiles_are_stored_for_the_signed_in_account()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync();
        var client = TestServers.Client(server, token);

        var log = await client.PostFormAsync(Game, ("function", "UpdateErrorLog"), ("fb_id", id), ("error_log", "NullReference at Board.Place"));
        var profile = await client.PostFormAsync("/UserController.php", ("function", "UpdateUser"), ("fb_id", id),
            ("first_name", "Ada"), ("last_name", "Lovelace"), ("middle_name", ""), ("age_range", "21+"), ("email", "ada@example.test"), ("country", "GB"));
        // GetGameData is a good function on the other path, so the 400 shows that this path does
        // not accept it. The empty middle_name above, by contrast, is accepted.
        var wrongFunction = await client.PostFormAsync("/UserController.php", ("function", "GetGameData"), ("fb_id", id));

        Assert.Equal(HttpStatusCode.OK, log.StatusCode);
        Assert.Equal(HttpStatusCode.OK, profile.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, wrongFunction.StatusCode);
        Assert.Equal(["NullReference at Board.Place"], await server.Services.GetRequiredService<Wire.GameDataStore>().ErrorLogsAsync(id));
        Assert.Equal("Lovelace", (await server.Services.GetRequiredService<Wire.ProfileStore>().GetAsync(id))!["last_name"]);
    }

    [SkippableFact]
    public async Task Version_rules_are_served_per_app_with_defaults_for_the_rest()
    {
        // The default differs from both versions in the rule set below, so an answer shows which
        // of the two it came from.
        await using var server = await TestServers.StartAsync(engine, o => o.DefaultCurrentVersion = "0.1.0");
        await server.SetVersionRuleAsync("Tessary_ANDROID", "0.3.0", "0.2.0", "Please update");
        // The client has no token: version rules are served without signing in.
        var client = TestServers.Client(server);

        // Reading into string values is a check too, as a version sent as a JSON number would make
        // Deserialize throw.
        async Task<Dictionary<string, string>> Rule(string app) =>
            JsonSerializer.Deserialize<Dictionary<string, string>>(await (await client.PostFormAsync("/VersionController.php", ("app_name", app))).Content.ReadAsStringAsync())!;

        // Dictionaries are compared by content, so the order of members is free but an extra or
        // missing one fails.
        Assert.Equal(new Dictionary<string, string> { ["current_version"] = "0.3.0", ["min_version"] = "0.2.0", ["display_text"] = "Please update" },
            await Rule("Tessary_ANDROID"));
        Assert.Equal("0.1.0", (await Rule("Other_ANDROID"))["current_version"]);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostFormAsync("/VersionController.php")).StatusCode);
    }

    [SkippableFact]
    public async Task A_restarted_server_keeps_its_data()
    {
        // Returning here counts as a pass on PostgreSQL, not as a skip.
        if (engine != Engine.Sqlite) return; // the PostgreSQL host drops its schema on stop
        // The folder is chosen here, and the host started directly, because both servers must be
        // given the same one; the GUID keeps runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tessary-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id;
            // The inner block disposes the first server before the second opens the folder, so the
            // data has to come from disk.
            await using (var first = await TessaryServerHost.StartAsync(configure: o => o.DataFolder = folder))
            {
                string token;
                (id, token) = await first.CreateAccountAsync();
                await TestServers.Client(first, token).PostFormAsync(Game, Upload(id, 300));
            }
            // Disposed when the try block ends, which is before the finally block deletes the
            // folder under it.
            await using var second = await TessaryServerHost.StartAsync(configure: o => o.DataFolder = folder);
            Assert.Equal(300, (await second.GetGameDataAsync(id))!.Highscore);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
