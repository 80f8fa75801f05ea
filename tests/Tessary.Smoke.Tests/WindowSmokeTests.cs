using System.Numerics;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>The real executable in a real window (Xvfb in CI): what a player sees on the first screens.</summary>
public class WindowSmokeTests
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void Game_scene_shows_the_chequered_board_with_lit_blocks_over_the_gradient()
    {
        DesktopRun.SkipWithoutWindow();

        var shot = DesktopRun.Screenshot($"--scene {GameScenes.GameplayIso} --frames 20", out var output);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 100, $"only {shot.DistinctColours()} colours:\n{output}");
        AssertBoardDrawnWhereTheCameraPutsIt(shot);
    }

    [SkippableFact]
    public void A_termination_signal_quits_like_the_user_and_prints_the_statistics()
    {
        DesktopRun.SkipWithoutWindow();

        var waitForWindow = DesktopRun.OnPath("xdotool") ? "xdotool search --sync --name '^Tessary$' >/dev/null; sleep 0.5" : "sleep 3";
        var (exitCode, output) = DesktopRun.Script(
            $"dotnet \"$TESSARY_DLL\" --scene {GameScenes.GameplayIso} --stats --data-dir {DesktopRun.Quote(DesktopRun.TemporaryDataDir())} & pid=$!; {waitForWindow}; kill -TERM $pid; wait $pid");

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.Matches(@"frames=\d+ work_median_ms=[\d.]+ work_p99_ms=[\d.]+ work_max_ms=[\d.]+", output);
    }

    /// <summary>
    /// Builds the same scene headlessly, asks the engine's camera where some empty cells and a block land on
    /// screen, and finds the plates (light, chequered) and the block (a saturated layer colour) there.
    /// </summary>
    private static void AssertBoardDrawnWhereTheCameraPutsIt(PngImage shot)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(Width, Height));
        GameScenes.Register(host.Runtime);
        host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        host.Step();
        var camera = host.Runtime.MainCamera!;
        var board = host.Runtime.RootObjects.Single(static r => r.Name == "Board").Transform;

        (byte r, byte g, byte b, byte a) PixelOf(string name, float topZ)
        {
            var target = board.Find(name) ?? throw new InvalidOperationException($"{name} is not in the scene.");
            var screen = camera.WorldToScreenPoint(target.TransformPoint(new Vector3(0f, 0f, topZ)));
            return shot[(int)screen.X, Height - 1 - (int)screen.Y];
        }

        // Front cells, with nothing stacked in front of them.
        var light = PixelOf("Cell 7,7", -0.05f);
        var dark = PixelOf("Cell 6,7", -0.05f);
        var alsoLight = PixelOf("Cell 5,7", -0.05f);
        foreach (var plate in new[] { light, dark, alsoLight })
            Assert.True(Math.Min(plate.r, Math.Min(plate.g, plate.b)) > 140, $"plate pixel {plate} is not a lit plate");
        Assert.Equal(light, alsoLight);
        Assert.NotEqual(light, dark);

        var blockTop = PixelOf("Block 6,6,0", -0.5f);
        var spread = Math.Max(blockTop.r, Math.Max(blockTop.g, blockTop.b)) - Math.Min(blockTop.r, Math.Min(blockTop.g, blockTop.b));
        Assert.True(spread > 80, $"block top pixel {blockTop} is not a layer colour");
    }
}
