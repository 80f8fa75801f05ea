using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>The partner reward: a player who arrives through the partner's link gets 55 energy, once.</summary>
public sealed class MarollaPrizeManager : RewardPopupManager, IHandle<MarollaLoginRewardMessage>
{
    public const int RewardAmount = 55;

    public void Handle(MarollaLoginRewardMessage message)
    {
        // Once per player; a second link while the popup waits changes nothing.
        if (PlayerDataManager.GotMarollaReward || !_rewardClaimed) return;
        Offer();
    }

    private protected override void GiveReward()
    {
        PlayerDataManager.MarollaRewardReceived();
        HardCurrencyManager.Amount += RewardAmount;
        EventAggregator.Publish(new DisableMarollaBannerMessage());
    }

    /// <summary>The popup thanking the player for coming from the partner, with the energy and the claim button; it waits hidden for the queue.</summary>
    public static MarollaPrizeManager Build(RectTransform canvas)
    {
        var manager = canvas.GameObject.AddComponent<MarollaPrizeManager>();
        var view = ViewKit.Popup("Partner Reward Popup", new Vector2(900f, 760f));
        view.Root.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        ViewKit.Title(view.Panel, "").Localize("PARTNER_REWARD_TITLE");
        ViewKit.Body(view.Panel, "", 190f, 160f).Localize("PARTNER_REWARD_BODY", StoreLinks.Current.partnerName);
        var reward = ViewKit.Rounded(view.Panel, "Reward", new Vector2(320f, 120f), new Vector2(0f, -60f), Palette.Energy.WithAlpha(0.25f), 60f);
        TopBarManager.EnergyCoin(reward.RectTransform, new Vector2(-90f, 0f));
        ViewKit.Label(reward.RectTransform, "EnergyAmount", "+" + RewardAmount, 68f, Palette.Ink, new Vector2(45f, 0f), new Vector2(180f, 110f), bold: true);
        manager.okButton = ViewKit.Button(view.Panel, "ClaimButton", "", ButtonStyle.Positive, new Vector2(0f, -250f)).Localize("DAILY_REWARD_CLAIM");
        manager.okButton.IsCancel = true;
        manager.popup = view.Root;
        view.Root.SetActive(false);
        return manager;
    }
}
