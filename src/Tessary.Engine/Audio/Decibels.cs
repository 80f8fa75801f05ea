namespace Tessary.Engine;

/// <summary>Mixer levels are in decibels; devices scale samples by a linear gain.</summary>
public static class Decibels
{
    /// <summary>The level that counts as silence: this and anything below is a gain of 0.</summary>
    public const float Silence = -80f;

    public static float ToLinear(float decibels) => decibels <= Silence ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float FromLinear(float linear) => linear <= 1e-4f ? Silence : 20f * MathF.Log10(linear);
}
