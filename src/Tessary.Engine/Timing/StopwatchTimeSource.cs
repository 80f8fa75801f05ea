using System.Diagnostics;

namespace Tessary.Engine;

/// <summary>Seconds since this source was made, from the system's monotonic timer.</summary>
public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
