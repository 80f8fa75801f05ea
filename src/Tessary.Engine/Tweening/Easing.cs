namespace Tessary.Engine;

/// <summary>
/// Easing curves: each maps the fraction of a tween's duration (0 to 1) to the fraction of the change
/// applied, with 0 → 0 and 1 → 1. A tween that names no curve uses <see cref="Easing.Default"/>,
/// quadratic ease-out: fast at first, settling gently.
/// </summary>
public enum Ease
{
    /// <summary>Quadratic ease-out, the default curve.</summary>
    OutQuad,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuart,
    InExpo,
    /// <summary>Ease-out that overshoots the end by about 10% and comes back.</summary>
    OutBack,
}

public static class Easing
{
    /// <summary>The curve of every tween that does not set one.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
        Ease.InQuart => t * t * t * t,
        // 2^(10t - 10) is 1/1024 at t = 0; pin the start so the curve begins exactly at rest.
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * (t - 1f) * (t - 1f),
        _ => 1f - (1f - t) * (1f - t),
    };

    private static float Cube(float x) => x * x * x;
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again (back and forth).</summary>
    Yoyo,
    /// <summary>Continue from where the last loop ended, adding the change again (a spinner turning for ever).</summary>
    Incremental,
}
