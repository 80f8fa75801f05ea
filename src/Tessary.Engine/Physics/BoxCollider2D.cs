using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// A rectangle of <see cref="Size"/> centred on <see cref="Offset"/> in its object's local x-y plane, on its
/// object's collision layer. It turns, tilts and scales with the object; only enabled, active colliders are hit.
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The collision layer: the object's <see cref="GameObject.Layer"/>.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>Where the ray meets this rectangle, as a distance along it; false when it misses, runs edge-on or starts past it.</summary>
    internal bool Intersect(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToLocal)) return false;
        // The map to local space is affine, so a world distance along the ray is the same parameter locally.
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        if (MathF.Abs(direction.Z) < 1e-7f) return false;
        var along = -origin.Z / direction.Z;
        if (along < 0f || along > maxDistance) return false;
        var local = new Vector2(origin.X + direction.X * along, origin.Y + direction.Y * along) - Offset;
        var half = Size * 0.5f;
        if (MathF.Abs(local.X) > MathF.Abs(half.X) || MathF.Abs(local.Y) > MathF.Abs(half.Y)) return false;
        distance = along;
        return true;
    }

    protected internal override void OnEnable() => GameObject.Runtime.Physics2D.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Physics2D.Remove(this);
}
