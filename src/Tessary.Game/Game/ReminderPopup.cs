using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// An explanation that asks OK or cancel and offers a switch to not be reminded again. The switch takes
/// effect as soon as it is flipped, whichever button the player then presses.
/// </summary>
public abstract class ReminderPopup : Component
{
    public Button? cancelButton;
    public Button? okButton;
    public Toggle? dontRemindMeToggle;

    private bool _answered;

    public void Init(Action<bool> callback)
    {
        cancelButton?.OnClick.AddListener(() => Answer(callback, false));
        okButton?.OnClick.AddListener(() => Answer(callback, true));
        dontRemindMeToggle?.OnValueChanged.AddListener(SetDontRemindMeFlag);
    }

    public abstract void SetDontRemindMeFlag(bool flag);

    private void Answer(Action<bool> callback, bool ok)
    {
        if (_answered) return;
        _answered = true;
        callback(ok);
        PopupView.Dismiss(this);
    }

    /// <summary>A reminder's view; <paramref name="titleId"/> and <paramref name="explanationId"/> are text ids of the localization table.</summary>
    private protected static GameObject BuildTemplate<T>(string name, string titleId, string explanationId) where T : ReminderPopup, new()
    {
        var popup = ViewKit.Popup(name, new Vector2(900f, 980f));
        ViewKit.Title(popup.Panel, "").Localize(titleId);
        var view = popup.Root.AddComponent<T>();
        ViewKit.Body(popup.Panel, "", 210f, 300f).Localize(explanationId);
        view.dontRemindMeToggle = ViewKit.Switch(popup.Panel, "DontRemindMe", "", new Vector2(0f, -130f), 760f).Localize("REMINDER_DONT_REMIND");
        view.cancelButton = ViewKit.Button(popup.Panel, "CancelButton", "", ButtonStyle.Secondary, new Vector2(-200f, -340f), new Vector2(340f, 150f)).Localize("COMMON_CANCEL");
        view.okButton = ViewKit.Button(popup.Panel, "OkButton", "", ButtonStyle.Primary, new Vector2(200f, -340f), new Vector2(340f, 150f)).Localize("COMMON_OK");
        // Enter answers the question, not the switch above it; Escape cancels.
        view.okButton.FocusFirst = true;
        view.cancelButton.IsCancel = true;
        return popup.Root;
    }
}

/// <summary>The class-wide side of a reminder: its remembered flag and its one live copy.</summary>
public abstract class ReminderPopup<TSelf> : ReminderPopup where TSelf : ReminderPopup<TSelf>, IReminderKind, new()
{
    private static readonly ResourceManager<TSelf> _instanceManager = new(TSelf.TemplatePath);

    /// <summary>The player asked not to see this explanation again; stored at once, so it outlives a crash.</summary>
    public static bool DontRemindMe
    {
        get => ObscuredPreferences.GetBool(TSelf.PrefsKey);
        set
        {
            ObscuredPreferences.SetBool(TSelf.PrefsKey, value);
            ObscuredPreferences.Flush();
        }
    }

    /// <summary>The live popup, built from its template when none is up; null when the template is missing.</summary>
    public static TSelf? Instance => _instanceManager.Instance;

    public override void SetDontRemindMeFlag(bool flag) => DontRemindMe = flag;
}
