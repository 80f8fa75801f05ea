using Tessary.Engine;

namespace Tessary;

/// <summary>One parameter of an analytics event; the value is written to the log as its text.</summary>
public readonly record struct AnalyticsParameter(string key, object? value);

/// <summary>The player's analytics profile: counters and the one-time firsts. It names the device, never the player.</summary>
public class UserAnalyticData
{
    /// <summary>Booster name to number of activations.</summary>
    public class BoosterDictionary : SerializableDictionary<string, int>;

    public string userId = "";
    public int sessionsPlayed;
    public int userMatchesPlayed;
    public int videoAdsWatchedTotal;
    public string? userCountry;
    public int highestStage;
    public int amountOfHighscores;
    public string? installationDate;
    public bool firstSession = true;
    public bool firstLoading = true;
    public bool firstStartScreen = true;
    public bool firstPlayButton = true;
    public bool firstEnterBoard = true;
    public bool firstGameOver = true;
    public bool firstRotateBoard = true;
    public BoosterDictionary? boosterActivated = new();

    public void Init()
    {
        userId = Application.DeviceId;
        sessionsPlayed = 0;
        userMatchesPlayed = 0;
        videoAdsWatchedTotal = 0;
        userCountry = null;
        highestStage = 0;
        amountOfHighscores = 0;
        installationDate = null;
        firstSession = firstLoading = firstStartScreen = firstPlayButton = firstEnterBoard = firstGameOver = firstRotateBoard = true;
        boosterActivated = new BoosterDictionary();
    }
}

/// <summary>What an analytics implementation offers: user properties and events.</summary>
public abstract class BaseAnalyticsImpl
{
    public abstract void LogUserData(string propertyName, object? value);

    public abstract void LogEvent(string eventName, List<AnalyticsParameter>? parameters);
}

public static class AnalyticsImplFactory
{
    public static BaseAnalyticsImpl GetImplementation() => new FirebaseImpl();
}

/// <summary>
/// The analytics front of the game. Every call is logged; when the public host is reachable it is handed to
/// the outbox, which sends it in batches to the server's collector.
/// </summary>
public sealed class FirebaseImpl : BaseAnalyticsImpl
{
    public const int MaxPropertyLength = 36;

    public override void LogUserData(string propertyName, object? value)
    {
        Log.Info("<color=cyan> Analytics.LogUserData >> " + propertyName + " : " + (value?.ToString() ?? "") + "</color>");
        var passed = value is string { Length: > MaxPropertyLength } text ? text[..MaxPropertyLength] : value;
        WhenReachable(outbox => outbox.SetProperty(propertyName, passed));
    }

    public override void LogEvent(string eventName, List<AnalyticsParameter>? parameters)
    {
        Log.Info("<color=cyan> Analytics.LogEvent >> " + eventName + "</color>");
        if (parameters is not null)
            foreach (var parameter in parameters)
                Log.Info("<color=cyan> Analytics.LogEvent Parameter >> " + parameter.key + " : " + (parameter.value?.ToString() ?? "") + "</color>");
        var time = GameClock.UtcNow;
        var kept = parameters?.ToArray() ?? [];
        WhenReachable(outbox => outbox.AddEvent(eventName, time, kept));
    }

    /// <summary>Hands over once the public host's check has answered yes; a no drops it.</summary>
    private static void WhenReachable(Action<AnalyticsOutbox> handOver)
    {
        if (AnalyticsManager.Instance?.Outbox is not { } outbox) return;
        outbox.AfterCheck(ReachabilityChecker.CheckIfGoogleIsReachable(), handOver);
    }
}
