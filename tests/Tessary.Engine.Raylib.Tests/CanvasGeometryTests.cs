using System.Numerics;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>Interface measures: a panel's corners, and how an element's mapping reaches the screen.</summary>
public class CanvasGeometryTests
{
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(500f, 20f)]
    [InlineData(-3f, 0f)]
    public void Corner_radius_is_at_most_half_the_shorter_side(float asked, float given) =>
        Assert.Equal(given, CanvasGeometry.ClampedRadius(new Rect(0f, 0f, 100f, 40f), asked));

    public static TheoryData<Matrix3x2, float> Mappings => new()
    {
        { Matrix3x2.Identity, 1f },
        // Turned a quarter and scaled: pixels per unit follow the scale alone.
        { Matrix3x2.CreateScale(2f) * Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(100f, 200f), 2f },
        // Unevenly scaled: the mean of the two, by area.
        { Matrix3x2.CreateScale(2f, 8f), 4f },
        { Matrix3x2.CreateScale(0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Pixels_per_unit_is_the_mapping_scale_whatever_the_turn(Matrix3x2 localToScreen, float pixels) =>
        Assert.Equal(pixels, CanvasGeometry.PixelsPerUnit(localToScreen), 4);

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
