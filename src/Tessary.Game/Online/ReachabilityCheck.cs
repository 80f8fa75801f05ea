using System.Collections;
using Tessary.Engine;

namespace Tessary;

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
