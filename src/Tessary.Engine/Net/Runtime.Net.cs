namespace Tessary.Engine;

/// <summary>Finishes web requests on the main thread, once per frame before updates, in the order they were sent.</summary>
public sealed class WebRequestPoller : IFrameSystem
{
    private readonly List<WebRequest> _inFlight = new();

    public FramePhase Phase => FramePhase.BeforeUpdate;

    public int InFlightCount => _inFlight.Count;

    internal void Track(WebRequest request) => _inFlight.Add(request);

    public void Step()
    {
        var kept = 0;
        for (var i = 0; i < _inFlight.Count; i++)
        {
            if (!_inFlight[i].Poll()) _inFlight[kept++] = _inFlight[i];
        }
        _inFlight.RemoveRange(kept, _inFlight.Count - kept);
    }
}

public sealed partial class Runtime
{
    private WebRequestPoller? _webRequests;

    public WebRequestPoller WebRequests => _webRequests ??= AddSystem(new WebRequestPoller());
}
