using Alg;
using Tessary;
using Tessary.Engine;

namespace Ach;

/// <summary>
/// The one service object of the achievements: loads the items, signs the player in to the games service,
/// seeds progress from it, drives the time-based items every frame and opens the service's achievements screen.
/// </summary>
public sealed class AchievementsManager : Singleton<AchievementsManager>
{
    public const string AchievementsFolder = "Achievements";

    private static readonly RunLocal<IGamesService> ServiceOfRun = new();

    public readonly Dictionary<string, BaseAch> achievementDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// The games service of this run: the local one on the persistent data folder unless another was set
    /// before the manager started.
    /// </summary>
    public static IGamesService GamesService
    {
        get => ServiceOfRun.Value ??= new LocalGamesService(Application.PersistentDataPath, LoadItems);
        set => ServiceOfRun.Value = value;
    }

    /// <summary>The desktop's games service always keeps achievements.</summary>
    public bool HasAchievements => true;

    /// <summary>A development command of the other platform's service, which alone can wipe its records; nothing to do here.</summary>
    public void ResetAllIOSAchievements() { }

    /// <summary>Opens the service's achievements screen, signing in first when needed; <paramref name="callback"/> runs either way.</summary>
    /// <param name="popupParent">Where popups of the sign-in go; the desktop service needs none.</param>
    /// <param name="uiGroup">The caller's controls; the desktop service leaves them to the caller.</param>
    public void ShowAchievements(Transform? popupParent, GameObject? uiGroup, Action? callback)
    {
        var service = GamesService;
        if (service.IsAuthenticated)
        {
            service.ShowAchievementsUI();
            callback?.Invoke();
            return;
        }
        Authenticate(
            () =>
            {
                callback?.Invoke();
                service.ShowAchievementsUI();
            },
            // Only the other platform follows a failed sign-in with its error popup.
            () => callback?.Invoke());
    }

    public void Authenticate(Action? successCallback = null, Action? failureCallback = null)
    {
        GamesService.Authenticate(success =>
        {
            if (success)
            {
                Log.Info("Social Authenticated succesfully");
                LoadProgress();
                successCallback?.Invoke();
            }
            else
            {
                Log.Info("Social not authenticated!");
                failureCallback?.Invoke();
            }
        });
    }

    protected override void Init()
    {
        var service = GamesService;
        foreach (var item in LoadItems())
        {
            if (string.IsNullOrEmpty(item.AchId) || achievementDictionary.ContainsKey(item.AchId))
            {
                Log.Error($"Achievement \"{item.name}\" skipped: its id \"{item.AchId}\" is empty or already taken.");
                continue;
            }
            item.gamesService = service;
            item.Init();
            achievementDictionary.Add(item.AchId, item);
        }
        if (service.IsReachable) Authenticate();
        base.Init();
    }

    protected override void OnUpdate()
    {
        foreach (var item in achievementDictionary.Values) item.Update();
    }

    private void LoadProgress()
    {
        GamesService.LoadAchievements(achievements =>
        {
            foreach (var achievement in achievements)
                if (achievementDictionary.TryGetValue(achievement.Id, out var item)) item.LoadProgress((float)achievement.PercentCompleted);
        });
    }

    private static List<BaseAch> LoadItems() => Resources.LoadAll<BaseAch>(AchievementsFolder);
}
