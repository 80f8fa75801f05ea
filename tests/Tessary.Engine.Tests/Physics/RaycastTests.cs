/*
 * Tests ray casts against BoxCollider2D rectangles placed freely in 3D. Each test first creates a
 * HeadlessHost, then builds game objects in it and casts through the static Physics methods. The
 * cases cover choosing the nearest hit on a tilted board, layer masks, distance limits, rays that
 * must miss, disabled or destroyed colliders, casting from a screen point, and the absence of
 * allocations.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Engine.Tests.PhysicsTests;

public sealed class RaycastTests
{
    /// <summary>
    /// A missing scale means one. The rectangle lies in the object's local XY plane, so the
    /// rotation alone tilts it away from facing the z axis.
    /// </summary>
    private static BoxCollider2D MakeRectangle(string name, int layer, Vector3 position, Quaternion rotation, Vector2 size, Vector3? scale = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = size;
        return collider;
    }

    /// <summary>A board tilted 40 degrees about x with two tall cells stacked along its local z, on layers 8 and 3.</summary>
    private sealed class TiltedBoard
    {
        public readonly BoxCollider2D Near;
        public readonly BoxCollider2D Far;

        /// <summary>
        /// Far sits in the board's own plane and Near three units towards negative z, so a ray
        /// coming from z −20 meets Near first. Far is created first, so creation order cannot pass
        /// for distance order.
        /// </summary>
        public TiltedBoard()
        {
            var board = new GameObject("Board");
            board.Transform.Rotation = Rotations.Euler(40f, 0f, 0f);
            board.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            Far = Cell(board, "Far", 8, 0f);
            Near = Cell(board, "Near", 3, -3f);
        }

        private static BoxCollider2D Cell(GameObject board, string name, int layer, float localZ)
        {
            var cell = new GameObject(name) { Layer = layer };
            // Without keeping the world placement, the cell takes on the board's tilt and doubled
            // scale.
            cell.Transform.SetParent(board.Transform, keepWorldPlacement: false);
            cell.Transform.LocalPosition = new Vector3(0f, 0f, localZ);
            var collider = cell.AddComponent<BoxCollider2D>();
            collider.Size = new Vector2(1f, 4f);
            // The board's scale doubles size and offset alike: a cell covers (0.25 ± 0.5) · 2, or
            // −0.5 to 1.5 in world x, and reaches 4 units either way along its tilted height.
            collider.Offset = new Vector2(0.25f, 0f);
            return collider;
        }
    }

    [Fact]
    public void TheNearestRectangleOfATiltedObjectIsHitUnlessTheMaskLeavesItOut()
    {
        using var host = new HeadlessHost();
        var board = new TiltedBoard();
        // At y 0 the ray crosses Near about 3 · tan 40° ≈ 2.5 units from its centre line, within
        // the 4 it reaches, so both cells lie on the ray.
        var ray = new Ray(new Vector3(0.8f, 0f, -20f), Vector3.UnitZ);

        var nearest = Physics.Raycast(ray);
        Assert.NotNull(nearest);
        Assert.Same(board.Near, nearest.Value.Collider);
        // The point lies in the near cell's tilted plane, where the ray says it is.
        Assert.Equal(0f, board.Near.Transform.InverseTransformPoint(nearest.Value.Point).Z, 3);
        Assert.Equal(ray.GetPoint(nearest.Value.Distance), nearest.Value.Point);

        // The nearer cell is on layer 3, so the mask has to skip it and let the ray go on to the
        // one behind.
        Assert.Same(board.Far, Physics.Raycast(ray, layerMask: LayerMask.Of(8))?.Collider);
        Assert.Null(Physics.Raycast(ray, layerMask: LayerMask.Of(5)));
        // RaycastAll must return its hits nearest first; the comparison depends on order.
        Assert.Equal(new[] { board.Near, board.Far }, Physics.RaycastAll(ray).Select(h => h.Collider));

        // Local x spans −0.5..1.0 (offset 0.25, width 1, doubled by the board's scale): world x 2.1 misses.
        Assert.Null(Physics.Raycast(new Ray(new Vector3(2.1f, 0f, -20f), Vector3.UnitZ)));
        // Too short to reach either cell.
        Assert.Null(Physics.Raycast(ray, maxDistance: nearest.Value.Distance - 0.01f));
    }

    /// <summary>
    /// The slanted ray starts at (−5, 0.4, −5) and moves equally in x and z, so it crosses z 0 at
    /// (0, 0.4), inside the half size of 0.5. Its direction is not of unit length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, false)]   // starts behind the rectangle
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f, false)]  // points away from it
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, false)]   // runs in its plane: edge-on
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true)]
    [InlineData(-5f, 0.4f, -5f, 1f, 0f, 1f, true)] // slanted
    public void RaysBehindOrEdgeOnMiss(float ox, float oy, float oz, float dx, float dy, float dz, bool hits)
    {
        using var host = new HeadlessHost();
        MakeRectangle("Plate", 0, Vector3.Zero, Quaternion.Identity, new Vector2(1f, 1f));
        var hit = Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)));
        Assert.Equal(hits, hit is not null);
    }

    [Fact]
    public void OnlyEnabledActiveCollidersAreHit()
    {
        using var host = new HeadlessHost();
        var plate = MakeRectangle("Plate", 0, Vector3.Zero, Quaternion.Identity, Vector2.One);
        var ray = new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitZ);

        plate.Enabled = false;
        Assert.Null(Physics.Raycast(ray));
        // Each switch is turned back on before the next is tried, so every miss has one cause.
        plate.Enabled = true;
        plate.GameObject.SetActive(false);
        Assert.Null(Physics.Raycast(ray));
        plate.GameObject.SetActive(true);
        Assert.NotNull(Physics.Raycast(ray));

        EngineObject.Destroy(plate.GameObject);
        // The destroyed object is checked after a frame has run, not straight after Destroy.
        host.Step();
        Assert.Null(Physics.Raycast(ray));
    }

    [Fact]
    public void AScreenPointCastsThroughTheMainCamera()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1000, 500));
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;
        // Half width 10: the right-hand quarter of the screen is x 5..10.
        var target = MakeRectangle("Target", 2, new Vector3(7.5f, 0f, 0f), Rotations.Euler(0f, 30f, 0f), new Vector2(2f, 2f));

        // Pixel 875 of 1000 is 0.875 · 20 − 10 = 7.5 in world x, the target's centre. The middle
        // pixel 500 gives x 0, far from the target, which covers roughly 6.6 to 8.4 when turned by
        // 30 degrees.
        Assert.Same(target, Physics.RaycastFromScreen(new Vector2(875f, 250f))?.Collider);
        Assert.Null(Physics.RaycastFromScreen(new Vector2(500f, 250f)));
    }

    [Fact]
    public void ASingleRaycastDoesNotAllocate()
    {
        using var host = new HeadlessHost();
        // Layers repeat 0 to 3, so mask 2 admits plates 2, 6, 10, 14 and 18. Plate 2 is shifted by
        // only 0.2 and is hit, so the measured casts include a hit.
        for (var i = 0; i < 20; i++) MakeRectangle($"Plate{i}", i % 4, new Vector3(i * 0.1f, 0f, i), Quaternion.Identity, Vector2.One);
        var ray = new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitZ);
        // One cast beforehand keeps first-use allocations out of the measurement.
        Physics.Raycast(ray, layerMask: LayerMask.Of(2));

        // Counts this thread only, so allocations by other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Physics.Raycast(ray, layerMask: LayerMask.Of(2));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
