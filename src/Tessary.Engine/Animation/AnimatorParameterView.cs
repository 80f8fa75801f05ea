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
