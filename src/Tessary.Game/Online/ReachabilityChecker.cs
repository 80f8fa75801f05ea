namespace Tessary;

/// <summary>
/// Whether a host can be reached at all, by name resolution and a ping, each bounded by the time-out. The
/// checks never hold a frame: they answer with a <see cref="ReachabilityCheck"/> that is done a few frames
/// later. The public host's answer is kept for the rest of the run.
/// </summary>
public static class ReachabilityChecker
{
    public const int HostTimeout = 10000;

    private sealed class PublicHostState
    {
        public Reachability _googleRechability;
        public ReachabilityCheck? running;
    }

    private static readonly RunLocal<PublicHostState> _state = new();

    /// <summary>The public host's cached answer of this run.</summary>
    public static Reachability _googleRechability => State._googleRechability;

    private static PublicHostState State => _state.Value ??= new PublicHostState();

    public static ReachabilityCheck CheckIfUrlIsReachable(string url, int timeout) =>
        url.Length == 0 ? ReachabilityCheck.Answered(false) : ReachabilityCheck.Start(url, timeout);

    /// <summary>Checks the public host once a run; later calls get the cached answer (or the check still running).</summary>
    public static ReachabilityCheck CheckIfGoogleIsReachable()
    {
        var state = State;
        switch (state._googleRechability)
        {
            case Reachability.Reachable: return ReachabilityCheck.Answered(true);
            case Reachability.NotReachable: return ReachabilityCheck.Answered(false);
        }
        var host = ServerSettings.Current.PublicHost;
        if (host.Length == 0)
        {
            state._googleRechability = Reachability.NotReachable;
            return ReachabilityCheck.Answered(false);
        }
        return state.running ??= ReachabilityCheck.Start(host, HostTimeout, reachable =>
        {
            state._googleRechability = reachable ? Reachability.Reachable : Reachability.NotReachable;
            state.running = null;
        });
    }

    /// <summary>Checks the account service's host, afresh each time.</summary>
    public static ReachabilityCheck CheckIfFacebookIsReachable() => CheckIfUrlIsReachable(ServerSettings.Current.SocialHost, HostTimeout);
}
