using System.Text.Json;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>
/// The games service of the desktop: the player is signed in on this machine, progress is kept in
/// "GamesService.json" in the persistent data folder, the achievements screen is the game's own popup, and an
/// achievement earned is announced by the game's own toast.
/// An unreadable file is logged and moved aside as "GamesService.json.corrupt"; the service starts afresh.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "GamesService.json";

    internal sealed class StoredProgress
    {
        public List<AchievementProgress> achievements = new();
    }

    private static readonly JsonSerializerOptions FileOptions = new() { IncludeFields = true, WriteIndented = true, TypeInfoResolver = GameJsonContext.Default };

    private readonly string _filePath;
    private readonly Func<IEnumerable<BaseAch>> _catalogue;
    private Dictionary<string, double>? _progress;
    private bool _saveDisabled;

    /// <param name="dataFolder">Where the progress file lives.</param>
    /// <param name="catalogue">The achievements the screen lists, in order, with their names and descriptions.</param>
    public LocalGamesService(string dataFolder, Func<IEnumerable<BaseAch>> catalogue)
    {
        _filePath = Path.Combine(dataFolder, FileName);
        _catalogue = catalogue;
    }

    public bool IsReachable => true;

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> callback)
    {
        IsAuthenticated = true;
        callback(true);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> callback)
    {
        if (!IsAuthenticated)
        {
            callback([]);
            return;
        }
        callback(Progress.Select(static entry => new AchievementProgress(entry.Key, entry.Value)).ToList());
    }

    /// <summary>Keeps the highest value reported for an id: an achievement once earned stays earned.</summary>
    public void ReportProgress(string achievementId, double percentCompleted, Action<bool> callback)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(achievementId) || !double.IsFinite(percentCompleted))
        {
            callback(false);
            return;
        }
        var progress = Progress;
        if (progress.TryGetValue(achievementId, out var known) && known >= percentCompleted)
        {
            callback(true);
            return;
        }
        progress[achievementId] = percentCompleted;
        var saved = Save(progress);
        if (saved && percentCompleted >= BaseAch.Achieved) AnnounceEarned(achievementId);
        callback(saved);
    }

    /// <summary>The note a phone's games service shows when an achievement is earned, queued behind any on screen.</summary>
    private void AnnounceEarned(string achievementId)
    {
        if (_catalogue().FirstOrDefault(item => item.AchId == achievementId) is not { } item) return;
        AchievementToast.Instance?.Announce(AchievementRow.Of(item, BaseAch.Achieved));
    }

    public void ShowAchievementsUI()
    {
        var rows = _catalogue().Select(item => AchievementRow.Of(item, (float)PercentOf(item.AchId))).ToList();
        AchievementsPopup.Open(rows);
    }

    public void SignOut() => IsAuthenticated = false;

    private double PercentOf(string id) => Progress.TryGetValue(id, out var percent) ? percent : 0d;

    private Dictionary<string, double> Progress => _progress ??= Load();

    private Dictionary<string, double> Load()
    {
        var progress = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            if (StoredFile.ReadText(_filePath) is not { } text) return progress;
            var stored = JsonSerializer.Deserialize(text, FileOptions.TypeInfo<StoredProgress>())
                ?? throw new JsonException("the file holds no record");
            foreach (var entry in stored.achievements)
                if (!string.IsNullOrEmpty(entry.Id) && double.IsFinite(entry.PercentCompleted)) progress[entry.Id] = entry.PercentCompleted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A file that stays in place is not overwritten: it may still be read by hand.
            if (!MoveAside(e.Message))
            {
                _saveDisabled = true;
                return progress;
            }
            Save(progress);
        }
        return progress;
    }

    private bool MoveAside(string reason)
    {
        try
        {
            var aside = AtomicFile.MoveAside(_filePath);
            Log.Error($"Games service file '{_filePath}' could not be read ({reason}); moved to '{aside}', starting with no achievement progress.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Games service file '{_filePath}' could not be read ({reason}) nor moved aside ({e.Message}); starting with no achievement progress that will not be saved.");
            return false;
        }
    }

    private bool Save(Dictionary<string, double> progress)
    {
        if (_saveDisabled) return false;
        var stored = new StoredProgress
        {
            achievements = progress.OrderBy(static e => e.Key, StringComparer.Ordinal).Select(static e => new AchievementProgress(e.Key, e.Value)).ToList(),
        };
        try
        {
            AtomicFile.WriteAllText(_filePath, JsonSerializer.Serialize(stored, FileOptions.TypeInfo<StoredProgress>()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Games service file '{_filePath}' could not be written: {e.Message}");
            return false;
        }
    }
}
