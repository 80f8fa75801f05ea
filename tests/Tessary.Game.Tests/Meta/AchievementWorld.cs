using Ach;
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

/// <summary>A games service that keeps progress in memory and records what the game asked of it.</summary>
internal sealed class RecordingGamesService : IGamesService
{
    public bool SignInSucceeds { get; set; } = true;
    public bool IsReachable { get; set; } = true;
    public bool IsAuthenticated { get; set; }
    public Dictionary<string, double> Stored { get; } = new();
    public List<(string id, double percent)> Reports { get; } = new();
    public List<string> Calls { get; } = new();

    public void Authenticate(Action<bool> callback)
    {
        Calls.Add("sign in");
        IsAuthenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> callback) =>
        callback(Stored.Select(static e => new AchievementProgress(e.Key, e.Value)).ToList());

    public void ReportProgress(string achievementId, double percentCompleted, Action<bool> callback)
    {
        Reports.Add((achievementId, percentCompleted));
        Stored[achievementId] = percentCompleted;
        callback(true);
    }

    public void ShowAchievementsUI() => Calls.Add("screen");

    public void SignOut() => IsAuthenticated = false;
}

/// <summary>
/// A headless run whose resources folder holds only the given achievement items, with the games service
/// replaced by a recording one. The hub starts and ends empty.
/// </summary>
internal sealed class AchievementWorld : IDisposable
{
    private readonly DirectoryInfo _resources = Directory.CreateTempSubdirectory("tessary-ach-");

    public HeadlessHost Host { get; }
    public RecordingGamesService Service { get; } = new();
    public List<string> Log { get; } = new();

    public AchievementWorld(float frameSeconds = 1f / 60f, params (string name, string json)[] items)
    {
        Host = new HeadlessHost(frameSeconds);
        Host.Runtime.Logger.Output = null;
        Host.Runtime.Logger.MessageReceived += (condition, _, _) => Log.Add(condition);
        Directory.CreateDirectory(Path.Combine(_resources.FullName, AchievementsManager.AchievementsFolder));
        foreach (var (name, json) in items)
            File.WriteAllText(Path.Combine(_resources.FullName, AchievementsManager.AchievementsFolder, name + ".json"), json);
        Host.Runtime.Resources.RootFolder = _resources.FullName;
        AchievementsManager.GamesService = Service;
    }

    public AchievementsManager Manager => AchievementsManager.Instance!;

    public BaseAch Item(string id) => Manager.achievementDictionary[id];

    public static (string, string) SessionItem(string id, int seconds) =>
        (id, $$"""{ "kind": "SessionLengthAch", "name": "{{id}}", "androidId": "{{id}}", "sessionLengthInSeconds": {{seconds}} }""");

    public static (string, string) HighscoreItem(string id, int times) =>
        (id, $$"""{ "kind": "BreakHighscoreAch", "name": "{{id}}", "androidId": "{{id}}", "newHighscoreTimes": {{times}} }""");

    public void Dispose()
    {
        Host.Dispose();
        _resources.Delete(recursive: true);
    }
}
