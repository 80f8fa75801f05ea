using Tessary.Engine;
using Tessary.Game.Tests.Menu;

namespace Tessary.Game.Tests.Presentation;

/// <summary>
/// A screen at rest shows the same frame again and again, so the window need not draw it: on the menu only the
/// logo's turns change what is seen, every frame of them; behind a popup the logo holds still, and the popups
/// and the pause screen add no change of their own (a blinking caret, a drifting value or a spinner left
/// running would).
/// </summary>
public sealed class StillFrameTests
{
    private readonly FrameSignature _signature = new();

    private ulong Shown(HeadlessHost host) => _signature.Of(host.Runtime, host.Runtime.UI.UpdateLayout());

    [Fact]
    public void Between_its_turns_the_menu_shows_one_frame_and_each_frame_of_a_turn_is_new()
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        var logo = world.Find<HoppingLogo>()!;
        world.Host.StepSeconds(1f);
        var shown = Shown(world.Host);
        var (restFrames, changedAtRest, turnFrames, changedInTurn) = (0, 0, 0, 0);
        var wasAtRest = logo.AtRest;

        var cycleFrames = (int)((logo.RestSeconds + logo.TurnSeconds) * 60f);
        for (var frame = 0; frame < 2 * cycleFrames; frame++)
        {
            world.Host.Step();
            var now = Shown(world.Host);
            // The frame that ends a turn (back at rest) still shows the turn's last step.
            if (wasAtRest && logo.AtRest)
            {
                restFrames++;
                if (now != shown) changedAtRest++;
            }
            else
            {
                turnFrames++;
                if (now != shown) changedInTurn++;
            }
            (shown, wasAtRest) = (now, logo.AtRest);
        }

        Assert.Equal(0, changedAtRest);
        Assert.Equal(turnFrames, changedInTurn);
        var framesPerTurn = (int)(logo.TurnSeconds * 60f);
        Assert.InRange(turnFrames, 2 * framesPerTurn, 2 * (framesPerTurn + 2));
        Assert.True(restFrames > 2 * cycleFrames - turnFrames - 2, $"{restFrames} frames at rest");
    }

    [Theory]
    [InlineData(PopupPreview.MenuSettings)]
    [InlineData(StyleChangePopup.ResourcePath)]
    [InlineData(Ach.AchievementsPopup.ResourcePath)]
    [InlineData(PopupPreview.DailyReward)]
    public void A_popup_over_the_menu_at_rest_changes_nothing_seen(string popup)
    {
        using var world = new FlowWorld(realMenu: true);
        world.OpenMenu();
        var logo = world.Find<HoppingLogo>()!;
        Assert.True(PopupPreview.Open(popup));
        // The menu's own popups open after its queue's short wait.
        world.Host.StepSeconds(3f);

        // Longer than the logo's rest and turn: it never turns behind the popup.
        AssertStill(world.Host, (int)((logo.RestSeconds + logo.TurnSeconds) * 60f) + 60);
    }

    [Fact]
    public void The_pause_screen_at_rest_changes_nothing_seen()
    {
        using var scene = new PlayScene();
        scene.Host.Input.TapKey(Key.Escape);
        scene.Host.StepSeconds(1f);
        Assert.NotNull(scene.Find<SettingsPopup>());

        AssertStill(scene.Host, 120);
    }

    private void AssertStill(HeadlessHost host, int frames)
    {
        var first = Shown(host);
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            Assert.True(Shown(host) == first, $"frame {frame} at rest shows something new");
        }
    }
}
