namespace Tessary.Engine;

/// <summary>An on/off switch; a click flips it. Its <see cref="Graphic"/> (a check mark) shows only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>Sets the state as a screen does when it shows a stored setting: no value-changed event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    internal override void Click() => IsOn = !IsOn;

    private void ShowGraphic()
    {
        if (_graphic.IsAlive()) _graphic.Enabled = _isOn;
    }
}
