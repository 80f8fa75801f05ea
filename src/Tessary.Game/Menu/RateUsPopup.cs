using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The rating request: a question whether the player likes the game, then a panel that asks for a rating
/// (liked) or for a word to support (not liked). Reports whether the player is never to be asked again.
/// </summary>
public sealed class RateUsPopup : Component
{
    public const string ResourcePath = "Popups/Popup.RateUs";
    public const string PositiveTrigger = "Positive";
    public const string NegativeTrigger = "Negative";

    private const float PanelFadeSeconds = 0.2f;

    public Animator? animator;
    public Button? yesButton;
    public Button? noButton;
    public Button? xButton;
    public Button? yesButtonPositive;
    public Button? noButtonPositive;
    public Button? yesButtonNegative;
    public Button? noButtonNegative;

    private Action<bool>? _callback;
    private bool _closed;

    public void Init(Action<bool> callback)
    {
        _callback = callback;
        yesButton?.OnClick.AddListener(() => animator?.SetTrigger(PositiveTrigger));
        noButton?.OnClick.AddListener(() => animator?.SetTrigger(NegativeTrigger));
        xButton?.OnClick.AddListener(() => Close(banned: false));
        yesButtonPositive?.OnClick.AddListener(() =>
        {
            StoreLinks.Open(StoreLinks.Current.reviewPage);
            Close(banned: true);
        });
        noButtonPositive?.OnClick.AddListener(() => Close(banned: false));
        yesButtonNegative?.OnClick.AddListener(() =>
        {
            OnlineHooks.Current.SendSupportEmail();
            Close(banned: true);
        });
        noButtonNegative?.OnClick.AddListener(() => Close(banned: true));
    }

    /// <summary>Reports once, then goes; a second press while it leaves is not a second answer.</summary>
    private void Close(bool banned)
    {
        if (_closed) return;
        _closed = true;
        _callback?.Invoke(banned);
        PopupView.Dismiss(this);
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("RateUsPopup", new Vector2(900f, 820f));
        var view = popup.Root.AddComponent<RateUsPopup>();
        view.animator = popup.Root.GetComponent<Animator>();

        var question = Panel(popup.Panel, "QuestionPanel", "RATE_QUESTION", shown: true);
        view.xButton = ViewKit.CloseButton(question, new Vector2(345f, 305f));
        (view.noButton, view.yesButton) = Answers(question, "COMMON_NO", "COMMON_YES");

        var positive = Panel(popup.Panel, "PositivePanel", "RATE_POSITIVE", shown: false);
        (view.noButtonPositive, view.yesButtonPositive) = Answers(positive, "RATE_NOT_NOW", "RATE_NOW");
        // Past the question the way out is "not now", which Escape presses too.
        view.noButtonPositive.IsCancel = true;

        var negative = Panel(popup.Panel, "NegativePanel", "RATE_NEGATIVE", shown: false);
        (view.noButtonNegative, view.yesButtonNegative) = Answers(negative, "RATE_NOT_NOW", "RATE_SEND_FEEDBACK");
        view.noButtonNegative.IsCancel = true;

        SwitchOn(popup.Root, PositiveTrigger, question, positive);
        SwitchOn(popup.Root, NegativeTrigger, question, negative);
        return popup.Root;
    }

    /// <summary>A panel with its text; every panel but the question waits hidden until its trigger.</summary>
    private static RectTransform Panel(RectTransform face, string name, string textId, bool shown)
    {
        var panel = ViewKit.Fill(face, name);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        ViewKit.Label(panel, "Text", "", 62f, Palette.Ink, new Vector2(0f, 120f), new Vector2(760f, 300f), bold: true).Localize(textId);
        SetShown(group, shown);
        return panel;
    }

    /// <summary><paramref name="trigger"/> fades the question out and then <paramref name="answer"/> in; only the panel shown takes presses.</summary>
    private static void SwitchOn(GameObject root, string trigger, RectTransform question, RectTransform answer)
    {
        var from = question.GetComponent<CanvasGroup>()!;
        var to = answer.GetComponent<CanvasGroup>()!;
        root.AddComponent(new AnimatorTriggerTween
        {
            Parameter = trigger,
            Play = () =>
            {
                SetShown(from, false);
                from.Alpha = 1f;
                SetShown(to, true);
                to.Alpha = 0f;
                return Tween.Sequence().Append(from.TweenAlpha(0f, PanelFadeSeconds)).Append(to.TweenAlpha(1f, PanelFadeSeconds)).SetTarget(root);
            },
        });
    }

    private static void SetShown(CanvasGroup group, bool shown)
    {
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    private static (Button no, Button yes) Answers(RectTransform panel, string noId, string yesId) =>
        (ViewKit.Button(panel, "NoButton", "", ButtonStyle.Secondary, new Vector2(-200f, -230f), new Vector2(360f, 150f)).Localize(noId),
         ViewKit.Button(panel, "YesButton", "", ButtonStyle.Primary, new Vector2(200f, -230f), new Vector2(360f, 150f)).Localize(yesId));
}
