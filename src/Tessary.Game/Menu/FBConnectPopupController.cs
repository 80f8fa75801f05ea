using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Invites a player without a linked account to link one, when the online features are on.</summary>
public sealed class FBConnectPopupController : IncentiveController
{
    public const string ResourcePath = "Popups/Popup.ConnectToFB";
    public const string LoadFailed = "Couldn't load Facebook Incentive Popup from Resources";

    /// <summary>The last invitation built, or null.</summary>
    public YesNoPopup? Popup { get; private set; }

    public override bool ShouldShow()
    {
        var online = OnlineHooks.Current;
        return online.BackendConnectionExists && !online.LinkedFB && online.VersionRequirementMet;
    }

    public override void ShowPopup(Transform canvas, Action callback)
    {
        // Loaded on every call: the invitation is rare, and holding it would keep its pictures in memory.
        Popup = CopyOrGoOn<YesNoPopup>(Resources.LoadTemplate(ResourcePath), LoadFailed, canvas, callback);
        Popup?.Init(yes =>
        {
            if (!yes)
            {
                callback();
                return;
            }
            // Whatever the sign-in's outcome, the player goes on to the game.
            var online = OnlineHooks.Current;
            online.HandOverSpinner(LoadingPopup.GetInstance(canvas));
            online.StartFacebookLogin(callback);
        });
    }

    /// <summary>The invitation: what linking gives, and connect or not now.</summary>
    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("ConnectToFBPopup", new Vector2(900f, 760f));
        var view = popup.Root.AddComponent<YesNoPopup>();
        ViewKit.Title(popup.Panel, "").Localize("CONNECT_TITLE");
        view.title = ViewKit.Body(popup.Panel, "", 200f, 280f).Localize("CONNECT_ACCOUNT");
        view.noButton = ViewKit.Button(popup.Panel, "NoButton", "", ButtonStyle.Secondary, new Vector2(-200f, -240f), new Vector2(360f, 150f)).Localize("RATE_NOT_NOW");
        view.noButton.IsCancel = true;
        view.yesButton = ViewKit.Button(popup.Panel, "YesButton", "", ButtonStyle.Primary, new Vector2(200f, -240f), new Vector2(360f, 150f)).Localize("CONNECT_YES");
        return popup.Root;
    }
}
