using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// A flat, unlit ribbon through points in its object's local space, always turned to face the camera.
/// <see cref="Width"/> is in world units and does not follow the object's scale.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];

    public Material Material { get; set; } = new();
    public float Width { get; set; } = 0.1f;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    protected internal override void OnEnable() => GameObject.Runtime.World.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.World.Remove(this);
}
