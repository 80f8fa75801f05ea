using Tessary.Engine;

namespace Tessary;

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
