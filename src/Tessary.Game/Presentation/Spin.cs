using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Turns its object about the world's vertical axis, for a little life on the menu.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.DeltaTime, 0f));
}
