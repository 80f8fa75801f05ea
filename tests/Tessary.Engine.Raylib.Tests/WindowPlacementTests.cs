/*
 * Checks that a window's kept position and size come back only when they are usable, and that they
 * survive being written to a file and read again. On takes a kept placement and the screens and
 * returns it, a shrunken one, or null for the default place. Load and Save work on a folder and
 * report trouble through the Logger passed in.
 */
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    // Two screens side by side: a laptop's and a larger one to its right.
    private static readonly Rect[] Screens = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    /// <summary>
    /// The kept placement, then the one used. The screens cover x from 0 to 1920 and on to 4480, so
    /// 5000 lies past both. The window at 1880 has only its first 40 pixels on the left screen and
    /// is refused, although the rest lies on the right one.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement?> Placements => new()
    {
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { new(2400, 200, 700, 1200, true), new(2400, 200, 700, 1200, true) },
        // Larger than the screen it is on: shrunk, keeping its shape.
        { new(0, 0, 1080, 1920, false), new(0, 0, 607, 1080, false) },
        // Its top edge off every screen (a screen since unplugged, dragged above the top): the default place.
        { new(5000, 100, 540, 960, false), null },
        { new(100, -30, 540, 960, false), null },
        { new(1880, 100, 540, 960, false), null },
        // Not a window size at all.
        { new(100, 100, 0, 0, false), null },
        { new(100, 100, 179, 960, false), null },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_kept_placement_is_used_where_the_player_can_reach_it(WindowPlacement kept, WindowPlacement? used) =>
        Assert.Equal(used, kept.On(Screens));

    /// <summary>
    /// Null writes no file, which is normal on a first start and gives no warning. The text "null"
    /// is valid JSON but holds no placement, so it counts as broken.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540, \"height\": 960, \"fullscreen\": true}", false)]
    [InlineData("{\"x\": 10, \"y\": \"twenty\"", true)]
    [InlineData("null", true)]
    [InlineData("\u0000\u0001 not json", true)]
    public void A_missing_file_is_no_placement_and_a_broken_one_is_told_and_replaced_by_the_next_save(string? contents, bool told)
    {
        // Each case gets a new folder, so no file from another case can be loaded.
        var folder = Directory.CreateTempSubdirectory("tessary-window-").FullName;
        try
        {
            var path = Path.Combine(folder, WindowPlacement.FileName);
            if (contents is not null) File.WriteAllText(path, contents);
            var log = new Logger { Output = null };
            var warnings = new List<string>();
            log.MessageReceived += (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };

            var loaded = WindowPlacement.Load(folder, log);
            Assert.Equal(told, warnings.Count == 1);
            if (contents is not null && !told) Assert.Equal(new WindowPlacement(10, 20, 540, 960, true), loaded);
            else Assert.Null(loaded);

            // Saving must replace whatever was there, broken text included. The exact text fixes
            // the line breaks as \n on every platform.
            new WindowPlacement(1, 2, 300, 400, false).Save(folder, log);
            Assert.Equal("{\n  \"x\": 1,\n  \"y\": 2,\n  \"width\": 300,\n  \"height\": 400,\n  \"fullscreen\": false\n}", File.ReadAllText(path));
            Assert.Equal(new WindowPlacement(1, 2, 300, 400, false), WindowPlacement.Load(folder, log));
            // Neither the save nor the second load may add a warning.
            Assert.Equal(told ? 1 : 0, warnings.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
