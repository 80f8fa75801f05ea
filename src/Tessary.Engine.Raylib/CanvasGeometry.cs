using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>Shapes of interface elements as point lists in the element's own units (y up), for any turn and scale.</summary>
internal static class CanvasGeometry
{
    /// <summary>Points along each rounded corner; enough for a smooth edge at button sizes.</summary>
    public const int CornerSegments = 8;

    /// <summary>Perimeter point count of <see cref="RoundedRectPerimeter"/>.</summary>
    public const int PerimeterPoints = 4 * (CornerSegments + 1);

    /// <summary>Vertex count of <see cref="RoundedRectFill"/>: a fan in each corner and five rectangles between them.</summary>
    public const int FillVertices = 3 * (4 * CornerSegments + 5 * 2);

    /// <summary>
    /// The outline of <paramref name="rect"/> with corners of <paramref name="radius"/> (clamped to half the
    /// shorter side), counter-clockwise from the lower-right corner's start. A radius of 0 repeats the corners,
    /// so every shape has the same point count and rings between two of them line up.
    /// </summary>
    public static void RoundedRectPerimeter(Rect rect, float radius, Span<Vector2> points)
    {
        Span<Vector2> centres = stackalloc Vector2[4];
        radius = CornerCentres(rect, radius, centres);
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

    /// <summary>
    /// The area inside <see cref="RoundedRectPerimeter"/> as triangles that neither overlap (a translucent panel
    /// blends once everywhere) nor run as slivers across the panel, which a software rasteriser pays for by the
    /// length of their edges: a small fan in each corner, the rectangle between the corners' centres, and a band
    /// from each of its sides to the edge.
    /// </summary>
    public static void RoundedRectFill(Rect rect, float radius, Span<Vector2> triangles)
    {
        Span<Vector2> centres = stackalloc Vector2[4];
        Span<Vector2> outline = stackalloc Vector2[PerimeterPoints];
        CornerCentres(rect, radius, centres);
        RoundedRectPerimeter(rect, radius, outline);
        var v = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var first = corner * (CornerSegments + 1);
            for (var s = 0; s < CornerSegments; s++)
            {
                triangles[v++] = centres[corner];
                triangles[v++] = outline[first + s];
                triangles[v++] = outline[first + s + 1];
            }
        }
        Quad(triangles, ref v, centres[0], centres[1], centres[2], centres[3]);
        for (var corner = 0; corner < 4; corner++)
        {
            var next = (corner + 1) % 4;
            // A corner's arc ends where the next one's starts, one radius out from the side between their centres.
            Quad(triangles, ref v, centres[corner], outline[corner * (CornerSegments + 1) + CornerSegments],
                outline[next * (CornerSegments + 1)], centres[next]);
        }
    }

    /// <summary>The corners' centres, lower right first and counter-clockwise; returns the clamped radius.</summary>
    private static float CornerCentres(Rect rect, float radius, Span<Vector2> centres)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);
        centres[0] = new Vector2(rect.xMax - radius, rect.yMin + radius);
        centres[1] = new Vector2(rect.xMax - radius, rect.yMax - radius);
        centres[2] = new Vector2(rect.xMin + radius, rect.yMax - radius);
        centres[3] = new Vector2(rect.xMin + radius, rect.yMin + radius);
        return radius;
    }

    private static void Quad(Span<Vector2> triangles, ref int v, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        triangles[v++] = a;
        triangles[v++] = b;
        triangles[v++] = c;
        triangles[v++] = a;
        triangles[v++] = c;
        triangles[v++] = d;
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
