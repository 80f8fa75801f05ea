using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The edges of a camera-facing ribbon through world points: for each point, where the ribbon's two sides
/// pass it. Corners are mitred so a closed polygon has no notches; very sharp corners are capped.
/// </summary>
internal static class LineGeometry
{
    // A mitre is at most this many half widths long, so a near-reversal does not spike off.
    private const float MitreLimit = 4f;

    public static void Build(ReadOnlySpan<Vector3> points, bool loop, float width, Vector3 viewForward, Span<Vector3> left, Span<Vector3> right)
    {
        var count = points.Length;
        var half = width * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var hasPrevious = loop || i > 0;
            var hasNext = loop || i < count - 1;
            var before = hasPrevious ? Side(points[(i - 1 + count) % count], points[i], viewForward) : Vector3.Zero;
            var after = hasNext ? Side(points[i], points[(i + 1) % count], viewForward) : Vector3.Zero;
            var offset = Mitre(before, after) * half;
            left[i] = points[i] + offset;
            right[i] = points[i] - offset;
        }
    }

    /// <summary>The unit direction across the segment in the view plane, or zero for a segment seen end-on.</summary>
    private static Vector3 Side(Vector3 from, Vector3 to, Vector3 viewForward)
    {
        var across = Vector3.Cross(to - from, viewForward);
        var length = across.Length();
        return length < 1e-6f ? Vector3.Zero : across / length;
    }

    private static Vector3 Mitre(Vector3 before, Vector3 after)
    {
        if (before == Vector3.Zero) return after;
        if (after == Vector3.Zero) return before;
        var sum = before + after;
        var length = sum.Length();
        if (length < 1e-6f) return after;
        var direction = sum / length;
        return direction * MathF.Min(1f / Vector3.Dot(direction, after), MitreLimit);
    }
}
