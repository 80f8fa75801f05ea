using System.Collections;
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Asks the backend, before anything online starts, which versions may still play. A version older than the
/// minimum is held behind a popup whose only way out is the download page; one older than the newest is
/// invited to update; otherwise the game goes on. Only a passed check switches the online features on
/// (<see cref="DBConnection_Ctl.versionRequirementMet"/>); if the check cannot be made, the run stays offline.
/// </summary>
public sealed class VersionValidator : Component
{
    public const string AppName = "Tessary";
    public const float ValidatorTimeout = 10f;
    public const string UpdateButtonName = "UpdateButton";

    /// <summary>Seconds of real time the menu waits for the automatic sign-in before it shows anyway.</summary>
    public const float AutoLoginWaitSeconds = 20f;

    private static readonly RunLocal<Func<LoadingPopup?, Action, bool>> _autoLogin = new();

    // Why this run's check gave up: the run stays offline, so a menu shown again neither asks nor hides itself.
    private static readonly RunLocal<string> _gaveUp = new();

    /// <summary>The update popup.</summary>
    public GameObject? canvas;

    /// <summary>The popup's heading: an update required, or one available.</summary>
    public Text? titleText;
    public Text? displayText;
    public Button? updateButton;
    public Button? closeButton;

    /// <summary>The spinner shown while the request runs.</summary>
    public Image? loadingImage;

    /// <summary>Hidden while the check runs, shown again when the validator closes.</summary>
    public List<GameObject> objectsToHide = new();

    /// <summary>Shown once the version check passed (the menu's leaderboard button).</summary>
    public GameObject? leaderboardButton;

    public int maxNumberOfRetries = 2;
    public int _retryCount;

    private Tween? _spin;
    private bool _autoLoginPending;

    /// <summary>
    /// The account layer's automatic sign-in: given the spinner to close and the call to make when the sign-in
    /// has ended either way, it answers whether a sign-in started (false when no account is linked).
    /// </summary>
    public static Func<LoadingPopup?, Action, bool>? AutoLogin
    {
        get => _autoLogin.Value;
        set => _autoLogin.Value = value;
    }

    /// <summary>No check will run this time: online services off, or an earlier check of this run gave up.</summary>
    private static bool Skipped => ServerSettings.Current.IsOffline || _gaveUp.Value is not null;

    /// <summary>
    /// Hides the menu while the check runs. The game's first scene is drawn once out of sight before the first
    /// frame, which readies the letters of its texts; a menu hidden before that would have them made in the frame
    /// it comes back, a visible stall. So the first scene's menu hides as the first frame starts (no frame shows
    /// it before), and a menu loaded later hides at once.
    /// </summary>
    protected override void OnCreate()
    {
        if (!Skipped && GameTime.FrameCount > 0) Hide();
    }

    /// <summary>The check begins a frame after the menu's first, which already carries the first drawing of everything.</summary>
    protected override void OnStart()
    {
        if (!Skipped) Hide();
        StartCoroutine(CheckAfterFirstFrame());
    }

    private void Hide()
    {
        foreach (var hidden in objectsToHide)
            if (hidden.IsAlive()) hidden.SetActive(false);
    }

    private IEnumerator CheckAfterFirstFrame()
    {
        yield return null;
        Check();
    }

    private void Check()
    {
        if (Skipped)
        {
            Log.Info(_gaveUp.Value is { } reason
                ? "The version check gave up earlier in this run (" + reason + "); the game stays offline."
                : "Online services are switched off; the version check is skipped.");
            ClosePopup();
            return;
        }
        if (DBConnection_Ctl.Instance is not { } connection)
        {
            ConnectionFailed("No backend connection", OnlineRequests.StackTrace());
            return;
        }
        if (connection.versionRequirementMet)
        {
            VersionConditionsMet();
            return;
        }
        ConnectionIndicator.Instance?.BeginConnection();
        // A server on this machine needs no network interface (and asking the system costs a few milliseconds).
        if (!ServerSettings.IsLoopbackUrl(connection.connectionConstants.serverURL) && !Application.IsNetworkAvailable)
        {
            ConnectionFailed("Network not reachable", OnlineRequests.StackTrace());
            return;
        }
        if (loadingImage is not null)
        {
            loadingImage.GameObject.SetActive(true);
            _spin = loadingImage.Transform.TweenLocalEulerAngles(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        Validate();
    }

    public void Validate() => DBConnection_Ctl.Instance?.GetValidatorData(AppName, ValidatorTimeout, ConnectionSuccess, ConnectionError);

    public void ClosePopup()
    {
        foreach (var hidden in objectsToHide)
            if (hidden.IsAlive()) hidden.SetActive(true);
        Destroy(GameObject);
    }

    /// <summary>Opens the download page in the browser, then quits so the player can install it.</summary>
    public void OpenStoreURL()
    {
        Application.OpenUrl(ServerSettings.Current.DownloadPage);
        Application.Quit();
    }

    private void ConnectionError(string condition, string stackTrace)
    {
        if (_retryCount >= maxNumberOfRetries)
        {
            ConnectionFailed(condition, stackTrace);
            return;
        }
        _retryCount++;
        Log.Info(string.Format("Validator error: {0}", condition));
        Log.Info(string.Format("Retrying {0}/{1}", _retryCount, maxNumberOfRetries));
        Validate();
    }

    private void ConnectionFailed(string condition, string stackTrace)
    {
        Log.Info("Error: " + condition);
        Log.Current.Event("version check failed");
        _gaveUp.Value = condition;
        _retryCount = 0;
        ConnectionIndicator.Instance?.ConnectionFalied(condition, stackTrace);
        ClosePopup();
    }

    private void ConnectionSuccess(DBConnection_Ctl.VersionData versionData)
    {
        StopSpinner();
        ConnectionIndicator.Instance?.ConnectionCompleted();
        var version = Application.Version;
        if (VersionNumber.IsNewer(versionData.minVersion, version))
        {
            Log.Current.Event("version update forced");
            ShowUpdatePopup(versionData.displayText, closable: false);
            return;
        }
        if (VersionNumber.IsNewer(versionData.currentVersion, version)) ShowUpdatePopup(versionData.displayText, closable: true);
        VersionConditionsMet();
    }

    private void VersionConditionsMet()
    {
        if (DBConnection_Ctl.Instance is { } connection) connection.versionRequirementMet = true;
        Log.Current.Event("version check passed");
        leaderboardButton?.SetActive(true);
        var spinner = LoadingPopup.GetInstance(Transform);
        if (AutoLogin is { } autoLogin && autoLogin(spinner, AutoLoginCompleted))
        {
            _autoLoginPending = true;
            StartCoroutine(BoundAutoLoginWait());
            return;
        }
        spinner?.ClosePopup();
        ClosePopup();
    }

    private void AutoLoginCompleted()
    {
        if (!_autoLoginPending || !this.IsAlive()) return;
        _autoLoginPending = false;
        ClosePopup();
    }

    /// <summary>A sign-in that never reports back must not keep the menu hidden.</summary>
    private IEnumerator BoundAutoLoginWait()
    {
        yield return new WaitForSecondsRealtime(AutoLoginWaitSeconds);
        if (!_autoLoginPending) yield break;
        Log.Warning($"The automatic sign-in did not finish within {AutoLoginWaitSeconds} s; the menu shows without it.");
        LoadingPopup.Instance?.ClosePopup();
        AutoLoginCompleted();
    }

    private void ShowUpdatePopup(string message, bool closable)
    {
        if (displayText is not null) displayText.Value = message;
        titleText?.Localize(closable ? "VERSION_TITLE" : "VERSION_REQUIRED");
        if (updateButton is not null)
        {
            updateButton.OnClick.RemoveAllListeners();
            updateButton.OnClick.AddListener(OpenStoreURL);
        }
        if (closeButton is not null)
        {
            closeButton.GameObject.SetActive(closable);
            closeButton.OnClick.RemoveAllListeners();
            // The suggested popup outlives the validator, which closes as soon as the version is met.
            closeButton.OnClick.AddListener(() =>
            {
                if (canvas.IsAlive()) PopupView.Dismiss(canvas.GetComponent<PopupView>()!);
                if (this.IsAlive()) ClosePopup();
            });
        }
        canvas?.SetActive(true);
    }

    private void StopSpinner()
    {
        _spin?.Kill();
        loadingImage?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The validator for a menu, hiding <paramref name="hide"/> while it runs; its spinner sits in the middle of
    /// the screen, and its update popup stands apart at the scene root so it can outlive the validator.
    /// </summary>
    public static VersionValidator Build(IEnumerable<GameObject> hide, GameObject? leaderboardButton = null)
    {
        var root = RectTransform.Create("VersionValidator");
        root.Stretch();
        root.GameObject.AddComponent<Canvas>().SortOrder = ViewKit.PopupSortOrder - 10;
        var spinner = ViewKit.DotWheel(root, "Loading", 150f, 12, 24f, Palette.OnDark);
        spinner.GameObject.SetActive(false);

        var popup = ViewKit.Popup("UpdatePopup", new Vector2(900f, 820f));
        popup.Root.GetComponent<Canvas>()!.SortOrder = ViewKit.PopupSortOrder + 20;
        var title = ViewKit.Title(popup.Panel, "");
        var message = ViewKit.Label(popup.Panel, "Message", "", 48f, Palette.SoftInk, new Vector2(0f, 40f), new Vector2(780f, 380f));
        var update = ViewKit.Button(popup.Panel, UpdateButtonName, "", ButtonStyle.Primary, new Vector2(0f, -280f)).Localize("VERSION_UPDATE");
        var close = ViewKit.CloseButton(popup.Panel, new Vector2(380f, 340f));
        popup.Root.SetActive(false);

        var validator = new VersionValidator
        {
            canvas = popup.Root,
            titleText = title,
            displayText = message,
            updateButton = update,
            closeButton = close,
            loadingImage = spinner,
            objectsToHide = hide.ToList(),
            leaderboardButton = leaderboardButton,
        };
        return root.GameObject.AddComponent(validator);
    }
}
