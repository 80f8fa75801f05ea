namespace Tessary.Engine;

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

    /// <summary>
    /// Off where the focus must not come to it by itself when its screen comes up: a stray key meant for the
    /// game would press it. The first key then only shows the focus, as it does with nothing focused.
    /// </summary>
    public bool AutoFocus { get; set; } = true;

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
