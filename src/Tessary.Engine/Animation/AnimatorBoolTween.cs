namespace Tessary.Engine;

/// <summary>
/// Maps a boolean parameter to a blend from 0 (false) to 1 (true) that <see cref="Apply"/> turns into
/// looks (a knob's position, a popup's scale and opacity). A change tweens the blend over
/// <see cref="Duration"/>, or the part of it still to go when the change reverses a running one.
/// </summary>
public sealed class AnimatorBoolTween : AnimatorParameterView
{
    private Tweener<float>? _tween;

    /// <summary>Seconds from 0 to 1.</summary>
    public float Duration { get; set; } = 0.2f;

    public Ease EaseOn { get; set; } = Easing.Default;
    public Ease EaseOff { get; set; } = Easing.Default;

    /// <summary>
    /// False: becoming active shows the parameter's value at once (a switch showing a stored setting).
    /// True: it starts from the false pose and plays towards the value (a popup that enters each time it is shown).
    /// </summary>
    public bool EnterFromOff { get; set; }

    /// <summary>Receives the blend whenever it changes.</summary>
    public Action<float>? Apply { get; set; }

    public float Blend { get; private set; }

    /// <summary>Raised with the parameter's value when the blend has arrived there.</summary>
    public event Action<bool>? Settled;

    private protected override void Answer(Animator animator) => PlayTowards(animator.GetBool(Parameter));

    private protected override void CatchUp(Animator animator)
    {
        var on = animator.GetBool(Parameter);
        if (EnterFromOff)
        {
            Show(0f);
            PlayTowards(on);
        }
        else
        {
            _tween?.Kill();
            Show(on ? 1f : 0f);
        }
    }

    private void PlayTowards(bool on)
    {
        _tween?.Kill();
        var end = on ? 1f : 0f;
        var seconds = Duration * MathF.Abs(end - Blend);
        if (seconds <= 0f)
        {
            Show(end);
            Settled?.Invoke(on);
            return;
        }
        _tween = Tween.To(() => Blend, Show, end, seconds)
            .SetEase(on ? EaseOn : EaseOff)
            .SetTarget(this)
            .OnComplete(() => Settled?.Invoke(on));
    }

    private void Show(float blend)
    {
        Blend = blend;
        Apply?.Invoke(blend);
    }
}
