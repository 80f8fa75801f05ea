/*
 * Checks keyboard steering of the interface: which button takes the focus, how keys move it, and
 * when it appears or goes away. Every test makes a portrait host, builds canvases and buttons with
 * the shared fixture, and then presses keys through Press or PressAndExpect. The focus is state
 * that lasts from one press to the next, so the expected names form a path and the order of the
 * presses matters. A tap on an empty place ends the steering, and the next key then starts afresh.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class FocusTests
{
    private static HeadlessHost PortraitHost() => new(screenSize: new Vector2Int(1080, 1920));

    /// <summary>
    /// Steps the host itself, so a caller can assert straight after it. Keys that are held, such as
    /// Shift, go through HoldKey instead.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.TapKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? FocusName(HeadlessHost host) => host.Runtime.UI.Focused?.Name;

    private static void PressAndExpect(HeadlessHost host, Key key, string focused)
    {
        Press(host, key);
        Assert.Equal(focused, FocusName(host));
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_Tab_goes_in_reading_order_and_Enter_presses()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        // A two-by-two grid with a wide button below it.
        var (_, topLeft) = MakeButton(canvas.RectTransform, "top left", new Vector2(-250, 300));
        MakeButton(canvas.RectTransform, "top right", new Vector2(250, 300));
        MakeButton(canvas.RectTransform, "middle left", new Vector2(-250, 0));
        var (_, middleRight) = MakeButton(canvas.RectTransform, "middle right", new Vector2(250, 0));
        MakeButton(canvas.RectTransform, "bottom", new Vector2(0, -300), new Vector2(800, 100));
        host.Step();

        // The first key only shows where the focus is, even Enter.
        PressAndExpect(host, Key.Enter, "top left");
        Assert.Equal(0, topLeft());
        Press(host, Key.Enter);
        Assert.Equal(1, topLeft());

        PressAndExpect(host, Key.Right, "top right");
        PressAndExpect(host, Key.Down, "middle right");
        // Nothing lies further right, so the focus stays where it is.
        PressAndExpect(host, Key.Right, "middle right");
        PressAndExpect(host, Key.Down, "bottom");
        // Space presses the focused button, which is now the bottom one; the button just left must
        // not count a click.
        Press(host, Key.Space);
        Assert.Equal(0, middleRight());

        // The walk starts from the bottom button, so the first Tab wraps round to the top and five
        // presses visit all five.
        List<string?> order = [];
        for (var i = 0; i < 5; i++)
        {
            Press(host, Key.Tab);
            order.Add(FocusName(host));
        }
        Assert.Equal(["top left", "top right", "middle left", "middle right", "bottom"], order);
        // Shift stays held, so Tab goes backwards: from the bottom button to the one before it in
        // reading order.
        host.Input.HoldKey(Key.LeftShift);
        PressAndExpect(host, Key.Tab, "middle right");
    }

    [Fact]
    public void Up_and_down_go_to_the_next_row_however_far_aside_it_lies_and_left_and_right_stay_in_the_row()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        // A settings screen: two round switches, a close corner, two controls on the right of their labels, wide buttons.
        MakeButton(canvas.RectTransform, "music", new Vector2(-150, 600), new Vector2(100, 100));
        MakeButton(canvas.RectTransform, "sound", new Vector2(150, 600), new Vector2(100, 100));
        MakeButton(canvas.RectTransform, "close", new Vector2(400, 780), new Vector2(100, 100));
        MakeButton(canvas.RectTransform, "language", new Vector2(250, 420), new Vector2(300, 100));
        MakeButton(canvas.RectTransform, "fullscreen", new Vector2(320, 280), new Vector2(150, 80));
        MakeButton(canvas.RectTransform, "support", new Vector2(0, 100), new Vector2(800, 100));
        MakeButton(canvas.RectTransform, "reset", new Vector2(0, -50), new Vector2(800, 100));
        host.Step();
        // The close button is the highest on the screen, so the focus starts there.
        PressAndExpect(host, Key.Tab, "close");

        // Each entry starts from the focus the one before it left. Down from music reaches
        // language, 400 to the side but in the next row, and not support, which lies straight
        // below but further down. Right from sound stays, because close spans heights 730 to 830
        // and sound 550 to 650, so they share no row. Up from language picks sound, 100 aside,
        // over music, 400 aside.
        foreach (var (key, focused) in new[]
        {
            (Key.Down, "sound"), (Key.Left, "music"), (Key.Left, "music"), (Key.Down, "language"), (Key.Down, "fullscreen"), (Key.Down, "support"), (Key.Left, "support"),
            (Key.Right, "support"), (Key.Down, "reset"), (Key.Up, "support"), (Key.Up, "fullscreen"), (Key.Up, "language"),
            (Key.Up, "sound"), (Key.Right, "sound"), (Key.Left, "music"), (Key.Right, "sound"), (Key.Up, "close"),
        })
            PressAndExpect(host, key, focused);
    }

    [Fact]
    public void Only_what_the_pointer_could_reach_takes_the_focus_and_Escape_presses_the_topmost_cancel_button()
    {
        using var host = PortraitHost();
        var game = MakeCanvas("game");
        var (behind, behindClicks) = MakeButton(game.RectTransform, "behind", new Vector2(0, 600));
        // Gives Escape two candidates, so the test can show that the covered one is passed over.
        behind.IsCancel = true;
        var popup = MakeCanvas("popup", sortOrder: 1);
        // Covers the whole screen, which puts the button behind out of the pointer's reach and so
        // out of the focus's reach.
        Element(popup.RectTransform, "backdrop", Vector2.Zero, new Vector2(1080, 1920)).GameObject.AddComponent<Image>();
        var (close, closeClicks) = MakeButton(popup.RectTransform, "close", new Vector2(300, 300));
        close.IsCancel = true;
        var (disabled, _) = MakeButton(popup.RectTransform, "disabled", new Vector2(-300, 0));
        disabled.Interactable = false;
        MakeButton(popup.RectTransform, "ok", new Vector2(0, -300));
        host.Step();

        // The close button lies higher, but it is a cancel button, and the first focus goes to an
        // ordinary button where there is one. Tab still visits it, and the cycle has just two
        // stops: the disabled button and the covered one are skipped.
        PressAndExpect(host, Key.Tab, "ok");
        PressAndExpect(host, Key.Tab, "close");
        PressAndExpect(host, Key.Tab, "ok");

        Press(host, Key.Escape);
        Assert.Equal((1, 0), (closeClicks(), behindClicks()));

        // With the popup gone the button behind is in reach again and, as the player steers by keys, shows the focus.
        popup.GameObject.SetActive(false);
        host.Step();
        // A cancel button does take the first focus when nothing else is in reach.
        Assert.Equal("behind", FocusName(host));
        Press(host, Key.Escape);
        Assert.Equal(1, behindClicks());
    }

    [Fact]
    public void While_play_claims_the_keys_the_focus_leaves_them_alone_and_the_ring_shows_only_while_steering()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.RectTransform, "only", Vector2.Zero);
        host.Step();
        var ui = host.Runtime.UI;
        // Lays the interface out anew at each call, so the count reflects the current state and
        // not the last frame drawn.
        int Rings() => ui.UpdateLayout().Count(item => item.Graphic.Name == "Focus Ring");

        ui.KeysClaimedByPlay = true;
        // Two presses, because the first would merely show the focus and the second would click.
        // Neither may happen while play claims the keys.
        Press(host, Key.Enter);
        Press(host, Key.Enter);
        Assert.Null(ui.Focused);
        Assert.Equal(0, clicks());
        Assert.Equal(0, Rings());

        ui.KeysClaimedByPlay = false;
        Press(host, Key.Down);
        Assert.Same(button, ui.Focused);
        Assert.Equal(1, Rings());
        // The focused button reports itself hovered although no pointer is on it.
        Assert.True(button.IsHovered);

        // A press of the pointer takes over: no ring, and Enter starts from nothing again.
        Tap(host, Screen(new Vector2(0, 800)));
        Assert.Equal(0, Rings());
        Press(host, Key.Enter);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_popup_that_opens_while_the_player_steers_shows_the_focus_at_once_and_not_for_the_pointer()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "menu", new Vector2(0, 600));
        host.Step();
        Press(host, Key.Down);
        Assert.Equal("menu", FocusName(host));

        var popup = MakeCanvas("popup", sortOrder: 1);
        Element(popup.RectTransform, "backdrop", Vector2.Zero, new Vector2(1080, 1920)).GameObject.AddComponent<Image>();
        MakeButton(popup.RectTransform, "no", new Vector2(-200, 0)).button.IsCancel = true;
        MakeButton(popup.RectTransform, "yes", new Vector2(200, 0));
        // A step without any key is enough here, since the player was already steering. The focus
        // lands on yes because no is a cancel button.
        host.Step();
        Assert.Equal("yes", FocusName(host));

        popup.GameObject.SetActive(false);
        // Taps an empty place while the popup is hidden, which ends the steering; reopening the
        // same popup then shows no focus.
        Tap(host, Screen(new Vector2(0, -800)));
        popup.GameObject.SetActive(true);
        host.Step();
        Assert.Null(host.Runtime.UI.Focused);
    }

    [Fact]
    public void The_focus_starts_on_the_screens_main_action_where_it_has_one()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "settings", new Vector2(400, 800));
        var (play, _) = MakeButton(canvas.RectTransform, "play", new Vector2(0, 0));
        MakeButton(canvas.RectTransform, "styles", new Vector2(0, -400));
        host.Step();
        PressAndExpect(host, Key.Down, "settings");

        play.FocusFirst = true;
        // The tap clears the focus, so the next key chooses a starting button again. Without it,
        // Down would move on from settings.
        Tap(host, Screen(new Vector2(-500, -900)));
        PressAndExpect(host, Key.Down, "play");
    }

    [Fact]
    public void A_button_that_hides_itself_when_pressed_hands_the_focus_to_its_nearest_neighbour()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        MakeButton(canvas.RectTransform, "top", new Vector2(0, 600));
        var (signOut, _) = MakeButton(canvas.RectTransform, "sign out", new Vector2(0, 0));
        MakeButton(canvas.RectTransform, "support", new Vector2(0, -150));
        // The button goes inactive during its own click, while it still holds the focus.
        signOut.OnClick.AddListener(() => signOut.GameObject.SetActive(false));
        host.Step();
        PressAndExpect(host, Key.Down, "top");
        PressAndExpect(host, Key.Down, "sign out");

        Press(host, Key.Enter);
        // Support lies 150 away and top 600, so support takes over. Up then skips the hidden
        // button and reaches top.
        Assert.Equal("support", FocusName(host));
        PressAndExpect(host, Key.Up, "top");
    }
}
