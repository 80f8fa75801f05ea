namespace Tessary.Engine;

/// <summary>
/// Listeners of an interface event. Listeners may add or remove listeners while it is raised; a listener
/// that throws is logged and the rest still run.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    /// <summary>Replaced, never changed in place, so raising walks a stable copy without allocating.</summary>
    protected TListener[] Listeners { get; private set; } = [];

    public void AddListener(TListener listener) => Listeners = [.. Listeners, listener];

    public void RemoveListener(TListener listener)
    {
        var index = Array.IndexOf(Listeners, listener);
        if (index >= 0) Listeners = [.. Listeners[..index], .. Listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => Listeners = [];

}

/// <summary>An event without a value (a click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners)
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event with a value (a toggle's new state).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>How a selectable shows that it is hovered, pressed or disabled.</summary>
[Flags]
public enum PressedLook
{
    None = 0,
    /// <summary>Tints the target graphic with the state's colour.</summary>
    ColorTint = 1,
    /// <summary>Scales the element by <see cref="Selectable.PressedScale"/> while pressed.</summary>
    Scale = 2,
}

/// <summary>
/// An element the pointer works: a press on it (or on an element below it without a selectable of its
/// own) that is released over it again is a click.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>Escape (or the gamepad's B) presses it: the way back out of its popup or screen.</summary>
    public bool IsCancel { get; set; }

    /// <summary>The keys' focus starts here when it is in reach: the screen's main action.</summary>
    public bool FocusFirst { get; set; }

    public PressedLook Look { get; set; } = PressedLook.ColorTint;

    public Color NormalColor { get; set; } = Color.white;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The graphic tinted by the looks; the one on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : _targetGraphic = GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public RectTransform RectTransform => RectTransform.On(GameObject);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself, active and enabled, and no group above switches interaction off.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>A completed click.</summary>
    internal abstract void Click();

    internal void ApplyLook()
    {
        var interactable = IsInteractable();
        if (TargetGraphic is { } target)
        {
            target.Tint = (Look & PressedLook.ColorTint) == 0 ? Color.white
                : !interactable ? DisabledColor
                : IsPressed ? PressedColor
                : IsHovered ? HoverColor
                : NormalColor;
        }
        RectTransform.FeedbackScale = (Look & PressedLook.Scale) != 0 && IsPressed && interactable ? PressedScale : 1f;
    }

    protected internal override void OnCreate() => RectTransform.On(GameObject);
    protected internal override void OnEnable() => GameObject.Runtime.UI.Register(this);

    protected internal override void OnDisable()
    {
        GameObject.Runtime.UI.Unregister(this);
        IsHovered = IsPressed = false;
        if (TargetGraphic is { } target) target.Tint = Color.white;
        RectTransform.FeedbackScale = 1f;
    }
}

public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}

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
