using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>The game's popups in the real window, opened with --popup and worked with the real pointer.</summary>
public class PopupSmokeTests
{
    private const int Width = DesktopRun.WindowWidth;
    private const int Height = DesktopRun.WindowHeight;

    [SkippableFact]
    public void Quitting_from_the_settings_popup_asks_first()
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");

        var (quitX, quitY) = Centre<SettingsPopup>(SettingsPopup.ResourcePath, static p => p.quitButton!);
        var (yesX, yesY) = Centre<YesNoPopup>(YesNoPopup.ResourcePath, static p => p.yesButton!);
        var user = $"await 'popup SettingsPopup open'\n{DesktopRun.Click(quitX, quitY)}\nawait 'popup YesNoPopup open'";
        var shot = DesktopRun.Screenshot($"--popup {SettingsPopup.ResourcePath}", out var output, user);

        // The red quit button has given way to the question's panel, with its blue yes button.
        var whereQuitWas = shot[quitX, quitY];
        Assert.True(whereQuitWas is { r: > 235, g: > 235, b: > 235 }, $"no question panel at ({quitX}, {quitY}): {whereQuitWas}\n{output}");
        var yes = shot[yesX, yesY];
        Assert.True(yes.b > 200 && yes.r < 120, $"no blue yes button at ({yesX}, {yesY}): {yes}");
    }

    [SkippableFact]
    public void The_game_over_popup_shows_its_white_panel_and_buttons_after_the_reveal()
    {
        DesktopRun.SkipWithoutWindow();

        var (againX, againY) = Centre<GameOverPopup>(GameOverPopup.ResourcePath, static p => p.restartButton!);
        var shot = DesktopRun.Screenshot($"--popup {GameOverPopup.ResourcePath}", out var output, "await 'GameOverPopup exits shown'");

        var panel = shot[Width / 2, 330];
        Assert.True(panel is { r: > 235, g: > 235, b: > 235 }, $"no white panel: {panel}\n{output}");
        var again = shot[againX, againY];
        Assert.True(again.b > 200 && again.r < 120, $"no blue play-again button at ({againX}, {againY}): {again}");
    }

    /// <summary>
    /// A point on a popup's button in the window (top-left origin), above its label so the face's own colour
    /// shows there, from the same popup laid out headlessly.
    /// </summary>
    private static (int x, int y) Centre<T>(string path, Func<T, Selectable> button) where T : Component
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(Width, Height));
        GameTemplates.Register(host.Runtime);
        var popup = host.Runtime.Templates.Find(path)!.CopyView<T>()!;
        host.StepSeconds(1f);
        var rect = button(popup).RectTransform.ScreenRect;
        return DesktopRun.WindowPixel(new System.Numerics.Vector2(rect.center.X, rect.yMax - rect.height * 0.15f));
    }
}
