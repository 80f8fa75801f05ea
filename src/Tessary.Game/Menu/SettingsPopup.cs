using System.Globalization;
using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The settings screen, also the game's pause screen: music and sound, the language, fullscreen, linking the
/// account, signing out of the games service, support, and either resetting progress (menu) or restarting
/// and quitting the game (game). Every step that cannot be undone asks first.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string ResourcePath = "Popups/SettingsPopup";
    public const string RESTART_CONFIRMATION = "RESTART THE LEVEL?";
    public const string QUIT_CONFIRMATION = "QUIT THE GAME?";
    public const string LOGOUT_CONFIRMATION = "LOG OUT FROM {0}?";
    public const string RESET_CONFIRMATION = "RESET ALL PROGRESS?";
    public const string VersionId = "SETTINGS_VERSION";

    public static readonly Sprite MusicSprite = new("Images/MusicOn");
    public static readonly Sprite MutedMusicSprite = new("Images/MusicOff");
    public static readonly Sprite SoundSprite = new("Images/SoundOn");
    public static readonly Sprite MutedSoundSprite = new("Images/SoundOff");

    private const float RowWidth = 740f;
    private const float RowHeight = 124f;
    private const float BottomMargin = 50f;
    /// <summary>The panel's height as built, with every row shown.</summary>
    private const float PanelHeight = 1640f;

    private static readonly CachedTemplate Template = new(ResourcePath);

    public Button? closeButton;
    public Button? unlinkFBButton;
    public Button? linkFBButton;
    public Button? gpsLogoutButton;
    public Button? restartButton;
    public Button? quitButton;
    public Button? musicButton;
    public Button? sndfxButton;
    public Image? musicIcon;
    public Image? sndfxIcon;
    public Sprite? disabledMusicSprite;
    public Sprite? disabledSndfxSprite;
    public Sprite? enabledMusicSprite;
    public Sprite? enabledSndfxSprite;

    /// <summary>Cycles through the languages; its label names the one shown.</summary>
    public Button? languageButton;
    public Toggle? fullscreenToggle;
    /// <summary>Wipes the player record and the saved game, after a question; offered in the menu only.</summary>
    public Button? resetProgressButton;
    /// <summary>The game's version, small at the foot of the panel, for a player telling support what they run.</summary>
    public Text? versionText;

    /// <summary>The question popup copied for each confirmation.</summary>
    public Template? yesNoPopup;

    /// <summary>The stack of rows under the audio buttons; the panel grows or shrinks to end below it.</summary>
    public RectTransform? rows;

    public Action? closeCallback;
    public Action? restartCallback;
    public Action? linkCallback;
    public Action? unlinkCallback;
    public Action? quitCallback;

    private IDisposable? _accountEvents;

    /// <summary>A new copy at the scene root; the caller places it and calls <see cref="Init"/>.</summary>
    public static SettingsPopup? GetInstance() => Template.Copy<SettingsPopup>(releaseUnusedAfterLoad: true);

    /// <summary>The question before unlinking, naming the account service.</summary>
    public static string LogoutQuestion => string.Format(Localization.Lookup("CONFIRM_LOGOUT", LOGOUT_CONFIRMATION), OnlineHooks.Current.AccountServiceName.ToUpperInvariant());

    public void Init(Action? closeCallback, Action? restartCallback = null, Action? quitCallback = null, Action? unlinkCallback = null,
        Action? linkCallback = null)
    {
        this.closeCallback = closeCallback;
        this.restartCallback = restartCallback;
        this.quitCallback = quitCallback;
        this.unlinkCallback = unlinkCallback;
        this.linkCallback = linkCallback;
        // Localized rather than written once, so a language chosen in this popup rewrites it too.
        if (versionText is not null && versionText.GetComponent<LocalizedText>() is null) versionText.Localize(VersionId, Application.Version);

        if (unlinkFBButton is not null) InitAccountButtons();
        if (gpsLogoutButton is not null)
        {
            gpsLogoutButton.GameObject.SetActive(Ach.AchievementsManager.GamesService.IsAuthenticated);
            gpsLogoutButton.OnClick.AddListener(SignOutOfGamesService);
        }
        InitAudio();
        restartButton?.GameObject.SetActive(restartCallback is not null);
        quitButton?.GameObject.SetActive(quitCallback is not null);
        // Progress is reset from the menu, never under a running game that would save over it.
        resetProgressButton?.GameObject.SetActive(restartCallback is null);

        closeButton?.OnClick.AddListener(Close);
        restartButton?.OnClick.AddListener(() => OpenConfirmationPopup(Localization.Lookup("CONFIRM_RESTART", RESTART_CONFIRMATION), this.restartCallback, activeOnSuccess: false));
        quitButton?.OnClick.AddListener(() => OpenConfirmationPopup(Localization.Lookup("CONFIRM_QUIT", QUIT_CONFIRMATION), this.quitCallback, activeOnSuccess: false));
        resetProgressButton?.OnClick.AddListener(() => OpenConfirmationPopup(Localization.Lookup("CONFIRM_RESET", RESET_CONFIRMATION), ResetProgress, activeOnSuccess: false));
        languageButton?.OnClick.AddListener(NextLanguage);
        InitFullscreen();
        FitToRows();
        WriteTexts();
        var service = OnlineHooks.Current.AccountServiceName;
        linkFBButton?.Localize("SETTINGS_LINK_ACCOUNT", service);
        unlinkFBButton?.Localize("SETTINGS_UNLINK_ACCOUNT", service);
    }

    /// <summary>Ends the panel a margin below its last shown row, so the rows the game or the menu leaves out leave no empty space.</summary>
    private void FitToRows()
    {
        if (rows?.Transform.Parent?.GetComponent<RectTransform>() is not { } face || face.Transform.Parent?.GetComponent<RectTransform>() is not { } panel) return;
        var layout = rows.GetComponent<VerticalLayout>();
        var stack = 0f;
        var shown = 0;
        for (var i = 0; i < rows.Transform.ChildCount; i++)
        {
            if (rows.Transform.GetChild(i).GetComponent<RectTransform>() is not { GameObject.ActiveSelf: true } row) continue;
            stack += row.SizeDelta.Y + (shown++ > 0 ? layout?.Spacing ?? 0f : 0f);
        }
        var height = -rows.AnchoredPosition.Y + stack + BottomMargin;
        for (var i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).GetComponent<RectTransform>() is { } part) part.SizeDelta = part.SizeDelta with { Y = height };
        panel.SizeDelta = panel.SizeDelta with { Y = height };
    }

    private void InitAccountButtons()
    {
        var online = OnlineHooks.Current;
        var signedIn = online.AccountManagerExists && online.IsLoggedIn;
        unlinkFBButton!.GameObject.SetActive(online.AccountManagerExists && unlinkCallback is not null && signedIn);
        linkFBButton?.GameObject.SetActive(!signedIn && linkCallback is not null && online.VersionRequirementMet);
        unlinkFBButton.OnClick.AddListener(() => OpenConfirmationPopup(LogoutQuestion, UnlinkFromFB));
        linkFBButton?.OnClick.AddListener(() =>
        {
            online.HandOverSpinner(LoadingPopup.GetInstance(SpinnerParent));
            linkCallback?.Invoke();
        });
        _accountEvents = online.ListenToAccount(() => ShowLinked(true), () => ShowLinked(false));
    }

    /// <summary>The account manager signed in or out while the popup is up.</summary>
    private void ShowLinked(bool linked)
    {
        if (!OnlineHooks.Current.VersionRequirementMet) return;
        linkFBButton?.GameObject.SetActive(!linked);
        unlinkFBButton?.GameObject.SetActive(linked);
    }

    public void UnlinkFromFB()
    {
        OnlineHooks.Current.HandOverSpinner(LoadingPopup.GetInstance(SpinnerParent));
        unlinkCallback?.Invoke();
    }

    /// <summary>Signs out of the games service for real, then leaves nothing to sign out of.</summary>
    private void SignOutOfGamesService()
    {
        Ach.AchievementsManager.GamesService.SignOut();
        gpsLogoutButton?.GameObject.SetActive(false);
    }

    private Transform SpinnerParent => Transform.Parent ?? Transform;

    private void InitAudio()
    {
        enabledMusicSprite = musicIcon?.Sprite;
        enabledSndfxSprite = sndfxIcon?.Sprite;
        RefreshAudioIcons();
        musicButton?.OnClick.AddListener(() =>
        {
            AudioManager.ToggleMusicVolume();
            RefreshAudioIcons();
        });
        sndfxButton?.OnClick.AddListener(() =>
        {
            AudioManager.ToggleSndfxVolume();
            RefreshAudioIcons();
        });
    }

    private void RefreshAudioIcons()
    {
        if (musicIcon is not null) musicIcon.Sprite = AudioManager.MusicMuted ? disabledMusicSprite : enabledMusicSprite;
        if (sndfxIcon is not null) sndfxIcon.Sprite = AudioManager.SndfxMuted ? disabledSndfxSprite : enabledSndfxSprite;
    }

    private void InitFullscreen()
    {
        if (fullscreenToggle is null) return;
        fullscreenToggle.SetIsOnWithoutNotify(Application.FullScreen);
        fullscreenToggle.GetComponent<ToggleAnimated>()?.ChangeValue(fullscreenToggle.IsOn);
        fullscreenToggle.OnValueChanged.AddListener(static on => Application.FullScreen = on);
    }

    private void NextLanguage()
    {
        LanguageSetting.Choose(LanguageSetting.Next(LanguageSetting.Current));
        WriteTexts();
    }

    /// <summary>The language's name, as its speakers write it, whatever language is shown.</summary>
    private void WriteTexts()
    {
        if (languageButton?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = LanguageSetting.NameOf(LanguageSetting.Current);
    }

    /// <summary>A fresh start for the player's progress; the menu is built again so that nothing shows the old record.</summary>
    private static void ResetProgress()
    {
        Log.Info("Settings: the player reset their progress.");
        PlayerDataManager.ClearData();
        StyleManager.ResetNewStyleCounter();
        StyleManager.SelectStyle(PlayerDataManager.SelectedStyleId ?? "");
        ObscuredPreferences.DeleteKey(GameStateSaver.gameStateKey);
        ObscuredPreferences.DeleteKey(GameStateSaver.undoStackKey);
        ObscuredPreferences.Flush();
        SceneManager.LoadScene(GameScenes.MainMenu);
    }

    private void Close() => PopupView.Dismiss(this, closeCallback);

    protected override void OnDestroy() => _accountEvents?.Dispose();

    /// <summary>
    /// Hides this popup behind a question; yes runs <paramref name="successCallback"/> and brings this popup
    /// back only with <paramref name="activeOnSuccess"/>, no always brings it back.
    /// </summary>
    public void OpenConfirmationPopup(string text, Action? successCallback, bool activeOnSuccess = true)
    {
        if (yesNoPopup?.CopyView<YesNoPopup>(Transform.Parent) is not { } question) return;
        GameObject.SetActive(false);
        question.SetText(text);
        question.Init(yes =>
        {
            if (yes) successCallback?.Invoke();
            if (!yes || activeOnSuccess) GameObject.SetActive(true);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var popup = ViewKit.Popup("SettingsPopup", new Vector2(880f, PanelHeight));
        ViewKit.Title(popup.Panel, "").Localize("SETTINGS_TITLE");
        var view = popup.Root.AddComponent<SettingsPopup>();
        var panel = popup.Panel;
        view.closeButton = ViewKit.CloseButton(panel, new Vector2(345f, 705f));

        (view.musicButton, view.musicIcon) = AudioButton(panel, "MusicButton", "SETTINGS_MUSIC", new Vector2(-150f, 500f), MusicSprite);
        (view.sndfxButton, view.sndfxIcon) = AudioButton(panel, "SoundButton", "SETTINGS_SOUND", new Vector2(150f, 500f), SoundSprite);
        view.disabledMusicSprite = MutedMusicSprite;
        view.disabledSndfxSprite = MutedSoundSprite;

        // The rows stack under the audio buttons; hidden ones leave no gap.
        var rows = ViewKit.Element(panel, "Rows", new Vector2(RowWidth, 0f));
        rows.AnchorMin = rows.AnchorMax = rows.Pivot = new Vector2(0.5f, 1f);
        rows.AnchoredPosition = new Vector2(0f, -560f);
        rows.GameObject.AddComponent<VerticalLayout>().Spacing = 22f;

        var language = ViewKit.Element(rows, "LanguageRow", new Vector2(RowWidth, RowHeight));
        ViewKit.Label(language, "Caption", "", 46f, Palette.Ink, new Vector2(-190f, 0f), new Vector2(360f, RowHeight), alignment: TextAnchor.MiddleLeft)
            .Localize("SETTINGS_LANGUAGE");
        view.languageButton = ViewKit.Button(language, "LanguageButton", "", ButtonStyle.Secondary, new Vector2(180f, 0f), new Vector2(380f, RowHeight));
        view.fullscreenToggle = ViewKit.Switch(rows, "FullscreenSwitch", "", Vector2.Zero, RowWidth).Localize("SETTINGS_FULLSCREEN");
        view.linkFBButton = Row(rows, "LinkButton", ButtonStyle.Primary, null);
        view.unlinkFBButton = Row(rows, "UnlinkButton", ButtonStyle.Secondary, null);
        view.gpsLogoutButton = Row(rows, "GamesServiceSignOutButton", ButtonStyle.Secondary, "SETTINGS_SIGN_OUT");
        var support = Row(rows, "SupportButton", ButtonStyle.Secondary, "SETTINGS_SUPPORT");
        support.GameObject.AddComponent(new SupportButton { supportButton = support });
        view.resetProgressButton = Row(rows, "ResetProgressButton", ButtonStyle.Danger, "SETTINGS_RESET");
        view.restartButton = Row(rows, "RestartButton", ButtonStyle.Primary, "SETTINGS_RESTART");
        view.quitButton = Row(rows, "QuitButton", ButtonStyle.Danger, "SETTINGS_QUIT");
        view.versionText = ViewKit.Label(rows, "Version", "", 34f, Palette.SoftInk, Vector2.Zero, new Vector2(RowWidth, 44f));
        view.rows = rows;
        // The heading, the close and the audio buttons keep their distance from the top as the panel fits its rows.
        for (var i = 0; i < panel.Transform.ChildCount; i++)
            if (panel.Transform.GetChild(i).GetComponent<RectTransform>() is { } part && part != rows) HangFromTop(part, PanelHeight);
        view.yesNoPopup = Resources.LoadTemplate(YesNoPopup.ResourcePath);
        return popup.Root;
    }

    private static void HangFromTop(RectTransform part, float faceHeight)
    {
        var position = part.AnchoredPosition;
        part.AnchorMin = part.AnchorMax = new Vector2(0.5f, 1f);
        part.AnchoredPosition = new Vector2(position.X, position.Y - faceHeight * 0.5f);
    }

    private static Button Row(RectTransform rows, string name, ButtonStyle style, string? textId)
    {
        var button = ViewKit.Button(rows, name, "", style, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        return textId is null ? button : button.Localize(textId);
    }

    /// <summary>A round button with a channel's icon and its name under it.</summary>
    private static (Button button, Image icon) AudioButton(RectTransform panel, string name, string captionId, Vector2 position, Sprite sprite)
    {
        var button = ViewKit.RoundButton(panel, name, ButtonStyle.Secondary, position, 170f);
        var icon = ViewKit.Rounded(button.TargetGraphic!.RectTransform, "Icon", new Vector2(104f), Vector2.Zero, Palette.OnDark, 0f);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        ViewKit.Label(panel, name + "Caption", "", 40f, Palette.SoftInk, position + new Vector2(0f, -125f), new Vector2(260f, 60f)).Localize(captionId);
        return (button, icon);
    }
}
