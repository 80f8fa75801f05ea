using System.Globalization;
using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Opens one of the game's popups over the running scene with sample content, so it can be looked at and
/// screenshotted on its own (the executable's --popup flag). "Hud" shows the top bar, the streak markers and the style-unlock banner;
/// "Leaderboard" does what a leaderboard button does, against the configured server.
/// </summary>
public static class PopupPreview
{
    public const string Hud = "Hud";
    /// <summary>What a leaderboard button opens: the link popup, or the server's leaderboard once signed in.</summary>
    public const string Leaderboard = "Leaderboard";
    /// <summary>The menu's daily reward on day three of a streak (over the menu scene).</summary>
    public const string DailyReward = "DailyReward";
    /// <summary>The settings as the menu opens them (over the menu scene).</summary>
    public const string MenuSettings = "MenuSettings";
    /// <summary>The menu's partner reward (over the menu scene).</summary>
    public const string PartnerReward = "PartnerReward";
    /// <summary>A friend's note at the top of the screen, then an achievement's.</summary>
    public const string Toasts = "Toasts";
    /// <summary>The rating request's panel after the player said they like the game, or do not.</summary>
    public const string RateUsPositive = RateUsPopup.ResourcePath + "#" + RateUsPopup.PositiveTrigger;
    public const string RateUsNegative = RateUsPopup.ResourcePath + "#" + RateUsPopup.NegativeTrigger;

    public static IReadOnlyList<string> Names { get; } =
    [
        YesNoPopup.ResourcePath, LoadingPopup.ResourcePath, SettingsPopup.ResourcePath, UndoReminderPopup.ResourcePath,
        AcceleratorReminderPopup.ResourcePath, GameOverPopup.ResourcePath, FacebookPopup.ResourcePath, LeaderboardPopup.ResourcePath, FriendsPopup.ResourcePath,
        StyleChangePopup.ResourcePath, Ach.AchievementsPopup.ResourcePath, Hud, Leaderboard,
        RateUsPopup.ResourcePath, RateUsPositive, RateUsNegative, FBConnectPopupController.ResourcePath, SponsorPopup.ResourcePath, DailyReward, PartnerReward, MenuSettings,
        Toasts,
    ];

    /// <summary>False for a name it does not know.</summary>
    public static bool Open(string name)
    {
        if (!Names.Contains(name)) return false;
        var screen = RectTransform.Create("Popup Preview");
        screen.GameObject.AddComponent<Canvas>().SortOrder = ViewKit.PopupSortOrder;
        var parent = screen.Transform;
        switch (name)
        {
            case YesNoPopup.ResourcePath:
                var question = Resources.LoadTemplate(name)?.CopyView<YesNoPopup>(parent);
                question?.SetText(Localization.Lookup("CONFIRM_QUIT", SettingsPopup.QUIT_CONFIRMATION));
                question?.Init(static _ => { });
                break;
            case LoadingPopup.ResourcePath:
                LoadingPopup.GetInstance(parent);
                break;
            case SettingsPopup.ResourcePath:
                var settings = SettingsPopup.GetInstance();
                settings?.Transform.SetParent(parent, keepWorldPlacement: false);
                settings?.Init(static () => { }, static () => { }, static () => { });
                break;
            case UndoReminderPopup.ResourcePath:
                Place(UndoReminderPopup.Instance, parent);
                break;
            case AcceleratorReminderPopup.ResourcePath:
                Place(AcceleratorReminderPopup.Instance, parent);
                break;
            case GameOverPopup.ResourcePath:
                Resources.LoadTemplate(name)?.CopyView<GameOverPopup>(parent)?.Init(5000, 4000, static () => { }, static () => { });
                break;
            case FacebookPopup.ResourcePath:
                var link = FacebookPopup.GetInstance();
                link?.Transform.SetParent(parent, keepWorldPlacement: false);
                link?.Init();
                break;
            case LeaderboardPopup.ResourcePath:
                var board = LeaderboardPopup.GetInstance();
                board?.Transform.SetParent(parent, keepWorldPlacement: false);
                var (top, around, player) = SampleLeaderboard();
                board?.ShowLists(top, around, around, player);
                break;
            case Leaderboard:
                LeaderboardAccess.ShowLeaderboardOrLinkFirst(screen.GameObject);
                break;
            case Toasts:
                Ach.AchievementToast.Instance?.Announce(PlayfabManager.FriendsHeadingId, string.Format(CultureInfo.CurrentCulture,
                    Localization.Lookup(PlayfabManager.PassedYourBestId, "{0} passed your best: {1}"), "Ada Lovelace", 1520.ToString("N0", NumberCulture.Current)));
                Ach.AchievementToast.Instance?.Announce(Ach.AchievementRow.Of(new Ach.CheckLeaderboardAch { name = "astute" }, 100f));
                break;
            case FriendsPopup.ResourcePath:
                FriendsPopup.Open(parent);
                break;
            case StyleChangePopup.ResourcePath:
                var styles = StyleChangePopup.GetInstance();
                styles?.Transform.SetParent(parent, keepWorldPlacement: false);
                styles?.Init();
                break;
            case RateUsPopup.ResourcePath or RateUsPositive or RateUsNegative:
                var rating = Resources.LoadTemplate(RateUsPopup.ResourcePath)?.CopyView<RateUsPopup>(parent);
                rating?.Init(static _ => { });
                if (name != RateUsPopup.ResourcePath) rating?.animator?.SetTrigger(name[(name.IndexOf('#') + 1)..]);
                break;
            case FBConnectPopupController.ResourcePath:
                Resources.LoadTemplate(name)?.CopyView<YesNoPopup>(parent)?.Init(static _ => { });
                break;
            case SponsorPopup.ResourcePath:
                Place(SponsorPopup.Instance, parent);
                break;
            case DailyReward:
                Later(screen, static () => Events.EventAggregator.Publish(new Events.DailyRewardMessage { streak = 3 }));
                break;
            case MenuSettings:
                // After the version check, which decides whether the settings offer linking.
                Later(screen, static () => MainMenuUI.Instance?.ShowSettings(), frames: 90);
                break;
            case PartnerReward:
                Later(screen, static () => Events.EventAggregator.Publish(new Events.MarollaLoginRewardMessage()));
                break;
            case Ach.AchievementsPopup.ResourcePath:
                Ach.AchievementsPopup.Open(SampleAchievements())?.Transform.SetParent(parent, keepWorldPlacement: false);
                break;
            default:
                TopBarManager.Build(screen);
                for (var day = 0; day < 5; day++)
                    StreakUI.Build(screen, $"{Localization.Lookup("DAILY_REWARD_DAY")} {day + 1}", new Vector2((day - 2) * 200f, -700f)).SetActive(day < 3);
                StyleNotificationBar.Build(screen).ShowNotification("Deep Sea Cathedral");
                break;
        }
        return true;
    }

    /// <summary>A top 100 and, for a player ranked 150th, the rows around them.</summary>
    private static (LeaderboardList top, LeaderboardList around, string player) SampleLeaderboard()
    {
        // One name as long as a player may choose, to see it cut short, and names in East Asian letters.
        string[] names = ["Ada", "Grace", "Alan", "王芳", "Barbara", "Wolfeschlegelsteinhausenbergerdorff", "Margaret", "さくら", "Frances", "Dennis"];
        LeaderboardRow Row(int position) =>
            new(position, $"player-{position}", names[position % names.Length] + " " + (char)('A' + position % 26) + ".xxxx", 250_000 - position * 1_373, "");
        var top = Enumerable.Range(0, 100).Select(Row).ToList();
        var around = Enumerable.Range(140, 21).Select(Row).ToList();
        return (new LeaderboardList(top, -1), new LeaderboardList(around, 10), "player-150");
    }

    /// <summary>The shipped achievements, some done and some under way.</summary>
    private static List<Ach.AchievementRow> SampleAchievements() =>
        Resources.LoadAll<Ach.BaseAch>(Ach.AchievementsManager.AchievementsFolder)
            .Select(static (item, i) => Ach.AchievementRow.Of(item, i % 3 == 0 ? Ach.BaseAch.Achieved : i * 7 % 100))
            .ToList();

    private static void Place(ReminderPopup? reminder, Transform parent)
    {
        reminder?.Transform.SetParent(parent, keepWorldPlacement: false);
        reminder?.Init(static _ => { });
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="frames"/> frames, once the scene's components have started and listen.</summary>
    private static void Later(RectTransform screen, Action action, int frames = 1) => screen.GameObject.AddComponent(new AfterFrames { Run = action, Frames = frames });

    private sealed class AfterFrames : Component
    {
        public Action? Run;
        public int Frames;

        protected override void OnUpdate()
        {
            if (--Frames > 0) return;
            Run?.Invoke();
            Run = null;
        }
    }

    private static void Place(SponsorPopup? popup, Transform parent)
    {
        popup?.Transform.SetParent(parent, keepWorldPlacement: false);
        popup?.Init(static () => { });
    }
}
