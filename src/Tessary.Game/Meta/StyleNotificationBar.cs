using System.Collections;
using System.Numerics;
using Ach;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The banner that drops in from above the screen with the name of a style just unlocked, holds, and fades.
/// One per scene; a second one removes itself.
/// </summary>
public sealed class StyleNotificationBar : Component
{
    public const float HiddenY = 100f;
    public const float ShownY = -90f;
    public const float StepSeconds = 1f;

    private static readonly RunLocal<StyleNotificationBar> instance = new();

    public Text _styleName = null!;
    public RectTransform _rectTransform = null!;
    public CanvasGroup _canvasGroup = null!;

    private readonly Queue<string> _waiting = new();
    private bool _showing;

    /// <summary>A banner is on its way in, held or fading (not while one waits for its turn).</summary>
    public bool IsShowing { get; private set; }

    public static StyleNotificationBar? Instance => instance.Value is { } live && live.IsAlive() ? live : null;

    protected override void OnCreate()
    {
        if (Instance is not null)
        {
            Destroy(GameObject);
            return;
        }
        instance.Value = this;
    }

    protected override void OnStart() => ResetBar();

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>
    /// A style unlocked while another is being announced waits for its turn: on one bar, a second run would
    /// swap the name under the first and be snapped away by the first one's end.
    /// </summary>
    public void ShowNotification(string styleName)
    {
        _waiting.Enqueue(styleName);
        if (!_showing) ShowNext();
    }

    private void ShowNext()
    {
        IsShowing = false;
        _showing = _waiting.Count > 0;
        if (!_showing) return;
        // An achievement earned by the same move drops its note into the same place, above everything.
        if (NoteOnScreen()) StartCoroutine(AfterTheNote());
        else Play(_waiting.Dequeue());
    }

    private static bool NoteOnScreen() => AchievementToast.Instance?.Showing is not null;

    private IEnumerator AfterTheNote()
    {
        yield return new WaitUntil(static () => !NoteOnScreen());
        Play(_waiting.Dequeue());
    }

    private void Play(string styleName)
    {
        IsShowing = true;
        _styleName.Value = styleName;
        Tween.Sequence().SetTarget(this)
            .Append(_rectTransform.TweenAnchoredPositionY(ShownY, StepSeconds).SetEase(Ease.OutBack))
            .AppendInterval(StepSeconds)
            .Append(_canvasGroup.TweenAlpha(0f, StepSeconds))
            .AppendCallback(() =>
            {
                ResetBar();
                ShowNext();
            });
    }

    private void ResetBar()
    {
        _rectTransform.AnchoredPosition = _rectTransform.AnchoredPosition with { Y = HiddenY };
        _canvasGroup.Alpha = 1f;
    }

    /// <summary>The banner hanging from the top edge of <paramref name="canvas"/>, out of sight until a style unlocks.</summary>
    public static StyleNotificationBar Build(RectTransform canvas)
    {
        var rect = RectTransform.Create("Style Notification Bar", canvas);
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(880f, 150f);
        rect.AnchoredPosition = new Vector2(0f, HiddenY);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ViewKit.Rounded(rect, "Shadow", rect.SizeDelta, new Vector2(0f, -10f), Palette.PanelShadow, 75f).RaycastTarget = false;
        ViewKit.Rounded(rect, "Face", rect.SizeDelta, Vector2.Zero, Palette.PanelFace, 75f).RaycastTarget = false;
        ViewKit.Label(rect, "Heading", "", 36f, Palette.SoftInk, new Vector2(0f, 34f), new Vector2(800f, 50f)).Localize("STYLE_UNLOCKED");
        var name = ViewKit.Label(rect, "Style Name", "", 58f, Palette.Ink, new Vector2(0f, -22f), new Vector2(800f, 70f), bold: true);
        var bar = rect.GameObject.AddComponent(new StyleNotificationBar { _styleName = name, _rectTransform = rect, _canvasGroup = group });
        return bar;
    }
}
