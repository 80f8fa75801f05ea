using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tessary;
using Tessary.Backend;
using Tessary.Backend.Data;
using Tessary.Backend.Leaderboards;
using Tessary.Engine;

// A bounded load run against the real server, started in this process on a loopback port:
//   load    N clients mixing uploads, fetches and leaderboard reads for S seconds; exits 1 on any error.
//   queries seeds M accounts with scores, then times the top list and a player's rank with its neighbours.
// Database: SQLite in a temporary folder, or --db with a PostgreSQL connection string (a schema of its own, dropped after).
var settings = Settings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine(Settings.Usage);
    return 2;
}
await using var server = await TessaryServerHost.StartAsync(settings.PostgresConnectionString);
var engine = settings.PostgresConnectionString is null ? "SQLite" : "PostgreSQL";
return settings.Mode == "load" ? await LoadRun.RunAsync(server, settings, engine) : await QueryRun.RunAsync(server, settings, engine);

internal sealed record Settings(string Mode, string? PostgresConnectionString, int Clients, int Seconds, int Accounts)
{
    public const string Usage =
        """
        Usage: Tessary.LoadTest load    [--db POSTGRES] [--clients 200] [--seconds 60]
               Tessary.LoadTest queries [--db POSTGRES] [--accounts 1000000]
        """;

    public static Settings? Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("load" or "queries")) return null;
        var settings = new Settings(args[0], null, 200, 60, 1_000_000);
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            settings = args[i] switch
            {
                "--db" => settings with { PostgresConnectionString = value },
                // Bounded whatever is asked: the run always ends by itself.
                "--clients" => settings with { Clients = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 1, 1000) },
                "--seconds" => settings with { Seconds = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 1, 600) },
                "--accounts" => settings with { Accounts = Math.Clamp(int.Parse(value, CultureInfo.InvariantCulture), 1, 5_000_000) },
                _ => null,
            };
            if (settings is null) return null;
        }
        return settings;
    }
}

/// <summary>Latencies of one kind of request, kept whole: a minute of load is a few hundred thousand numbers.</summary>
internal sealed class Timings
{
    private readonly List<double> _milliseconds = new();
    public int Errors;

    public void Add(double milliseconds) { lock (_milliseconds) _milliseconds.Add(milliseconds); }

    public (int Count, double P50, double P99) Summary()
    {
        lock (_milliseconds)
        {
            if (_milliseconds.Count == 0) return (0, 0, 0);
            var sorted = _milliseconds.Order().ToArray();
            return (sorted.Length, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
        }
    }

    public static double Percentile(double[] sorted, double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
}

internal static class LoadRun
{
    private static readonly (string Kind, int Weight)[] Mix =
        [("upload", 30), ("fetch", 30), ("top", 15), ("around", 15), ("friends", 10)];

    public static async Task<int> RunAsync(TessaryServerHost server, Settings settings, string engine)
    {
        await BenchSeed.ScoresAsync(server, 10_000);
        Console.WriteLine($"{engine}: {settings.Clients} clients for {settings.Seconds} s against {server.BaseAddress} (10,000 seeded scores)");
        var players = await Task.WhenAll(Enumerable.Range(0, settings.Clients).Select(i => server.CreateAccountAsync($"Load {i}", $"load{i}@bench.test")));
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        var timings = Mix.ToDictionary(m => m.Kind, _ => new Timings());
        var deadline = Stopwatch.StartNew();
        var duration = TimeSpan.FromSeconds(settings.Seconds);
        await Task.WhenAll(players.Select((player, index) => Task.Run(() => ClientAsync(server, handler, player, index, timings, deadline, duration))));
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
        return errors == 0 ? 0 : 1;
    }

    private static async Task ClientAsync(TessaryServerHost server, HttpMessageHandler handler, (string AccountId, string AccessToken) player,
        int index, Dictionary<string, Timings> timings, Stopwatch clock, TimeSpan duration)
    {
        using var client = new HttpClient(handler, disposeHandler: false) { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.AccessToken);
        var random = new Random(index);
        var best = 0;
        while (clock.Elapsed < duration)
        {
            var kind = Pick(random);
            HttpRequestMessage request;
            switch (kind)
            {
                case "upload":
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
                if (response.IsSuccessStatusCode) timings[kind].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                else Interlocked.Increment(ref timings[kind].Errors);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Interlocked.Increment(ref timings[kind].Errors);
            }
        }
    }

    private static HttpRequestMessage Form(params (string, string)[] members) =>
        new(HttpMethod.Post, "/TessaryController.php") { Content = new FormUrlEncodedContent(members.Select(m => KeyValuePair.Create(m.Item1, m.Item2))) };

    private static string Pick(Random random)
    {
        var roll = random.Next(Mix.Sum(m => m.Weight));
        foreach (var (kind, weight) in Mix)
        {
            if (roll < weight) return kind;
            roll -= weight;
        }
        return Mix[^1].Kind;
    }
}

internal static class QueryRun
{
    private const int Queries = 100;

    public static async Task<int> RunAsync(TessaryServerHost server, Settings settings, string engine)
    {
        var seeding = Stopwatch.StartNew();
        await BenchSeed.ScoresAsync(server, settings.Accounts);
        Console.WriteLine($"{engine}: {settings.Accounts:N0} accounts with scores seeded in {seeding.Elapsed.TotalSeconds:F1} s");
        var leaderboard = server.Services.GetRequiredService<LeaderboardStore>();
        var random = new Random(7);

        await leaderboard.TopAsync(100); // warm the connection pool and the caches once
        var top = await TimeAsync(() => leaderboard.TopAsync(100));
        var around = await TimeAsync(() => leaderboard.AroundAsync(BenchSeed.AccountId(random.Next(1, settings.Accounts + 1)), 21));
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        var topHttp = await TimeAsync(() => http.GetStringAsync("/api/leaderboards/highestScore2?view=top&count=100"));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median over {Queries}: top 100 {top:F2} ms, rank + 21 around a random player {around:F2} ms, top 100 over HTTP {topHttp:F2} ms"));
        return 0;
    }

    private static async Task<double> TimeAsync<T>(Func<Task<T>> query)
    {
        var times = new double[Queries];
        for (var i = 0; i < Queries; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await query();
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        Array.Sort(times);
        return Timings.Percentile(times, 0.5);
    }
}

/// <summary>Accounts with scores written by the database itself, so a million take seconds, not hours.</summary>
internal static class BenchSeed
{
    public static string AccountId(int n) => "9" + n.ToString("D15", CultureInfo.InvariantCulture);

    public static async Task ScoresAsync(TessaryServerHost server, int count)
    {
        var database = server.Services.GetRequiredService<Database>();
        await using var connection = await database.ConnectAsync();
        var numbers = database.Engine == DatabaseEngine.PostgreSql
            ? "SELECT g AS n FROM generate_series(1, @count) AS g"
            : "WITH RECURSIVE s(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM s WHERE n < @count) SELECT n FROM s";
        var id = database.Engine == DatabaseEngine.PostgreSql ? "'9' || lpad(n::text, 15, '0')" : "'9' || printf('%015d', n)";
        await connection.ExecuteAsync(
            $"""
            INSERT INTO accounts (id, email, display_name, password_hash, invite_code, created_at)
            SELECT {id}, 'seed' || n || '@bench.test', 'Player ' || n, '-', 'SEED' || n, 0 FROM ({numbers}) AS numbers;
            -- Scores spread over a wide range with many ties; tiebreaks in seeding order.
            INSERT INTO scores (account_id, score, tiebreak)
            SELECT {id}, (CAST(n AS BIGINT) * 7919) % 500000, -n FROM ({numbers}) AS numbers;
            """, new { count }, commandTimeout: 600);
        // Fresh statistics, and on PostgreSQL a visibility map so counting a rank reads only the index.
        foreach (var statement in database.Engine == DatabaseEngine.PostgreSql ? ["VACUUM ANALYZE scores", "VACUUM ANALYZE accounts"] : new[] { "ANALYZE" })
            await connection.ExecuteAsync(statement, commandTimeout: 600, commandType: System.Data.CommandType.Text);
    }
}
