using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// A flat, unlit ribbon through points in its object's local space, always turned to face the camera.
/// <see cref="Width"/> is in world units and does not follow the object's scale.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];
    private Material _material = new();
    private float _width = 0.1f;
    private bool _loop;

    public Material Material
    {
        get => _material;
        set => SetDrawn(ref _material, value);
    }

    public float Width
    {
        get => _width;
        set => SetDrawn(ref _width, value);
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => SetDrawn(ref _loop, value);
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions = positions.ToArray();
        GameObject?.Runtime.World.Altered(this);
    }

    protected internal override void OnEnable() => GameObject.Runtime.World.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.World.Remove(this);
}
