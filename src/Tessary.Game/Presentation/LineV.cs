using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Decorative line polygons: each press of <see cref="addSegmentKey"/> adds a thin closed polygon at a random
/// height along the owner's up axis, which breathes in and out for ever; beyond <see cref="MaxLines"/> the
/// oldest fades away.
/// </summary>
public sealed class LineV : Component
{
    public const string LineName = "Line";
    public const int LineDisplayLayer = 10;

    public Key addSegmentKey = Key.L;
    public float LineWidth = 0.1f;
    public int MaxLines = 7;
    public int ShapeVertexCount = 4;
    /// <summary>Radius range of a polygon: from the first value up to, not including, the second.</summary>
    public Vector2Int MinMaxRadius = new(1, 15);
    public Material LineMaterial = new() { Unlit = true };
    public readonly List<LineRenderer> LineRenderers = new();

    private const float FadeSeconds = 1f;

    protected override void OnUpdate()
    {
        if (Input.KeyWentDown(addSegmentKey)) AddLine();
    }

    private void AddLine()
    {
        var random = Random.Shared;
        var line = new GameObject(LineName) { Layer = LineDisplayLayer };
        line.Transform.SetParent(Transform, keepWorldPlacement: false);
        line.Transform.Position += Transform.Up * (4 * random.Next(-5, 5));
        line.Transform.TweenScale(0f, random.Next(4, 6)).SetEase(Ease.InExpo).SetLoops(-1, LoopType.Yoyo);

        LineRenderers.Add(line.AddComponent<LineRenderer>());
        while (LineRenderers.Count > MaxLines)
        {
            var oldest = LineRenderers[0];
            oldest.TweenWidth(0f, FadeSeconds);
            LineRenderers.RemoveAt(0);
            Destroy(oldest.GameObject, FadeSeconds);
        }

        var newest = LineRenderers[^1];
        newest.Material = LineMaterial;
        newest.Loop = true;
        newest.Width = 0f;
        var radius = random.Next(MinMaxRadius.x, MinMaxRadius.y);
        var points = new Vector3[Math.Max(ShapeVertexCount, 0)];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = 2f * MathF.PI * i / points.Length;
            points[i] = new Vector3(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, 0f);
        }
        newest.SetPositions(points);
        newest.TweenWidth(LineWidth, FadeSeconds).SetEase(Ease.InOutSine);
    }
}
