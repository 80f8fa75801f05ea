using System.Globalization;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The settings screen, also the game's pause screen. Restart and quit show only when their actions are
/// given, and each asks for confirmation first.
/// </summary>
public sealed class SettingsPopup : Component
{
    public const string ResourcePath = "Popups/SettingsPopup";
    public const string RESTART_CONFIRMATION = "RESTART THE LEVEL?";
    public const string QUIT_CONFIRMATION = "QUIT THE GAME?";
    public const string VersionId = "SETTINGS_VERSION";

    private static readonly CachedTemplate Template = new(ResourcePath);

    public Button? closeButton;
    public Button? restartButton;
    public Button? quitButton;
    /// <summary>On while the channel plays; the popup shows each switch as the audio settings stand.</summary>
    public Toggle? musicToggle;
    public Toggle? sndfxToggle;
    /// <summary>The game's version, small at the foot of the panel, for a player telling support what they run.</summary>
    public Text? versionText;

    /// <summary>The question popup copied for each confirmation.</summary>
    public Template? yesNoPopup;

    public Action? closeCallback;
    public Action? restartCallback;
    public Action? quitCallback;

    /// <summary>A new copy at the scene root; the caller places it and calls <see cref="Init"/>.</summary>
    public static SettingsPopup? GetInstance() => Template.Copy<SettingsPopup>(releaseUnusedAfterLoad: true);

    public void Init(Action? closeCallback, Action? restartCallback = null, Action? quitCallback = null)
    {
        this.closeCallback = closeCallback;
        this.restartCallback = restartCallback;
        this.quitCallback = quitCallback;
        if (versionText is not null)
            versionText.Value = string.Format(CultureInfo.InvariantCulture, Localization.Lookup(VersionId, "Version {0}"), Application.Version);
        restartButton?.GameObject.SetActive(restartCallback is not null);
        quitButton?.GameObject.SetActive(quitCallback is not null);
        BindAudioSwitch(musicToggle, static () => AudioManager.MusicMuted, AudioManager.ToggleMusicVolume);
        BindAudioSwitch(sndfxToggle, static () => AudioManager.SndfxMuted, AudioManager.ToggleSndfxVolume);
        closeButton?.OnClick.AddListener(Close);
        restartButton?.OnClick.AddListener(() => OpenConfirmationPopup(Localization.Lookup("CONFIRM_RESTART", RESTART_CONFIRMATION), this.restartCallback, activeOnSuccess: false));
        quitButton?.OnClick.AddListener(() => OpenConfirmationPopup(Localization.Lookup("CONFIRM_QUIT", QUIT_CONFIRMATION), this.quitCallback, activeOnSuccess: false));
    }

    private static void BindAudioSwitch(Toggle? toggle, Func<bool> muted, Action toggleVolume)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(!muted());
        toggle.GetComponent<ToggleAnimated>()?.ChangeValue(toggle.IsOn);
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on == muted()) toggleVolume();
        });
    }

    private void Close() => PopupView.Dismiss(this, closeCallback);

    /// <summary>
    /// Hides this popup behind a question; yes runs <paramref name="successCallback"/> and brings this popup
    /// back only with <paramref name="activeOnSuccess"/>, no always brings it back.
    /// </summary>
    private void OpenConfirmationPopup(string text, Action? successCallback, bool activeOnSuccess = true)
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
        var popup = ViewKit.Popup("SettingsPopup", new Vector2(860f, 1060f));
        ViewKit.Title(popup.Panel, "").Localize("SETTINGS_TITLE");
        var view = popup.Root.AddComponent<SettingsPopup>();
        var panel = popup.Panel;
        view.closeButton = ViewKit.CloseButton(panel, new Vector2(330f, 430f));
        view.musicToggle = ViewKit.Switch(panel, "MusicSwitch", "", new Vector2(0f, 250f), 600f).Localize("SETTINGS_MUSIC");
        view.sndfxToggle = ViewKit.Switch(panel, "SoundSwitch", "", new Vector2(0f, 120f), 600f).Localize("SETTINGS_SOUND");
        view.restartButton = ViewKit.Button(panel, "RestartButton", "", ButtonStyle.Primary, new Vector2(0f, -70f), new Vector2(600f, 150f)).Localize("SETTINGS_RESTART");
        view.quitButton = ViewKit.Button(panel, "QuitButton", "", ButtonStyle.Danger, new Vector2(0f, -290f), new Vector2(600f, 150f)).Localize("SETTINGS_QUIT");
        view.versionText = ViewKit.Label(panel, "Version", "", 34f, Palette.SoftInk, new Vector2(0f, -470f), new Vector2(600f, 50f));
        view.yesNoPopup = Resources.LoadTemplate(YesNoPopup.ResourcePath);
        return popup.Root;
    }
}
