/*
 * Checks how rectangles on a canvas turn into window pixels, and what the layout pass hands on to
 * drawing. The tests set anchors, pivot, position and size on elements under a fixture canvas and
 * read ScreenRect, whose origin is the bottom left of the window with y pointing up. ScreenRect
 * can be read without a step, while world transforms are checked after one. The expected numbers
 * rest on a reference size of 1080 by 1920, at which one canvas unit is one pixel. AssertRect does
 * the comparing and also serves the pointer tests.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Engine.Tests.UserInterface;

public sealed class LayoutTests
{
    /// <summary>
    /// The size is added to the span between the anchors: for the stretched inset 1080 − 100 = 980
    /// wide, which leaves 50 on each side. For the top left corner the anchor is (0, 1920), so the
    /// top edge is at 1890 and the bottom at 1790. Half the window halves all four numbers. In
    /// landscape, 200 × 0.5625 = 112.5 wide about x = 960 starts at 903.75.
    /// </summary>
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        // name, window w, h, {anchorMin xy, anchorMax xy, pivot xy, position xy, size xy}, expected {x, y, w, h}
        { "centred", 1080, 1920, [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100], [440, 910, 200, 100] },
        { "centred", 540, 960, [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100], [220, 455, 100, 50] },
        { "stretched inset", 1080, 1920, [0, 0, 1, 1, .5f, .5f, 0, 0, -100, -100], [50, 50, 980, 1820] },
        { "stretched inset", 540, 960, [0, 0, 1, 1, .5f, .5f, 0, 0, -100, -100], [25, 25, 490, 910] },
        { "top left corner", 1080, 1920, [0, 1, 0, 1, 0, 1, 20, -30, 300, 100], [20, 1790, 300, 100] },
        { "top left corner", 540, 960, [0, 1, 0, 1, 0, 1, 20, -30, 300, 100], [10, 895, 150, 50] },
        // A landscape window keeps the whole reference height: scale 1080 / 1920, the canvas grows wide.
        { "top right corner, landscape", 1920, 1080, [1, 1, 1, 1, 1, 1, 0, 0, 100, 100], [1863.75f, 1023.75f, 56.25f, 56.25f] },
        { "centred, landscape", 1920, 1080, [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100], [903.75f, 511.875f, 112.5f, 56.25f] },
        { "bottom strip", 1080, 1920, [0, 0, 1, 0, .5f, 0, 0, 0, 0, 400], [0, 0, 1080, 400] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_give_the_screen_rectangle(string name, int width, int height, float[] setup, float[] expected)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(width, height));
        var canvas = UIFixture.MakeCanvas();
        var rect = RectTransform.Create(name, canvas.RectTransform);
        rect.AnchorMin = new Vector2(setup[0], setup[1]);
        rect.AnchorMax = new Vector2(setup[2], setup[3]);
        rect.Pivot = new Vector2(setup[4], setup[5]);
        rect.AnchoredPosition = new Vector2(setup[6], setup[7]);
        rect.SizeDelta = new Vector2(setup[8], setup[9]);

        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    /// <summary>
    /// The strip is 1080 by 400 at the bottom. The icon hangs on the middle of its right edge, 10
    /// inwards, with the size it was created with, 100 by 100: x = 1080 − 10 − 100 = 970 and y =
    /// 200 − 50 = 150.
    /// </summary>
    [Fact]
    public void Children_follow_their_parent_and_the_window_size()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var canvas = UIFixture.MakeCanvas();
        var strip = RectTransform.Create("strip", canvas.RectTransform);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, 400);
        var icon = RectTransform.Create("icon", strip);
        icon.AnchorMin = icon.AnchorMax = new Vector2(1, 0.5f);
        icon.Pivot = new Vector2(1, 0.5f);
        icon.AnchoredPosition = new Vector2(-10, 0);

        AssertRect(new Rect(970, 150, 100, 100), icon.ScreenRect);

        host.Runtime.SetScreenSize(new Vector2Int(540, 960));
        AssertRect(new Rect(485, 75, 50, 50), icon.ScreenRect);

        // The layout pass writes the transforms, so world placement reads as window pixels.
        host.Step();
        // The transform stands at the pivot, the middle of the icon's right edge, and not at its
        // corner: (1070, 200) halved is (535, 100).
        var world = icon.Transform.Position;
        Assert.Equal(535, world.X, 3);
        Assert.Equal(100, world.Y, 3);
        Assert.Equal(0.5f, icon.Transform.LossyScale.X, 4);
    }

    /// <summary>
    /// After Stretch the rectangle fills the window. The minimum offset lifts the bottom by 200 and
    /// the maximum offset pulls the right edge in by 40. Setting the minimum back to zero must
    /// restore the height to 1920 and leave the right edge at 1040.
    /// </summary>
    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var rect = RectTransform.Create("viewport", UIFixture.MakeCanvas().RectTransform);
        rect.Stretch();
        rect.OffsetMin = new Vector2(0, 200);
        rect.OffsetMax = new Vector2(-40, 0);
        AssertRect(new Rect(0, 200, 1040, 1720), rect.ScreenRect);
        rect.OffsetMin = Vector2.Zero;
        AssertRect(new Rect(0, 0, 1040, 1920), rect.ScreenRect);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var popup = UIFixture.Element(UIFixture.MakeCanvas().RectTransform, "popup", Vector2.Zero, new Vector2(200, 100));
        // The anchored position places the pivot, so moving the pivot to the left edge shifts the
        // rectangle: it now starts at x = 540 and spans 910 to 1010 in height.
        popup.Pivot = new Vector2(0, 0.5f);

        // Half size about (540, 960): the left edge stays at 540 and the height shrinks evenly to
        // 935 to 985.
        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(540, 935, 100, 50), popup.ScreenRect);

        popup.Transform.LocalScale = Vector3.One;
        // A quarter turn anticlockwise points the width upwards, so the rectangle spans 490 to 590
        // across and 960 to 1160 up. The first point below lies inside only after the turn, the
        // second only before it.
        popup.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        AssertRect(new Rect(490, 960, 100, 200), popup.ScreenRect);
        Assert.True(popup.ContainsScreenPoint(new Vector2(540, 1150)));
        Assert.False(popup.ContainsScreenPoint(new Vector2(700, 960)));

        // What the backend draws from: pivot, turn and scale on screen.
        popup.GameObject.AddComponent<Image>();
        host.Runtime.SetScreenSize(new Vector2Int(540, 960));
        var item = Assert.Single(host.Runtime.UI.UpdateLayout());
        // The pivot and scale follow the halved window while the angle stays the same.
        Assert.Equal(new Vector2(270, 480), item.ScreenPivot);
        Assert.Equal(90f, item.RotationDegrees, 3);
        Assert.Equal(0.5f, item.Scale.X, 4);
        Assert.Equal(0.5f, item.Scale.Y, 4);
    }

    [Fact]
    public void The_draw_list_follows_interface_components_added_and_destroyed_between_layouts()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var panel = UIFixture.Element(UIFixture.MakeCanvas().RectTransform, "panel", Vector2.Zero, new Vector2(200, 100));
        // An element without a graphic adds nothing to the draw list.
        Assert.Empty(host.Runtime.UI.UpdateLayout());

        var image = panel.GameObject.AddComponent<Image>();
        Assert.Same(image, Assert.Single(host.Runtime.UI.UpdateLayout()).Graphic);

        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.Equal(0.5f, Assert.Single(host.Runtime.UI.UpdateLayout()).GroupAlpha);

        // A child element added under one already laid out is walked into.
        var label = UIFixture.Element(panel, "label", Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        Assert.Equal([image, label], host.Runtime.UI.UpdateLayout().Select(static i => i.Graphic));

        EngineObject.Destroy(image);
        // Destruction takes effect in a step. Only the image component goes, so the element
        // remains and its child is still drawn.
        host.Step();
        Assert.Same(label, Assert.Single(host.Runtime.UI.UpdateLayout()).Graphic);
    }

    /// <summary>
    /// The two ratios to the reference size are width / 1080 and height / 1920. Expand takes the
    /// smaller, so the 1080 by 3840 window gives 1 and not 2. Match 0 follows the width, 1 the
    /// height, and 0.5 their geometric mean: the root of 1.7778 × 0.5625 is 1, where a plain
    /// average would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0f, 1080, 1920, 1f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.Expand, 0f, 1080, 3840, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 1920, 1080, 1.7777778f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1920, 1080, 0.5625f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1920, 1080, 1f)]
    public void Scale_factor_follows_the_mode(CanvasScaleMode mode, float match, int width, int height, float expected)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(width, height));
        var canvas = UIFixture.MakeCanvas();
        canvas.ScaleMode = mode;
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Allows a hundredth of a pixel on each side for rounding, and shows both rectangles whole
    /// when it fails.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
        Assert.True(Near(expected.x, actual.x) && Near(expected.y, actual.y) && Near(expected.width, actual.width) && Near(expected.height, actual.height),
            $"expected {expected}, got {actual}");
    }
}
