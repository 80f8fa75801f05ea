/*
 * Stands in for the platform's games service in tests: it answers each request at once through the
 * callback, and its public state lets a test both arrange the answers and inspect what was asked.
 */
using Ach;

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
        // Recorded before the callback runs, so whatever the callback adds to Calls comes after
        // it.
        Calls.Add("sign in");
        IsAuthenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> callback) =>
        callback(Stored.Select(static e => new AchievementProgress(e.Key, e.Value)).ToList());

    public void ReportProgress(string achievementId, double percentCompleted, Action<bool> callback)
    {
        Reports.Add((achievementId, percentCompleted));
        // Overwrites even with a lower value, and goes to Reports rather than Calls.
        Stored[achievementId] = percentCompleted;
        callback(true);
    }

    public void ShowAchievementsUI() => Calls.Add("screen");

    public void SignOut() => IsAuthenticated = false;
}
