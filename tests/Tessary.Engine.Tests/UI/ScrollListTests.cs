/*
 * Drives a ScrollList through a HeadlessHost and checks its scroll position, clicks and drawn
 * rows. A test makes the host first, builds the list with MakeList, sends pointer, wheel or key
 * input, then steps frames so the input takes effect before the asserts. ScrollPosition counts
 * reference pixels down from the top, 0 to MaxScroll, while window y grows upwards, so dragging up
 * raises it. On the 1080 x 1920 window the scale is 1 and the viewport covers x 140..940 and y
 * 660..1260, which is where the window points used below come from.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Engine.Tests.UserInterface.UIFixture;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class ScrollListTests
{
    /// <summary>
    /// Four rows fill the 600-high viewport exactly, so n rows (four or more) give a MaxScroll of
    /// 150n - 600: 900 for 10 rows, 5400 for 40.
    /// </summary>
    private const float RowHeight = 150f;

    /// <summary>A 600-high viewport centred on a 1080 x 1920 window, over a list of rows 150 high, each a button unless only shown.</summary>
    private static (ScrollList list, List<Func<int>> clicks) MakeList(int rows, bool buttons = true)
    {
        var canvas = MakeCanvas();
        var viewport = Element(canvas.RectTransform, "viewport", Vector2.Zero, new Vector2(800, 600));
        var list = viewport.GameObject.AddComponent<ScrollList>();
        var content = RectTransform.Create("content", viewport);
        // The layout stacks the rows from the top, so they can all be created at position zero:
        // row i spans 150i to 150(i + 1) down the content.
        content.GameObject.AddComponent<VerticalLayout>();
        list.Content = content;
        // Indexed by row number. With buttons false it stays empty, so only tests with button rows
        // may index it.
        var clicks = new List<Func<int>>();
        for (var i = 0; i < rows; i++)
        {
            if (buttons) clicks.Add(MakeButton(content, $"row {i}", Vector2.Zero, new Vector2(0, RowHeight)).clicks);
            else Element(content, $"row {i}", Vector2.Zero, new Vector2(0, RowHeight)).GameObject.AddComponent<Image>();
        }
        return (list, clicks);
    }

    /// <summary>
    /// Runs two frames after the tap, so one key has been handled before the caller sends the next
    /// or reads the focus.
    /// </summary>
    private static void PressKey(HeadlessHost host, Key key)
    {
        host.Input.TapKey(key);
        host.Step(2);
    }

    /// <summary>Presses at <paramref name="start"/>, moves up by <paramref name="travel"/> window pixels in equal frames, releases.</summary>
    private static void Flick(HeadlessHost host, Vector2 start, float travel, int steps)
    {
        // The press gets a frame of its own at the start point, so the list sees where the drag
        // began before the pointer moves.
        host.Input.Press(start);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // Computed from the start rather than added up, so the last frame lands exactly on
            // start + travel. With travel 150 and 5 steps the pointer moves 30 a frame.
            host.Input.MoveTo(start + new Vector2(0, travel * i / steps));
            host.Step();
        }
        // Released straight after the last move, with no resting frame between, so the pointer
        // still has speed for the list to glide on.
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void The_wheel_scrolls_within_the_ends_of_the_list()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(10);
        host.Input.MoveTo(Screen(Vector2.Zero));
        host.Step();
        Assert.Equal(10 * RowHeight - 600, list.MaxScroll);

        // A positive wheel amount scrolls towards the top, where the list already is, so it must
        // stay at 0.
        host.Input.Scroll(1);
        host.Step();
        Assert.Equal(0, list.ScrollPosition);

        host.Input.Scroll(-3);
        host.Step();
        Assert.Equal(3 * list.WheelStep, list.ScrollPosition);

        host.Input.Scroll(-100);
        host.Step();
        Assert.Equal(list.MaxScroll, list.ScrollPosition);

        // Off the list the wheel does nothing to it.
        host.Input.MoveTo(Screen(new Vector2(0, 800)));
        // A positive amount would move the list up from its end if it arrived, so an unchanged
        // position shows the wheel was ignored. The pointer is at window y 1760, well above the
        // viewport's top at 1260.
        host.Input.Scroll(5);
        host.Step();
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
    }

    [Fact]
    public void A_drag_scrolls_by_the_pointer_travel_and_clicks_nothing()
    {
        // Half-size window: 100 window pixels of travel are 200 reference pixels.
        using var host = new HeadlessHost(screenSize: new Vector2Int(540, 960));
        var (list, clicks) = MakeList(10);
        // Without this the list could glide on after the release, and the exact distance of 200
        // could not be checked.
        list.DecelerationRate = 0f;
        var start = new Vector2(270, 400);

        Flick(host, start, travel: 100, steps: 5);

        // The travel before the press became a drag counts too: the rows stay under the finger.
        Assert.Equal(200, list.ScrollPosition, 3);
        Assert.All(clicks, count => Assert.Equal(0, count()));

        // Dragging the other way stops at the top.
        host.Input.Press(start);
        host.Step();
        // 400 window pixels down are 800 reference pixels, far more than the 200 scrolled, so the
        // position must be held at 0.
        host.Input.MoveTo(start - new Vector2(0, 400));
        host.Step();
        Assert.Equal(0, list.ScrollPosition);
    }

    [Fact]
    public void A_flicked_list_glides_on_slowing_down_and_a_press_catches_it()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(40);
        var start = new Vector2(540, 800);
        Flick(host, start, travel: 150, steps: 5);
        var released = list.ScrollPosition;

        var steps = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            // One frame at a time, so the list holds ten successive glide distances; the check
            // below compares neighbours and needs each to be strictly shorter.
            var before = list.ScrollPosition;
            host.Step();
            steps.Add(list.ScrollPosition - before);
        }
        Assert.True(list.ScrollPosition > released + 100, $"glided only from {released} to {list.ScrollPosition}");
        Assert.True(steps.Zip(steps.Skip(1)).All(pair => pair.Second < pair.First), "each step should be shorter than the last");

        host.Input.Press(start);
        host.Step();
        // Read after the frame that handles the press; the pointer is then held still for five
        // frames, in which any leftover glide would show as a difference.
        var caught = list.ScrollPosition;
        host.Step(5);
        Assert.Equal(caught, list.ScrollPosition);

        // Gliding never passes the end.
        host.Input.Release();
        host.Step();
        // Only 50 remain to the end while the flick travels 300, so both the drag and the glide
        // would overshoot if they were not limited.
        list.ScrollPosition = list.MaxScroll - 50;
        Flick(host, start, travel: 300, steps: 5);
        host.Step(30);
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
    }

    [Theory]
    [InlineData(0f, 5, 300f)]   // row 5 spans 750..900 below the top: its bottom comes to the viewport's bottom
    [InlineData(0f, 3, 0f)]     // already in view: nothing moves
    [InlineData(600f, 2, 300f)] // above the view: its top comes to the viewport's top
    [InlineData(0f, 9, 900f)]
    [InlineData(0f, 100, 900f)] // past the end: the last row
    [InlineData(500f, -4, 0f)]  // before the start: the first row
    public void Scrolling_to_an_item_moves_the_least_that_shows_it(float from, int index, float expected)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(10);
        host.Step();
        list.ScrollPosition = from;

        // No frame runs between this call and the assert, so the new position must be there at
        // once. For row 5 from 0, its bottom at 900 less the viewport's 600 gives 300; for row 2
        // from 600, its top at 300 is the answer.
        list.ScrollToItem(index);

        Assert.Equal(expected, list.ScrollPosition, 3);
    }

    [Fact]
    public void A_hidden_list_scrolls_to_an_item_before_it_is_shown()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(10);
        // The viewport's parent is the canvas, so this hides the whole tree. No frame has run yet
        // either: the list has to work out its row positions without one. Row 9 ends at 1500, less
        // 600 gives 900.
        list.Viewport.Transform.Parent!.GameObject.SetActive(false);

        list.ScrollToItem(9);

        Assert.Equal(900, list.ScrollPosition, 3);
    }

    [Fact]
    public void An_empty_list_stays_put()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(0);
        // There is no last row to fall back on, so the call must leave the position alone.
        list.ScrollToItem(3);
        host.Input.MoveTo(Screen(Vector2.Zero));
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(0, list.ScrollPosition);
        // The content is shorter than the viewport, and the range must stop at 0 rather than go to
        // -600.
        Assert.Equal(0, list.MaxScroll);
    }

    [Fact]
    public void Rows_are_clipped_to_the_viewport_for_drawing_and_for_the_pointer()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, clicks) = MakeList(10);
        var viewportOnScreen = new Rect(140, 660, 800, 600);

        var items = host.Runtime.UI.UpdateLayout();
        Assert.All(items, item => Assert.Equal(viewportOnScreen, item.Clip));

        // Row 4 hangs below the viewport (600..750 from the top): a press just under the viewport misses it.
        Tap(host, new Vector2(540, 640));
        Assert.Equal(0, clicks[4]());
        // The point lies inside row 4's own rectangle, window y 510..660, so only the clip can
        // keep the pointer off it.
        Assert.False(host.Runtime.UI.IsPointerOverElement);

        // Scrolls by 150, the least that shows row 4, which then covers window y 660..810 and
        // takes the press at 700.
        list.ScrollToItem(4);
        Tap(host, new Vector2(540, 700));
        Assert.Equal(1, clicks[4]());
    }

    [Fact]
    public void Rows_wholly_outside_the_viewport_are_neither_drawn_nor_pressed_until_scrolled_back()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, clicks) = MakeList(40);
        var ui = host.Runtime.UI;
        var viewportOnScreen = new Rect(140, 660, 800, 600);
        // Lays the interface out again on each call, so a changed ScrollPosition shows without
        // stepping a frame. Names come in drawing order, which the comparisons also check.
        List<string> DrawnRows() => ui.UpdateLayout().Select(item => item.Graphic.GameObject.Name).ToList();

        Assert.Equal(["row 0", "row 1", "row 2", "row 3"], DrawnRows());

        // 375 down the list: row 2 shows its lower half, row 6 its upper half.
        list.ScrollPosition = 2.5f * RowHeight;
        Assert.Equal(["row 2", "row 3", "row 4", "row 5", "row 6"], DrawnRows());
        Assert.All(ui.UpdateLayout(), item => Assert.Equal(viewportOnScreen, item.Clip));

        // Row 1 lies just above the viewport, row 7 just below it.
        Tap(host, new Vector2(540, 1300));
        Tap(host, new Vector2(540, 620));
        Assert.Equal(0, clicks[1]() + clicks[7]());

        // The visible half of row 2 takes a press.
        Tap(host, new Vector2(540, 1220));
        // Window y 1220 is 40 below the viewport's top, so 415 down the list, within row 2's
        // 300..450.
        Assert.Equal(1, clicks[2]());

        list.ScrollPosition = 0f;
        Assert.Equal(["row 0", "row 1", "row 2", "row 3"], DrawnRows());
        Tap(host, new Vector2(540, 1200));
        Assert.Equal(1, clicks[0]());
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(20f, false)]
    public void A_text_is_kept_while_its_lines_reach_into_the_clip_even_from_outside_its_rectangle(float fontSize, bool drawn)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var window = Element(MakeCanvas().RectTransform, "window", Vector2.Zero, new Vector2(800, 600));
        window.GameObject.AddComponent<RectMask>();
        // A 10-high rectangle 20 below the window, its line standing on the rectangle's bottom edge.
        var label = Element(window, "label", new Vector2(0, -325), new Vector2(800, 10)).GameObject.AddComponent<Text>();
        label.Value = "Best of the week";
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.LowerCenter;

        Assert.Equal(drawn, host.Runtime.UI.UpdateLayout().Any(item => item.Graphic == label));
    }

    [Fact]
    public void The_keys_scroll_the_list_to_reach_the_rows_below_and_back_up_to_the_first()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, clicks) = MakeList(10);
        host.Step();
        void Press(Key key) => PressKey(host, key);

        // With nothing focused yet, the first key only picks the first row.
        Press(Key.Down);
        Assert.Equal("row 0", host.Runtime.UI.Focused?.Name);
        // Nine presses reach row 9; the rest must neither move the focus off the list nor scroll
        // past the end.
        for (var i = 0; i < 20; i++) Press(Key.Down);
        Assert.Equal("row 9", host.Runtime.UI.Focused?.Name);
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
        Press(Key.Enter);
        Assert.Equal(1, clicks[9]());

        for (var i = 0; i < 20; i++) Press(Key.Up);
        Assert.Equal("row 0", host.Runtime.UI.Focused?.Name);
        Assert.Equal(0f, list.ScrollPosition);
    }

    [Fact]
    public void The_keys_scroll_a_list_with_nothing_to_press_from_the_button_beside_it()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var (list, _) = MakeList(10, buttons: false);
        // The button sits above the viewport on a canvas of its own and is the only thing that can
        // take focus.
        MakeButton(MakeCanvas("popup").RectTransform, "close", new Vector2(350, 400), new Vector2(100, 100));
        host.Step();
        void Press(Key key) => PressKey(host, key);

        Press(Key.Down);
        Assert.Equal("close", host.Runtime.UI.Focused?.Name);
        Press(Key.Down);
        // The first Down only focused the button, so this is the scroll of a single press: one
        // row's height.
        Assert.Equal(RowHeight, list.ScrollPosition);
        // Six presses in all cover the 900 to the end; the surplus must change nothing.
        for (var i = 0; i < 20; i++) Press(Key.Down);
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
        for (var i = 0; i < 20; i++) Press(Key.Up);
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal("close", host.Runtime.UI.Focused?.Name);
    }
}
