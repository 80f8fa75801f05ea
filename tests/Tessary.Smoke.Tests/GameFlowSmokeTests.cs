using Tessary.Engine;

namespace Tessary.Smoke.Tests;

#if DEBUG
/// <summary>
/// The end of a game in the real window: the no-move question, the game-over popup, and its way back to the
/// menu. It reaches the end through the developer panel, which only development builds have.
/// </summary>
public class GameFlowSmokeTests
{
    [SkippableTheory]
    // From a game under way, and from the menu's play button (through the scene controller) into a new game.
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_ended_in_the_window_shows_the_game_over_popup_whose_menu_button_leads_to_the_menu(bool fromMenu)
    {
        DesktopRun.SkipWithoutWindow();
        Skip.IfNot(DesktopRun.OnPath("xdotool"), "xdotool is not installed (bash .ci/run installs it)");
        var (noMoves, endGame, menu, play) = Layout();
        // The menu shows once the version check has given up on the absent server.
        var start = fromMenu ? $"sleep 1.5\n            click {play.x} {play.y}\n            await \"scene {GameScenes.GameplayIso}\"" : "";
        // A new game ends at its best of 0, without the new best's reveal that shows the menu button late.
        var popupReady = fromMenu ? "await \"popup GameOverPopup open\"\n            sleep 1" : "await \"GameOverPopup exits shown\"";

        // The developer panel reports "no move" in a game under way; the boosters could still help, so the
        // question comes; ending the game brings the popup after the board's greying and the new best's reveal.
        var user = $"""
            wid=$(xdotool search --sync --name '^Tessary$' | head -1)
            click() {"{"} xdotool mousemove --window "$wid" $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; {"}"}
            key() {"{"} xdotool keydown $1; sleep 0.2; xdotool keyup $1; {"}"}
            {start}
            key {DebugPanel.ToggleKey}
            await "{DebugPanel.Name} shown"
            click {noMoves.x} {noMoves.y}
            key {DebugPanel.ToggleKey}
            await "{DebugPanel.Name} hidden"
            await "popup YesNoPopup open"
            click {endGame.x} {endGame.y}
            {popupReady}
            click {menu.x} {menu.y}
            await "scene {GameScenes.MainMenu}"
            """;
        var shot = DesktopRun.Screenshot($"--scene {(fromMenu ? GameScenes.MainMenu : GameScenes.Showcase)}", out var output, user);

        var button = shot[play.x, play.y];
        Assert.True(button.r > 200 && button.g is > 100 and < 180 && button.b < 110, $"no orange Play button of the menu at {play}: {button}\n{output}");
    }

    /// <summary>Window points (top-left origin) of the buttons on the way, from the same screens laid out headlessly.</summary>
    private static ((int x, int y) noMoves, (int x, int y) endGame, (int x, int y) menu, (int x, int y) play) Layout()
    {
        using var host = DesktopRun.Replica(GameScenes.GameplayIso);
        var manager = GameManager.Instance!;
        var noMoves = manager.debugUI!.Transform.Find("NO MOVES")!;
        var question = manager.confirmationEndPopup!.CopyView<YesNoPopup>(manager.hud)!;
        var popup = manager.gameOverPopup!.CopyView<GameOverPopup>(manager.hud)!;
        // Set up as the game's is: its layout depends on whether the leaderboard is offered.
        popup.Init(0, 0, static () => { }, static () => { });
        // Both have made their entrance, at full size.
        host.StepSeconds(0.5f);
        var points = (Centre(noMoves), Centre(question.yesButton!.Transform), Centre(popup.menuButton!.Transform), (0, 0));
        host.Runtime.LoadSceneImmediately(GameScenes.MainMenu);
        host.Step();
        points.Item4 = Centre(host.Runtime.RootObjects.Single(static r => r.Name == MainMenuScene.CanvasName).Transform.Find(MainMenuScene.PlayButtonName)!);
        return points;
    }

    private static (int x, int y) Centre(Transform element) => DesktopRun.WindowPixel(element.GameObject.GetComponent<RectTransform>()!.ScreenRect.center);
}
#endif
