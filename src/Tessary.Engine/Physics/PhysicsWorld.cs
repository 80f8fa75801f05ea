/*
 * Keeps a flat list that colliders join in OnEnable and leave in OnDisable, and answers a ray cast
 * by walking it, testing each collider's layer before its rectangle. Both casts are linear in the
 * number of enabled colliders.
 */
namespace Tessary.Engine;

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
            // The layer is read at cast time, so changing an object's layer needs no
            // re-registration.
            if (!LayerMask.Contains(layerMask, collider.Layer)) continue;
            // Strict comparison keeps the earlier-listed collider on a tie: with distances 5, 3, 3
            // the second wins.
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
        // List.Sort is unstable, so hits at equal distances have no set order and the first may
        // differ from Raycast's.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
