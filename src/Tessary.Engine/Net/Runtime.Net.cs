namespace Tessary.Engine;

/// <summary>Something running off the main thread whose outcome the main thread takes over once per frame.</summary>
internal interface IPolledOperation
{
    /// <summary>Takes over the outcome if there is one, or ends the operation when its real-time limit passed; true once done.</summary>
    bool Poll(double realSeconds);
}

/// <summary>
/// Finishes web requests and host probes on the main thread, once per frame before updates, in the order they
/// were started. Nothing here waits: an operation not done yet is looked at again next frame.
/// </summary>
public sealed class WebRequestPoller : IFrameSystem
{
    private readonly List<IPolledOperation> _inFlight = new();
    private readonly IRealTimeSource _clock;

    internal WebRequestPoller(IRealTimeSource clock) => _clock = clock;

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public int InFlightCount => _inFlight.Count;

    internal void Track(IPolledOperation operation) => _inFlight.Add(operation);

    public void Step()
    {
        var now = _clock.Seconds;
        var kept = 0;
        for (var i = 0; i < _inFlight.Count; i++)
        {
            if (!_inFlight[i].Poll(now)) _inFlight[kept++] = _inFlight[i];
        }
        _inFlight.RemoveRange(kept, _inFlight.Count - kept);
    }
}

public sealed partial class Runtime
{
    private WebRequestPoller? _webRequests;

    public WebRequestPoller WebRequests => _webRequests ??= AddSystem(new WebRequestPoller(new RealTimeView(this)));

    /// <summary>Resolves host names for <see cref="HostProbe"/>; tests replace it so no name ever leaves the machine.</summary>
    public IHostResolver HostResolver { get; set; } = SystemHostResolver.Instance;

    /// <summary>Reads the runtime's clock at each poll, so a clock swapped in later (tests) is the one used.</summary>
    private sealed class RealTimeView(Runtime runtime) : IRealTimeSource
    {
        public double Seconds => runtime.RealTime.Seconds;
    }
}
