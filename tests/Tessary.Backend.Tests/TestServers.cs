using System.Net.Http.Headers;

namespace Tessary.Backend.Tests;

/// <summary>Starts a fresh server on the engine a test class runs on.</summary>
public static class TestServers
{
    /// <summary>The PostgreSQL database the tests may use (CI starts one and sets this).</summary>
    public const string PostgresVariable = "TESSARY_TEST_PG";

    public static Task<TessaryServerHost> StartAsync(Engine engine, Action<ServerOptions>? configure = null)
    {
        if (engine == Engine.Sqlite) return TessaryServerHost.StartAsync(configure: configure);
        var connectionString = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(connectionString))
        {
            // Under CI a missing database is a broken set-up, not a reason to pass.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new InvalidOperationException($"{PostgresVariable} is not set; .ci/run should have started PostgreSQL.");
            Skip.If(true, $"no PostgreSQL server: set {PostgresVariable} to a connection string (bash .ci/run starts one)");
        }
        return TessaryServerHost.StartAsync(connectionString, configure);
    }

    public static HttpClient Client(TessaryServerHost server, string? token = null)
    {
        var client = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(20) };
        if (token is not null) client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public static Task<HttpResponseMessage> PostFormAsync(this HttpClient client, string path, params (string Name, string Value)[] members) =>
        client.PostAsync(path, new FormUrlEncodedContent(members.Select(m => KeyValuePair.Create(m.Name, m.Value))));
}
