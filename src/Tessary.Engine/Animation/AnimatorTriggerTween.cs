namespace Tessary.Engine;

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
