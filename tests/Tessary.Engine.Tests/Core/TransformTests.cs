/*
 * Checks how transforms combine position, rotation and scale along the parent chain, and which
 * conventions the Euler angles follow. Most expected values can be worked out by hand from quarter
 * turns and whole numbers, and are compared within a small tolerance. Rotations are compared
 * through the absolute dot product of their quaternions, since a quaternion and its negative stand
 * for the same rotation.
 */
using System.Numerics;

namespace Tessary.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Decimal places; the Euler checks use two fewer, because angles in degrees are larger numbers
    /// and lose more in the round trip.
    /// </summary>
    private const int Digits = 4;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static (Transform parent, Transform child) ParentAndChild()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject("Child").Transform;
        // The child keeps its local values and so takes on the parent's turn and scale; keeping
        // the world placement would have changed them to cancel the parent out.
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = Vector3.UnitX;
        return (parent, child);
    }

    [Fact]
    public void WorldPlacementFollowsTheParentChain()
    {
        using var host = new HeadlessHost();
        var (parent, child) = ParentAndChild();

        // Scale, then turn, then move: (1, 0, 0) becomes (2, 0, 0), a quarter turn about z makes
        // it (0, 2, 0), and adding (1, 2, 3) gives (1, 4, 3).
        Near(new Vector3(1f, 4f, 3f), child.Position);
        Near(new Vector3(2f), child.LossyScale);

        child.Position = new Vector3(1f, 2f, 5f);
        // The same steps backwards: (1, 2, 5) less the parent's position is (0, 0, 2), which the
        // turn about z leaves alone, and halving it gives (0, 0, 1).
        Near(new Vector3(0f, 0f, 1f), child.LocalPosition);

        // Only the parent moves here. The child's local position stays as it is and its world
        // position has to follow, so a stale stored value would show.
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(0f, 0f, 2f), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsEitherTheWorldOrTheLocalPlacement(bool keepWorld)
    {
        using var host = new HeadlessHost();
        var (parent, _) = ParentAndChild();
        var mover = new GameObject("Mover").Transform;
        mover.LocalPosition = new Vector3(3f, 0f, 0f);
        mover.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        // Both placements are read before the parent changes; afterwards one of them must be
        // unchanged, depending on the flag.
        var world = (mover.Position, mover.Rotation, mover.LossyScale);
        var local = (mover.LocalPosition, mover.LocalRotation, mover.LocalScale);

        mover.SetParent(parent, keepWorld);

        Assert.Same(parent, mover.Parent);
        Assert.DoesNotContain(mover.GameObject, host.Runtime.RootObjects);
        var (position, rotation, scale) = keepWorld ? world : local;
        Near(position, keepWorld ? mover.Position : mover.LocalPosition);
        Near(scale, keepWorld ? mover.LossyScale : mover.LocalScale);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, keepWorld ? mover.Rotation : mover.LocalRotation)) > 0.9999f);

        // An object without a parent is a root again and must return to the runtime's list.
        mover.SetParent(null);
        Assert.Contains(mover.GameObject, host.Runtime.RootObjects);
    }

    [Fact]
    public void ATransformCannotBecomeItsOwnDescendant()
    {
        using var host = new HeadlessHost();
        var (parent, child) = ParentAndChild();
        // Accepting this would close the parent chain into a loop, and a walk up to the root would
        // never end.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// The last two rows tell the order of the turns. For (90, 90, 0), up goes from +y to +z with
    /// the turn about x, then to +x with the turn about y; the other order would leave it at +z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> AxisCases() => new()
    {
        // Euler angles; then right, up, forward in world space.
        { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
        // A positive turn about z is counter-clockwise for the viewer: x turns towards +y.
        { new(0, 0, 90), Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
        { new(0, 0, -90), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 0), -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        // z first, then x, then y.
        { new(90, 90, 0), -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY },
        { new(0, 90, 90), Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void AxesOfARotatedObject(Vector3 euler, Vector3 right, Vector3 up, Vector3 forward)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Turned").Transform;
        t.LocalEulerAngles = euler;

        Near(right, t.Right);
        Near(up, t.Up);
        Near(forward, t.Forward);
    }

    /// <summary>
    /// Each angle comes back between 0 and 360: -30 as 330, -135 as 225, 720 as 0. The x angles all
    /// stay within a quarter turn of zero, where a rotation has just one such set of angles.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases() => new()
    {
        { new(10, 20, 30), new(10, 20, 30) },
        { new(-30, 200, 45), new(330, 200, 45) },
        { new(80, 10, 350), new(80, 10, 350) },
        { new(0, 0, -90), new(0, 0, 270) },
        { new(0, 0, 720), new(0, 0, 0) },
        { new(45, -135, 0), new(45, 225, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTripWrappedIntoAFullTurn(Vector3 given, Vector3 expected)
    {
        var back = Rotations.ToEuler(Rotations.Euler(given));

        Assert.Equal(expected.X, back.X, Digits - 2);
        Assert.Equal(expected.Y, back.Y, Digits - 2);
        Assert.Equal(expected.Z, back.Z, Digits - 2);
        // Compares the rotations themselves, so it holds however the angles were wrapped.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.Euler(given), Rotations.Euler(back))) > 0.9999f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a quaternion product the right-hand factor acts first, so this turns 50 degrees about
        // z, then 30 about x, then 40 about y. Three different angles make any other order give a
        // different rotation.
        var composed = Rotations.AngleAxis(40f, Vector3.UnitY) * Rotations.AngleAxis(30f, Vector3.UnitX) * Rotations.AngleAxis(50f, Vector3.UnitZ);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, Rotations.Euler(30f, 40f, 50f))) > 0.9999f);
    }
}
