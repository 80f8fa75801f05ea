/*
 * Checks which element a pointer press reaches, when it becomes a click, and that the draw order
 * agrees with it. Every test builds canvases and buttons on a portrait host, then plays a gesture
 * with Tap, or with Press, MoveTo and Release and a step after each, and reads click counts, flags
 * or the draw list. Places are given as offsets from the screen centre and turned into window
 * pixels by Screen. Click counts add up over a test, so later expectations include earlier taps.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class PointerRoutingTests
{
    private static HeadlessHost PortraitHost() => new(screenSize: new Vector2Int(1080, 1920));

    [Fact]
    public void The_topmost_of_overlapping_buttons_takes_the_click()
    {
        using var host = PortraitHost();
        // The higher sort order wins even though its canvas was made first.
        var front = MakeCanvas("front", sortOrder: 5);
        var back = MakeCanvas("back");
        var (_, underClicks) = MakeButton(back.RectTransform, "under", Vector2.Zero);
        var (_, lowerClicks) = MakeButton(front.RectTransform, "lower sibling", Vector2.Zero);
        // Buttons are 200 by 100 unless a size is given, so this one spans −50 to 150 across and
        // its sibling −100 to 100. The tap at 40 meets both, and the later sibling lies on top.
        var (_, upperClicks) = MakeButton(front.RectTransform, "upper sibling", new Vector2(50, 0));

        Tap(host, Screen(new Vector2(40, 0)));
        Assert.Equal((0, 0, 1), (underClicks(), lowerClicks(), upperClicks()));

        // Where only the lower sibling lies, it gets the click.
        Tap(host, Screen(new Vector2(-80, 0)));
        // The upper button keeps its 1 from the first tap.
        Assert.Equal((0, 1, 1), (underClicks(), lowerClicks(), upperClicks()));
    }

    /// <summary>
    /// The high sort order counts only when the nested canvas overrides the sorting. Otherwise the
    /// popup is drawn as an ordinary child, and the sibling added after it covers it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_canvas_placed_under_another_that_overrides_the_sorting_stays_above_what_its_parent_adds_later(bool overrides)
    {
        using var host = PortraitHost();
        var screen = MakeCanvas("screen");
        var popup = RectTransform.Create("popup", screen.RectTransform);
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        popupCanvas.SortOrder = 100;
        popupCanvas.OverrideSorting = overrides;
        var (_, popupClicks) = MakeButton(popup, "popup button", Vector2.Zero);
        // Shown after the popup, as a screen's button brought back later is.
        var (_, laterClicks) = MakeButton(screen.RectTransform, "later button", Vector2.Zero);

        Tap(host, Screen(Vector2.Zero));

        Assert.Equal(overrides ? (1, 0) : (0, 1), (popupClicks(), laterClicks()));
        // Drawing has to agree with the clicks: a later place in the list is drawn on top, so what
        // the player sees uppermost also takes the tap.
        var drawn = host.Runtime.UI.UpdateLayout().Select(static i => i.Graphic.Name).ToList();
        Assert.Equal(overrides, drawn.IndexOf("popup button") > drawn.IndexOf("later button"));
    }

    [Fact]
    public void A_tap_after_the_window_was_resized_meets_the_new_layout_not_the_one_last_drawn()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton(canvas.RectTransform, "right", new Vector2(300, 0));
        host.Step();
        // As the window's host does: the layout it draws, made after the frame's updates.
        host.Runtime.UI.UpdateLayout();

        // Twice the size: the interface scales by two about the new centre.
        host.Runtime.SetScreenSize(new Vector2Int(2160, 3840));
        // The offset of 300 becomes 600 from the new centre, x = 1080. In the old layout the
        // button ended at x = 940, so a tap routed by that would miss.
        Tap(host, new Vector2(1080 + 600, 1920));

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_click_needs_the_press_and_release_on_the_same_button()
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        var (_, leftClicks) = MakeButton(canvas.RectTransform, "left", new Vector2(-300, 0));
        var (_, rightClicks) = MakeButton(canvas.RectTransform, "right", new Vector2(300, 0));
        var left = Screen(new Vector2(-300, 0));
        var right = Screen(new Vector2(300, 0));
        var empty = Screen(new Vector2(0, 500));

        // With two places, Tap presses at the first and releases at the second. Neither a drag
        // from one button to the other nor one that comes in from outside may click.
        Tap(host, left, right);
        Tap(host, empty, left);
        Assert.Equal((0, 0), (leftClicks(), rightClicks()));

        // Leaving and coming back before the release still counts.
        host.Input.Press(left);
        host.Step();
        host.Input.MoveTo(empty);
        host.Step();
        host.Input.MoveTo(left);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal((1, 0), (leftClicks(), rightClicks()));
    }

    [Fact]
    public void The_press_flags_tell_game_input_what_the_interface_took()
    {
        using var host = PortraitHost();
        MakeButton(MakeCanvas().RectTransform, "button", Vector2.Zero);
        var over = Screen(Vector2.Zero);

        host.Input.MoveTo(Screen(new Vector2(0, 600)));
        host.Step();
        Assert.False(host.Runtime.UI.IsPointerOverElement);

        host.Input.Press(over);
        host.Step();
        // Read here through UI and above through the host's runtime; both must report the same
        // interface.
        Assert.True(UI.IsPointerOverElement);
        Assert.True(UI.PressConsumed);

        // The press stays taken when it leaves the element, through the frame it is released.
        host.Input.MoveTo(Screen(new Vector2(0, 600)));
        host.Step();
        Assert.False(UI.IsPointerOverElement);
        Assert.True(UI.PressConsumed);
        host.Input.Release();
        host.Step();
        // Still set in the frame of the release, so game code that reacts to the release can tell
        // that the interface owned the press. One step later it is cleared.
        Assert.True(UI.PressConsumed);
        host.Step();
        Assert.False(UI.PressConsumed);

        // A press that starts on nothing is the game's.
        host.Input.Press(Screen(new Vector2(0, 600)));
        host.Step();
        Assert.False(UI.PressConsumed);
    }

    /// <summary>
    /// Ways to put the front button out of action. The first two still catch the press and shield
    /// what lies behind; the other four let it through.
    /// </summary>
    public enum Blocker { GroupNotInteractable, NonInteractableButton, InactiveParent, GroupNotBlocking, GroupFadedOut, NotARaycastTarget }

    /// <summary>
    /// The columns after the blocker say whether the button behind is clicked and whether the front
    /// one still stops the press. In each row exactly one of them is true.
    /// </summary>
    [Theory]
    [InlineData(Blocker.GroupNotInteractable, false, true)]
    [InlineData(Blocker.NonInteractableButton, false, true)]
    [InlineData(Blocker.InactiveParent, true, false)]
    [InlineData(Blocker.GroupNotBlocking, true, false)]
    [InlineData(Blocker.GroupFadedOut, true, false)]
    [InlineData(Blocker.NotARaycastTarget, true, false)]
    public void Groups_and_flags_decide_who_takes_a_press(Blocker blocker, bool backGetsTheClick, bool popupStopsIt)
    {
        using var host = PortraitHost();
        var canvas = MakeCanvas();
        var (_, backClicks) = MakeButton(canvas.RectTransform, "behind", Vector2.Zero);
        var popup = Element(canvas.RectTransform, "popup", Vector2.Zero, new Vector2(600, 600));
        // The group sits on the parent, so its flags have to reach the button below it.
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var (front, frontClicks) = MakeButton(popup, "front", Vector2.Zero);
        switch (blocker)
        {
            case Blocker.GroupNotInteractable: group.Interactable = false; break;
            case Blocker.NonInteractableButton: front.Interactable = false; break;
            case Blocker.InactiveParent: popup.GameObject.SetActive(false); break;
            case Blocker.GroupNotBlocking: group.BlocksRaycasts = false; break;
            case Blocker.GroupFadedOut: group.Alpha = 0f; break;
            case Blocker.NotARaycastTarget: front.GetComponent<Image>()!.RaycastTarget = false; break;
        }

        Tap(host, Screen(Vector2.Zero));

        Assert.Equal(0, frontClicks());
        Assert.Equal(backGetsTheClick ? 1 : 0, backClicks());
        // A disabled button remains the pointer target although it counts no click. With no target
        // at all the comparison is false.
        Assert.Equal(popupStopsIt, host.Runtime.UI.PointerTarget?.GameObject == front.GameObject);
    }

    [Fact]
    public void A_press_on_a_label_goes_to_the_button_it_sits_on()
    {
        using var host = PortraitHost();
        var (button, clicks) = MakeButton(MakeCanvas().RectTransform, "button", Vector2.Zero);
        var label = RectTransform.Create("label", button.RectTransform);
        // Stretched over the whole button and drawn above it, so the tap at the centre lands on
        // the label too, and its parent must still count the click.
        label.Stretch();
        label.GameObject.AddComponent<Text>().Value = "Play";

        Tap(host, Screen(Vector2.Zero));

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_each_change()
    {
        using var host = PortraitHost();
        var rect = Element(MakeCanvas().RectTransform, "music", Vector2.Zero, new Vector2(120, 60));
        rect.GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        var check = RectTransform.Create("check", rect).GameObject.AddComponent<Image>();
        // Assigning the graphic brings it in line with the toggle at once: the check mark is
        // hidden before any click.
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        Assert.False(check.Enabled);

        Tap(host, Screen(Vector2.Zero));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        Tap(host, Screen(Vector2.Zero));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        // Switches the toggle on without a report. The assignment after it changes nothing and
        // reports nothing either, so the list keeps the two clicks, yet the check mark must show.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal([true, false], changes);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void A_pressed_button_shows_its_look_only_while_the_pointer_is_on_it()
    {
        using var host = PortraitHost();
        var (button, _) = MakeButton(MakeCanvas().RectTransform, "button", Vector2.Zero);
        button.Look = PressedLook.ColorTint | PressedLook.Scale;
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0);

        host.Input.Press(Screen(Vector2.Zero));
        host.Step();
        // The press changes the tint and leaves the image's own colour alone, so that colour
        // survives the press. The drawn colour is the product of the two, red 1 × 0.78.
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        // The pressed scale is 0.95 about the centre: 200 becomes 190 and 100 becomes 95, so the
        // corner moves from (440, 910) to (445, 912.5).
        LayoutTests.AssertRect(new Rect(445, 912.5f, 190, 95), button.RectTransform.ScreenRect);
        Assert.Equal(new Color(0.78f, 0, 0), host.Runtime.UI.UpdateLayout()[0].Color);

        // Moves off without releasing, so the look must depend on where the pointer is and not
        // just on the held press.
        host.Input.MoveTo(Screen(new Vector2(0, 600)));
        host.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        LayoutTests.AssertRect(new Rect(440, 910, 200, 100), button.RectTransform.ScreenRect);

        button.Interactable = false;
        host.Step();
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = PortraitHost();
        host.Runtime.Logger.Output = null;
        var (button, clicks) = MakeButton(MakeCanvas().RectTransform, "button", Vector2.Zero);
        // Also removes the fixture's click counter, which is why clicks() is still 0 at the end.
        button.OnClick.RemoveAllListeners();
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        // Added after the throwing listener, so it runs only if the exception is caught for each
        // listener and not around the whole call.
        button.OnClick.AddListener(() => ran = true);

        Tap(host, Screen(Vector2.Zero));

        Assert.True(ran);
        Assert.Equal(1, host.Runtime.Logger.ErrorCount);
        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// The title comes before the footer because a child is drawn straight after its parent, ahead
    /// of the parent's next sibling. The overlay comes last through its sort order, although its
    /// canvas was made first, and the inactive element is left out.
    /// </summary>
    [Fact]
    public void Draw_order_is_canvases_by_sort_order_then_depth_first()
    {
        using var host = PortraitHost();
        var top = MakeCanvas("top", sortOrder: 1);
        var bottom = MakeCanvas("bottom");
        var panel = Element(bottom.RectTransform, "panel", Vector2.Zero, new Vector2(500, 500));
        panel.GameObject.AddComponent<Image>();
        Element(panel, "title", Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        Element(bottom.RectTransform, "footer", Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Image>();
        Element(top.RectTransform, "overlay", Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Image>();
        Element(bottom.RectTransform, "hidden", Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Image>().GameObject.SetActive(false);

        var list = host.Runtime.UI.UpdateLayout();

        Assert.Equal(["panel", "title", "footer", "overlay"], list.Select(item => item.Graphic.Name));
    }
}
