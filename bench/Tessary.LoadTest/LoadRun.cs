/*
 * Puts a running server under load from concurrent clients and prints throughput and latency for
 * each kind of request. RunAsync seeds scores, creates one account per client and then runs one
 * ClientAsync loop per account against a shared clock. The loops also share one connection handler
 * and one Timings per kind, which are summarised only after all loops have ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Tessary;
using Tessary.Backend;
using Tessary.Engine;

internal static class LoadRun
{
    /// <summary>
    /// The weights add up to 100 and so read as percentages, though Pick works with any positive
    /// total. The last three names are also sent as the view in the leaderboard address, so
    /// renaming one changes the request.
    /// </summary>
    private static readonly (string Kind, int Weight)[] Mix =
        [("upload", 30), ("fetch", 30), ("top", 15), ("around", 15), ("friends", 10)];

    public static async Task<int> RunAsync(TessaryServerHost server, Settings settings, string engine)
    {
        await BenchSeed.ScoresAsync(server, 10_000);
        Console.WriteLine($"{engine}: {settings.Clients} clients for {settings.Seconds} s against {server.BaseAddress} (10,000 seeded scores)");
        var players = await Task.WhenAll(Enumerable.Range(0, settings.Clients).Select(i => server.CreateAccountAsync($"Load {i}", $"load{i}@bench.test")));
        // Each client has one request in flight at a time, so this limit leaves room to spare and
        // time spent waiting for a free connection does not distort the latencies.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        // Every kind gets its entry before the clients start, so the concurrent loops only look
        // entries up and never change the dictionary.
        var timings = Mix.ToDictionary(m => m.Kind, _ => new Timings());
        // Started after seeding and account creation, so neither counts towards the run.
        var deadline = Stopwatch.StartNew();
        var duration = TimeSpan.FromSeconds(settings.Seconds);
        await Task.WhenAll(players.Select((player, index) => Task.Run(() => ClientAsync(server, handler, player, index, timings, deadline, duration))));
        // Read once the last client has finished, so it can exceed the requested seconds; the
        // rates divide by this real time.
        var elapsed = deadline.Elapsed.TotalSeconds;

        Console.WriteLine($"{"kind",-8} {"requests",9} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
        foreach (var (kind, _) in Mix)
        {
            var (count, p50, p99) = timings[kind].Summary();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-8} {count,9} {count / elapsed,8:F0} {p50,8:F2} {p99,8:F2} {timings[kind].Errors,7}"));
        }
        var total = timings.Values.Sum(t => t.Summary().Count);
        var errors = timings.Values.Sum(t => t.Errors);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all      {total,9} {total / elapsed,8:F0} {"",8} {"",8} {errors,7}"));
        // A single failed request is enough for exit code 1.
        return errors == 0 ? 0 : 1;
    }

    private static async Task ClientAsync(TessaryServerHost server, HttpMessageHandler handler, (string AccountId, string AccessToken) player,
        int index, Dictionary<string, Timings> timings, Stopwatch clock, TimeSpan duration)
    {
        // The handler belongs to RunAsync and serves all clients; disposing it with the first
        // client to finish would break the others.
        using var client = new HttpClient(handler, disposeHandler: false) { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.AccessToken);
        // Seeding by index gives each client its own sequence of choices, the same in every run.
        var random = new Random(index);
        var best = 0;
        // Checked only between requests, so one already started is completed and counted.
        while (clock.Elapsed < duration)
        {
            var kind = Pick(random);
            HttpRequestMessage request;
            switch (kind)
            {
                case "upload":
                    // Adds 0 to 399, so a player's score never falls but may be uploaded
                    // unchanged.
                    best += random.Next(0, 400);
                    var record = JsonUtility.ToJson(new PlayerData { highestScore2 = best, unlockedStyles = ["dusk"] });
                    request = Form(("function", "UpdateGameData"), ("fb_id", player.AccountId), ("highscore", best.ToString(CultureInfo.InvariantCulture)),
                        ("styles", "[\"dusk\"]"), ("user_data", record));
                    break;
                case "fetch":
                    request = Form(("function", "GetGameData"), ("fb_id", player.AccountId));
                    break;
                default:
                    request = new HttpRequestMessage(HttpMethod.Get, $"/api/leaderboards/highestScore2?view={kind}&count={(kind == "around" ? 21 : 100)}");
                    break;
            }
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var response = await client.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                // Only successful responses add a time, so quick failures cannot flatter the
                // percentiles.
                if (response.IsSuccessStatusCode) timings[kind].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                else Interlocked.Increment(ref timings[kind].Errors);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // A request that exceeds the client's 30-second timeout arrives here as
                // TaskCanceledException. The counter is shared between loops, hence the
                // interlocked increment.
                Interlocked.Increment(ref timings[kind].Errors);
            }
        }
    }

    private static HttpRequestMessage Form(params (string, string)[] members) =>
        new(HttpMethod.Post, "/TessaryController.php") { Content = new FormUrlEncodedContent(members.Select(m => KeyValuePair.Create(m.Item1, m.Item2))) };

    private static string Pick(Random random)
    {
        // A roll of 62 passes upload (leaving 32) and fetch (leaving 2), then falls under 15 and
        // picks "top".
        var roll = random.Next(Mix.Sum(m => m.Weight));
        foreach (var (kind, weight) in Mix)
        {
            if (roll < weight) return kind;
            roll -= weight;
        }
        // The roll is always below the sum of the weights, so the loop returns first; the compiler
        // still requires a value here.
        return Mix[^1].Kind;
    }
}
