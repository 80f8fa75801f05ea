using System.Collections;
using Tessary.Engine;

namespace Tessary;

public enum Reachability
{
    Undefined = 0,
    Reachable = 1,
    NotReachable = 2,
}

/// <summary>
/// The answer of a reachability check, which comes a few frames later: the host's name is resolved and its
/// address pinged off the main thread. <see cref="IsDone"/> is polled (or the check yielded in a timed
/// sequence); what the probe found is logged once, on the main thread, when the answer is taken.
/// </summary>
public sealed class ReachabilityCheck : IEnumerator
{
    private readonly HostProbe? _probe;
    private Action<bool>? _answered;
    private bool _taken;

    private ReachabilityCheck(HostProbe? probe, bool answer)
    {
        _probe = probe;
        _taken = probe is null;
        Reachable = answer;
    }

    internal static ReachabilityCheck Answered(bool reachable) => new(null, reachable);

    internal static ReachabilityCheck Start(string url, int timeout, Action<bool>? answered = null) =>
        new(HostProbe.Start(url, timeout), false) { _answered = answered };

    public bool IsDone => Take();

    /// <summary>The host answered; false until <see cref="IsDone"/>.</summary>
    public bool Reachable { get; private set; }

    private bool Take()
    {
        if (_taken) return true;
        if (_probe is not { IsDone: true } probe) return false;
        _taken = true;
        foreach (var note in probe.Notes) Log.Info(note);
        Reachable = probe.IsReachable;
        _answered?.Invoke(Reachable);
        return true;
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() => throw new NotSupportedException("A reachability check cannot be rewound.");
}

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
