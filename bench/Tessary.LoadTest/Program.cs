using Tessary.Backend;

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
