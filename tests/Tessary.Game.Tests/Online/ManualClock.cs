using Tessary.Engine;

namespace Tessary.Game.Tests.Online;

/// <summary>A real-time clock the test moves by hand, so time-outs and bursts need no waiting.</summary>
internal sealed class ManualClock : IRealTimeSource
{
    public double Seconds { get; set; }
}
