using System.Diagnostics;

namespace Tessary.Engine;

/// <summary>
/// Wall-clock seconds for limits that must not stretch with the game: a paused game (time scale 0) or a
/// long frame (clamped by the frame clock) leaves real time running. Tests inject a clock they move by hand.
/// </summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}

/// <summary>Seconds since this source was made, from the system's monotonic timer.</summary>
public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

public sealed partial class Runtime
{
    /// <summary>The real-time clock that network time-outs count on.</summary>
    public IRealTimeSource RealTime { get; set; } = new StopwatchTimeSource();
}
