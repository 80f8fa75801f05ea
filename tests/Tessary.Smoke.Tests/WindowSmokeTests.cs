using System.Numerics;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>The real executable in a real window (Xvfb in CI): what a player sees on the first screens.</summary>
public class WindowSmokeTests
{
    private const int Width = DesktopRun.WindowWidth;
    private const int Height = DesktopRun.WindowHeight;

    [SkippableFact]
    public void Game_scene_shows_the_chequered_board_with_lit_blocks_over_the_gradient()
    {
        DesktopRun.SkipWithoutWindow();

        // The blocks fade into their layer colours over their first half second of game time.
        var shot = DesktopRun.Screenshot($"--scene {GameScenes.Showcase}", out var output, "sleep 1");

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 100, $"only {shot.DistinctColours()} colours:\n{output}");
        AssertBoardDrawnWhereTheCameraPutsIt(shot, GameScenes.Showcase);
    }

    [SkippableFact]
    public void Menu_shows_the_title_and_the_play_button()
    {
        DesktopRun.SkipWithoutWindow();

        var shot = DesktopRun.Screenshot("", out var output);

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 100, $"only {shot.DistinctColours()} colours:\n{output}");
        AssertMenuShown(shot);
        AssertTitleEdgesSharp(shot);
        AssertPanelCornersRoundAndSmooth(shot);
    }

    /// <summary>
    /// The Play button is a pill with a white outline. Its rectangle's corner lies outside the rounded end, where
    /// the background shows; and a row through the upper part of that end crosses the slanting outline through
    /// pixels between the background, the outline and the fill, where edges drawn without smoothing step
    /// straight from one to the next.
    /// </summary>
    private static void AssertPanelCornersRoundAndSmooth(PngImage shot)
    {
        var screen = new Vector2Int(shot.Width, shot.Height);
        var (left, top, right, bottom) = MenuElementPixels(MainMenuScene.PlayButtonName, screen);
        var (cornerX, cornerY) = (left + 3, top + 3);
        Assert.True(Near(shot[cornerX, cornerY], shot[2, cornerY]), $"the button's corner at ({cornerX}, {cornerY}) is not rounded off: {shot[cornerX, cornerY]}");

        var y = top + (bottom - top) / 5;
        var (background, fill) = (shot[2, y], shot[(left + right) / 2, (top + bottom) / 2]);
        var row = Enumerable.Range(left, (right - left) / 4).Select(x => shot[x, y]).ToArray();
        var outline = row.MaxBy(static p => p.r + p.g + p.b);
        var between = row.Count(p => !Near(p, background) && !Near(p, outline) && !Near(p, fill));
        Assert.True(between >= 2, $"only {between} pixels between background {background}, outline {outline} and fill {fill} across the rounded end at row {y}");
    }

    private static bool Near((byte r, byte g, byte b, byte a) p, (byte r, byte g, byte b, byte a) q) =>
        Math.Abs(p.r - q.r) <= 12 && Math.Abs(p.g - q.g) <= 12 && Math.Abs(p.b - q.b) <= 12;

    /// <summary>
    /// Across the title's middle row each letter's stroke has about one partly covered pixel at either edge; a
    /// glyph whose distance field reached the screen unturned into coverage blurs each edge over several.
    /// </summary>
    private static void AssertTitleEdgesSharp(PngImage shot)
    {
        var (titleX, titleY) = MenuElementCentre("Title", new Vector2Int(shot.Width, shot.Height));
        // White letters over a gradient that runs down: along a row the background is one colour.
        var row = Enumerable.Range(titleX - 150, 300).Select(x => (float)shot[x, titleY].g).ToArray();
        var covered = row.Select(g => (g - row[0]) / (255f - row[0])).ToArray();
        var partial = covered.Count(static c => c is > 0.1f and < 0.9f);
        var strokes = Enumerable.Range(1, covered.Length - 1).Count(i => covered[i] >= 0.9f && covered[i - 1] < 0.9f);
        Assert.True(strokes >= 5, $"only {strokes} strokes across the title");
        Assert.True(partial <= 3 * strokes, $"{partial} partly covered pixels at the edges of {strokes} strokes across the title");
    }

    [SkippableFact]
    public void Escape_in_the_game_scene_opens_the_pause_screen()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");

        var user = """
            xdotool search --sync --name '^Tessary$' >/dev/null
            xdotool keydown Escape
            sleep 0.2
            xdotool keyup Escape
            await 'popup SettingsPopup open'
            """;
        var shot = DesktopRun.Screenshot($"--scene {GameScenes.GameplayIso}", out _, user);

        // The pause screen's restart (blue) and quit (red) buttons, where the settings popup puts them in the game.
        var (restartX, restartY) = DesktopRun.PopupButtonPixel<SettingsPopup>(SettingsPopup.ResourcePath, static p => p.restartButton!, DesktopRun.InGameSettings);
        var (quitX, quitY) = DesktopRun.PopupButtonPixel<SettingsPopup>(SettingsPopup.ResourcePath, static p => p.quitButton!, DesktopRun.InGameSettings);
        var restart = shot[restartX, restartY];
        var quit = shot[quitX, quitY];
        Assert.True(restart.b > 200 && restart.b - restart.r > 80, $"no blue restart button: {restart}");
        Assert.True(quit.r > 200 && quit.g < 130, $"no red quit button: {quit}");
    }

    [SkippableFact]
    public void A_resized_window_refits_the_interface()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");

        var user = """
            wid=$(xdotool search --sync --name '^Tessary$' | head -1)
            xdotool windowsize --sync "$wid" 960 600
            await 'resized 960x600'
            """;
        var shot = DesktopRun.Screenshot("--size 480x800", out _, user);

        Assert.Equal((960, 600), (shot.Width, shot.Height));
        AssertMenuShown(shot);
    }

    private static void AssertMenuShown(PngImage shot)
    {
        var screen = new Vector2Int(shot.Width, shot.Height);
        var (x, y) = MenuElementCentre(MainMenuScene.PlayButtonName, screen);
        var button = shot[x, y];
        Assert.True(button.r > 200 && button.g is > 100 and < 180 && button.b < 110, $"no orange Play button at ({x}, {y}): {button}");
        // The title's white letters cross the middle row of its rectangle.
        var (titleX, titleY) = MenuElementCentre("Title", screen);
        var whiteInTitle = Enumerable.Range(titleX - 200, 400).Count(column => shot[column, titleY] is { r: > 235, g: > 235, b: > 235 });
        Assert.True(whiteInTitle > 40, $"only {whiteInTitle} white pixels across the title");
    }

    [SkippableFact]
    public void Clicking_play_opens_the_game_scene()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");

        var (x, y) = MenuElementCentre(MainMenuScene.PlayButtonName, new Vector2Int(Width, Height));
        var shot = DesktopRun.Screenshot("", out _, DesktopRun.Click(x, y) + $"\nawait 'scene {GameScenes.GameplayIso}'");

        AssertBoardDrawnWhereTheCameraPutsIt(shot, GameScenes.GameplayIso);
    }

    [SkippableFact]
    public void A_termination_signal_quits_like_the_user_and_prints_the_statistics()
    {
        DesktopRun.SkipWithoutWindow();

        var dataDir = DesktopRun.TemporaryDataDir();
        var (exitCode, output) = DesktopRun.Script(DesktopRun.GameSession(
            $"--scene {GameScenes.GameplayIso} --stats --skip-tutorial --data-dir {DesktopRun.Quote(dataDir)}", user: ""));
        Directory.Delete(dataDir, recursive: true);

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.Matches(@"frames=\d+ work_median_ms=[\d.]+ work_p99_ms=[\d.]+ work_max_ms=[\d.]+ unchanged=\d+ first_frame_ms=\d+ peak_mib=[\d.]+", output);
    }

    /// <summary>Where a menu element's centre sits in the window (top-left origin), from the same scene laid out headlessly.</summary>
    private static (int x, int y) MenuElementCentre(string name, Vector2Int screen) =>
        DesktopRun.WindowPixel(MenuElementRect(name, screen).center, screen.y);

    /// <summary>A menu element's rectangle in window pixels (top-left origin): its first and last columns and rows.</summary>
    private static (int left, int top, int right, int bottom) MenuElementPixels(string name, Vector2Int screen)
    {
        var rect = MenuElementRect(name, screen);
        var (left, top) = DesktopRun.WindowPixel(new Vector2(rect.xMin, rect.yMax), screen.y);
        var (right, bottom) = DesktopRun.WindowPixel(new Vector2(rect.xMax, rect.yMin), screen.y);
        return (left, top, right - 1, bottom);
    }

    private static Rect MenuElementRect(string name, Vector2Int screen)
    {
        using var host = DesktopRun.Replica(GameScenes.MainMenu, screen);
        var element = host.Runtime.RootObjects.Single(static r => r.Name == "Menu Canvas").Transform.Find(name)!;
        return element.GameObject.GetComponent<RectTransform>()!.ScreenRect;
    }

    /// <summary>
    /// Builds the same scene headlessly, asks the engine's camera where some empty cells and a block land on
    /// screen, and finds the plates (light, chequered) and, in the game under way, a block (a saturated
    /// layer colour) there. A new game starts with an empty board.
    /// </summary>
    private static void AssertBoardDrawnWhereTheCameraPutsIt(PngImage shot, string scene)
    {
        using var host = DesktopRun.Replica(scene);
        var board = host.Runtime.RootObjects.Single(static r => r.Name == GameplayIsoScene.GameName).Transform.Find("Board")!;

        (byte r, byte g, byte b, byte a) PixelOf(string name, float topZ)
        {
            var target = board.Find(name) ?? throw new InvalidOperationException($"{name} is not in the scene.");
            var (x, y) = DesktopRun.WindowPixel(ScriptedPointer.ScreenOf(target.TransformPoint(new Vector3(0f, 0f, topZ))));
            return shot[x, y];
        }

        // Vacant front cells: the plates' faces towards the viewer.
        var light = PixelOf("Cell 3x7", 0.15f);
        var dark = PixelOf("Cell 4x7", 0.15f);
        var alsoLight = PixelOf("Cell 5x7", 0.15f);
        foreach (var plate in new[] { light, dark, alsoLight })
            Assert.True(Math.Min(plate.r, Math.Min(plate.g, plate.b)) > 140, $"plate pixel {plate} is not a lit plate");
        Assert.Equal(light, alsoLight);
        Assert.NotEqual(light, dark);

        if (scene != GameScenes.Showcase) return;
        // The top of the front stack of three.
        var blockTop = PixelOf("Cell 0x7", -0.15f - 0.3f * 2);
        var spread = Math.Max(blockTop.r, Math.Max(blockTop.g, blockTop.b)) - Math.Min(blockTop.r, Math.Min(blockTop.g, blockTop.b));
        Assert.True(spread > 80, $"block top pixel {blockTop} is not a layer colour");
    }
}
