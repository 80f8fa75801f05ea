using System.Globalization;
using System.Numerics;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>The daily reward: when the server reports a new day, the streak so far and the energy it brings.</summary>
public sealed class DailyRewardManager : RewardPopupManager, IHandle<DailyRewardMessage>
{
    public StreakUI[] streakUI = [];
    public Text? energyAmountText;

    private int _rewardAmount;

    public int RewardAmount => _rewardAmount;

    /// <summary>Energy for a streak of <paramref name="streak"/> days: 1 for one or two, 2 for three or four, 3 from five on.</summary>
    public static int AmountFor(int streak) => streak >= 5 ? 3 : streak >= 3 ? 2 : 1;

    public void Handle(DailyRewardMessage message)
    {
        // A reward still open from an earlier message is granted, and its popup shows the new one.
        var waiting = !_rewardClaimed;
        if (waiting) GiveReward();
        _rewardAmount = AmountFor(message.streak);
        for (var i = 0; i < streakUI.Length; i++) streakUI[i].SetActive(i < message.streak);
        if (energyAmountText is not null) energyAmountText.Value = "+" + _rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (!waiting) Offer();
    }

    private protected override void GiveReward() => HardCurrencyManager.Amount += _rewardAmount;

    /// <summary>The popup with a marker per day of the streak, the energy it brings and the claim button; it waits hidden for the queue.</summary>
    public static DailyRewardManager Build(RectTransform canvas, int days)
    {
        var manager = canvas.GameObject.AddComponent<DailyRewardManager>();
        var view = ViewKit.Popup("Daily Reward Popup", new Vector2(1000f, 900f));
        view.Root.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        ViewKit.Title(view.Panel, "").Localize("DAILY_REWARD_TITLE");
        ViewKit.Body(view.Panel, "", 180f, 90f).Localize("DAILY_REWARD_BODY");
        var dayLabel = Localization.Lookup("DAILY_REWARD_DAY");
        manager.streakUI = new StreakUI[days];
        for (var day = 0; day < days; day++)
        {
            manager.streakUI[day] = StreakUI.Build(view.Panel, $"{dayLabel} {day + 1}", new Vector2((day - (days - 1) * 0.5f) * 188f, 70f));
            // A card of its own on the white panel.
            if (manager.streakUI[day].GetComponent<Image>() is { } card) card.Color = Palette.Of(ButtonStyle.Secondary).face;
        }
        var reward = ViewKit.Rounded(view.Panel, "Reward", new Vector2(300f, 120f), new Vector2(0f, -150f), Palette.Energy.WithAlpha(0.25f), 60f);
        TopBarManager.EnergyCoin(reward.RectTransform, new Vector2(-80f, 0f));
        manager.energyAmountText = ViewKit.Label(reward.RectTransform, "EnergyAmount", "+1", 68f, Palette.Ink, new Vector2(45f, 0f), new Vector2(160f, 110f), bold: true);
        manager.okButton = ViewKit.Button(view.Panel, "ClaimButton", "", ButtonStyle.Positive, new Vector2(0f, -320f)).Localize("DAILY_REWARD_CLAIM");
        // The only way out, so Escape takes it too.
        manager.okButton.IsCancel = true;
        manager.popup = view.Root;
        view.Root.SetActive(false);
        return manager;
    }
}
