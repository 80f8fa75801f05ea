/*
 * Tests ApplicationService on a temporary data folder, with a launcher that records URLs instead
 * of opening them and a logger whose warnings are collected. Service builds a fresh instance over
 * the same folder, logger and launcher on each call, so what outlives an instance must come from
 * disk. The last test uses the static Application and Log with a HeadlessHost instead.
 */
namespace Tessary.Engine.Tests.Platform;

public sealed class ApplicationServiceTests : IDisposable
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri url) => Opened.Add(url);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty folder and Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tessary-app-").FullName;
    private readonly Logger _logger = new() { Output = null };
    private readonly List<string> _warnings = new();
    private readonly RecordingLauncher _launcher = new();

    public ApplicationServiceTests() =>
        _logger.MessageReceived += (text, _, type) => { if (type == LogType.Warning) _warnings.Add(text); };

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private ApplicationService Service(Action? quit = null) => new(_folder, _logger, quit ?? (() => { }), _launcher);

    [Theory]
    [InlineData("https://example.org/store?id=1&x=2")]
    [InlineData("http://example.org/")]
    [InlineData("mailto:support@example.org?subject=Hi%20there&body=Line")]
    public void Opens_http_https_and_mailto(string url)
    {
        Service().OpenUrl(url);

        Assert.Equal([new Uri(url)], _launcher.Opened);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The warning must name the refused scheme in quotes. A rooted path counts as a file URL, and
    /// text that does not parse as a URL is reported as 'none'.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("javascript:alert(1)", "javascript")]
    [InlineData("market://details?id=com.example.game", "market")]
    [InlineData("/usr/bin/xterm", "file")]
    [InlineData("not a url; rm -rf ~", "none")]
    public void Logs_and_ignores_every_other_url(string url, string scheme)
    {
        Service().OpenUrl(url);

        Assert.Empty(_launcher.Opened);
        Assert.Contains(_warnings, w => w.Contains($"'{scheme}'"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        var first = Service().DeviceId;

        Assert.True(Guid.TryParse(first, out _));
        // A second instance must read the id back from the file; a value cached in the first would
        // not help it.
        Assert.Equal(first, Service().DeviceId);

        // An unreadable id is replaced by a new valid one, and the warning names the file.
        File.WriteAllText(Path.Combine(_folder, ApplicationService.DeviceIdFileName), "garbage");
        var replaced = Service().DeviceId;
        Assert.NotEqual(first, replaced);
        Assert.True(Guid.TryParse(replaced, out _));
        Assert.Contains(_warnings, w => w.Contains(ApplicationService.DeviceIdFileName));
    }

    [Fact]
    public void Reports_the_product_version_and_device_facts()
    {
        var service = Service();

        // Three numeric parts and perhaps a suffix such as -beta, but nothing from a + onwards.
        Assert.Matches(@"^\d+\.\d+\.\d+[^+]*$", service.Version);
        Assert.False(string.IsNullOrWhiteSpace(service.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(service.DeviceModel));
    }

    [Fact]
    public void Quit_and_the_log_event_reach_the_current_game()
    {
        using var host = new HeadlessHost();
        host.Runtime.Logger.Output = null;
        var lines = new List<(string text, string stack)>();
        Application.LogMessageReceived += (text, stack, _) => lines.Add((text, stack));

        Log.Error("boom");
        Application.Quit();

        Assert.True(host.Runtime.QuitRequested);
        var line = Assert.Single(lines);
        Assert.Equal("boom", line.text);
        // The stack passed with the message must reach back to the method that logged it.
        Assert.Contains(nameof(Quit_and_the_log_event_reach_the_current_game), line.stack);
    }
}
