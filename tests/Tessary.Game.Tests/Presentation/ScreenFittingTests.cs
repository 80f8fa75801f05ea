/*
 * Runs the camera scaler, the safe-area panel and the black bars in a headless host and compares
 * the resulting sizes with figures worked out by hand. The camera test starts at one screen size
 * and then changes it, so the scaler has to follow a resize. The safe-area test sets the area
 * first, builds a small canvas by hand and steps the host before it reads any rectangle.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class ScreenFittingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    public void The_camera_keeps_the_whole_portrait_design_view_and_no_more_than_it_needs(int width, int height)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1280, 1024));
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 14.4f;
        camera.GameObject.AddComponent<CameraScreenScaler>();

        host.Runtime.SetScreenSize(new Vector2Int(width, height));

        // 1080 × 1920 seen 28.8 high is 16.2 wide.
        var half = camera.HalfViewSize;
        // Both halves must cover the design view, and the next check wants one of them to match it
        // exactly. At 1280 × 1024 the height is the tight side: 14.4 high gives 14.4 × 1.25 = 18
        // across. At 540 × 1200 the width is: 8.1 across gives 8.1 / 0.45 = 18 high.
        Assert.True(half.X >= 8.1f - 1e-3f && half.Y >= 14.4f - 1e-3f, $"view {half} cuts the design view");
        Assert.True(MathF.Abs(half.X - 8.1f) < 1e-3f || MathF.Abs(half.Y - 14.4f) < 1e-3f, $"view {half} is larger than needed");
    }

    public static TheoryData<Rect?, Vector2, Vector2, float[]> SafeAreas => new()
    {
        // The desktop: the whole window is safe.
        { null, Vector2.Zero, Vector2.Zero, [0f, 0f, 0f, 0f] },
        // A 540 × 960 screen under a 1080-wide canvas: two canvas units a pixel. A cut-out at the top, a bar at the bottom.
        { new Rect(30f, 50f, 540f - 30f - 20f, 960f - 50f - 100f), new Vector2(60f, 100f), new Vector2(-40f, -200f), [200f, 100f, 60f, 40f] },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_panel_shrinks_by_the_unsafe_margins_that_the_bars_cover(Rect? safeArea, Vector2 offsetMin, Vector2 offsetMax, float[] barThickness)
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(540, 960));
        host.Runtime.SetSafeArea(safeArea);
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var panel = RectTransform.Create("Panel", canvas);
        panel.Stretch();
        panel.GameObject.AddComponent<SafeArea>();
        // The order top, bottom, left, right is the order of the expected thicknesses; the first
        // two bars are measured by height and the others by width.
        var bars = new[] { BlackArea.Side.Top, BlackArea.Side.Bottom, BlackArea.Side.Left, BlackArea.Side.Right }.Select(side =>
        {
            var bar = RectTransform.Create(side + " Bar", canvas);
            bar.GameObject.AddComponent<BlackArea>().side = side;
            return bar;
        }).ToArray();

        host.Step(2);

        Assert.Equal(offsetMin, panel.OffsetMin);
        Assert.Equal(offsetMax, panel.OffsetMax);
        var parent = canvas.Rect;
        Assert.Equal(Rect.MinMax(parent.min + offsetMin, parent.max + offsetMax), panel.RectInParent);
        Assert.Equal(barThickness, bars.Select((bar, i) => i < 2 ? bar.Rect.height : bar.Rect.width));
        // Each bar lies along its own edge.
        Assert.Equal(parent.yMax, bars[0].RectInParent.yMax);
        Assert.Equal(parent.yMin, bars[1].RectInParent.yMin);
        Assert.Equal(parent.xMin, bars[2].RectInParent.xMin);
        Assert.Equal(parent.xMax, bars[3].RectInParent.xMax);
    }
}
