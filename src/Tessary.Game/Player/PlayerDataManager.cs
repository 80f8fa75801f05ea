using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Events;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Owns the one live player record of the run: loads it on first use, saves it after every change, and merges
/// or replaces it with the backend's copy. There is one player per installation, so the API is static; what it
/// holds belongs to the run, so headless runs side by side each have their own player.
/// </summary>
public static class PlayerDataManager
{
    public const string PLAYER_DATA_KEY = "PlayerData";
    public const string LEGACY_FILE = "/PlayerData.json";
    private const string UnreadableFilePrefix = "/PlayerData.unreadable-";

    private sealed class RunState
    {
        public PlayerData? data;
        public Action? dataCleared;
        public Action? uploadTrigger;
        public Func<BoosterType, float> boosterCooldownSeconds = NoCooldown;
    }

    private static readonly RunLocal<RunState> States = new();

    private static RunState State => States.Value ??= new();

    /// <summary>Raised after <see cref="ClearData"/>; the score display refreshes its high score.</summary>
    public static event Action? OnDataCleared
    {
        add => State.dataCleared += value;
        remove => State.dataCleared -= value;
    }

    /// <summary>
    /// Starts synchronising the record with the backend. The account layer installs it and decides there whether
    /// it may go online (account manager and connection present, version check passed, account linked); unset,
    /// changes stay on the device until the next synchronisation.
    /// </summary>
    public static Action? UploadTrigger
    {
        get => State.uploadTrigger;
        set => State.uploadTrigger = value;
    }

    /// <summary>Cooldown length in seconds after a booster's last use; the booster data plugs in here.</summary>
    public static Func<BoosterType, float> BoosterCooldownSeconds
    {
        get => State.boosterCooldownSeconds;
        set => State.boosterCooldownSeconds = value;
    }

    private static PlayerData Data
    {
        get
        {
            var state = State;
            return state.data ??= Load();
        }
    }

    public static int HighScore => Data.highestScore2;

    /// <summary>The write changes the field only; it neither saves nor uploads.</summary>
    public static int PreviousHighScore
    {
        get => Data.previousHighestScore;
        set => Data.previousHighestScore = value;
    }

    public static string? HighScoreFbId => Data.fb_id;

    public static int BestGiftStreak => Data.bestGiftStreak;

    public static bool IsTutorialComplete => Data.isTutorialComplete;

    public static bool GotMarollaReward => Data.gotMarollaReward;

    public static int InvitedFriendCount
    {
        get => Data.invitedFirendCount;
        set
        {
            Data.invitedFirendCount = value;
            SaveDataAndUpload();
        }
    }

    /// <summary>Empty or absent means the style manager's default style.</summary>
    public static string? SelectedStyleId
    {
        get => Data.selectedStyleId;
        set
        {
            Data.selectedStyleId = value;
            SaveDataAndUpload();
        }
    }

    public static void SetTutorialCompleted()
    {
        Data.isTutorialComplete = true;
        Save();
    }

    public static void MarollaRewardReceived()
    {
        Data.gotMarollaReward = true;
        Save();
    }

    public static void SetAcceleratorUsed()
    {
        if (Data.acceleratorUsed) return;
        Data.acceleratorUsed = true;
        SaveDataAndUpload();
    }

    public static void SetHighscore(int score)
    {
        var current = HighScore;
        if (current < score)
        {
            Data.highestScore2 = score;
            SaveDataAndUpload();
            return;
        }
        Log.Info("Cannot save " + score + " to highscore that is smaller than the current highscore of " + current);
    }

    public static void OverrideHighscore(int score, bool upload)
    {
        Data.highestScore2 = score;
        SaveAndMaybeUpload(upload);
    }

    /// <summary>The backend holds no record for <paramref name="fb_id"/>: a record of another account (or of none) starts over for it.</summary>
    public static void CheckHighscoreId(string fb_id)
    {
        if (Data.fb_id == fb_id) return;
        var fresh = FreshRecord();
        fresh.fb_id = fb_id;
        State.data = fresh;
        ReloadStyles();
        Save();
    }

    /// <summary>A record of no account becomes <paramref name="fb_id"/>'s as it stands, so linking keeps the offline progress.</summary>
    public static void AdoptRecord(string fb_id)
    {
        Data.fb_id = fb_id;
        Save();
    }

    /// <summary>Counts the daily-gift streak for the backend's current day and announces a gift when one is due.</summary>
    public static void SetGiftDate(DateTime date)
    {
        var record = Data;
        if (!TryReadDateTime(record.lastDailyGiftDate, out var lastGiftDate))
        {
            GrantGift(record, streak: 1);
        }
        else
        {
            var days = (int)(date - lastGiftDate).TotalDays;
            Log.Info("date: " + date);
            Log.Info("lastDailyGiftDate: " + lastGiftDate);
            Log.Info("Day PASSED: " + days);
            if (days == 1) GrantGift(record, record.giftStreak + 1);
            else if (days >= 2) GrantGift(record, streak: 1);
        }
        record.lastDailyGiftDate = FormatDateTime(date);
        Save();
    }

    /// <summary>No cooldown is left; reading it drops an expired or unreadable use record.</summary>
    public static bool IsBoosterReady(BoosterType type) => GetBoosterCooldown(type) == TimeSpan.Zero;

    public static void SaveBoosterUsedTime(BoosterType type)
    {
        var now = GameClock.Now;
        Log.Info("Save Booster Time : " + type + " >> " + now);
        Data.BoosterTimes.Add(type, FormatDateTime(now));
        SaveDataAndUpload();
    }

    /// <summary>What is left of the booster's cooldown; an expired or unreadable use record is dropped.</summary>
    public static TimeSpan GetBoosterCooldown(BoosterType type)
    {
        var times = Data.BoosterTimes;
        if (!times.ContainsKey(type)) return TimeSpan.Zero;
        // An unreadable time would otherwise keep the booster waiting for good with nothing left to wait.
        if (!TryReadDateTime(times[type], out var usedAt))
        {
            ResetBoosterCooldown(type, upload: false);
            return TimeSpan.Zero;
        }
        var end = usedAt + TimeSpan.FromSeconds(BoosterCooldownSeconds(type));
        var now = GameClock.Now;
        if (end > now) return end - now;
        ResetBoosterCooldown(type, upload: false);
        return TimeSpan.Zero;
    }

    public static void ResetBoosterCooldown(BoosterType type, bool upload)
    {
        Log.Info("Booster Cooldown reset : " + type);
        if (Data.BoosterTimes.ContainsKey(type)) Data.BoosterTimes.Remove(type);
        SaveAndMaybeUpload(upload);
    }

    public static bool IsStyleUnlocked(string styleId) => Data.UnlockedStyles.Contains(styleId);

    public static void UnlockStyle(string styleId)
    {
        if (IsStyleUnlocked(styleId)) return;
        Data.UnlockedStyles.Add(styleId);
        StyleManager.NewStyleCount++;
        SaveDataAndUpload();
    }

    public static void ClearUnlockedStyles()
    {
        Data.UnlockedStyles.Clear();
        SaveDataAndUpload();
    }

    public static void ClearData()
    {
        State.data = FreshRecord();
        SaveDataAndUpload();
        State.dataCleared?.Invoke();
    }

    /// <summary>Writes the record under "PlayerData" and puts the store on disk.</summary>
    public static void Save()
    {
        ObscuredPreferences.SetString(PLAYER_DATA_KEY, JsonUtility.ToJson(Data, indented: true));
        ObscuredPreferences.Flush();
    }

    public static void SaveDataAndUpload()
    {
        Save();
        UploadTrigger?.Invoke();
    }

    /// <summary>The record as compact JSON, as the backend stores it.</summary>
    public static string GetUserDataJson() => JsonUtility.ToJson(Data);

    /// <summary>The unlocked style ids as a JSON array of strings.</summary>
    public static string GetStylesJson() => JsonUtility.ToJson(Data.UnlockedStyles);

    /// <summary>Combines the device record with the backend's copy of the same account, keeping the better of each part.</summary>
    public static void MergeData(PlayerData newData, string fb_id)
    {
        Log.Info("Merging device data with server data");
        var device = Data;
        device.highestScore2 = Math.Max(device.highestScore2, newData.highestScore2);
        foreach (var (type, serverTime) in newData.BoosterTimes.Dictionary)
        {
            if (device.BoosterTimes.ContainsKey(type)) device.BoosterTimes[type] = LaterDateTimeText(device.BoosterTimes[type], serverTime);
            else device.BoosterTimes.Add(type, serverTime);
        }
        foreach (var styleId in newData.UnlockedStyles)
            if (!device.UnlockedStyles.Contains(styleId)) device.UnlockedStyles.Add(styleId);
        if (string.IsNullOrEmpty(device.selectedStyleId)) device.selectedStyleId = newData.selectedStyleId;
        ReloadStyles();
        device.isTutorialComplete = device.isTutorialComplete || newData.isTutorialComplete || device.highestScore2 > 0;
        device.lastDailyGiftDate = LaterDateTimeText(device.lastDailyGiftDate, newData.lastDailyGiftDate);
        device.giftStreak = Math.Max(device.giftStreak, newData.giftStreak);
        device.bestGiftStreak = Math.Max(device.bestGiftStreak, newData.bestGiftStreak);
        device.gotMarollaReward = device.gotMarollaReward || newData.gotMarollaReward;
        device.acceleratorUsed = device.acceleratorUsed || newData.acceleratorUsed;
        device.fb_id = fb_id;
        Save();
    }

    /// <summary>The backend's record of another account takes the device's place whole.</summary>
    public static void OverrideData(PlayerData newData, string fb_id)
    {
        Log.Info("Overriding device data with server data");
        State.data = newData;
        if (!newData.isTutorialComplete) newData.isTutorialComplete = newData.highestScore2 > 0;
        newData.fb_id = fb_id;
        ReloadStyles();
        Save();
    }

    /// <summary>Debug hook: writes the record with this legacy score to the legacy file, so the next start migrates it.</summary>
    public static void DebugCreateJsonSaveData(int highscore)
    {
        Data.highestScore = highscore;
        AtomicFile.WriteAllText(LegacyFilePath, JsonUtility.ToJson(Data, indented: true));
    }

    private static string LegacyFilePath => Application.PersistentDataPath + LEGACY_FILE;

    private static PlayerData Load()
    {
        // A legacy file that yields nothing falls back to the stored record rather than wiping it at the next save.
        var record = LoadLegacyFile() ?? LoadStoredRecord() ?? new PlayerData();
        // The migrated text is stored as it was read, so a run that changes nothing must not lose the migration.
        record.MigrateLegacyScore();
        record.Initialise();
        return record;
    }

    /// <summary>Moves an older version's record into the store; the file is read once and then goes. Null without one.</summary>
    private static PlayerData? LoadLegacyFile()
    {
        string? text;
        try { text = StoredFile.ReadText(LegacyFilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Legacy player record '{LegacyFilePath}' could not be read ({e.Message}); it stays for the next start.");
            return null;
        }
        if (text is null) return null;
        var record = text.Length == 0 ? null : Parse(text, $"'{LegacyFilePath}'");
        if (record is not null)
        {
            ObscuredPreferences.SetString(PLAYER_DATA_KEY, text);
            // On disk before the file goes, so a crash in between loses nothing.
            ObscuredPreferences.Flush();
        }
        else if (text.Length > 0 && !SetAside(text))
        {
            return null;
        }
        DeleteLegacyFile();
        return record;
    }

    private static void DeleteLegacyFile()
    {
        try { StoredFile.Delete(LegacyFilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Legacy player record '{LegacyFilePath}' could not be deleted: {e.Message}");
        }
    }

    private static PlayerData? LoadStoredRecord()
    {
        if (!ObscuredPreferences.HasKey(PLAYER_DATA_KEY)) return null;
        var text = ObscuredPreferences.GetString(PLAYER_DATA_KEY);
        if (text.Length == 0) return null;
        var record = Parse(text, $"the preference \"{PLAYER_DATA_KEY}\"");
        if (record is null) SetAside(text);
        return record;
    }

    private static PlayerData? Parse(string text, string origin)
    {
        try { return JsonUtility.FromJson<PlayerData>(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"Player record in {origin} is unreadable ({e.Message}); starting from a default record.");
            return null;
        }
    }

    /// <summary>Keeps an unreadable record beside the data, where support can still recover it; false if that failed.</summary>
    private static bool SetAside(string text)
    {
        var path = AtomicFile.FreePath(Application.PersistentDataPath + UnreadableFilePrefix + GameClock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture), ".json");
        try
        {
            AtomicFile.WriteAllText(path, text);
            Log.Warning($"The unreadable player record was kept as '{path}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable player record could not be kept as '{path}': {e.Message}");
            return false;
        }
    }

    private static PlayerData FreshRecord()
    {
        var record = new PlayerData();
        record.Initialise();
        return record;
    }

    private static void GrantGift(PlayerData record, int streak)
    {
        record.giftStreak = streak;
        record.bestGiftStreak = Math.Max(record.bestGiftStreak, streak);
        EventAggregator.Publish(new DailyRewardMessage { streak = streak });
    }

    private static void SaveAndMaybeUpload(bool upload)
    {
        if (upload) SaveDataAndUpload();
        else Save();
    }

    private static void ReloadStyles()
    {
        StyleManager.LoadStyles();
        StyleManager.SelectStyle(SelectedStyleId ?? "");
    }

    /// <summary>The culture's general date-and-time form, which stored records use.</summary>
    private static string FormatDateTime(DateTime value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>False for an absent text; an unreadable one is also logged.</summary>
    private static bool TryReadDateTime(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            value = DateTime.Parse(text, CultureInfo.CurrentCulture);
            return true;
        }
        catch (FormatException e)
        {
            Log.Exception(e);
            Log.Error("FormatException! Date Time invalid : " + text);
            return false;
        }
    }

    /// <summary>The server's time when it is later than the device's, or the device has none (or an unreadable one).</summary>
    [return: NotNullIfNotNull(nameof(deviceText))]
    private static string? LaterDateTimeText(string? deviceText, string? serverText)
    {
        if (!TryReadDateTime(serverText, out var server)) return deviceText;
        return !TryReadDateTime(deviceText, out var device) || device < server ? serverText : deviceText;
    }

    private static float NoCooldown(BoosterType type) => 0f;
}
