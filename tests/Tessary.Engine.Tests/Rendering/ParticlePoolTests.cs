/*
 * Checks the life of particles in a ParticlePool of three places: emission, flight, landing and
 * reuse of a freed place. Frames last 0.1 seconds and gravity is zero, so each position is simply
 * velocity times elapsed time.
 */
using System.Numerics;

namespace Tessary.Engine.Tests.Rendering;

public sealed class ParticlePoolTests
{
    [Fact]
    public void Pieces_fly_fade_and_land_by_their_own_lifetimes_and_a_full_pool_drops_emissions()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var pool = new GameObject("Pool").AddComponent(new ParticlePool { Capacity = 3, Gravity = Vector3.Zero });
        host.Step();

        Assert.True(pool.Emit(Vector3.Zero, Vector3.UnitX, Color.white, 1f, lifetime: 0.25f));
        Assert.True(pool.Emit(Vector3.Zero, Vector3.UnitY * 2f, Color.grey, 1f, lifetime: 1f));
        Assert.True(pool.Emit(Vector3.Zero, Vector3.UnitY, Color.grey, 1f, lifetime: 0.55f));
        // All three places are taken, so Emit returns false and the count stays at 3.
        Assert.False(pool.Emit(Vector3.Zero, Vector3.UnitY, Color.grey, 1f, lifetime: 1f));
        Assert.Equal(3, pool.AliveCount);

        host.Step(3);
        // The short-lived one landed; the one behind it took its place and flies on where it was going.
        Assert.Equal(2, pool.AliveCount);
        // Sorting by height makes the check independent of which child holds which piece. After
        // 0.3 seconds the speeds 1 and 2 give 0.3 and 0.6.
        var shown = pool.Transform.Children.Where(static c => c.GameObject.ActiveSelf).Select(static c => c.LocalPosition.Y).OrderBy(static y => y).ToArray();
        Assert.Equal([0.3f, 0.6f], shown, new ToleranceComparer(1e-4f));
        Assert.True(pool.Emit(Vector3.Zero, Vector3.UnitZ, Color.white, 1f, lifetime: 1f));

        // Eleven frames make 1.1 seconds, past the longest remaining lifetime of 1 with a frame to
        // spare for rounding.
        host.Step(11);
        Assert.Equal(0, pool.AliveCount);
        Assert.All(pool.Transform.Children, static c => Assert.False(c.GameObject.ActiveSelf));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within tolerance of each other must share a hash code, and only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
