using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The wall clock of the game (days, dates, log times): the system's, unless a run sets its own, so tests can
/// choose the day. Each run (runtime) has its own, so runs side by side never share a clock.
/// </summary>
public static class GameClock
{
    private static readonly RunLocal<Func<DateTime>> set = new();

    /// <summary>Now in UTC; outside a run, the system's.</summary>
    public static DateTime UtcNow => Runtime.Current is not null && set.Value is { } utcNow ? utcNow() : DateTime.UtcNow;

    /// <summary>Now in local time.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>From now on this run reads the time from <paramref name="utcNow"/>; null goes back to the system clock.</summary>
    public static void Set(Func<DateTime>? utcNow) => set.Value = utcNow;
}
