namespace Ach;

/// <summary>
/// The platform's games service as the game uses it: the player's sign-in, achievement progress kept
/// between runs, and the service's own achievements screen. Results come back through the callbacks.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether the service's host can be reached at all; nothing is attempted when it cannot.</summary>
    bool IsReachable { get; }

    bool IsAuthenticated { get; }

    void Authenticate(Action<bool> callback);

    /// <summary>The signed-in player's achievements; none while signed out.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> callback);

    void ReportProgress(string achievementId, double percentCompleted, Action<bool> callback);

    void ShowAchievementsUI();

    void SignOut();
}
