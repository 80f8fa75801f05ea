namespace Tessary.Engine;

/// <summary>
/// A view that answers one parameter of an <see cref="Animator"/> (its own object's or the nearest
/// parent's, unless set). It listens only while active and enabled, and catches up when it becomes so.
/// </summary>
public abstract class AnimatorParameterView : Component
{
    private Animator? _animator;
    private bool _listening;

    /// <summary>The name of the parameter answered.</summary>
    public string Parameter { get; set; } = "";

    public Animator? Animator
    {
        get => _animator.IsAlive() ? _animator : null;
        set
        {
            StopListening();
            _animator = value;
            if (IsActiveAndEnabled) Listen();
        }
    }

    protected internal override void OnEnable() => Listen();

    /// <summary>Tries again once the object is complete, for an animator added after the view.</summary>
    protected internal override void OnStart() => Listen();

    protected internal override void OnDisable() => StopListening();

    /// <summary>The parameter changed while the view was listening.</summary>
    private protected abstract void Answer(Animator animator);

    /// <summary>The view became active: bring it up to date with the parameter.</summary>
    private protected abstract void CatchUp(Animator animator);

    private void Listen()
    {
        if (_listening) return;
        _animator = Animator ?? GetComponentInParent<Animator>();
        if (_animator is null) return;
        _animator.ParameterChanged += Changed;
        _listening = true;
        CatchUp(_animator);
    }

    private void StopListening()
    {
        if (!_listening) return;
        if (_animator is not null) _animator.ParameterChanged -= Changed;
        _listening = false;
    }

    private void Changed(string name)
    {
        if (name == Parameter && Animator is { } animator) Answer(animator);
    }
}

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

/// <summary>Plays a tween made by <see cref="Play"/> each time its trigger is set; a replay stops the one before.</summary>
public sealed class AnimatorTriggerTween : AnimatorParameterView
{
    private Tween? _playing;

    public Func<Tween>? Play { get; set; }

    private protected override void Answer(Animator animator) => Consume(animator);

    /// <summary>A trigger set while the view was away still plays, once.</summary>
    private protected override void CatchUp(Animator animator) => Consume(animator);

    private void Consume(Animator animator)
    {
        if (Play is null || !animator.ConsumeTrigger(Parameter)) return;
        _playing?.Kill();
        _playing = Play();
    }
}
