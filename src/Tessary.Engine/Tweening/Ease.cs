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
