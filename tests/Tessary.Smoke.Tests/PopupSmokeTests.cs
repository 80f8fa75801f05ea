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

        var (quitX, quitY) = DesktopRun.PopupButtonPixel<SettingsPopup>(SettingsPopup.ResourcePath, static p => p.quitButton!, DesktopRun.InGameSettings);
        var (yesX, yesY) = DesktopRun.PopupButtonPixel<YesNoPopup>(YesNoPopup.ResourcePath, static p => p.yesButton!);
        var user = $"await 'popup SettingsPopup open'\n{DesktopRun.Click(quitX, quitY)}\nawait 'popup YesNoPopup open'";
        var shot = DesktopRun.Screenshot($"--popup {SettingsPopup.ResourcePath}", out var output, user);

        // The settings, red quit button and all, have given way to the question with its blue yes button.
        var whereQuitWas = shot[quitX, quitY];
        Assert.False(whereQuitWas is { r: > 200, g: < 130 }, $"the red quit button still shows at ({quitX}, {quitY}): {whereQuitWas}\n{output}");
        var yes = shot[yesX, yesY];
        Assert.True(yes.b > 200 && yes.r < 120, $"no blue yes button at ({yesX}, {yesY}): {yes}");
    }

    [SkippableFact]
    public void The_game_over_popup_shows_its_white_panel_and_buttons_after_the_reveal()
    {
        DesktopRun.SkipWithoutWindow();

        // Set up as the window's is: its layout depends on whether the leaderboard is offered.
        var (againX, againY) = DesktopRun.PopupButtonPixel<GameOverPopup>(GameOverPopup.ResourcePath, static p => p.restartButton!,
            static p => p.Init(0, 0, static () => { }, static () => { }));
        var shot = DesktopRun.Screenshot($"--popup {GameOverPopup.ResourcePath}", out var output, "await 'GameOverPopup exits shown'");

        var panel = shot[Width / 2, 330];
        Assert.True(panel is { r: > 235, g: > 235, b: > 235 }, $"no white panel: {panel}\n{output}");
        var again = shot[againX, againY];
        Assert.True(again.b > 200 && again.r < 120, $"no blue play-again button at ({againX}, {againY}): {again}");
    }
}
