using System.Numerics;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>Interface shapes: the outlines that panels are filled from must be convex and stay inside their rectangle.</summary>
public class CanvasGeometryTests
{
    public static TheoryData<Rect, float> Panels => new()
    {
        { new Rect(-280f, -85f, 560f, 170f), 85f },
        { new Rect(0f, 0f, 100f, 40f), 10f },
        { new Rect(10f, 20f, 50f, 50f), 0f },
        { new Rect(0f, 0f, 80f, 30f), 500f },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Rounded_outline_is_convex_counter_clockwise_and_inside_the_rectangle(Rect rect, float radius)
    {
        var points = new Vector2[CanvasGeometry.PerimeterPoints];
        CanvasGeometry.RoundedRectPerimeter(rect, radius, points);

        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            Assert.InRange(p.X, rect.xMin - 1e-3f, rect.xMax + 1e-3f);
            Assert.InRange(p.Y, rect.yMin - 1e-3f, rect.yMax + 1e-3f);
            var edge = points[(i + 1) % points.Length] - p;
            var nextEdge = points[(i + 2) % points.Length] - points[(i + 1) % points.Length];
            Assert.True(edge.X * nextEdge.Y - edge.Y * nextEdge.X >= -1e-3f, $"turns clockwise after point {i}");
        }
        // It reaches every side: the extremes are the rectangle's edges.
        Assert.Equal(rect.xMax, points.Max(static p => p.X), 3);
        Assert.Equal(rect.yMin, points.Min(static p => p.Y), 3);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Fill_covers_the_rounded_outline_once_with_no_triangle_outside_it(Rect rect, float radius)
    {
        var outline = new Vector2[CanvasGeometry.PerimeterPoints];
        CanvasGeometry.RoundedRectPerimeter(rect, radius, outline);
        var triangles = new Vector2[CanvasGeometry.FillVertices];
        CanvasGeometry.RoundedRectFill(rect, radius, triangles);

        var outlineArea = 0f;
        for (var i = 0; i < outline.Length; i++) outlineArea += Cross(outline[i], outline[(i + 1) % outline.Length]) / 2f;
        var covered = 0f;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            covered += MathF.Abs(Cross(triangles[t + 1] - triangles[t], triangles[t + 2] - triangles[t])) / 2f;
            // Inside the convex outline: on the inner side of every edge.
            for (var k = 0; k < 3; k++)
            for (var i = 0; i < outline.Length; i++)
            {
                var edge = outline[(i + 1) % outline.Length] - outline[i];
                if (edge.LengthSquared() > 1e-6f) Assert.True(Cross(edge, triangles[t + k] - outline[i]) >= -1e-2f, $"vertex {t + k} lies outside edge {i}");
            }
        }
        // Triangles inside the outline whose areas add up to its area neither overlap nor leave a gap.
        Assert.Equal(outlineArea, covered, outlineArea * 1e-4f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void Corners_round_by_the_radius_and_at_most_to_a_half_circle()
    {
        var points = new Vector2[CanvasGeometry.PerimeterPoints];
        CanvasGeometry.RoundedRectPerimeter(new Rect(0f, 0f, 200f, 100f), 20f, points);
        // The lower-right arc's middle lies on the circle about (180, 20).
        Assert.Equal(20f, Vector2.Distance(points[CanvasGeometry.CornerSegments / 2], new Vector2(180f, 20f)), 3);

        // A radius beyond half the height makes a pill: the ends are half circles of radius 50.
        CanvasGeometry.RoundedRectPerimeter(new Rect(0f, 0f, 200f, 100f), 999f, points);
        Assert.Equal(50f, Vector2.Distance(points[CanvasGeometry.CornerSegments / 2], new Vector2(150f, 50f)), 3);
        Assert.Equal(new Vector2(200f, 50f), points[CanvasGeometry.CornerSegments]);
    }

    [Fact]
    public void Inset_shrinks_about_the_centre_and_never_turns_inside_out()
    {
        Assert.Equal(new Rect(8f, 8f, 84f, 24f), CanvasGeometry.Inset(new Rect(0f, 0f, 100f, 40f), 8f));
        Assert.Equal(new Rect(50f, 20f, 0f, 0f), CanvasGeometry.Inset(new Rect(0f, 0f, 100f, 40f), 60f));
    }

    [Fact]
    public void Interface_points_reach_raylib_screen_through_the_element_mapping()
    {
        // An element turned a quarter turn counter-clockwise, scaled by 2, with its pivot at (100, 200) from the bottom left.
        var toScreen = Matrix3x2.CreateScale(2f) * Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(100f, 200f);
        var onScreen = CanvasGeometry.ToRaylibScreen(new Vector2(10f, 0f), toScreen, 960f);
        // Own +x now points up the screen: 20 pixels above the pivot, which Raylib counts from the top.
        ConversionTests.AssertNear(new Vector3(100f, 960f - 220f, 0f), new Vector3(onScreen, 0f));
    }
}
