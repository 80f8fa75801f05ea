using Ach;
using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The account manager: signs the player in at the game's own account service (the system browser, a
/// loopback redirect and PKCE), keeps the player record in step with the server, unlinks, fetches the
/// leaderboards, composes the display name and keeps avatar pictures. Every outcome goes out through its
/// events; it drives the connection sign, the spinner and the error popup. One lives for the whole run.
/// </summary>
public sealed class PlayfabManager : Component
{
    public const string HighscoreStatistic = "highestScore2";
    public const string DefaultAvatarPath = "avatars";
    public const string NameSuffixAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int MaxDisplayNameLength = 21;
    /// <summary>Avatars are small pictures; anything larger is not one of ours.</summary>
    public const long MaxAvatarBytes = 1024 * 1024;
    public const int TopCount = 100;
    public const int AroundCount = 21;
    /// <summary>What <see cref="AddFriend"/> reports when no player has the code.</summary>
    public const string UnknownInviteCode = "Unknown invite code";
    /// <summary>What <see cref="AddFriend"/> reports for the player's own code, which can never make a friend.</summary>
    public const string OwnInviteCode = "Own invite code";
    public const string PassedScoreKind = "passed_score";
    public const string FriendsHeadingId = "FRIENDS_TITLE";
    public const string PassedYourBestId = "FRIEND_PASSED_YOUR_BEST";
    /// <summary>The display name, suffix included, that this game last stored for the account.</summary>
    public const string STORED_NAME_KEY = "PlayfabManager-DisplayName";

    private static readonly RunLocal<PlayfabManager> _instance = new();

    public int maxNumberOfRetries = 2;
    /// <summary>Failed attempts of the running sign-in; each end of the flow sets it back to 0.</summary>
    public int _retryCount;
    /// <summary>The last upload of the record gave up after its retries; the next leaderboard request uploads first.</summary>
    public bool _lastUploadFailed;
    /// <summary>The spinner the caller of a flow opened; closed when the flow ends.</summary>
    public LoadingPopup? facebookLoadingPopup;
    public string avatarPath = DefaultAvatarPath;
    /// <summary>Avatar addresses already requested in this run.</summary>
    public readonly List<string> _avatarUrlList = new();
    public string playfab_id = "";
    public string pushToken = "";

    private Action<bool>? _facebookloginCallback;
    private bool _signingIn;
    private bool _interactive;
    private bool _syncStarted;
    private bool _syncAgain;
    private LoopbackSignIn? _browserSignIn;

    /// <summary>The account whose server record this run has merged in: the record goes up alone only over that.</summary>
    private string _recordMergedFor = "";

    private readonly List<(Action? success, Action? fail)> _uploadCallbacks = new();
    private bool _uploading;
    private bool _uploadAgain;
    private int _uploadRetryCount;

    private bool _fetchingLeaderboards;
    private LeaderboardList? _top, _around;

    public event Action? ConnectionSuccess;
    public event Action? ConnectionFailed;
    public event Action? DisconnectionSuccess;
    public event Action? GetLeaderboardSuccess;
    public event Action? GetLeaderboardFailed;

    public static PlayfabManager? Instance => _instance.Value is { } live && live.IsAlive() ? live : null;

    /// <summary>Signed in: the server's access token is held. A token the server turns away is dropped, and the next sign-in asks again.</summary>
    public bool IsLoggedIn => AccessToken.HasToken;

    /// <summary>The linked account's id, or empty.</summary>
    public string AccountId => DBConnection_Ctl.Instance?.fb_id ?? "";

    /// <summary>The code a friend enters to become the player's friend; known after a sign-in.</summary>
    public string InviteCode { get; private set; } = "";

    public LeaderboardList Top100 { get; private set; } = LeaderboardList.Empty;
    public LeaderboardList AroundPlayer { get; private set; } = LeaderboardList.Empty;
    public LeaderboardList Friends { get; private set; } = LeaderboardList.Empty;

    /// <summary>A sign-in flow is under way (a new start joins it).</summary>
    public bool IsSigningIn => _signingIn;

    private static string ServerUrl => ServerSettings.Current.ServerUrl;

    private static float TimeOut => DBConnection_Ctl.Instance?.connectionConstants.timeOut ?? 10f;

    protected override void OnCreate()
    {
        GameObject.Runtime.KeepAcrossScenes(GameObject);
        if (Instance is not null && Instance != this)
        {
            Destroy(this);
            return;
        }
        _instance.Value = this;
    }

    /// <summary>Makes the run's manager and gives the version check its automatic sign-in of a linked account.</summary>
    public static PlayfabManager Build()
    {
        var manager = new GameObject(nameof(PlayfabManager)).AddComponent<PlayfabManager>();
        VersionValidator.AutoLogin = manager.AutoLogin;
        return manager;
    }

    /// <summary>The version check passed: a linked account signs in without a browser; <paramref name="completed"/> hears the end once.</summary>
    private bool AutoLogin(LoadingPopup? spinner, Action completed)
    {
        void Ended()
        {
            ConnectionSuccess -= Ended;
            ConnectionFailed -= Ended;
            completed();
        }
        ConnectionSuccess += Ended;
        ConnectionFailed += Ended;
        facebookLoadingPopup = spinner;
        if (LaunchFBLogin()) return true;
        ConnectionSuccess -= Ended;
        ConnectionFailed -= Ended;
        facebookLoadingPopup = null;
        return false;
    }

    protected override void OnDestroy() => _browserSignIn?.Dispose();

    protected override void OnApplicationQuit() => _browserSignIn?.Dispose();

    // ---- Sign-in ----

    /// <summary>With an account linked, signs in again without a browser (the token held) and returns true; else false and nothing changes.</summary>
    public bool LaunchFBLogin()
    {
        if (!ObscuredPreferences.HasKey(DBConnection_Ctl.FB_ID_KEY)) return false;
        BeginLogin(null, interactive: false);
        return true;
    }

    public void StartFacebookLogin() => StartFacebookLogin(null);

    /// <summary>
    /// Signs in (the browser when no token is held) and synchronises; <paramref name="callback"/> gets true once
    /// everything is in step. A start while a sign-in runs joins it: one flow, every callback answered.
    /// </summary>
    public void StartFacebookLogin(Action<bool>? callback) => BeginLogin(callback, interactive: true);

    private void BeginLogin(Action<bool>? callback, bool interactive)
    {
        _facebookloginCallback += callback;
        if (_signingIn)
        {
            _interactive |= interactive;
            // The player closed the browser and asks again: the same sign-in page opens, and the wait goes on.
            if (interactive && _browserSignIn is { IsDone: false } waiting) Application.OpenUrl(waiting.AuthorizeUrl);
            // The record went up already in this flow; what changed since goes up in one more.
            if (_syncStarted) _syncAgain = true;
            return;
        }
        _signingIn = true;
        _interactive = interactive;
        _syncStarted = false;
        _syncAgain = false;
        ConnectionIndicator.Instance?.BeginConnection();
        RunLogin();
    }

    private void RunLogin() => StartCoroutine(CheckReachabilityThenSignIn());

    private IEnumerator CheckReachabilityThenSignIn()
    {
        var check = ReachabilityChecker.CheckIfFacebookIsReachable();
        yield return check;
        if (!check.Reachable)
        {
            RechabilityErrorCallback("Failed to reach " + ServerSettings.Current.SocialDomainName, OnlineRequests.StackTrace());
            yield break;
        }
        yield return FacebookInitCallback();
    }

    /// <summary>The account service answers: its sign-in begins.</summary>
    private IEnumerator FacebookInitCallback()
    {
        Log.Info("StartFacebooklogin");
        return PlayfabLoginWithFacebook();
    }

    /// <summary>The account service's sign-in: the browser when no token is held (and the player asked), then the profile.</summary>
    private IEnumerator PlayfabLoginWithFacebook()
    {
        var fresh = false;
        if (!AccessToken.HasToken)
        {
            if (!_interactive)
            {
                CloseLoginConnection();
                yield break;
            }
            var signedIn = false;
            yield return BrowserSignIn(() => signedIn = true);
            if (!signedIn) yield break;
            fresh = true;
        }
        yield return GoToProcessFacebookInfo(fresh);
    }

    private IEnumerator BrowserSignIn(Action signedIn)
    {
        var settings = AccountSettings.Current;
        LoopbackSignIn signIn;
        try
        {
            signIn = LoopbackSignIn.Start(ServerUrl + "/oauth/authorize", settings.ClientId, settings.SignInTimeout,
                Localization.Lookup("SIGNIN_BROWSER_DONE", "Signed in. You can close this page and go back to Tessary."));
        }
        catch (SocketException e)
        {
            FacebookLoginError("Sign-in could not listen for the browser: " + e.Message, OnlineRequests.StackTrace());
            yield break;
        }
        _browserSignIn = signIn;
        Application.OpenUrl(signIn.AuthorizeUrl);
        // The browser may have been closed, or never opened: the player must not sit behind the spinner for the whole wait.
        if (facebookLoadingPopup.IsAlive())
            facebookLoadingPopup.OfferCancel(Localization.Lookup("SIGNIN_WAITING", "Finish signing in in your browser."), CancelSignIn);
        while (!signIn.IsDone) yield return null;
        _browserSignIn = null;
        signIn.Dispose();
        if (signIn.Cancelled)
        {
            // Given up on purpose (the cancel button, or unlinking): nothing failed, so no error popup.
            Log.Info(signIn.Error ?? "Sign-in cancelled");
            CloseLoginConnection();
            yield break;
        }
        if (signIn.Code is not { } code)
        {
            FacebookLoginError(signIn.Error ?? "Sign-in failed", OnlineRequests.StackTrace());
            yield break;
        }
        var form = new WebForm()
            .AddField("grant_type", "authorization_code")
            .AddField("code", code)
            .AddField("redirect_uri", signIn.RedirectUri)
            .AddField("client_id", settings.ClientId)
            .AddField("code_verifier", signIn.CodeVerifier);
        yield return OnlineRequests.Exchange(WebRequest.Post(ServerUrl + "/oauth/token", form), TimeOut,
            "Sign-in timed out", "Sign-in error: {0}", LoginErrorCallback, answer =>
            {
                if (ReadString(answer.Text, "access_token") is not { Length: > 0 } token)
                {
                    LoginErrorCallback("Sign-in answer has no access token", OnlineRequests.StackTrace());
                    return;
                }
                AccessToken.Set(token);
                signedIn();
            });
    }

    /// <summary>Reads the signed-in profile; a token the server no longer takes is dropped.</summary>
    private IEnumerator GoToProcessFacebookInfo(bool freshToken)
    {
        var request = AccessToken.Authorize(WebRequest.Get(ServerUrl + "/api/me"));
        yield return OnlineRequests.Exchange(request, TimeOut, "Profile request timed out", "Profile request error: {0}", (condition, stackTrace) =>
        {
            if (!IsUnauthorized(request))
            {
                LoginErrorCallback(condition, stackTrace);
                return;
            }
            AccessToken.Clear();
            // A token from an earlier run may have expired: ask again, in the browser, if the player is here to.
            if (!freshToken && _interactive) RunLogin();
            else if (!_interactive) CloseLoginConnection();
            else LoginErrorCallback(condition, stackTrace);
        }, answer =>
        {
            if (!ApplyProfile(answer.Text))
            {
                LoginErrorCallback("Profile answer is not usable", OnlineRequests.StackTrace());
                return;
            }
            FacebookLoginSuccess();
            DBConnectionRegister();
        });
    }

    /// <summary>Takes the profile into the backend connection; false when it lacks the account id.</summary>
    private bool ApplyProfile(string json)
    {
        if (DBConnection_Ctl.Instance is not { } connection) return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || DBConnection_Ctl.Member(root, "account_id") is not { Length: > 0 } accountId) return false;
            connection.fb_id = accountId;
            // The profile's own name, without the suffix the boards show it with.
            var name = (DBConnection_Ctl.Member(root, "display_name") ?? "").Trim();
            var space = name.IndexOf(' ');
            connection.first_name = space < 0 ? name : name[..space];
            connection.last_name = space < 0 ? "" : name[(space + 1)..].Trim();
            connection.middle_name = "";
            connection.email = DBConnection_Ctl.Member(root, "email") ?? "";
            InviteCode = DBConnection_Ctl.Member(root, "invite_code") ?? "";
            if (root.TryGetProperty("friends_invited", out var friends) && friends.TryGetInt32(out var count)) ReportFriendCount(count);
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning("Profile answer is not JSON: " + e.Message);
            return false;
        }
    }

    public void FacebookLoginSuccess() => EventAggregator.Publish(new FacebookConnectMessage());

    public void FacebookLoginError(string condition, string stackTrace) => CloseLoginConnection(condition, stackTrace);

    public void LoginErrorCallback(string condition, string stackTrace) =>
        RetryOrFail(condition, stackTrace, "Login failed: {0}", "Retrying login {0}/{1}", RunLogin);

    /// <summary>
    /// The sign-in's rule for a failed step: below the limit it counts the attempt, logs both lines and runs
    /// the step again; at the limit the flow ends with the popup.
    /// </summary>
    private void RetryOrFail(string condition, string stackTrace, string failedLine, string retryLine, Action again)
    {
        if (_retryCount >= maxNumberOfRetries)
        {
            CloseLoginConnection(condition, stackTrace);
            return;
        }
        _retryCount++;
        Log.Info(string.Format(failedLine, condition));
        Log.Info(string.Format(retryLine, _retryCount, maxNumberOfRetries));
        again();
    }

    /// <summary>The profile registration, which marks the account as linked; then the record.</summary>
    private void DBConnectionRegister()
    {
        if (DBConnection_Ctl.Instance is not { } connection)
        {
            CloseLoginConnection("No backend connection", OnlineRequests.StackTrace());
            return;
        }
        StartCoroutine(RegisterWithCountry(connection));
    }

    /// <summary>The profile carries the player's country, looked up once before the first registration of a run.</summary>
    private IEnumerator RegisterWithCountry(DBConnection_Ctl connection)
    {
        if (connection.country.Length == 0)
        {
            yield return connection.GetGeoLocationRourine();
            if (connection.country.Length > 0) AnalyticsManager.Instance?.CountryKnown(connection.country);
        }
        connection.RegisterOrUpdateIE(DBConnectionSuccess, LoginErrorCallback);
    }

    private void DBConnectionSuccess() => GetGameData();

    public void GetGameData()
    {
        Log.Info("Retrieving data");
        if (GameConnection() is { } connection) connection.GetGameData(GetPlayerStatistics, GetDataErrorCallback);
    }

    public void GetDataErrorCallback(string condition, string stackTrace) =>
        RetryOrFail(condition, stackTrace, "Get player data failed: {0}", "Retrying {0}/{1}", GetGameData);

    /// <summary>The server keeps the statistics with the record, so after the merge the record goes up.</summary>
    public void GetPlayerStatistics(bool skip)
    {
        _recordMergedFor = AccountId;
        SyncPlayerData();
    }

    public void SyncPlayerData()
    {
        _syncStarted = true;
        if (GameConnection() is { } connection) connection.UpdateGameData(SyncPlayerStatistics, SyncDataErrorCallback);
    }

    public void SyncDataErrorCallback(string condition, string stackTrace) =>
        RetryOrFail(condition, stackTrace, "Synch data failed: {0}", "Retrying {0}/{1}", SyncPlayerData);

    /// <summary>The game-data connection, or null after ending the flow: a run without it cannot sign in.</summary>
    private TessaryDBConnection_Ctl? GameConnection()
    {
        if (TessaryDBConnection_Ctl.Instance is { } connection) return connection;
        CloseLoginConnection("No backend connection", OnlineRequests.StackTrace());
        return null;
    }

    public void SyncPlayerStatistics() => StartCoroutine(SendHighscore(FacebookLinkSetDisplayNameAndAvatar, SyncDataErrorCallback));

    /// <summary>The name of the profile as one name (its empty parts left out), with its suffix, then the avatar.</summary>
    public void FacebookLinkSetDisplayNameAndAvatar()
    {
        var connection = DBConnection_Ctl.Instance;
        var name = string.Join(" ", new[] { connection?.middle_name, connection?.first_name, connection?.last_name }.Where(static part => !string.IsNullOrWhiteSpace(part)));
        // The same name keeps the suffix it got, so a player's name on the boards stays put from one sign-in to the next.
        var stored = ObscuredPreferences.GetString(STORED_NAME_KEY);
        var displayName = stored.Length > 0 && LeaderboardEntry.WithoutSuffix(stored) == CutName(name) ? stored : UpdateDisplayName(name);
        StartCoroutine(StoreDisplayName(displayName, () =>
        {
            UpdatePlayerAvatar(AccountId);
            LinkCustomID();
            ShowFriendNotifications();
            AllDataSynced();
        }));
    }

    /// <summary>The display name: <paramref name="name"/> cut to its first 21 characters, then 4 random characters of the alphabet.</summary>
    public static string UpdateDisplayName(string name)
    {
        var cut = CutName(name);
        var suffix = new char[LeaderboardEntry.NameSuffixLength];
        for (var i = 0; i < suffix.Length; i++) suffix[i] = NameSuffixAlphabet[GameRandom.Draws.Next(NameSuffixAlphabet.Length)];
        return cut + new string(suffix);
    }

    private static string CutName(string name) => name.Length > MaxDisplayNameLength ? name[..MaxDisplayNameLength] : name;

    /// <summary>A name the server does not take leaves the old one: it is only what others read on the boards.</summary>
    private IEnumerator StoreDisplayName(string displayName, Action then)
    {
        var request = AccessToken.Authorize(WebRequest.Post(ServerUrl + "/api/me/display-name", new WebForm().AddField("display_name", displayName)));
        yield return OnlineRequests.Exchange(request, TimeOut, "Display name request timed out", "Display name request error: {0}",
            (condition, _) => Log.Warning("Display name not stored: " + condition), _ =>
            {
                ObscuredPreferences.SetString(STORED_NAME_KEY, displayName);
                ObscuredPreferences.Flush();
            });
        then();
    }

    /// <summary>The avatar address: the account service's picture address of the account, whose fourth "/"-separated part is the id.</summary>
    public string UpdatePlayerAvatar(string id)
    {
        var url = GraphAddress + id + "/picture?type=large&width=64&height=64";
        SaveAvatarPics(url, id);
        return url;
    }

    /// <summary>Scheme, host and a closing "/" of the account service's pictures.</summary>
    public static string GraphAddress => ServerUrl + "/";

    public void AllDataSynced()
    {
        _lastUploadFailed = false;
        _retryCount = 0;
        ConnectionSuccess?.Invoke();
        var callback = EndLoginFlow();
        callback?.Invoke(true);
        CloseSpinner();
        ConnectionIndicator.Instance?.ConnectionCompleted();
        if (!_syncAgain) return;
        _syncAgain = false;
        UpdateGameData(null, null);
    }

    /// <summary>The failure end: the error popup, whose closing answers the callback with false.</summary>
    public void CloseLoginConnection(string condition, string stackTrace)
    {
        _retryCount = 0;
        ConnectionFailed?.Invoke();
        CloseSpinner();
        var callback = EndLoginFlow();
        if (ErrorManager.Instance is { } errors) errors.ConnectionError(condition, stackTrace, false, () => callback?.Invoke(false));
        else callback?.Invoke(false);
        ConnectionIndicator.Instance?.ConnectionFalied(condition, stackTrace);
    }

    /// <summary>The quiet end (no popup): nothing to sign in with and nobody asked.</summary>
    public void CloseLoginConnection()
    {
        _retryCount = 0;
        ConnectionFailed?.Invoke();
        CloseSpinner();
        EndLoginFlow()?.Invoke(false);
        ConnectionIndicator.Instance?.ConnectionCompleted();
    }

    /// <summary>
    /// The account service cannot be reached. The account stays linked: a moment without a network is no
    /// reason to lose the link, which only the player's own unlinking ends.
    /// </summary>
    public void RechabilityErrorCallback(string condition, string stackTrace)
    {
        _retryCount = 0;
        ConnectionFailed?.Invoke();
        CloseSpinner();
        var callback = EndLoginFlow();
        if (ErrorManager.Instance is { } errors) errors.FacebookNotReachableError(condition, stackTrace, () => callback?.Invoke(false));
        else callback?.Invoke(false);
        ConnectionIndicator.Instance?.FacebookNotReachable(condition, stackTrace);
    }

    private Action<bool>? EndLoginFlow()
    {
        _signingIn = false;
        var callback = _facebookloginCallback;
        _facebookloginCallback = null;
        if (_uploadCallbacks.Count > 0 && !_uploading) StartUpload();
        return callback;
    }

    private void CloseSpinner()
    {
        if (facebookLoadingPopup.IsAlive()) facebookLoadingPopup.ClosePopup();
        facebookLoadingPopup = null;
    }

    // ---- Upload ----

    /// <summary>
    /// Uploads the player record, then the high-score statistic. A start while one runs joins it (one more
    /// upload follows, so the latest record goes up), a start during a sign-in waits for its end, and every
    /// caller is answered once.
    /// </summary>
    public void UpdateGameData(Action? successCallback, Action? failCallback)
    {
        _uploadCallbacks.Add((successCallback, failCallback));
        if (_uploading)
        {
            _uploadAgain = true;
            return;
        }
        // A sign-in under way uploads the record itself; this upload follows it, so two uploads never cross
        // and an older record never lands last.
        if (_signingIn) return;
        StartUpload();
    }

    private bool RecordMerged => _recordMergedFor.Length > 0 && _recordMergedFor == AccountId;

    private void StartUpload()
    {
        _uploading = true;
        Upload();
    }

    private void Upload()
    {
        _uploadAgain = false;
        ConnectionIndicator.Instance?.BeginConnection();
        if (TessaryDBConnection_Ctl.Instance is not { } connection)
        {
            UpdateDataErrorCallback("No backend connection", OnlineRequests.StackTrace());
            return;
        }
        if (!RecordMerged)
        {
            // This run has not merged the server's record in (its sign-in failed): that comes first, or this
            // computer's record would replace what the account's other computers stored.
            connection.GetGameData(_ =>
            {
                _recordMergedFor = AccountId;
                Upload();
            }, UpdateDataErrorCallback);
            return;
        }
        connection.UpdateGameData(() => UpdatePlayerStatistics(UploadSucceeded, UploadGaveUp), UpdateDataErrorCallback);
    }

    public void UpdatePlayerStatistics(Action success, Action fail) => StartCoroutine(SendHighscore(success, UpdateDataErrorCallback));

    public void UpdateDataErrorCallback(string condition, string stackTrace)
    {
        // A refused token will not be taken on a second try: it is dropped and the player signs in again.
        var refused = condition.Contains("HTTP 401", StringComparison.Ordinal) || condition.Contains("HTTP 403", StringComparison.Ordinal);
        if (refused) AccessToken.Clear();
        if (!refused && _uploadRetryCount < maxNumberOfRetries)
        {
            _uploadRetryCount++;
            Log.Info(string.Format("Update player statistics failed: {0}", condition));
            Log.Info(string.Format("Retrying {0}/{1}", _uploadRetryCount, maxNumberOfRetries));
            Upload();
            return;
        }
        Log.Info("Error: " + condition);
        _uploadRetryCount = 0;
        _lastUploadFailed = true;
        ConnectionIndicator.Instance?.ConnectionFalied(condition, stackTrace);
        UploadGaveUp();
    }

    private void UploadSucceeded()
    {
        _uploadRetryCount = 0;
        ConnectionIndicator.Instance?.ConnectionCompleted();
        if (_uploadAgain)
        {
            Upload();
            return;
        }
        FinishUpload(success: true);
    }

    private void UploadGaveUp() => FinishUpload(success: false);

    private void FinishUpload(bool success)
    {
        _uploading = false;
        var callbacks = _uploadCallbacks.ToArray();
        _uploadCallbacks.Clear();
        foreach (var (succeeded, failed) in callbacks) (success ? succeeded : failed)?.Invoke();
    }

    private IEnumerator SendHighscore(Action success, Action<string, string> fail)
    {
        var form = new WebForm().AddField("name", HighscoreStatistic).AddField("value", PlayerDataManager.HighScore);
        var request = AccessToken.Authorize(WebRequest.Post(ServerUrl + "/api/statistics", form));
        yield return OnlineRequests.Exchange(request, TimeOut, "Statistics request timed out", "Statistics request error: {0}", fail, _ => success());
    }

    /// <summary>Ends the wait for the browser: the sign-in ends quietly, as if never asked for.</summary>
    public void CancelSignIn() => _browserSignIn?.Cancel();

    // ---- Unlinking ----

    /// <summary>Unlinks: the account id and the token go, the token is revoked at the server; the record stays on the device.</summary>
    public void UnlinkFbAccount()
    {
        CancelSignIn();
        if (AccessToken.HasToken)
        {
            var token = ObscuredPreferences.GetString(AccessToken.KEY);
            // Revoked in the background: the device forgets the token now whatever the server answers.
            var revoke = WebRequest.Post(ServerUrl + "/oauth/revoke", new WebForm().AddField("token", token));
            revoke.Timeout = TimeOut;
            revoke.Send();
        }
        AccessToken.Clear();
        ObscuredPreferences.DeleteKey(DBConnection_Ctl.FB_ID_KEY);
        ObscuredPreferences.DeleteKey(STORED_NAME_KEY);
        ObscuredPreferences.Flush();
        if (DBConnection_Ctl.Instance is { } connection) connection.fb_id = "";
        InviteCode = "";
        _recordMergedFor = "";
        _lastUploadFailed = false;
        _retryCount = 0;
        DisconnectionSuccess?.Invoke();
        CloseSpinner();
    }

    // ---- Leaderboards ----

    /// <summary>Fetches the three lists of "highestScore2" (top 100, around the player, friends); a record that failed to go up goes up first.</summary>
    public void GetLeaderboardInfo()
    {
        if (_fetchingLeaderboards) return;
        if (_lastUploadFailed)
        {
            UpdateGameData(GetLeaderboardInfo, () => CloseLeaderboardConnection("Unable to Update playerData", OnlineRequests.StackTrace()));
            return;
        }
        _fetchingLeaderboards = true;
        ConnectionIndicator.Instance?.BeginConnection();
        GetLeaderboard(HighscoreStatistic, top =>
        {
            _top = top;
            GetLeaderboardAroundPlayer(HighscoreStatistic, around =>
            {
                _around = around;
                GetFriendLeaderboardAroundPlayer(HighscoreStatistic, ProcessLeaderboardToShow);
            });
        });
    }

    public void GetLeaderboard(string stat, Action<LeaderboardList> then) => StartCoroutine(FetchList(stat, "top", TopCount, then));

    public void GetLeaderboardAroundPlayer(string stat, Action<LeaderboardList> then) => StartCoroutine(FetchList(stat, "around", AroundCount, then));

    public void GetFriendLeaderboardAroundPlayer(string stat, Action<LeaderboardList> callback) => StartCoroutine(FetchList(stat, "friends", TopCount, callback));

    /// <summary>Fetches the friends list alone (a friend was just made) and hands it on once it is in <see cref="Friends"/>.</summary>
    public void RefreshFriends(Action<LeaderboardList> then) => GetFriendLeaderboardAroundPlayer(HighscoreStatistic, friends =>
    {
        Friends = friends;
        then(friends);
    });

    private IEnumerator FetchList(string stat, string view, int count, Action<LeaderboardList> then)
    {
        var request = AccessToken.Authorize(WebRequest.Get($"{ServerUrl}/api/leaderboards/{Uri.EscapeDataString(stat)}?view={view}&count={count}"));
        yield return OnlineRequests.Exchange(request, TimeOut, "Leaderboard request timed out", "Leaderboard request error: {0}", (condition, stackTrace) =>
        {
            if (IsUnauthorized(request)) AccessToken.Clear();
            CloseLeaderboardConnection(condition, stackTrace);
        }, answer =>
        {
            if (LeaderboardList.Parse(answer.Text, AccountId, out _) is { } list) then(list);
            else CloseLeaderboardConnection($"The {view} leaderboard answer is not usable", OnlineRequests.StackTrace());
        });
    }

    private void ProcessLeaderboardToShow(LeaderboardList friends)
    {
        Top100 = _top ?? LeaderboardList.Empty;
        AroundPlayer = _around ?? LeaderboardList.Empty;
        Friends = friends;
        CheckFriendsToNotify();
        LeaderboardRetrieved();
    }

    private void LeaderboardRetrieved()
    {
        _fetchingLeaderboards = false;
        _retryCount = 0;
        CloseSpinner();
        GetLeaderboardSuccess?.Invoke();
        ConnectionIndicator.Instance?.ConnectionCompleted();
    }

    public void CloseLeaderboardConnection()
    {
        _fetchingLeaderboards = false;
        _retryCount = 0;
        GetLeaderboardFailed?.Invoke();
        CloseSpinner();
        ConnectionIndicator.Instance?.ConnectionCompleted();
    }

    public void CloseLeaderboardConnection(string condition, string stackTrace)
    {
        _fetchingLeaderboards = false;
        _retryCount = 0;
        GetLeaderboardFailed?.Invoke();
        CloseSpinner();
        Log.Info("Error: " + condition);
        ConnectionIndicator.Instance?.ConnectionFalied(condition, stackTrace);
        ErrorManager.Instance?.ConnectionError(condition, stackTrace, false, null);
    }

    // ---- Friends ----

    /// <summary>Makes the player and the owner of <paramref name="inviteCode"/> friends; answers with the count of friends the player invited.</summary>
    public void AddFriend(string inviteCode, Action<int>? success, Action<string>? fail)
    {
        if (InviteCode.Length > 0 && string.Equals(inviteCode.Trim(), InviteCode, StringComparison.OrdinalIgnoreCase))
        {
            fail?.Invoke(OwnInviteCode);
            return;
        }
        var request = AccessToken.Authorize(WebRequest.Post(ServerUrl + "/api/friends", new WebForm().AddField("invite_code", inviteCode)));
        StartCoroutine(OnlineRequests.Exchange(request, TimeOut, "Friends request timed out", "Friends request error: {0}", (condition, _) =>
        {
            Log.Warning("Adding a friend failed: " + condition);
            fail?.Invoke(request.StatusCode == 404 ? UnknownInviteCode : condition);
        }, answer =>
        {
            var count = ReadInt(answer.Text, "friends_invited") ?? PlayerDataManager.InvitedFriendCount;
            ReportFriendCount(count);
            success?.Invoke(count);
        }));
    }

    /// <summary>The server's count of invited friends into the record, and to the style and achievement that wait for it.</summary>
    private static void ReportFriendCount(int count)
    {
        if (PlayerDataManager.InvitedFriendCount != count) PlayerDataManager.InvitedFriendCount = count;
        EventAggregator.Publish(new FriendCountMessage { friendCount = count });
    }

    /// <summary>
    /// Keeps the high score reached so far, against which later scores are told to friends. Signed in, each
    /// friend on the fetched friends board whose score the new best passed hears of it; the kept copy makes
    /// that once per friend per new best.
    /// </summary>
    public void CheckFriendsToNotify()
    {
        var previous = PlayerDataManager.PreviousHighScore;
        var best = PlayerDataManager.HighScore;
        PlayerDataManager.PreviousHighScore = best;
        if (!IsLoggedIn || best <= previous) return;
        foreach (var friend in Friends.entries)
            // A friend who has not scored yet was never ahead.
            if (friend.account_id != AccountId && friend.score > 0 && friend.score >= previous && friend.score < best)
                SendNotificationToUser(friend.account_id);
    }

    /// <summary>Tells a friend that the player's best passed theirs; a failure only logs, the game does not depend on it.</summary>
    public void SendNotificationToUser(string otherUserPlayfabID)
    {
        var form = new WebForm().AddField("to", otherUserPlayfabID).AddField("kind", PassedScoreKind)
            .AddField("score", PlayerDataManager.HighScore.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(OnlineRequests.Exchange(AccessToken.Authorize(WebRequest.Post(ServerUrl + "/api/notifications", form)), TimeOut,
            "Notification request timed out", "Notification request error: {0}",
            (condition, _) => Log.Warning($"Friend {otherUserPlayfabID} not notified: {condition}"),
            _ => Log.Info($"Friend {otherUserPlayfabID} notified of the new best")));
    }

    /// <summary>Links this device to the signed-in account, so the account knows where it plays.</summary>
    public void LinkCustomID()
    {
        var form = new WebForm().AddField("custom_id", Application.DeviceId);
        StartCoroutine(OnlineRequests.Exchange(AccessToken.Authorize(WebRequest.Post(ServerUrl + "/api/me/custom-id", form)), TimeOut,
            "Device link request timed out", "Device link request error: {0}",
            (condition, _) => Log.Warning("Device not linked to the account: " + condition), _ => Log.Info("Device linked to the account")));
    }

    /// <summary>Shows each unread note of the player's friends as a toast; the server counts them read once handed out.</summary>
    public void ShowFriendNotifications() =>
        StartCoroutine(OnlineRequests.Exchange(AccessToken.Authorize(WebRequest.Get(ServerUrl + "/api/notifications")), TimeOut,
            "Notifications request timed out", "Notifications request error: {0}",
            (condition, _) => Log.Warning("Friends' notes not fetched: " + condition), answer => AnnounceNotifications(answer.Text)));

    private static void AnnounceNotifications(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("notifications", out var notes) || notes.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("Friends' notes answer has no \"notifications\" list; none shown.");
                return;
            }
            foreach (var note in notes.EnumerateArray())
            {
                if (note.ValueKind != JsonValueKind.Object || DBConnection_Ctl.Member(note, "kind") != PassedScoreKind
                    || DBConnection_Ctl.Member(note, "from_name") is not { Length: > 0 } name
                    || !int.TryParse(DBConnection_Ctl.Member(note, "score"), NumberStyles.None, CultureInfo.InvariantCulture, out var score))
                {
                    Log.Warning("A friend's note is not usable and is skipped: " + note.GetRawText());
                    continue;
                }
                var line = string.Format(CultureInfo.CurrentCulture, Localization.Lookup(PassedYourBestId, "{0} passed your best: {1}"),
                    name, score.ToString("N0", NumberCulture.Current));
                AchievementToast.Instance?.Announce(FriendsHeadingId, line);
            }
        }
        catch (JsonException e)
        {
            Log.Warning("Friends' notes answer is not JSON; none shown: " + e.Message);
        }
    }

    public void RegisterForPush() => Log.Info("RegisterForPush with pushToken " + pushToken);

    /// <summary>A hidden game stands still; shown again, it goes on.</summary>
    public void OnGameShown(bool isGameShown) => GameTime.TimeScale = isGameShown ? 1f : 0f;

    // ---- Avatars ----

    /// <summary>Downloads an avatar once per run into the avatar folder, as <paramref name="filename"/>.</summary>
    public void SaveAvatarPics(string url, string filename)
    {
        if (string.IsNullOrEmpty(url) || _avatarUrlList.Contains(url)) return;
        _avatarUrlList.Add(url);
        DownloadImage(url, Application.PersistentDataPath + "/" + avatarPath, filename);
    }

    /// <summary>
    /// Fetches a picture and saves it once it proves to be one. Only the account service's own host is asked,
    /// and only for a bounded number of bytes: the addresses come from the server's lists.
    /// </summary>
    public void DownloadImage(string url, string pathToSaveImage, string fileName)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!IsServerAddress(url))
        {
            Log.Warning($"Avatar {url} is not fetched: pictures come only from {ServerUrl}.");
            return;
        }
        var request = WebRequest.Get(url);
        request.MaxResponseBytes = MaxAvatarBytes;
        StartCoroutine(OnlineRequests.Exchange(request, TimeOut, "Avatar request timed out", "{0}", (condition, _) =>
        {
            Log.Info(url);
            Log.Info("Error: " + condition);
        }, answer =>
        {
            if (!Picture.TryLoadImage(answer.Data, out _, out var problem))
            {
                Log.Warning($"Avatar {url} is not saved: it is not a picture ({problem}).");
                return;
            }
            SaveImage(pathToSaveImage, answer.Data, fileName);
        }));
    }

    /// <summary>Writes a picture below the data folder (an absolute path as it is); a name that is not a plain file name is not written.</summary>
    public static void SaveImage(string path, byte[] bytes, string fileName)
    {
        if (!IsPlainFileName(fileName))
        {
            Log.Warning($"Avatar not saved: '{fileName}' is not a plain file name.");
            return;
        }
        var folder = Path.IsPathRooted(path) ? path : Path.Combine(Application.PersistentDataPath, path);
        var file = Path.Combine(folder, fileName);
        try
        {
            // Replaced whole, so a row reading it never sees half a picture.
            AtomicFile.WriteAllBytes(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Save Data to: " + file.Replace("/", "\\"));
            Log.Warning("Error: " + e.Message);
        }
    }

    /// <summary>A name of a file in one folder: not empty, no path separator, not a parent-folder reference, no characters the system refuses.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.IndexOfAny(['/', '\\']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static bool IsServerAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address) && Uri.TryCreate(ServerUrl, UriKind.Absolute, out var server)
        && address.Scheme == server.Scheme && string.Equals(address.Host, server.Host, StringComparison.OrdinalIgnoreCase) && address.Port == server.Port;

    private static bool IsUnauthorized(WebRequest request) => request.StatusCode is 401 or 403;

    private static string? ReadString(string json, string member)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object ? DBConnection_Ctl.Member(document.RootElement, member) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int? ReadInt(string json, string member) => int.TryParse(ReadString(json, member), out var value) ? value : null;
}
