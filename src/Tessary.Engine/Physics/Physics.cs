namespace Tessary.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(BoxCollider2D Collider, System.Numerics.Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Bit masks of collision layers: layer n is bit 1 &lt;&lt; n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public static int Of(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>The enabled colliders of a runtime, and ray casts against them.</summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider2D> _colliders = new();

    internal void Add(BoxCollider2D collider) => _colliders.Add(collider);
    internal void Remove(BoxCollider2D collider) => _colliders.Remove(collider);

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> within <paramref name="maxDistance"/>, or null.</summary>
    public RaycastHit? Raycast(in Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        BoxCollider2D? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var collider in _colliders)
        {
            if (!LayerMask.Contains(layerMask, collider.Layer)) continue;
            if (collider.Intersect(ray, maxDistance, out var distance) && distance < nearestDistance)
            {
                nearest = collider;
                nearestDistance = distance;
            }
        }
        return nearest is null ? null : new RaycastHit(nearest, ray.GetPoint(nearestDistance), nearestDistance);
    }

    /// <summary>Every collider the ray meets, nearest first.</summary>
    public List<RaycastHit> RaycastAll(in Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in _colliders)
        {
            if (!LayerMask.Contains(layerMask, collider.Layer)) continue;
            if (collider.Intersect(ray, maxDistance, out var distance)) hits.Add(new RaycastHit(collider, ray.GetPoint(distance), distance));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}

public sealed partial class Runtime
{
    public PhysicsWorld Physics2D { get; } = new();
}

/// <summary>Ray casts for game code, against the current runtime's colliders.</summary>
public static class Physics
{
    public static RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Runtime.Require().Physics2D.Raycast(ray, maxDistance, layerMask);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Runtime.Require().Physics2D.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>The nearest collider under a screen point (pixels, origin bottom left) as the main camera sees it; null without a camera.</summary>
    public static RaycastHit? RaycastFromScreen(System.Numerics.Vector2 screenPoint, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Camera.Main is { } camera ? Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, layerMask) : null;
}
