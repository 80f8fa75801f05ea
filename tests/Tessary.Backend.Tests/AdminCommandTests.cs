/*
 * Runs the operator's commands on a data folder while no server is using it, then checks their
 * effect through a server started on the same folder. The order matters: a first server creates
 * the account and its data and is disposed, the commands change the folder, and a second server
 * answers the game's requests from it. AdminAsync wraps each command and returns its exit code and
 * output.
 */
using System.Text.Json;

namespace Tessary.Backend.Tests;

/// <summary>The operator's command line, run against the data folder a stopped server left.</summary>
public sealed class AdminCommandTests : IDisposable
{
    /// <summary>
    /// The runner builds a new instance for each test, so the random part gives each one its own
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessary-admin-" + Guid.NewGuid().ToString("N"));

    private async Task<(int Code, string Output)> AdminAsync(params string[] args)
    {
        // One writer takes both normal output and errors, so a test can look for text without
        // knowing which of the two carried it.
        var output = new StringWriter();
        var code = await Admin.AdminCommand.RunAsync(["--data-dir", _folder, .. args], output, output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task Rules_corrections_and_accounts_set_on_the_command_line_reach_the_game()
    {
        // Declared outside the block because the id and token are needed after the first server is
        // gone.
        string id, token;
        await using (var server = await TessaryServerHost.StartAsync(configure: o => o.DataFolder = _folder))
        {
            (id, token) = await server.CreateAccountAsync("Ada Lovelace");
            await TestServers.Client(server, token).PostFormAsync("/TessaryController.php", WireFormatTests.Upload(id, 9_000));
            await TestServers.Client(server, token).PostFormAsync("/TessaryController.php", ("function", "UpdateErrorLog"), ("fb_id", id), ("error_log", "Board.Place failed"));
        }

        // The words after the two versions are separate arguments. They are joined with spaces, as
        // the second server's "Time to update" shows.
        Assert.Equal(0, (await AdminAsync("version", "set", "Tessary_ANDROID", "0.4.0", "0.3.0", "Time", "to", "update")).Code);
        Assert.Equal(0, (await AdminAsync("correction", "set", id, "120")).Code);
        Assert.Contains("Ada Lovelace", (await AdminAsync("accounts", "love")).Output);
        Assert.Contains("Board.Place failed", (await AdminAsync("error-logs", id)).Output);
        Assert.DoesNotContain("Ada", (await AdminAsync("accounts", "bob")).Output);
        // Exit code 1 means that the command was understood but no such account exists; 2 means
        // that the command or its value is itself wrong.
        Assert.Equal(1, (await AdminAsync("correction", "set", "0000", "120")).Code);
        Assert.Equal(2, (await AdminAsync("correction", "set", id, "-4")).Code);
        Assert.Equal(2, (await AdminAsync("frobnicate")).Code);
        var help = await AdminAsync("help");
        Assert.Equal(0, help.Code);
        Assert.StartsWith("Usage:", help.Output);

        await using (var server = await TessaryServerHost.StartAsync(configure: o => o.DataFolder = _folder))
        {
            // The token was issued by the first server and must still be valid, since tokens are
            // kept in the data folder.
            var client = TestServers.Client(server, token);
            var rule = JsonDocument.Parse(await (await client.PostFormAsync("/VersionController.php", ("app_name", "Tessary_ANDROID"))).Content.ReadAsStringAsync()).RootElement;
            Assert.Equal("Time to update", rule.GetProperty("display_text").GetString());
            var data = JsonDocument.Parse(await (await client.PostFormAsync("/TessaryController.php", WireFormatTests.Fetch(id))).Content.ReadAsStringAsync()).RootElement;
            // The correction replaces the uploaded score: 120 comes back instead of 9,000, with
            // overwrite set to 1.
            Assert.Equal((1, 120), (data.GetProperty("overwrite").GetInt32(), data.GetProperty("highscore").GetInt32()));
        }

        Assert.Equal(0, (await AdminAsync("correction", "clear", id)).Code);
        Assert.Equal(0, (await AdminAsync("remove-account", id)).Code);
        // The account is already gone, so a second removal reports 1.
        Assert.Equal(1, (await AdminAsync("remove-account", id)).Code);
        Assert.DoesNotContain(id, (await AdminAsync("accounts")).Output);
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the servers are disposed, and
        // on Windows an open file would make the deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
