using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>A question with yes and no buttons (either may be missing); reports the answer, then closes.</summary>
public class YesNoPopup : Component
{
    public const string ResourcePath = "Popups/YesNoPopup";

    public Text? title;
    public Button? yesButton;
    public Button? noButton;
    public Action<bool>? callback;

    private bool _answered;

    /// <summary>Opens the question <paramref name="text"/> under <paramref name="parent"/>, telling <paramref name="answered"/> the answer; null when its template is missing.</summary>
    public static YesNoPopup? Ask(Transform parent, string text, Action<bool> answered)
    {
        if (Resources.LoadTemplate(ResourcePath)?.CopyView<YesNoPopup>(parent) is not { } question) return null;
        question.SetText(text);
        question.Init(answered);
        return question;
    }

    public void Init(Action<bool> callback)
    {
        this.callback = callback;
        yesButton?.OnClick.AddListener(Accept);
        noButton?.OnClick.AddListener(Refuse);
    }

    public void SetText(string text)
    {
        if (title is not null) title.Value = text;
    }

    protected virtual void Accept() => Answer(true);

    protected virtual void Refuse() => Answer(false);

    /// <summary>The callback runs before the popup goes; a second press while it leaves is not a second answer.</summary>
    private void Answer(bool yes)
    {
        if (_answered) return;
        _answered = true;
        callback?.Invoke(yes);
        PopupView.Dismiss(this);
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("YesNoPopup", new Vector2(900f, 620f));
        var view = popup.Root.AddComponent<YesNoPopup>();
        view.title = ViewKit.Label(popup.Panel, "Question", "", 68f, Palette.Ink, new Vector2(0f, 110f), new Vector2(780f, 240f), bold: true);
        view.noButton = ViewKit.Button(popup.Panel, "NoButton", "", ButtonStyle.Secondary, new Vector2(-200f, -170f), new Vector2(340f, 150f)).Localize("COMMON_NO");
        view.noButton.IsCancel = true;
        view.yesButton = ViewKit.Button(popup.Panel, "YesButton", "", ButtonStyle.Primary, new Vector2(200f, -170f), new Vector2(340f, 150f)).Localize("COMMON_YES");
        return popup.Root;
    }
}
