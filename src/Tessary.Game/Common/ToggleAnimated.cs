using Tessary.Engine;

namespace Tessary;

/// <summary>Shows an on/off toggle's state through a boolean parameter of the animator on the same object.</summary>
public sealed class ToggleAnimated : Component
{
    /// <summary>The animator's boolean that follows the toggle.</summary>
    public string parameterName = "";

    private Animator? _animator;
    private Toggle? _toggle;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _toggle = GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        if (_toggle is not null) ChangeValue(_toggle.IsOn);
    }

    /// <summary>Bound to the toggle's value-changed event; does nothing while the animator is inactive or disabled.</summary>
    public void ChangeValue(bool value)
    {
        if (_animator is { IsActiveAndEnabled: true }) _animator.SetBool(parameterName, value);
    }
}
