using System.Numerics;

namespace Tessary.Engine.Raylib.Tests;

public class LineGeometryTests
{
    public static TheoryData<string, Vector3[], bool> Lines => new()
    {
        // The decorative polygon: a diamond of radius 3 facing the camera.
        { "closed diamond", [new(0f, 3f, 0f), new(3f, 0f, 0f), new(0f, -3f, 0f), new(-3f, 0f, 0f)], true },
        { "open zigzag", [new(0f, 0f, 0f), new(2f, 1f, 0f), new(4f, -1f, 0f), new(5f, 3f, 0f)], false },
    };

    /// <summary>Each side of the ribbon runs parallel to every segment at half the width, on its own side of it.</summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Both_sides_keep_half_the_width_from_every_segment(string name, Vector3[] points, bool loop)
    {
        const float width = 0.4f;
        var left = new Vector3[points.Length];
        var right = new Vector3[points.Length];

        LineGeometry.Build(points, loop, width, Vector3.UnitZ, left, right);

        var segments = loop ? points.Length : points.Length - 1;
        for (var s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Length];
            var across = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitZ));
            foreach (var end in new[] { s, (s + 1) % points.Length })
            {
                Assert.True(MathF.Abs(Vector3.Dot(left[end] - a, across) - width / 2f) < 1e-4f, $"{name}: left side off segment {s}");
                Assert.True(MathF.Abs(Vector3.Dot(right[end] - a, across) + width / 2f) < 1e-4f, $"{name}: right side off segment {s}");
            }
        }
    }
}
