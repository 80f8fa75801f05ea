/*
 * Tests the file-backed games service on a real temporary folder. SignedIn, Load and Report turn
 * its callback interface into plain return values, which works because the callbacks run before
 * the calls return. A second service on the same folder plays the part of the next run of the
 * game.
 */
using Ach;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, so no progress file leaks from one test into another; Dispose
    /// deletes it with its contents.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tessary-games-");
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();

    public LocalGamesServiceTests()
    {
        _host.Runtime.Logger.Output = null;
        // Only errors are collected, so tests can demand none or exactly one.
        _host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) _errors.Add(text); };
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    private string FilePath => Path.Combine(_folder.FullName, LocalGamesService.FileName);

    private LocalGamesService SignedIn()
    {
        var service = new LocalGamesService(_folder.FullName, static () => []);
        service.Authenticate(static _ => { });
        return service;
    }

    private static List<AchievementProgress> Load(LocalGamesService service)
    {
        var loaded = new List<AchievementProgress>();
        service.LoadAchievements(loaded.AddRange);
        return loaded;
    }

    private static bool Report(LocalGamesService service, string id, double percent)
    {
        // Stays false if the callback reports failure or has not run by the time the call returns.
        var result = false;
        service.ReportProgress(id, percent, success => result = success);
        return result;
    }

    [Fact]
    public void Reports_are_kept_at_their_highest_and_come_back_to_the_next_run_after_sign_in()
    {
        var first = SignedIn();
        Assert.True(Report(first, "a", 40d));
        Assert.True(Report(first, "b", 100d));
        // A lower report still succeeds but does not lower the stored value: "b" comes back as
        // 100, not 20.
        Assert.True(Report(first, "b", 20d));

        var next = new LocalGamesService(_folder.FullName, static () => []);
        // Before sign-in a report is refused and nothing is loaded. "a" therefore comes back as 40
        // below, not 60.
        Assert.False(Report(next, "a", 60d));
        Assert.Empty(Load(next));
        next.Authenticate(static _ => { });

        Assert.Equal([new("a", 40d), new("b", 100d)], Load(next).OrderBy(static p => p.Id));
        next.SignOut();
        Assert.False(next.IsAuthenticated);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The three contents are JSON cut off midway, valid JSON of the wrong shape, and a literal
    /// null, which parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData("{ \"achievements\": [ { \"Id\": \"a\", ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void An_unreadable_file_is_logged_moved_aside_and_replaced_and_other_files_stay(string content)
    {
        File.WriteAllText(FilePath, content);
        // A neighbour in the same folder, to show that recovery touches only the service's own
        // file.
        File.WriteAllText(Path.Combine(_folder.FullName, "prefs.json"), "{}");

        var service = SignedIn();

        Assert.Empty(Load(service));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains("moved to", Assert.Single(_errors));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(_folder.FullName, "prefs.json")));
        Assert.True(Report(service, "a", 10d));
        // A fresh service reads the value back, so the replacement file was written and is
        // readable.
        Assert.Equal([new("a", 10d)], Load(SignedIn()));
    }
}
