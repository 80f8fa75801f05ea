using Dapper;
using Npgsql;
using Tessary.Backend.Accounts;
using Tessary.Backend.Wire;

namespace Tessary.Backend;

/// <summary>
/// The real server started inside a test process: Kestrel on a free port of 127.0.0.1 (so any HttpClient,
/// the game's included, reaches it), with a temporary data folder and its own SQLite file, or its own
/// schema in a given PostgreSQL database. Disposing it stops the server and deletes what it created.
/// <code>
/// await using var server = await TessaryServerHost.StartAsync();
/// var (accountId, token) = await server.CreateAccountAsync("Ada");
/// // The game's server setting is server.BaseAddress; it sends "Authorization: Bearer " + token, and accountId as "fb_id".
/// await server.SetVersionRuleAsync("Tessary_ANDROID", currentVersion: "0.2.0", minVersion: "0.1.0", "Please update");
/// await server.SetHighScoreCorrectionAsync(accountId, 500);   // the next "GetGameData" answers "overwrite" 1, "highscore" 500
/// await server.SetHighScoreBackToPreviousAsync(accountId);    // "overwrite" 2
/// var stored = await server.GetGameDataAsync(accountId);      // what the last "UpdateGameData" stored
/// </code>
/// </summary>
public sealed class TessaryServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataFolder;
    private readonly (string ConnectionString, string Schema)? _postgresSchema;

    private TessaryServerHost(WebApplication app, string dataFolder, (string, string)? postgresSchema)
    {
        _app = app;
        _dataFolder = dataFolder;
        _postgresSchema = postgresSchema;
        BaseUrl = TessaryServer.ListeningAddress(app);
    }

    /// <summary>For example http://127.0.0.1:41234/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The base address as the game's setting wants it: scheme and host, no trailing slash.</summary>
    public string BaseAddress => BaseUrl.GetLeftPart(UriPartial.Authority);

    /// <summary>The server's own services (the stores), for checks beyond the helpers here.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a server. With <paramref name="postgresConnectionString"/> it works in a schema of its own in
    /// that database (dropped on dispose); else in SQLite. <paramref name="configure"/> may change the options
    /// (the clock, the version defaults, the geolocation table) before the start.
    /// </summary>
    public static async Task<TessaryServerHost> StartAsync(string? postgresConnectionString = null, Action<ServerOptions>? configure = null)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "tessary-server-" + Guid.NewGuid().ToString("N"));
        (string, string)? schema = null;
        if (postgresConnectionString is not null)
        {
            var name = "test_" + Guid.NewGuid().ToString("N");
            await using (var connection = new NpgsqlConnection(postgresConnectionString))
                await connection.ExecuteAsync($"CREATE SCHEMA {name}"); // a name made here, not input
            schema = (postgresConnectionString, name);
            postgresConnectionString = new NpgsqlConnectionStringBuilder(postgresConnectionString) { SearchPath = name }.ToString();
        }
        var options = new ServerOptions { DataFolder = dataFolder, ListenUrl = "http://127.0.0.1:0", PostgresConnectionString = postgresConnectionString };
        configure?.Invoke(options);
        var app = await TessaryServer.StartAsync(options);
        return new TessaryServerHost(app, dataFolder, schema);
    }

    /// <summary>A new account (as if signed up on the sign-in page) and a valid access token for it.</summary>
    public async Task<(string AccountId, string AccessToken)> CreateAccountAsync(
        string displayName = "Player", string? email = null, string password = "correct horse battery")
    {
        var account = await Get<AccountStore>().CreateAsync(displayName, email ?? $"{Guid.NewGuid():N}@example.test", password)
                      ?? throw new InvalidOperationException($"An account with the e-mail {email} exists already.");
        return (account.Id, await Get<TokenStore>().IssueAccessTokenAsync(account.Id));
    }

    /// <summary>The rule for an app name as the game sends it ("Tessary_ANDROID").</summary>
    public Task SetVersionRuleAsync(string appName, string currentVersion, string minVersion, string displayText = "") =>
        Get<VersionRules>().SetAsync(new VersionRule { AppName = appName, CurrentVersion = currentVersion, MinVersion = minVersion, DisplayText = displayText });

    /// <summary>Orders "overwrite" 1: the game sets its high score to <paramref name="score"/> at its next fetch.</summary>
    public Task SetHighScoreCorrectionAsync(string accountId, int score) =>
        Get<GameDataStore>().SetCorrectionAsync(accountId, HighScoreCorrection.SetTo, score);

    /// <summary>Orders "overwrite" 2: back to the previous high score; returns the score the server now holds.</summary>
    public Task<long> SetHighScoreBackToPreviousAsync(string accountId) =>
        Get<GameDataStore>().SetCorrectionAsync(accountId, HighScoreCorrection.BackToPrevious);

    public Task ClearHighScoreCorrectionAsync(string accountId) => Get<GameDataStore>().ClearCorrectionAsync(accountId);

    /// <summary>The record, high score and waiting correction the server holds for the account, or null.</summary>
    public Task<StoredGameData?> GetGameDataAsync(string accountId) => Get<GameDataStore>().GetAsync(accountId);

    private T Get<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_postgresSchema is var (connectionString, schema))
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.ExecuteAsync($"DROP SCHEMA {schema} CASCADE");
        }
        try { Directory.Delete(_dataFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
