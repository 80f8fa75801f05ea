using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The entrance and exit of a popup, driven by the boolean "Open" of the popup's animator: each time the
/// popup is shown it fades its backdrop in and pops its panel from a smaller size; closing plays it back,
/// with the panel no longer taking presses, and destroys the popup when it has faded out.
/// </summary>
public sealed class PopupView : Component
{
    public const string OpenParameter = "Open";

    /// <summary>Seconds of the entrance (and of a whole exit).</summary>
    public const float AnimationSeconds = 0.28f;

    private const float ClosedScale = 0.85f;

    private static readonly RunLocal<List<PopupView>> shown = new();

    private Animator? _animator;
    private CanvasGroup? _panelGroup;

    public bool IsClosing { get; private set; }

    /// <summary>Some popup is up and not on its way out: the keys are its to answer.</summary>
    public static bool AnyOpen
    {
        get
        {
            if (shown.Value is not { } views) return false;
            foreach (var view in views)
                if (!view.IsClosing) return true;
            return false;
        }
    }

    protected override void OnEnable() => (shown.Value ??= new List<PopupView>()).Add(this);

    /// <summary>Wires the view to the parts <see cref="ViewKit.Popup"/> built; the popup enters when shown.</summary>
    internal void Bind(Image backdrop, RectTransform panel, CanvasGroup panelGroup)
    {
        _animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        _panelGroup = panelGroup;
        _animator.SetBool(OpenParameter, true);
        var backdropAlpha = backdrop.Alpha;
        var look = new AnimatorBoolTween
        {
            Parameter = OpenParameter,
            Duration = AnimationSeconds,
            EaseOn = Ease.OutBack,
            EaseOff = Ease.InSine,
            EnterFromOff = true,
            Apply = blend =>
            {
                var opacity = Math.Clamp(blend, 0f, 1f);
                backdrop.Alpha = backdropAlpha * opacity;
                panelGroup.Alpha = opacity;
                panel.Transform.LocalScale = new Vector3(float.Lerp(ClosedScale, 1f, blend), float.Lerp(ClosedScale, 1f, blend), 1f);
            },
        };
        look.Settled += open =>
        {
            // A popup built hidden settles out of sight; scripts wait for what is shown.
            if (GameObject.ActiveInHierarchy) Log.Current.Event($"popup {GameObject.Name} {(open ? "open" : "closed")}");
            if (!open && IsClosing) Destroy(GameObject);
        };
        GameObject.AddComponent(look);
    }

    /// <summary>Plays the exit, then destroys the popup; a hidden popup goes at once, as nobody would see it leave.</summary>
    public void Close()
    {
        if (IsClosing) return;
        IsClosing = true;
        if (_panelGroup is not null) _panelGroup.Interactable = false;
        if (!IsActiveAndEnabled || _animator is null)
        {
            Destroy(GameObject);
            return;
        }
        _animator.SetBool(OpenParameter, false);
    }

    /// <summary>A popup hidden while it was leaving would never finish its exit; it goes now.</summary>
    protected override void OnDisable()
    {
        shown.Value?.Remove(this);
        if (IsClosing) Destroy(GameObject);
    }

    /// <summary>
    /// Closes <paramref name="popup"/>'s object with its exit where it has one, else destroys it.
    /// <paramref name="beforeClose"/> runs first, and only once: a popup already leaving ignores the call.
    /// </summary>
    public static void Dismiss(Component popup, Action? beforeClose = null)
    {
        var view = popup.GetComponent<PopupView>();
        if (view is { IsClosing: true }) return;
        beforeClose?.Invoke();
        if (view is not null) view.Close();
        else Destroy(popup.GameObject);
    }
}
