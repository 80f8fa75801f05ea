using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>Shapes of interface elements as point lists in the element's own units (y up), for any turn and scale.</summary>
internal static class CanvasGeometry
{
    /// <summary>Points along each rounded corner; enough for a smooth edge at button sizes.</summary>
    public const int CornerSegments = 8;

    /// <summary>Perimeter point count of <see cref="RoundedRectPerimeter"/>.</summary>
    public const int PerimeterPoints = 4 * (CornerSegments + 1);

    /// <summary>
    /// The outline of <paramref name="rect"/> with corners of <paramref name="radius"/> (clamped to half the
    /// shorter side), counter-clockwise from the lower-right corner's start. A radius of 0 repeats the corners,
    /// so every shape has the same point count and rings between two of them line up.
    /// </summary>
    public static void RoundedRectPerimeter(Rect rect, float radius, Span<Vector2> points)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        Span<Vector2> centres =
        [
            new(rect.xMax - radius, rect.yMin + radius),
            new(rect.xMax - radius, rect.yMax - radius),
            new(rect.xMin + radius, rect.yMax - radius),
            new(rect.xMin + radius, rect.yMin + radius),
        ];
        var i = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corner arcs run a quarter turn each, starting at −90° for the lower right.
            var start = (corner - 1) * MathF.PI / 2f;
            for (var s = 0; s <= CornerSegments; s++)
            {
                var angle = start + s * (MathF.PI / 2f) / CornerSegments;
                points[i++] = centres[corner] + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }
    }

    /// <summary>The rectangle shrunk by <paramref name="inset"/> on every side (never below zero size).</summary>
    public static Rect Inset(Rect rect, float inset)
    {
        var w = MathF.Max(0f, rect.width - 2f * inset);
        var h = MathF.Max(0f, rect.height - 2f * inset);
        return new Rect(rect.center.X - w * 0.5f, rect.center.Y - h * 0.5f, w, h);
    }

    /// <summary>An own-unit point through the element's mapping to window pixels, then to Raylib's top-left origin.</summary>
    public static Vector2 ToRaylibScreen(Vector2 own, in Matrix3x2 localToScreen, float screenHeight) =>
        RaylibConvert.FlipY(Vector2.Transform(own, localToScreen), screenHeight);
}
