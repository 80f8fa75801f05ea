/*
 * Turns the load test's command line into an immutable record, with option pairs laid over the
 * defaults, or null when the mode or an option is unknown.
 */
using System.Globalization;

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
        // Options come as name and value, so i steps by two: for "load --clients 5000", i = 1
        // takes 5000, which is clamped to 1000. A repeated option replaces the earlier value, and
        // a value that is not an integer throws from int.Parse.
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
