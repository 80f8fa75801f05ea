using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The backend connection of the game's own data: fetches the stored player record and merges it into the
/// device's, uploads the record and the error log, and acknowledges the backend's high-score corrections.
/// One lives for the whole run; every request carries the account's access token.
/// </summary>
public sealed class TessaryDBConnection_Ctl : Component
{
    private const string ResponseLogPrefix = "TessaryDBConnection_Ctl response: ";

    private static readonly LiveInstance<TessaryDBConnection_Ctl> _instance = new();

    // Answer headers that could carry a credential stay out of the log.
    private static readonly string[] UnloggedHeaders = ["Set-Cookie", "Authorization", "WWW-Authenticate"];

    private ConnectionConstantsSO? _connectionConstants;

    public static TessaryDBConnection_Ctl? Instance => _instance.Value;

    /// <summary>Its own settings when set, else those of the profile connection, which it then keeps.</summary>
    public ConnectionConstantsSO ConnectionConstants
    {
        get => _connectionConstants ??= DBConnection_Ctl.Instance?.connectionConstants ?? ConnectionConstantsSO.From(ServerSettings.Current);
        set => _connectionConstants = value;
    }

    private static string AccountId => DBConnection_Ctl.Instance?.fb_id ?? "";

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) Destroy(this);
    }

    /// <summary>Fetches the account's stored record and combines it with the device's; the success argument tells whether the high score was corrected.</summary>
    public Coroutine GetGameData(Action<bool>? successCallback, Action<string, string>? failCallback) =>
        StartCoroutine(Await(SendRequest(GetGameDataRequestForm()), failCallback, answer => ApplyGameData(answer, successCallback, failCallback)));

    /// <summary>Uploads the device's record, and beside it the error log when it has news.</summary>
    public Coroutine? UpdateGameData(Action? successCallback, Action<string, string>? failCallback)
    {
        if (string.IsNullOrEmpty(AccountId))
        {
            failCallback?.Invoke("Database connection error: fb_id is null or empty", OnlineRequests.StackTrace());
            return null;
        }
        StartCoroutine(SendErrorLog());
        return StartCoroutine(Await(SendRequest(UpdateGameDataRequestForm()), failCallback, _ => successCallback?.Invoke()));
    }

    /// <summary>Uploads the error log if it holds entries not sent yet; a failure keeps them for the next upload.</summary>
    public IEnumerator SendErrorLog()
    {
        if (ErrorManager.Instance is not { } errors || !errors.HasErrorLog()) yield break;
        var request = SendRequest(UpdateErrorLogRequestForm(errors));
        yield return request;
        if (request.Succeeded && errors.IsAlive()) errors.ErrorLogSent();
    }

    /// <summary>Posts the form to the game script with the account's token and the real-time limit; the request is under way on return.</summary>
    public WebRequest SendRequest(WebForm form)
    {
        var request = AccessToken.Authorize(WebRequest.Post(ConnectionConstants.serverURL + "/" + ConnectionConstants.gameController, form));
        request.Timeout = ConnectionConstants.timeOut;
        return request.Send();
    }

    public WebForm GetGameDataRequestForm() => new WebForm().AddField("function", "GetGameData").AddField("fb_id", AccountId);

    public WebForm UpdateGameDataRequestForm() => new WebForm()
        .AddField("function", "UpdateGameData")
        .AddField("fb_id", AccountId)
        .AddField("highscore", PlayerDataManager.HighScore)
        .AddField("styles", PlayerDataManager.GetStylesJson())
        .AddField("user_data", PlayerDataManager.GetUserDataJson());

    public WebForm UpdateErrorLogRequestForm() => UpdateErrorLogRequestForm(ErrorManager.Instance);

    public WebForm UpdateOverwriteFlagRequestForm() => new WebForm().AddField("function", "UpdateOvewriteFlag").AddField("fb_id", AccountId).AddField("overwrite", 0);

    private WebForm UpdateErrorLogRequestForm(ErrorManager? errors) =>
        new WebForm().AddField("function", "UpdateErrorLog").AddField("fb_id", AccountId).AddField("error_log", errors?.GetLogInfo() ?? "");

    private static IEnumerator Await(WebRequest sent, Action<string, string>? fail, Action<WebRequest> answered) =>
        OnlineRequests.Await(sent, OnlineRequests.DatabaseTimeout, OnlineRequests.DatabaseError, fail, answered);

    private void ApplyGameData(WebRequest answer, Action<bool>? successCallback, Action<string, string>? failCallback)
    {
        var fbId = AccountId;
        var headers = new System.Text.Json.Nodes.JsonObject(answer.ResponseHeaders
            .Where(h => !UnloggedHeaders.Contains(h.Key, StringComparer.OrdinalIgnoreCase))
            .Select(h => KeyValuePair.Create(h.Key, (System.Text.Json.Nodes.JsonNode?)h.Value)));
        Log.Info(ResponseLogPrefix + headers.ToJsonString());
        var body = answer.Text;
        Log.Info(ResponseLogPrefix + body);

        if (body.Trim() is "" or "[]")
        {
            HoldsNothing(fbId, () => successCallback?.Invoke(false));
            return;
        }
        if (!GameDataAnswer.TryRead(body, out var data, out var problem))
        {
            // Read whole before anything changes, so a broken answer leaves the device's record as it was.
            Log.Error($"TessaryDBConnection_Ctl: the game data answer is not usable ({problem}); nothing was changed.");
            failCallback?.Invoke("Database connection error: " + problem, OnlineRequests.StackTrace());
            return;
        }
        if (data.record is { } record)
        {
            record.MigrateLegacyScore();
            var deviceOwner = PlayerDataManager.HighScoreFbId;
            if (string.IsNullOrEmpty(deviceOwner) || deviceOwner == fbId) PlayerDataManager.MergeData(record, fbId);
            else PlayerDataManager.OverrideData(record, fbId);
            if (answer.GetResponseHeader("Date") is { } date)
            {
                if (DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var serverTime))
                    PlayerDataManager.SetGiftDate(DateTime.SpecifyKind(serverTime.UtcDateTime.Date, DateTimeKind.Utc));
                else Log.Warning($"TessaryDBConnection_Ctl: the answer's Date '{date}' is not a date; no daily reward is counted.");
            }
        }
        var corrected = false;
        if (data.overwrite is { } code && data.highscore is { } highscore)
        {
            if (code == 2) PlayerDataManager.OverrideHighscore(PlayerDataManager.PreviousHighScore, false);
            else if (code == 1) PlayerDataManager.OverrideHighscore(highscore, false);
            if (code is 1 or 2) SendRequest(UpdateOverwriteFlagRequestForm());
            corrected = code > 0;
        }
        successCallback?.Invoke(corrected);
    }

    /// <summary>
    /// The backend holds no record for the account. A device record of no account is the player's offline
    /// progress: the account adopts it and it goes up, rather than being wiped. A record of another account
    /// starts over for this one.
    /// </summary>
    /// <remarks>
    /// The fetch answers once the adopted record is up: an upload still on its way when the caller uploads
    /// again (or another device does) could otherwise land last and put the older record back.
    /// </remarks>
    private void HoldsNothing(string fbId, Action then)
    {
        if (string.IsNullOrEmpty(PlayerDataManager.HighScoreFbId) && !string.IsNullOrEmpty(fbId))
        {
            Log.Info("The account has no record on the server yet; the device's record becomes the account's.");
            PlayerDataManager.AdoptRecord(fbId);
            UpdateGameData(then, (condition, _) =>
            {
                Log.Warning("Uploading the adopted record failed: " + condition);
                then();
            });
            return;
        }
        PlayerDataManager.CheckHighscoreId(fbId);
        then();
    }
}
