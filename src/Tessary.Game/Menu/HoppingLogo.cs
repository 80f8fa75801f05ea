using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The menu's stack of blocks: it rests, then hops and makes an eased quarter turn about its upright axis, as
/// the board turns, and rests again. A square stack looks the same after a quarter turn, so the rest pose never
/// jumps. While it rests nothing about it changes, so the window need not draw the menu again. Behind a popup it
/// holds its rest: the player looks at the popup, and each turn would draw the popup over it again.
/// </summary>
public sealed class HoppingLogo : Component
{
    /// <summary>The turn about the upright axis at rest, in degrees: a corner faces the player.</summary>
    public const float RestAngle = 45f;

    /// <summary>Seconds at rest between two turns (and before the first).</summary>
    public float RestSeconds { get; set; } = 7f;

    /// <summary>Seconds of one hop and quarter turn.</summary>
    public float TurnSeconds { get; set; } = 0.7f;

    /// <summary>How high the stack lifts at the top of its hop, in world units.</summary>
    public float HopHeight { get; set; } = 0.4f;

    // Seconds since the last rest began: the rest, then the turn.
    private float _elapsed;
    private int _quarterTurns;

    /// <summary>True while the stack neither turns nor hops.</summary>
    public bool AtRest => _elapsed < RestSeconds;

    protected override void OnCreate() => Pose(0f);

    protected override void OnUpdate()
    {
        if (AtRest && PopupView.AnyOpen) return;
        _elapsed += GameTime.DeltaTime;
        if (AtRest) return;
        var progress = (_elapsed - RestSeconds) / TurnSeconds;
        if (progress < 1f)
        {
            Pose(progress);
            return;
        }
        _quarterTurns = (_quarterTurns + 1) % 4;
        _elapsed = 0f;
        Pose(0f);
    }

    /// <summary>The pose <paramref name="progress"/> (0 to 1) of the way through the next turn.</summary>
    private void Pose(float progress)
    {
        var angle = RestAngle + 90f * (_quarterTurns + Easing.Evaluate(Ease.InOutSine, progress));
        Transform.LocalRotation = Rotations.Euler(0f, angle, 0f);
        Transform.LocalPosition = new Vector3(0f, HopHeight * MathF.Sin(MathF.PI * progress), 0f);
    }
}
