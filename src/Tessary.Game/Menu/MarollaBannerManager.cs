using System.Collections;
using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The menu's banner for the partner's app, until the partner reward is received: it links to the partner's
/// web page, or to its store page when the web is reachable but the usual search host is not.
/// </summary>
public sealed class MarollaBannerManager : Component, IHandle<DisableMarollaBannerMessage>
{
    public GameObject? banner;
    public GameObject? bannerBackup;
    public Button? button;
    public Button? buttonBackup;

    protected override void OnStart()
    {
        banner?.SetActive(false);
        bannerBackup?.SetActive(false);
        if (PlayerDataManager.GotMarollaReward) return;
        EventAggregator.Subscribe(this);
        StartCoroutine(ChooseBanner());
    }

    /// <summary>The web banner without any network (it waits for one) or when the search host answers; the store's otherwise.</summary>
    private IEnumerator ChooseBanner()
    {
        var web = !Application.IsNetworkAvailable;
        if (!web)
        {
            var check = OnlineHooks.Current.CheckIfGoogleIsReachable();
            yield return check;
            web = check.Reachable;
        }
        // The reward may have come while the check ran.
        if (PlayerDataManager.GotMarollaReward) yield break;
        banner?.SetActive(web);
        bannerBackup?.SetActive(!web);
        if (web) button?.OnClick.AddListener(static () => StoreLinks.Open(StoreLinks.Current.partnerWebLink));
        else buttonBackup?.OnClick.AddListener(static () => StoreLinks.Open(StoreLinks.Current.partnerStorePage));
    }

    /// <summary>The reward came in: the main banner goes; the backup stays until the menu is built again.</summary>
    public void Handle(DisableMarollaBannerMessage message) => banner?.SetActive(false);

    protected override void OnDestroy() => EventAggregator.Unsubscribe(this);

    /// <summary>The two banners in the same place, both hidden until the manager picks one.</summary>
    public static MarollaBannerManager Build(RectTransform parent, Vector2 position)
    {
        var manager = parent.GameObject.AddComponent<MarollaBannerManager>();
        var name = StoreLinks.Current.partnerName;
        (manager.banner, manager.button) = Banner(parent, "Partner Banner", "PARTNER_BANNER", name, position);
        (manager.bannerBackup, manager.buttonBackup) = Banner(parent, "Partner Banner Backup", "PARTNER_BANNER_STORE", name, position);
        manager.banner.SetActive(false);
        manager.bannerBackup.SetActive(false);
        return manager;
    }

    private static (GameObject banner, Button button) Banner(RectTransform parent, string name, string textId, string partner, Vector2 position)
    {
        var button = ViewKit.Button(parent, name, "", ButtonStyle.Positive, position, new Vector2(760f, 130f)).Localize(textId, partner);
        return (button.GameObject, button);
    }
}
