/*
 * Runs either an admin command or the web server and returns the process exit code. For the
 * server, options are parsed first, then it starts, prints its address and waits for shutdown.
 * Options that fail to parse end the process with code 2 before the server is built.
 */
using Tessary.Backend;
using Tessary.Backend.Admin;

// Must come before parsing, because ServerOptions.Parse would reject "admin" as an unknown option.
if (args.Length > 0 && args[0] == "admin")
    return await AdminCommand.RunAsync(args[1..], Console.Out, Console.Error);

ServerOptions options;
try
{
    options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"{e.Message}\n{ServerUsage}");
    return 2;
}

await using var app = await TessaryServer.StartAsync(options);
var engine = string.IsNullOrWhiteSpace(options.PostgresConnectionString) ? $"SQLite in {options.DataFolder}" : "PostgreSQL";
Console.WriteLine($"Tessary server listening on {TessaryServer.ListeningAddress(app)} ({engine}); Ctrl+C stops it.");
await app.WaitForShutdownAsync();
return 0;

public partial class Program
{
    private const string ServerUsage =
        """
        Usage: Tessary.Backend [--listen URL] [--data-dir DIR] [--db POSTGRES-CONNECTION-STRING]
                               [--geo-table FILE.csv] [--geo-default CODE] [--trusted-proxy IP]...
                               [--default-current-version V] [--default-min-version V] [--default-display-text TEXT]
               Tessary.Backend admin ...   (admin help lists the commands)
        The database is TESSARY_DB (or --db) when set, else SQLite in the data folder.
        """;
}
