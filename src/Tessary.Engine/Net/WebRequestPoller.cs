namespace Tessary.Engine;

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
