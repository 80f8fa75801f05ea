namespace Tessary.Engine;

public sealed partial class Runtime
{
    /// <summary>The real-time clock that network time-outs count on.</summary>
    public IRealTimeSource RealTime { get; set; } = new StopwatchTimeSource();
}
