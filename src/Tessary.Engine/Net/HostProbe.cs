using System.Collections;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Tessary.Engine;

/// <summary>
/// Whether a host answers at all: its name is resolved and its first address pinged, each within the
/// time-out, on a thread-pool thread. The outcome is taken over on the main thread once per frame
/// (<see cref="IsDone"/>), so a slow resolver or a host that never answers cannot freeze the game.
/// What the probe found goes into <see cref="Notes"/>, in order, for the caller to log.
/// A coroutine waits with <c>yield return probe</c>.
/// </summary>
public sealed class HostProbe : IEnumerator, IPolledOperation
{
    private readonly Task<(bool reachable, string[] notes)> _work;

    private HostProbe(Task<(bool, string[])> work) => _work = work;

    public bool IsDone { get; private set; }

    /// <summary>The host resolved and answered the ping; false until done.</summary>
    public bool IsReachable { get; private set; }

    public IReadOnlyList<string> Notes { get; private set; } = [];

    /// <summary>
    /// Probes <paramref name="hostOrUrl"/> (a host name, an address or an absolute URL, whose host is taken)
    /// with <paramref name="timeoutMilliseconds"/> for the name and again for the ping.
    /// </summary>
    public static HostProbe Start(string hostOrUrl, int timeoutMilliseconds)
    {
        var runtime = Runtime.Require();
        var host = Uri.TryCreate(hostOrUrl, UriKind.Absolute, out var url) && url.Host.Length > 0 ? url.IdnHost : hostOrUrl;
        var timeout = TimeSpan.FromMilliseconds(Math.Max(1, timeoutMilliseconds));
        var resolver = runtime.HostResolver;
        var probe = new HostProbe(Task.Run(() => Run(resolver, host, timeout)));
        runtime.WebRequests.Track(probe);
        return probe;
    }

    private static async Task<(bool, string[])> Run(IHostResolver resolver, string host, TimeSpan timeout)
    {
        var notes = new List<string>();
        try
        {
            using var cancel = new CancellationTokenSource();
            var resolving = resolver.ResolveAsync(host, cancel.Token);
            if (await Task.WhenAny(resolving, Task.Delay(timeout)).ConfigureAwait(false) != resolving)
            {
                cancel.Cancel();
                // The abandoned lookup may still fail later; nobody is left to see it.
                _ = resolving.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                notes.Add("DNS timeout");
                return (false, notes.ToArray());
            }
            var addresses = await resolving.ConfigureAwait(false);
            if (addresses.Length == 0)
            {
                notes.Add("Cannot resolve address");
                return (false, notes.ToArray());
            }
            notes.Add("IP Address: " + addresses[0]);
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(addresses[0], timeout).ConfigureAwait(false);
            // As an unanswered ping reads: no time at all.
            var time = reply.Status == IPStatus.Success ? reply.RoundtripTime : -1;
            notes.Add("Ping time: " + time.ToString(CultureInfo.InvariantCulture));
            return (time >= 0, notes.ToArray());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            notes.Add("Exception: " + e.GetBaseException().Message);
            return (false, notes.ToArray());
        }
    }

    bool IPolledOperation.Poll(double realSeconds)
    {
        if (IsDone) return true;
        if (!_work.IsCompleted) return false;
        (IsReachable, var notes) = _work.IsCompletedSuccessfully ? _work.Result : (false, ["Exception: " + _work.Exception?.GetBaseException().Message]);
        Notes = notes;
        IsDone = true;
        return true;
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() => throw new NotSupportedException("A host probe cannot be rewound.");
}
