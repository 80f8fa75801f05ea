/*
 * Checks loading, caching, listing and unloading of resources through the static Resources class.
 * The constructor points the host's runtime at a ResourceFolder and collects log messages in
 * _errors, so a test can check that a failure was reported as well as that it returned null. Each
 * test gets a new folder and host from xUnit, so nothing cached by one is seen by another.
 */
namespace Tessary.Engine.Tests.ResourcesTests;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly ResourceFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();

    public ResourceStoreTests()
    {
        _host.Runtime.Resources.RootFolder = _folder.Root;
        _host.Runtime.Logger.Output = null;
        _host.Runtime.Logger.MessageReceived += (message, _, type) =>
        {
            // Keeps warnings too, despite the list's name.
            if (type >= LogType.Warning) _errors.Add(message);
        };
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AnItemLoadsByPathAndComesFromTheCacheAfterwards()
    {
        var style = Resources.Load<StyleData>("Styles/Default");
        Assert.NotNull(style);
        Assert.Equal(("Default", 8), (style.styleName, style.cellCount));

        // The file now says something else, so getting the same object back shows that the second
        // load didn't read it.
        _folder.Write("Styles/Default.json", """{ "styleName": "Changed" }""");
        Assert.Same(style, Resources.Load<StyleData>("Styles/Default"));

        Assert.Null(Resources.Load<StyleData>("Styles/Missing"));
        Assert.Contains(_errors, e => e.Contains("Styles/Missing"));
    }

    [Fact]
    public void LoadAllSortsByPathAndSkipsTheBrokenFileWithALogLine()
    {
        var styles = Resources.LoadAll<StyleData>("Styles");
        // The order is that of the paths, Candy, Default, Seasonal/Winter, and shows that
        // subfolders are included.
        Assert.Equal(new[] { "Candy", "Default", "Winter" }, styles.Select(s => s.styleName));
        Assert.Contains(_errors, e => e.Contains("Styles/Broken") && e.Contains(Path.Combine(_folder.Root, "Styles", "Broken.json")));

        // A broken file gives null when asked for alone, and an unknown folder gives an empty list
        // and not null.
        Assert.Null(Resources.Load<StyleData>("Styles/Broken"));
        Assert.Empty(Resources.LoadAll<StyleData>("Nowhere"));
    }

    [Fact]
    public void TextLoadsWhateverItsExtension()
    {
        Assert.Equal("ID,English\nhello,Hello\n", Resources.LoadText("CsvFiles/Table"));
        // Tab is only the beginning of Table, so a match by prefix would wrongly find the file.
        Assert.Null(Resources.LoadText("CsvFiles/Tab"));
    }

    [Fact]
    public void UnloadingKeepsReferencedItemsAndDropsTheRest()
    {
        var kept = Resources.Load<StyleData>("Styles/Default");
        // Loaded in a method of its own, so no local of this test keeps the item alive.
        LoadAndForget("Styles/Candy");
        Assert.Equal(2, _host.Runtime.Resources.CachedCount);

        Resources.UnloadUnusedAssets();
        // The collection between the two unload calls lets the unreferenced item die, and the
        // count is read only after the second call.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Resources.UnloadUnusedAssets();

        Assert.Equal(1, _host.Runtime.Resources.CachedCount);
        // This use also keeps the item reachable during the collection above. Without a later use
        // the runtime could collect it even though the local is still in scope.
        Assert.Same(kept, Resources.Load<StyleData>("Styles/Default"));
        // A dropped item is read afresh from its file.
        _folder.Write("Styles/Candy.json", """{ "styleName": "Candy2" }""");
        Assert.Equal("Candy2", Resources.Load<StyleData>("Styles/Candy")?.styleName);
    }

    /// <summary>
    /// Inlining would move the reference into the caller's frame, where it might survive the
    /// collection and make the count fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndForget(string path) => Assert.NotNull(Resources.Load<StyleData>(path));

    [Fact]
    public void TemplatesLoadByResourcePathOrLogWhenUnknown()
    {
        _host.Runtime.Templates.Register("Popups/Settings", () => new GameObject("Settings"));
        // Loading gives a template and not an object; Instantiate then yields the object named by
        // the registered factory.
        Assert.Equal("Settings", Resources.LoadTemplate("Popups/Settings")?.Instantiate().Name);

        Assert.Null(Resources.LoadTemplate("Popups/Unknown"));
        Assert.Contains(_errors, e => e.Contains("Popups/Unknown"));
    }
}
