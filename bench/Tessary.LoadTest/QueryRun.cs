/*
 * Times leaderboard reads on a database first filled with the configured number of accounts.
 * RunAsync seeds and warms up, then has TimeAsync measure the top list and a player's surroundings
 * directly on the store, and the top list again over HTTP. Comparing the two top figures shows
 * what the HTTP layer adds.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tessary.Backend;
using Tessary.Backend.Leaderboards;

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
        // The lambda draws a new player for each query. Next excludes its upper bound, so the + 1
        // lets the last account be drawn.
        var around = await TimeAsync(() => leaderboard.AroundAsync(BenchSeed.AccountId(random.Next(1, settings.Accounts + 1)), 21));
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        var topHttp = await TimeAsync(() => http.GetStringAsync("/api/leaderboards/highestScore2?view=top&count=100"));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median over {Queries}: top 100 {top:F2} ms, rank + 21 around a random player {around:F2} ms, top 100 over HTTP {topHttp:F2} ms"));
        return 0;
    }

    /// <summary>
    /// Runs the queries one after another, so they do not compete, and returns the median, which a
    /// few slow outliers barely move.
    /// </summary>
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
