/*
 * Gathers what happens in the game into counters, once-only flags and events, and keeps them
 * across runs. Init loads the stored record and outbox before it counts the new session, so the
 * counts continue from the last run. Game code then calls the reporting methods, which change
 * userData and pass events and properties to the implementation. Each frame OnUpdate lets the
 * outbox send and, when something changed, saves record and outbox together; pausing and quitting
 * save at once. The record is one shared mutable object, so code that changes it must also set
 * _recordChanged, or the periodic save may miss the change.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Alg;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The analytics service of the run: holds the implementation and the player's analytics record, loads and
/// saves both with the outbox in "UserDataA.json", records what a game studio wants to know (sessions, games,
/// boosters, the firsts) and drives the outbox once per frame.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string userDataPath = "/UserDataA.json";

    /// <summary>The record's preferences key: a record kept there is taken over when no file exists yet.</summary>
    public const string userDataKey = "UserData";

    /// <summary>
    /// The shortest gap between two periodic saves; pause and quit ignore it.
    /// </summary>
    private const float SaveIntervalSeconds = 5f;

    private BaseAnalyticsImpl _impl = null!;
    public UserAnalyticData userData = new();
    public string sessionId = "empty";
    public int videoAdsWatchedSession;

    /// <summary>
    /// Real time of the last save attempt, successful or not. It starts at 0, so the first periodic
    /// save waits until the clock reads at least 5.
    /// </summary>
    private double _lastSaveAt;
    /// <summary>
    /// Covers userData only; the outbox tracks its own changes in Dirty, and OnUpdate checks both.
    /// </summary>
    private bool _recordChanged;

    public AnalyticsOutbox Outbox { get; } = new();

    public static string FilePath => Application.PersistentDataPath + userDataPath;

    /// <summary>
    /// The order matters: LogEvent needs _impl, and Load replaces userData, so anything counted
    /// before it would be lost. The device id overwrites whatever user id was stored, while the
    /// installation date is filled in only when empty and so survives later runs.
    /// </summary>
    protected override void Init()
    {
        _impl = AnalyticsImplFactory.GetImplementation();
        Load();
        userData.userId = Application.DeviceId;
        if (string.IsNullOrEmpty(userData.installationDate)) userData.installationDate = GameClock.UtcNow.ToString("yyyy-MM-dd");
        sessionId = Guid.NewGuid().ToString("N");
        userData.sessionsPlayed++;
        _recordChanged = true;
        LogEvent("session_start", new AnalyticsParameter("session_id", sessionId), new AnalyticsParameter("sessions_played", userData.sessionsPlayed));
        LogFirst(ref userData.firstSession, "first_session");
        LogFirst(ref userData.firstLoading, "first_loading");
        _impl.LogUserData("sessions_played", userData.sessionsPlayed);
        _impl.LogUserData("installation_date", userData.installationDate);
        base.Init();
    }

    /// <summary>
    /// An event without parameters reaches the implementation with null, not an empty list.
    /// </summary>
    public void LogEvent(string eventName, params AnalyticsParameter[] parameters) => _impl.LogEvent(eventName, parameters.Length == 0 ? null : parameters.ToList());

    public void LogUserData(string propertyName, object? value) => _impl.LogUserData(propertyName, value);

    /// <summary>The main menu is on screen.</summary>
    public void StartScreenShown() => LogFirst(ref userData.firstStartScreen, "first_start_screen");

    public void PlayButtonPressed() => LogFirst(ref userData.firstPlayButton, "first_play_button");

    public void GameStarted(bool isTutorial)
    {
        LogEvent("game_start", new AnalyticsParameter("is_tutorial", isTutorial));
        LogFirst(ref userData.firstEnterBoard, "first_enter_board");
    }

    /// <summary>
    /// The highest stage only rises: with 7 stored, a game ending at stage 5 leaves 7. Duration is
    /// rounded to one decimal, so 83.46 seconds is sent as 83.5.
    /// </summary>
    public void GameOver(int score, int stage, float seconds, bool newBest)
    {
        userData.userMatchesPlayed++;
        _recordChanged = true;
        userData.highestStage = Math.Max(userData.highestStage, stage);
        if (newBest) userData.amountOfHighscores++;
        LogEvent("game_over", new AnalyticsParameter("score", score), new AnalyticsParameter("stage", stage), new AnalyticsParameter("duration_seconds", MathF.Round(seconds, 1)), new AnalyticsParameter("new_best", newBest));
        LogFirst(ref userData.firstGameOver, "first_game_over");
        _impl.LogUserData("matches_played", userData.userMatchesPlayed);
        _impl.LogUserData("highest_stage", userData.highestStage);
        _impl.LogUserData("high_scores", userData.amountOfHighscores);
    }

    /// <summary>
    /// Counts are keyed by the enum member's name, so renaming a booster type starts a new count.
    /// The first use stores 1 and the second 2, and the event carries the count after this use.
    /// </summary>
    public void BoosterUsed(BoosterType type)
    {
        var name = type.ToString();
        var counts = userData.boosterActivated ??= new();
        counts[name] = counts.ContainsKey(name) ? counts[name] + 1 : 1;
        _recordChanged = true;
        LogEvent("booster_used", new AnalyticsParameter("booster", name), new AnalyticsParameter("times_used", counts[name]));
    }

    public void CountryKnown(string countryCode)
    {
        // A repeated report of the same country neither marks the record as changed nor sends the
        // property again.
        if (userData.userCountry == countryCode) return;
        userData.userCountry = countryCode;
        _recordChanged = true;
        _impl.LogUserData("country", countryCode);
    }

    public void BoardRotated() => LogFirst(ref userData.firstRotateBoard, "first_rotate_board");

    protected override void OnUpdate()
    {
        var now = GameObject.Runtime.RealTime.Seconds;
        // Polled before the save check, so a batch accepted in this frame can already be gone from
        // the file written below.
        Outbox.Poll(userData.userId, now);
        if ((_recordChanged || Outbox.Dirty) && now - _lastSaveAt >= SaveIntervalSeconds) Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Writes the record and the outbox whole; a failure is logged and the next save tries again.</summary>
    public void Save()
    {
        // Set before the write, so after a failure the periodic save waits the full interval
        // instead of retrying every frame.
        _lastSaveAt = GameObject.Runtime.RealTime.Seconds;
        var stored = Outbox.ToJson();
        // Parsed back into a node so the record is nested as an object; Load ignores a "userData"
        // member that is a plain string.
        stored["userData"] = JsonNode.Parse(JsonUtility.ToJson(userData));
        try
        {
            AtomicFile.WriteAllText(FilePath, stored.ToJsonString());
            // Both marks are cleared only after the write succeeded, so a failed save leaves them
            // set for the next try.
            Outbox.MarkSaved();
            _recordChanged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: '{FilePath}' could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// A flag that is true means the first is still to come. It is passed by reference so that
    /// clearing it changes the record itself, and the event is not repeated in later sessions once
    /// that is saved.
    /// </summary>
    private void LogFirst(ref bool flag, string eventName)
    {
        if (!flag) return;
        flag = false;
        _recordChanged = true;
        LogEvent(eventName);
    }

    /// <summary>Reads the record and the kept outbox; an unreadable file is moved aside and a fresh record started.</summary>
    private void Load()
    {
        // A fresh record is in place before reading, so it stays in use when there is no file or
        // the file holds no "userData" object.
        userData = new UserAnalyticData();
        userData.Init();
        var path = FilePath;
        try
        {
            if (StoredFile.ReadText(path) is not { } text)
            {
                TakeOverPreference();
                return;
            }
            var stored = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            if (stored["userData"] is JsonObject record) userData = JsonUtility.FromJson<UserAnalyticData>(record.ToJsonString());
            Outbox.Restore(stored);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            // The record may already have been replaced when restoring the outbox failed, so it is
            // built anew here.
            userData = new UserAnalyticData();
            userData.Init();
            MoveAside(path, e.Message);
        }
    }

    private void TakeOverPreference()
    {
        if (!ObscuredPreferences.HasKey(userDataKey)) return;
        try { userData = JsonUtility.FromJson<UserAnalyticData>(ObscuredPreferences.GetString(userDataKey)); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"Analytics: the record under \"{userDataKey}\" is unreadable ({e.Message}); a fresh one is started.");
        }
        // Removed even when the text was unreadable, so the takeover is tried only once.
        ObscuredPreferences.DeleteKey(userDataKey);
    }

    private static void MoveAside(string path, string problem)
    {
        try
        {
            // Reading can also fail with no file at this path; the log then says "nowhere".
            var aside = StoredFile.Exists(path) ? AtomicFile.MoveAside(path) : "nowhere";
            Log.Error($"Analytics: '{path}' is unreadable ({problem}); it was kept as '{aside}' and a fresh record started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: '{path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); a fresh record started.");
        }
    }
}
