using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Turns its object about the world's up axis by <see cref="rotSpeed"/> degrees every frame.</summary>
public sealed class ObjectSpinner : Component
{
    /// <summary>Degrees per frame, not per second.</summary>
    public float rotSpeed;

    protected override void OnUpdate() =>
        Transform.Rotation = Rotations.AngleAxis(rotSpeed, Vector3.UnitY) * Transform.Rotation;
}
