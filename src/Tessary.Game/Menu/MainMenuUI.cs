using System.Globalization;
using System.Text.Json;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The main menu: play (through the scene controller), the offer to continue a saved game or to start with
/// a head start, and the ways to the leaderboard, settings, styles, other games and achievements. Each
/// popup opens once at a time, and the menu's controls step aside while one is up.
/// </summary>
public sealed class MainMenuUI : Component
{
    public const string NEW_STYLE_MARK = "!";
    public const string QUIT_APP_CONFIRMATION = "QUIT TESSARY?";

    private static readonly RunLocal<MainMenuUI> _instance = new();

    public Button? playButton;
    public Button? leaderboardButton;
    /// <summary>Hidden when the menu starts; <see cref="achievementsShortcut"/> leads to the same screen.</summary>
    public Button? achievementsButton;
    /// <summary>The trophy among the round buttons: the desktop's way to the achievements screen.</summary>
    public Button? achievementsShortcut;
    public Button? settingsButton;
    public Button? styleChangeButton;
    public Button? sponsorButton;

    public GameObject? continuePlayGroup;
    /// <summary>The score of the game that would be continued.</summary>
    public Text? continueScoreText;
    public CanvasGroup? acceleratorGroup;
    public Toggle? acceleratorToggle;
    public Text? acceleratedScoreText;
    public GameObject? iconPlay;
    public GameObject? iconFastPlay;
    public GameObject uiGroup = null!;
    public GameObject? newStyleCounterObject;
    public Text? newStyleCounterText;

    /// <summary>The account and leaderboard popups this menu opened, while they live.</summary>
    public FacebookPopup? facebookPopup => LeaderboardAccess.On(uiGroup).facebookPopup;
    public LeaderboardPopup? leaderboardPopup => LeaderboardAccess.On(uiGroup).leaderboardPopup;
    public SettingsPopup? settingsPopup;
    public StyleChangePopup? styleChangePopup;
    public SponsorPopup? sponsorPopup;
    /// <summary>The question whether to quit the game, while it is up.</summary>
    public YesNoPopup? quitQuestion;

    private SceneController _sceneController = null!;
    private int _shownAcceleratedScore = -1;

    /// <summary>The live main menu, or null.</summary>
    public static MainMenuUI? Instance => _instance.Value is { } live && live.IsAlive() ? live : null;

    protected override void OnCreate()
    {
        if (Instance is { } live && live != this)
        {
            Destroy(this);
            return;
        }
        _instance.Value = this;
    }

    protected override void OnStart()
    {
        _sceneController = new SceneController();
        playButton?.OnClick.AddListener(PlayGame);
        leaderboardButton?.OnClick.AddListener(LeaderboardButtonPressed);
        settingsButton?.OnClick.AddListener(ShowSettings);
        achievementsButton?.OnClick.AddListener(ShowAchievements);
        achievementsShortcut?.OnClick.AddListener(ShowAchievements);
        styleChangeButton?.OnClick.AddListener(ShowStyleChange);
        sponsorButton?.OnClick.AddListener(ShowSponsorPopup);
        achievementsButton?.GameObject.SetActive(false);
        leaderboardButton?.GameObject.SetActive(OnlineHooks.Current.VersionRequirementMet);
        acceleratorToggle?.OnValueChanged.AddListener(EnableAccelerator);

        var savedScore = ContinuableGameScore();
        continuePlayGroup?.SetActive(savedScore is not null);
        if (savedScore is { } score && continueScoreText is not null) continueScoreText.Value = score.ToString("N0", NumberCulture.Current);
        var offered = savedScore is null && AcceleratorManager.CanUseAccelerator;
        acceleratorGroup?.GameObject.SetActive(offered);
        // A head start chosen on an earlier visit holds only while it is offered and its face shows.
        if (!offered) AcceleratorManager.SetUseAcceleratorFlag(false);
        UpdatePlayButtonUI(AcceleratorManager.UseAccelerator);
        AudioManager.Initialize();
        OnUpdate();
    }

    protected override void OnUpdate()
    {
        var newStyles = StyleManager.NewStyleCount > 0;
        if (newStyleCounterObject is not null && newStyleCounterObject.ActiveSelf != newStyles) newStyleCounterObject.SetActive(newStyles);
        if (newStyleCounterText is not null && newStyleCounterText.Value != NEW_STYLE_MARK) newStyleCounterText.Value = NEW_STYLE_MARK;

        // Rewritten only when it changes, so steady frames allocate nothing.
        var accelerated = AcceleratorManager.GetAcceleratedScore(PlayerDataManager.HighScore);
        if (accelerated != _shownAcceleratedScore && acceleratedScoreText is not null)
        {
            _shownAcceleratedScore = accelerated;
            acceleratedScoreText.Value = accelerated.ToString(CultureInfo.InvariantCulture);
        }
        var offered = continuePlayGroup is not { ActiveSelf: true } && AcceleratorManager.CanUseAccelerator;
        if (acceleratorGroup is not null && acceleratorGroup.GameObject.ActiveSelf != offered) acceleratorGroup.GameObject.SetActive(offered);

        // The first screen has nothing to go back to: Escape (the pad's B) is the way out of the game, as on any desktop.
        var navigation = Input.Navigation;
        if (navigation.Cancel && uiGroup.ActiveSelf && !PopupView.AnyOpen)
        {
            navigation.ConsumeCancel();
            AskToQuit();
        }
    }

    public void AskToQuit()
    {
        if (quitQuestion.IsAlive()) return;
        quitQuestion = YesNoPopup.Ask(Transform, Localization.Lookup("CONFIRM_EXIT", QUIT_APP_CONFIRMATION), yes =>
        {
            if (yes) Application.Quit();
            else uiGroup.SetActive(true);
        });
        if (quitQuestion is not null) uiGroup.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
        _sceneController?.Dispose();
    }

    /// <summary>The head-start switch: on asks first unless the player said not to, and needs energy; off is off.</summary>
    public void EnableAccelerator(bool enable)
    {
        if (enable && HardCurrencyManager.Amount > 0)
        {
            if (AcceleratorReminderPopup.DontRemindMe || AcceleratorReminderPopup.Instance is not { } reminder)
            {
                ChooseAccelerator(true);
                return;
            }
            uiGroup.SetActive(false);
            reminder.Transform.SetParent(Transform, keepWorldPlacement: false);
            reminder.Init(answer =>
            {
                ChooseAccelerator(answer);
                uiGroup.SetActive(true);
            });
            return;
        }
        ChooseAccelerator(false);
    }

    private void ChooseAccelerator(bool enabled)
    {
        UpdatePlayButtonUI(enabled);
        AcceleratorManager.SetUseAcceleratorFlag(enabled);
    }

    /// <summary>The play button's face, and the switch, for a head start or none.</summary>
    public void UpdatePlayButtonUI(bool acceleratorEnabled)
    {
        if (acceleratorToggle is not null)
        {
            acceleratorToggle.SetIsOnWithoutNotify(acceleratorEnabled);
            acceleratorToggle.GetComponent<ToggleAnimated>()?.ChangeValue(acceleratorEnabled);
        }
        iconPlay?.SetActive(!acceleratorEnabled);
        iconFastPlay?.SetActive(acceleratorEnabled);
    }

    public void PlayGame()
    {
        AnalyticsManager.Instance?.PlayButtonPressed();
        uiGroup.SetActive(false);
        _sceneController.Play(Transform);
    }

    public void ShowAchievements()
    {
        if (Ach.AchievementsManager.Instance is not { } achievements) return;
        var spinner = LoadingPopup.GetInstance(Transform.Parent ?? Transform);
        uiGroup.SetActive(false);
        achievements.ShowAchievements(Transform, uiGroup, () =>
        {
            spinner?.ClosePopup();
            uiGroup.SetActive(true);
        });
    }

    /// <summary>The leaderboard, after the account popup when no account is signed in; the menu's controls step aside meanwhile.</summary>
    public void LeaderboardButtonPressed() => LeaderboardAccess.ShowLeaderboardOrLinkFirst(uiGroup);

    public void ShowLeaderboard() => LeaderboardAccess.On(uiGroup).ShowLeaderboard(0f);

    public void ShowStyleChange()
    {
        if (styleChangePopup.IsAlive() || StyleChangePopup.GetInstance() is not { } popup) return;
        uiGroup.SetActive(false);
        styleChangePopup = Place(popup);
        popup.Init(() =>
        {
            uiGroup.SetActive(true);
            if (StyleManager.SelectedStyle?.Data is { } data) PlayerDataManager.SelectedStyleId = data.id;
        });
    }

    public void ShowSettings()
    {
        if (settingsPopup.IsAlive() || SettingsPopup.GetInstance() is not { } popup) return;
        uiGroup.SetActive(false);
        settingsPopup = Place(popup);
        var online = OnlineHooks.Current;
        popup.Init(() => uiGroup.SetActive(true), unlinkCallback: online.UnlinkFbAccount, linkCallback: () => online.StartFacebookLogin(null));
    }

    public void ShowSponsorPopup()
    {
        if (sponsorPopup.IsAlive() || SponsorPopup.Instance is not { } popup) return;
        sponsorPopup = Place(popup);
        uiGroup.SetActive(false);
        popup.Init(() => uiGroup.SetActive(true));
    }

    private T Place<T>(T popup) where T : Component
    {
        popup.Transform.SetParent(Transform, keepWorldPlacement: false);
        return popup;
    }

    /// <summary>The score of the stored game when it can be read and has not ended; null when there is nothing to continue.</summary>
    public static int? ContinuableGameScore()
    {
        var text = ObscuredPreferences.GetString(GameStateSaver.gameStateKey);
        if (text.Length == 0) return null;
        try
        {
            var state = JsonUtility.FromJson<GameState>(text);
            return state.gameOver ? null : state.currentScore;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // The game scene logs and drops it when it starts; here it only means there is nothing to continue.
            return null;
        }
    }
}
