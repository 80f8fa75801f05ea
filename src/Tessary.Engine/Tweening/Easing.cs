namespace Tessary.Engine;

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
