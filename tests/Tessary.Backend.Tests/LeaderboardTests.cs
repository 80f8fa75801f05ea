/*
 * Checks the leaderboard over HTTP, through its store and on the public page, with the same tests
 * run against both database engines. A test starts its own server on the hand-moved clock, seeds
 * accounts whose scores arrive at known moments, then compares the returned rows with a written or
 * computed order. SeedAsync supplies the signed-in clients and ViewAsync turns the JSON answer
 * into rows plus the player's position. The clock has to be moved before a score is submitted,
 * because the time of reaching a score decides ties.
 */
using System.Net;
using System.Text.Json;

namespace Tessary.Backend.Tests;

/// <summary>
/// The abstract base is not run by itself; these two sealed classes inherit its tests and only fix
/// the engine, so a test added to the base runs on both.
/// </summary>
public sealed class SqliteLeaderboardTests() : LeaderboardTests(Engine.Sqlite);
public sealed class PostgreSqlLeaderboardTests() : LeaderboardTests(Engine.PostgreSql);

/// <summary>The "highestScore2" views: best kept, ties by who got there first, the player centred, friends among themselves.</summary>
public abstract class LeaderboardTests(Engine engine)
{
    /// <summary>
    /// Requests append their query to this path; without one the server answers with its default
    /// view, which needs no token.
    /// </summary>
    private const string Board = "/api/leaderboards/highestScore2";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so time starts at the same moment in
    /// each and no test sees another's clock.
    /// </summary>
    private readonly ManualClock _clock = new();

    /// <summary>
    /// Position counts from zero, so the leader is 0. As a record it compares by value.
    /// </summary>
    private sealed record Row(long Position, string Name, long Score, string AvatarUrl);

    /// <summary>
    /// Reads one view and returns its rows in the order the server sent them, with the caller's own
    /// position, which is -1 when the caller is on no list. GetStringAsync throws on an error
    /// status, so tests of refusals call GetAsync instead.
    /// </summary>
    private static async Task<(List<Row> Rows, long Player)> ViewAsync(HttpClient client, string query)
    {
        var root = JsonDocument.Parse(await client.GetStringAsync(Board + query)).RootElement;
        var rows = root.GetProperty("entries").EnumerateArray().Select(e => new Row(
            e.GetProperty("position").GetInt64(), e.GetProperty("display_name").GetString()!, e.GetProperty("score").GetInt64(),
            e.GetProperty("avatar_url").GetString()!)).ToList();
        return (rows, root.GetProperty("player_position").GetInt64());
    }

    /// <summary>Players in the order given, each submitting its score one second after the one before.</summary>
    private async Task<Dictionary<string, (string Id, HttpClient Client)>> SeedAsync(TessaryServerHost server, params (string Name, int Score)[] players)
    {
        // Keyed by display name, so the names given to one call must differ: a repeated name would
        // replace the earlier entry.
        var seeded = new Dictionary<string, (string, HttpClient)>();
        foreach (var (name, score) in players)
        {
            var (id, token) = await server.CreateAccountAsync(name);
            var client = TestServers.Client(server, token);
            // Moved before the upload, so no two seeded scores share a time and equal scores have
            // a certain order.
            _clock.Now = _clock.Now.AddSeconds(1);
            // Checked here so that a refused upload fails at the seeding and not later as a
            // puzzling rank.
            Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("/api/statistics", ("name", "highestScore2"), ("value", score.ToString()))).StatusCode);
            seeded[name] = (id, client);
        }
        return seeded;
    }

    [SkippableFact]
    public async Task The_top_list_ranks_by_best_score_then_by_who_reached_it_first()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        // Ann reaches 300 at second 1, Ben 500 at second 2, Cid 300 at second 3, and Dot 100 at
        // second 4.
        var players = await SeedAsync(server, ("Ann", 300), ("Ben", 500), ("Cid", 300), ("Dot", 100));
        // Ann improves past nobody; Dot reaches 300 last; lower uploads change nothing.
        _clock.Now = _clock.Now.AddSeconds(1);
        await players["Dot"].Client.PostFormAsync("/api/statistics", ("name", "highestScore2"), ("value", "300"));
        // Ben's best stays 500: if the last upload replaced the best, he would fall to the end of
        // the list.
        await players["Ben"].Client.PostFormAsync("/api/statistics", ("name", "highestScore2"), ("value", "10"));

        var (rows, player) = await ViewAsync(players["Cid"].Client, "?view=top");

        // Three players tie at 300 and stand by the second they got there: Ann at 1, Cid at 3, Dot
        // at 5. Dot's time is that of the raise, not of the first upload of 100.
        Assert.Equal([("Ben", 500L), ("Ann", 300L), ("Cid", 300L), ("Dot", 300L)], rows.Select(r => (r.Name, r.Score)));
        Assert.Equal([0L, 1, 2, 3], rows.Select(r => r.Position));
        // The view was asked for with Cid's token, and Cid is third, which is position 2 when
        // counting from zero.
        Assert.Equal(2, player);
        // Splitting an absolute URL at the slashes gives the scheme, an empty piece, the host and
        // then the first path segment, so index 3 holds the account id.
        Assert.Equal(players["Ben"].Id, rows[0].AvatarUrl.Split('/')[3]);
        // The top view is open to callers without a token; they have no position of their own,
        // hence -1, and count still limits the rows.
        Assert.Equal(-1, (await ViewAsync(TestServers.Client(server), "?view=top&count=2")).Player);
        Assert.Equal(2, (await ViewAsync(TestServers.Client(server), "?view=top&count=2")).Rows.Count);
    }

    [SkippableFact]
    public async Task Around_centres_the_player_and_fills_from_the_other_side_at_the_ends()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        // P0 has 900 and P8 has 100 in steps of 100, so the number in a name equals the player's
        // position and the expected windows can be read off directly.
        var players = await SeedAsync(server, Enumerable.Range(0, 9).Select(i => ($"P{i}", 900 - i * 100)).ToArray());

        var middle = await ViewAsync(players["P4"].Client, "?view=around&count=5");
        var first = await ViewAsync(players["P0"].Client, "?view=around&count=5");
        var last = await ViewAsync(players["P8"].Client, "?view=around&count=4");

        // With five rows around position 4 there are two on either side, 2 to 6.
        Assert.Equal(["P2", "P3", "P4", "P5", "P6"], middle.Rows.Select(r => r.Name));
        Assert.Equal(4, middle.Player);
        Assert.Equal([2L, 3, 4, 5, 6], middle.Rows.Select(r => r.Position));
        // Nobody stands above P0, so the rows missing there are taken from below: 0 to 4 instead
        // of only 0 to 2.
        Assert.Equal(["P0", "P1", "P2", "P3", "P4"], first.Rows.Select(r => r.Name));
        // Nobody stands below P8, so the window of four slides up to 5 to 8 and stays full.
        Assert.Equal(["P5", "P6", "P7", "P8"], last.Rows.Select(r => r.Name));
        Assert.Equal(8, last.Player);
    }

    /// <summary>
    /// Compares the store's ranks with a plain dictionary that is kept in step with it and sorted
    /// at the end. Changes made to the store must be repeated in the dictionary, including those
    /// that lower or remove a score.
    /// </summary>
    [SkippableFact]
    public async Task Ranks_stay_exact_across_score_bands_as_scores_rise_are_corrected_and_accounts_leave()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        var store = server.Services.GetRequiredService<Leaderboards.LeaderboardStore>();
        var scores = new Dictionary<string, (long Score, long When)>();
        // The fixed seed makes a failing run repeatable.
        var random = new Random(5);
        var ids = new List<string>();
        for (var i = 0; i < 40; i++) ids.Add((await server.CreateAccountAsync($"P{i}")).AccountId);
        // Submits to the store and applies the same rule to the model: only a strictly higher
        // score replaces the old one and its time. An equal score keeps the earlier time, so
        // repeating a best does not cost the player a place in a tie.
        async Task Submit(string id, long score)
        {
            // One millisecond is enough, since the model keeps times in whole milliseconds;
            // without the step, equal scores would also have equal times.
            _clock.Now = _clock.Now.AddMilliseconds(1);
            await store.SubmitAsync(id, score);
            if (!scores.TryGetValue(id, out var old) || score > old.Score) scores[id] = (score, _clock.Now.ToUnixTimeMilliseconds());
        }
        // Scores on both sides of band edges (1023 | 1024), ties, and raises within and across bands.
        foreach (var id in ids) await Submit(id, new long[] { 1023, 1024, 2047, 2048, 5000, 0 }[random.Next(6)]);
        // Next(0, 3000) gives 0 to 2999, so a raise may be nothing, stay within a band or jump
        // over several.
        foreach (var id in ids.Take(20)) await Submit(id, scores[id].Score + random.Next(0, 3000));
        _clock.Now = _clock.Now.AddMilliseconds(1);
        // A correction may lower a score, which an upload cannot do, and it counts as reached at
        // the moment of the correction. The model is therefore overwritten directly instead of
        // going through Submit.
        await server.SetHighScoreCorrectionAsync(ids[0], 3);
        scores[ids[0]] = (3, _clock.Now.ToUnixTimeMilliseconds());
        foreach (var id in ids.Skip(30).Take(5))
        {
            // Removing the account must also take its score out of the counts, or the players
            // below it would keep a rank one too low on the list.
            await server.Services.GetRequiredService<Accounts.AccountStore>().RemoveAsync(id);
            scores.Remove(id);
        }

        // Highest score first, then the earliest time. The id is only a last resort, as the clock
        // steps leave no two entries with the same time.
        var expected = scores.OrderByDescending(p => p.Value.Score).ThenBy(p => p.Value.When).ThenByDescending(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key).ToList();
        // IndexOf counts from zero, as RankAsync does, so the two compare without an offset.
        foreach (var id in scores.Keys) Assert.Equal(expected.IndexOf(id), await store.RankAsync(id));
        Assert.Equal(expected.Take(10), (await store.TopAsync(10)).Select(r => r.AccountId));
    }

    [SkippableFact]
    public async Task Friends_are_ranked_among_themselves_with_the_player()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        var players = await SeedAsync(server, ("Ann", 900), ("Ben", 700), ("Cid", 500), ("Dot", 300));
        var accounts = server.Services.GetRequiredService<Accounts.AccountStore>();
        // Cid adds both by their invite codes; Ben is left out on purpose, although his 700 lies
        // between Ann and Cid.
        foreach (var friend in new[] { "Ann", "Dot" })
            await accounts.AddFriendByCodeAsync(players["Cid"].Id, (await accounts.GetAsync(players[friend].Id))!.InviteCode);

        var (rows, player) = await ViewAsync(players["Cid"].Client, "?view=friends");

        // Positions are counted within the circle of friends: Cid is third on the whole board but
        // 1 here, because Ben does not count.
        Assert.Equal([("Ann", 0L), ("Cid", 1L), ("Dot", 2L)], rows.Select(r => (r.Name, r.Position)));
        Assert.Equal(1, player);
    }

    [SkippableFact]
    public async Task Views_that_need_the_player_refuse_without_a_token_and_bad_values_are_refused()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        var (_, token) = await server.CreateAccountAsync("Ann");
        var anonymous = TestServers.Client(server);
        var ann = TestServers.Client(server, token);

        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync(Board + "?view=around")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync(Board + "?view=friends")).StatusCode);
        // A token that is not recognised is refused even on the default view, which a caller with
        // no token at all may read.
        Assert.Equal(HttpStatusCode.Unauthorized, (await TestServers.Client(server, "forged").GetAsync(Board)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await ann.GetAsync(Board + "?view=sideways")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await ann.GetAsync(Board + "?count=ten")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await ann.GetAsync("/api/leaderboards/otherStat")).StatusCode);
        // Without a score the player is on no list.
        Assert.Equal((0, -1L), ((await ViewAsync(ann, "?view=around")).Rows.Count, (await ViewAsync(ann, "?view=around")).Player));
        // Below zero, above the accepted range, not a number, and a statistic the server does not
        // keep.
        foreach (var (name, value) in new[] { ("highestScore2", "-1"), ("highestScore2", "1000000001"), ("highestScore2", "many"), ("otherStat", "5") })
            Assert.Equal(HttpStatusCode.BadRequest, (await ann.PostFormAsync("/api/statistics", ("name", name), ("value", value))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.PostFormAsync("/api/statistics", ("name", "highestScore2"), ("value", "5"))).StatusCode);
        // The board is still empty, so none of the refused uploads left a score behind.
        Assert.Empty((await ViewAsync(anonymous, "")).Rows);
    }

    [SkippableFact]
    public async Task The_public_page_shows_the_best_and_finds_players_by_name()
    {
        await using var server = await TestServers.StartAsync(engine, o => o.Time = _clock);
        // The first name carries markup to show that the page escapes it; the other two share a
        // beginning for the search.
        var players = await SeedAsync(server, ("Ann <b>", 900), ("Ben", 700), ("Bennet", 500));
        // The game sets names with 4 random characters at the end, which its own view leaves out.
        await players["Ben"].Client.PostFormAsync("/api/me/display-name", ("display_name", "Benedictq7x2"));
        var client = TestServers.Client(server);

        var top = await client.GetStringAsync("/leaderboard");
        var search = await client.GetStringAsync("/leaderboard?q=BEN");
        // %25 decodes to a percent sign, which matches everything in an SQL LIKE pattern; the
        // search has to take it as an ordinary character and find nobody.
        var wildcard = await client.GetStringAsync("/leaderboard?q=%25");

        Assert.Contains("Ann &lt;b&gt;", top);
        Assert.DoesNotContain("Ann <b>", top);
        // Compares where the names occur in the page, so 900 must be printed before 700.
        Assert.True(top.IndexOf("Ann", StringComparison.Ordinal) < top.IndexOf("Benedict", StringComparison.Ordinal));
        Assert.Contains("<span>Benedict</span>", search);
        Assert.DoesNotContain("q7x2", search);
        Assert.Contains("Bennet", search);
        // Looks only at what follows the first table opening, so text above the table cannot
        // affect the check.
        Assert.DoesNotContain("Ann", search.Split("<table")[1]);
        Assert.Contains("<td class=\"rank\">2</td>", search);
        Assert.Contains("No player by that name", wildcard);
    }
}
