/*
 * Checks accounts over HTTP against a server started afresh in each test: the OAuth code flow,
 * sign-in limits, invitations, display names, account removal and analytics batches. The tests
 * live in an abstract class that takes a database engine, and two small subclasses run them on
 * SQLite and PostgreSQL. Most sign-in tests go through OAuthFlow, which supplies the authorize
 * parameters, submits the form and exchanges the code for a token; the token then goes into a
 * client made by TestServers. Tests share no accounts, so each creates the people it needs.
 */
using System.Net;
using System.Text.Json;
using Tessary.Backend.Analytics;

namespace Tessary.Backend.Tests;

/// <summary>
/// The base class is abstract, so the test runner finds its tests only through these subclasses.
/// Another engine needs one more line like these.
/// </summary>
public sealed class SqliteAccountTests() : AccountTests(Engine.Sqlite);
public sealed class PostgreSqlAccountTests() : AccountTests(Engine.PostgreSql);

/// <summary>Sign-up and sign-in as a native app does it, and what the token then opens.</summary>
public abstract class AccountTests(Engine engine)
{
    /// <summary>
    /// The attribute lets a test be reported as skipped at run time, where a plain Fact could only
    /// pass or fail.
    /// </summary>
    [SkippableFact]
    public async Task Signing_up_returns_a_code_to_the_loopback_address_that_buys_a_token_once()
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        var page = await flow.ShowPageAsync(flow.AuthorizeParameters());
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<form", await page.Content.ReadAsStringAsync());

        // The address is typed in mixed case on purpose: the token answer further down must give
        // it back in lower case.
        var code = flow.CodeFrom(await flow.SubmitAsync("signup", "Ada@Example.test", "correct horse battery", "Ada"));
        var answer = await flow.ExchangeAsync(code);
        // The answer carries an access token, so it must tell caches not to keep it.
        Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
        var token = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("Bearer", token.GetProperty("token_type").GetString());
        Assert.True(token.GetProperty("expires_in").GetInt64() > 0);
        var id = token.GetProperty("account_id").GetString()!;
        Assert.Equal("ada@example.test", token.GetProperty("email").GetString());
        // The game reads the account id as the fourth "/"-separated part of the picture address.
        Assert.Equal(id, token.GetProperty("picture_url").GetString()!.Split('/')[3]);

        // The same code with the same verifier and redirect is refused the second time, so it is
        // the earlier use alone that makes it invalid.
        var replay = await flow.ExchangeAsync(code);
        Assert.Equal(HttpStatusCode.BadRequest, replay.StatusCode);
        Assert.Contains("invalid_grant", await replay.Content.ReadAsStringAsync());

        var client = TestServers.Client(server, token.GetProperty("access_token").GetString());
        var me = JsonDocument.Parse(await client.GetStringAsync("/api/me")).RootElement;
        Assert.Equal("Ada", me.GetProperty("display_name").GetString());
        Assert.Equal(0, me.GetProperty("friends_invited").GetInt32());

        // Signing out revokes the token.
        await client.PostFormAsync("/oauth/revoke", ("token", token.GetProperty("access_token").GetString()!));
        // This is the client whose token opened the profile above, so the 401 comes from the
        // revocation.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/api/me")).StatusCode);
    }

    [SkippableFact]
    public async Task A_code_is_refused_with_another_verifier_or_redirect_and_is_spent_by_the_attempt()
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        await flow.SignUpAsync("Ada", "ada@example.test");

        // The sign-in uses the password that SignUpAsync gives an account when none is named.
        var wrongVerifier = flow.CodeFrom(await flow.SubmitAsync("signin", "ada@example.test", "correct horse battery"));
        // PKCE asks for verifiers of 43 to 128 characters. This one has a permitted length, so it
        // is refused because it does not match the challenge.
        Assert.Equal(HttpStatusCode.BadRequest, (await flow.ExchangeAsync(wrongVerifier, verifier: new string('a', 43))).StatusCode);
        // Now everything is right except that the code has been tried before. The refusal shows
        // that a failed exchange spends the code too.
        Assert.Equal(HttpStatusCode.BadRequest, (await flow.ExchangeAsync(wrongVerifier)).StatusCode);

        // A second sign-in is needed because the first code is spent and would be refused whatever
        // the redirect was.
        var wrongRedirect = flow.CodeFrom(await flow.SubmitAsync("signin", "ada@example.test", "correct horse battery"));
        Assert.Equal(HttpStatusCode.BadRequest, (await flow.ExchangeAsync(wrongRedirect, redirect: "http://127.0.0.1:1/other")).StatusCode);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the form's mode, the e-mail, the password
    /// and the expected status. Every row breaks one rule and is otherwise acceptable. A wrong
    /// password and an unknown e-mail both give 401, so the status does not tell them apart, and
    /// the capitals in "ADA" show that a taken address is found regardless of case.
    /// </summary>
    public static TheoryData<string, string, string, string, HttpStatusCode> BadSubmissions => new()
    {
        { "wrong password", "signin", "ada@example.test", "not the password", HttpStatusCode.Unauthorized },
        { "unknown e-mail", "signin", "bob@example.test", "correct horse battery", HttpStatusCode.Unauthorized },
        { "e-mail taken", "signup", "ADA@example.test", "another good password", HttpStatusCode.Conflict },
        { "short password", "signup", "carol@example.test", "short", HttpStatusCode.BadRequest },
        { "no e-mail", "signup", "", "correct horse battery", HttpStatusCode.BadRequest },
    };

    [SkippableTheory]
    [MemberData(nameof(BadSubmissions))]
    public async Task A_failed_sign_in_or_sign_up_shows_the_page_again_and_redirects_nowhere(
        string why, string mode, string email, string password, HttpStatusCode expected)
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        // Ada must exist first: without her the wrong-password row would only repeat the
        // unknown-e-mail one, and the taken address would be free.
        await flow.SignUpAsync("Ada", "ada@example.test");

        var response = await flow.SubmitAsync(mode, email, password, "Carol");

        // Assert.True is used for its message, which puts the row's label beside the status that
        // came back.
        Assert.True(expected == response.StatusCode, $"{why}: {response.StatusCode}");
        // No Location header means that neither a code nor an error is sent to the game; the
        // player stays on the page and reads the message there.
        Assert.Null(response.Headers.Location);
        Assert.Contains("id=\"error\"", await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Guessing_passwords_is_slowed_to_a_few_attempts_a_minute()
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        var answers = new List<HttpStatusCode>();
        // The loop includes the limit itself, so it makes one attempt more than allowed: a limit
        // of 5 would give i from 0 to 5, which is six answers.
        for (var i = 0; i <= Accounts.OAuthEndpoints.SignInAttemptsPerMinute; i++)
            answers.Add((await flow.SubmitAsync("signin", "nobody@example.test", $"guess {i}")).StatusCode);

        // All but the last are ordinary refusals with 401, so the limit does not cut in early.
        // Only the extra attempt gets 429.
        Assert.All(answers.SkipLast(1), status => Assert.Equal(HttpStatusCode.Unauthorized, status));
        Assert.Equal(HttpStatusCode.TooManyRequests, answers[^1]);
    }

    [SkippableFact]
    public async Task A_bad_client_or_redirect_gets_an_error_page_and_other_faults_go_back_to_the_game()
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        (string, string)[] With(string name, string value) => flow.AuthorizeParameters().Select(p => p.Item1 == name ? (name, value) : p).ToArray();

        // With copies the valid parameters and replaces one value, so each request has a single
        // fault. The last redirect begins with the text of the loopback address but names another
        // host, which a check of the prefix alone would let through.
        foreach (var parameters in new[] { With("client_id", "someone-else"), With("redirect_uri", "https://evil.example/callback"), With("redirect_uri", "http://127.0.0.1.evil.example/") })
        {
            var response = await flow.ShowPageAsync(parameters);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // With an unknown client or redirect there is no address the server may send the
            // browser to, so the error has to stay on its own page.
            Assert.Null(response.Headers.Location);
        }
        // Client and redirect are valid here, so the fault can be reported to the game through a
        // redirect. The state goes along so that the game can match the answer to its request.
        var noPkce = await flow.ShowPageAsync(With("code_challenge_method", "plain"));
        Assert.Equal(HttpStatusCode.Redirect, noPkce.StatusCode);
        Assert.Contains("error=invalid_request", noPkce.Headers.Location!.Query);
        Assert.Contains("state=" + flow.State, noPkce.Headers.Location!.Query);
    }

    [SkippableFact]
    public async Task Metadata_names_the_endpoints_and_S256()
    {
        await using var server = await TestServers.StartAsync(engine);
        var metadata = JsonDocument.Parse(await TestServers.Client(server).GetStringAsync("/.well-known/oauth-authorization-server")).RootElement;

        // The issuer must equal the base address exactly; a trailing slash would already fail this
        // comparison.
        Assert.Equal(server.BaseAddress, metadata.GetProperty("issuer").GetString());
        Assert.Equal(server.BaseAddress + "/oauth/token", metadata.GetProperty("token_endpoint").GetString());
        // S256 must be the only method listed, in keeping with the refusal of "plain" at the
        // authorize page.
        Assert.Equal(["S256"], metadata.GetProperty("code_challenge_methods_supported").EnumerateArray().Select(e => e.GetString()));
    }

    [SkippableFact]
    public async Task An_invitation_code_makes_two_friends_and_counts_for_the_inviter_once()
    {
        await using var server = await TestServers.StartAsync(engine);
        var flow = new OAuthFlow(server);
        var ada = await flow.SignUpAsync("Ada", "ada@example.test");
        var adaCode = ada.GetProperty("invite_code").GetString()!;
        // Bob gives the code while signing up, Carol posts it later from an existing account.
        // These are the two ways to be invited, and both must count for Ada.
        var bob = await flow.SignUpAsync("Bob", "bob@example.test", inviteCode: adaCode);
        var (_, carolToken) = await server.CreateAccountAsync("Carol");
        var carol = TestServers.Client(server, carolToken);

        // Lower case must work too, so the code is matched without regard to case.
        var added = await carol.PostFormAsync("/api/friends", ("invite_code", adaCode.ToLowerInvariant()));
        await carol.PostFormAsync("/api/friends", ("invite_code", adaCode)); // again: still one invitation
        var unknown = await carol.PostFormAsync("/api/friends", ("invite_code", "NOSUCHCD"));
        // Bob posts his own code. He gets 400, not the 404 of an unknown code, since the code
        // exists but cannot befriend its owner.
        var own = await TestServers.Client(server, bob.GetProperty("access_token").GetString()).PostFormAsync("/api/friends", ("invite_code", bob.GetProperty("invite_code").GetString()!));

        Assert.Equal(HttpStatusCode.OK, added.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, own.StatusCode);
        var me = JsonDocument.Parse(await TestServers.Client(server, ada.GetProperty("access_token").GetString()).GetStringAsync("/api/me")).RootElement;
        // Bob and Carol make 2. Counting Carol's repeated post would give 3.
        Assert.Equal(2, me.GetProperty("friends_invited").GetInt32());
    }

    [SkippableFact]
    public async Task A_display_name_change_is_checked_and_removing_an_account_takes_its_data()
    {
        await using var server = await TestServers.StartAsync(engine);
        var (id, token) = await server.CreateAccountAsync("Ada");
        var client = TestServers.Client(server, token);
        // The upload gives the account a score, without which the board read further down would
        // have no entry for it.
        await client.PostFormAsync("/TessaryController.php", WireFormatTests.Upload(id, 500));

        // The two refused names are one of 41 characters and one of spaces only.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostFormAsync("/api/me/display-name", ("display_name", new string('x', 41)))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostFormAsync("/api/me/display-name", ("display_name", "  "))).StatusCode);
        // The name ends in the four-character suffix "1x2y". It is stored whole, and the two reads
        // below differ only in whether they show it.
        Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("/api/me/display-name", ("display_name", "Countess Ada1x2y"))).StatusCode);
        // The profile gives the player's own name; the game's suffix stays on the boards only.
        Assert.Equal("Countess Ada", JsonDocument.Parse(await client.GetStringAsync("/api/me")).RootElement.GetProperty("display_name").GetString());
        var board = JsonDocument.Parse(await client.GetStringAsync("/api/leaderboards/highestScore2?view=top")).RootElement;
        Assert.Equal("Countess Ada1x2y", board.GetProperty("entries")[0].GetProperty("display_name").GetString());

        var output = new StringWriter();
        // The command works on the running server's own services, so the requests that follow see
        // the removal without a restart.
        Assert.Equal(0, await Admin.AdminCommand.RunAsync(["remove-account", id], output, output, server.Services));
        // Removal must reach everything tied to the account: its token, its stored game data and
        // its picture.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/api/me")).StatusCode);
        Assert.Null(await server.GetGameDataAsync(id));
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync($"/{id}/picture")).StatusCode);
    }

    [SkippableFact]
    public async Task An_analytics_batch_is_stored_whole_or_refused_whole_and_summarised_per_day()
    {
        await using var server = await TestServers.StartAsync(engine);
        var client = TestServers.Client(server);
        async Task<HttpResponseMessage> Post(object batch) =>
            await client.PostAsync("/api/analytics", new StringContent(JsonSerializer.Serialize(batch), System.Text.Encoding.UTF8, "application/json"));
        object Event(string name, string time) => new { name, time, @params = new Dictionary<string, object?> { ["stage"] = 3, ["booster"] = "Drill", ["session_id"] = null } };

        // This batch also carries null values, among the event parameters and the user properties,
        // and must still be accepted.
        var good = await Post(new
        {
            device_id = "device-1",
            user_properties = new Dictionary<string, object?> { ["sessionsPlayed"] = 4, ["userCountry"] = "GB", ["installationDate"] = null },
            events = new[] { Event("game_over", "2026-12-24T10:00:00Z"), Event("game_over", "2026-12-24T23:59:59Z"), Event("first_session", "2026-12-25T00:00:01Z") },
        });
        // Each of the four batches from here on has one fault: a parameter that is an object, a
        // time that is no date, one event above the limit, and no device id.
        var nested = await Post(new { device_id = "device-2", events = new[] { new { name = "tap", time = "2026-12-25T00:00:00Z", @params = new { where = new { x = 1 } } } } });
        var badTime = await Post(new { device_id = "device-2", events = new[] { Event("game_over", "yesterday") } });
        var tooMany = await Post(new { device_id = "device-2", events = Enumerable.Repeat(Event("tap", "2026-12-25T00:00:00Z"), AnalyticsEndpoints.MaxEvents + 1) });
        var noDevice = await Post(new { events = new[] { Event("tap", "2026-12-25T00:00:00Z") } });

        Assert.Equal(HttpStatusCode.OK, good.StatusCode);
        Assert.All([nested, badTime, tooMany, noDevice], r => Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode));
        var store = server.Services.GetRequiredService<AnalyticsStore>();
        // The summary lists the newest day first. The events at 23:59:59Z and 00:00:01Z lie two
        // seconds apart but fall on different UTC days, giving 2 and 1. No "tap" row may appear,
        // which shows that the refused batches left nothing behind.
        Assert.Equal(
            [("2026-12-25", "first_session", 1L), ("2026-12-24", "game_over", 2L)],
            (await store.SummaryAsync()).Select(r => (r.Day, r.Name, r.Events)));
        // The property was sent as the number 4 and is read back as text.
        Assert.Equal("4", (await store.UserPropertiesAsync("device-1"))["sessionsPlayed"]);
    }
}
