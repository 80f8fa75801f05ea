using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Offers to link the player's account before the leaderboards: what linking gives (the record kept in the
/// cloud, the leaderboards, friends), the link button and close. A failed sign-in leaves it open to try again.
/// </summary>
public sealed class FacebookPopup : Component
{
    public const string ResourcePath = "Popups/FacebookPopup";

    private static readonly CachedTemplate Template = new(ResourcePath);

    public Button closeButton = null!;
    public Button fbLoginButton = null!;
    public Text? titleText;

    private Action? _connectionSuccessCallback;
    private Action? _cancelCallback;
    private PlayfabManager? _subscribed;

    /// <summary>A new copy at the scene root; the caller places it and calls <see cref="Init"/>.</summary>
    public static FacebookPopup? GetInstance() => Template.Copy<FacebookPopup>(releaseUnusedAfterLoad: true);

    public void Init(Action? connectionSuccessCallback = null, Action? cancelCallback = null)
    {
        _connectionSuccessCallback = connectionSuccessCallback;
        _cancelCallback = cancelCallback;
        closeButton.OnClick.AddListener(ClosePopup);
        fbLoginButton.OnClick.AddListener(LinkFacebookAcount);
        if (titleText is not null) titleText.Value = string.Format(Localization.Lookup("LINK_TITLE", "Link your {0}"), AccountSettings.Current.DisplayName);
    }

    public void LinkFacebookAcount()
    {
        if (PlayfabManager.Instance is not { } manager)
        {
            Log.Warning("No account manager: linking is not possible in this run.");
            return;
        }
        Unsubscribe();
        _subscribed = manager;
        manager.ConnectionFailed += ConnectionFailed;
        manager.ConnectionSuccess += ConnectionSuccess;
        manager.facebookLoadingPopup = LoadingPopup.GetInstance(Transform);
        manager.StartFacebookLogin(null);
    }

    public void ConnectionSuccess()
    {
        Unsubscribe();
        _connectionSuccessCallback?.Invoke();
        PopupView.Dismiss(this);
    }

    /// <summary>The popup stays: the player may press the link button again, or close it.</summary>
    public void ConnectionFailed() => Unsubscribe();

    public void ClosePopup() => PopupView.Dismiss(this, () =>
    {
        Unsubscribe();
        _cancelCallback?.Invoke();
    });

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.ConnectionFailed -= ConnectionFailed;
        _subscribed.ConnectionSuccess -= ConnectionSuccess;
        _subscribed = null;
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("FacebookPopup", new Vector2(900f, 1240f));
        var panel = popup.Panel;
        var view = popup.Root.AddComponent<FacebookPopup>();
        view.titleText = ViewKit.Title(panel, "");
        // The account service's name is a setting of any length: the title has room to wrap to two lines.
        view.titleText.RectTransform.SizeDelta = view.titleText.RectTransform.SizeDelta with { Y = 150f };
        view.titleText.FontSize = 62f;
        view.closeButton = ViewKit.CloseButton(panel, new Vector2(370f, 540f));
        ViewKit.Body(panel, "", 240f, 120f).Localize("LINK_BODY");
        string[] benefits = ["LINK_BENEFIT_CLOUD", "LINK_BENEFIT_LEADERBOARD", "LINK_BENEFIT_FRIENDS"];
        for (var i = 0; i < benefits.Length; i++) Benefit(panel, benefits[i], 150f - i * 170f);
        view.fbLoginButton = ViewKit.Button(panel, "LinkButton", "", ButtonStyle.Primary, new Vector2(0f, -460f), new Vector2(640f, 150f)).Localize("LINK_BUTTON");
        return popup.Root;
    }

    /// <summary>A line of what linking gives, behind a green tick.</summary>
    private static void Benefit(RectTransform panel, string textId, float y)
    {
        var tick = ViewKit.Rounded(panel, "Tick", new Vector2(96f), new Vector2(-320f, y), Palette.SwitchOn, 48f);
        tick.RaycastTarget = false;
        ViewKit.CheckIcon(tick.RectTransform, 60f, Palette.OnDark);
        ViewKit.Label(panel, "Benefit", "", 46f, Palette.Ink, new Vector2(60f, y), new Vector2(620f, 150f), alignment: TextAnchor.MiddleLeft).Localize(textId);
    }
}
