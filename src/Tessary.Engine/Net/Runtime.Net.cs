namespace Tessary.Engine;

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
