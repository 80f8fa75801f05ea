/*
 * Drives HostProbe through a HeadlessHost, whose frames must run for a probe to finish. Successful
 * probing uses the loopback address; the failing cases put a TableResolver into the runtime before
 * HostProbe.Start, so the test decides how resolving ends. The outcome is read from IsReachable
 * and from the ordered Notes.
 */
using System.Diagnostics;
using System.Net;

namespace Tessary.Engine.Tests.Net;

public sealed class HostProbeTests
{
    /// <summary>Answers from a table, or never, so no name leaves the machine.</summary>
    private sealed class TableResolver(Func<string, Task<IPAddress[]>> answer) : IHostResolver
    {
        public Task<IPAddress[]> ResolveAsync(string host, CancellationToken cancel) => answer(host);
    }

    private static HostProbe Finish(HeadlessHost host, HostProbe probe)
    {
        // Fails the test if the probe is not done within the helper's 20 seconds.
        WebRequestTests.StepInRealTime(host, () => probe.IsDone);
        return probe;
    }

    [Fact]
    public void The_loopback_address_resolves_and_answers_the_ping()
    {
        using var host = new HeadlessHost();

        var probe = Finish(host, HostProbe.Start("http://127.0.0.1:5280/health", 2000));

        Assert.True(probe.IsReachable);
        Assert.Equal("IP Address: 127.0.0.1", probe.Notes[0]);
        Assert.StartsWith("Ping time: ", probe.Notes[1]);
    }

    /// <summary>
    /// An empty address list and a faulted task are two separate ways to fail, each with its own
    /// note.
    /// </summary>
    public static TheoryData<string, Func<string, Task<IPAddress[]>>> Failures => new()
    {
        { "Cannot resolve address", _ => Task.FromResult(Array.Empty<IPAddress>()) },
        { "Exception: no such host", _ => Task.FromException<IPAddress[]>(new IOException("no such host")) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_name_that_does_not_resolve_is_not_reachable(string note, Func<string, Task<IPAddress[]>> answer)
    {
        using var host = new HeadlessHost();
        host.Runtime.HostResolver = new TableResolver(answer);

        var probe = Finish(host, HostProbe.Start("game.example", 2000));

        Assert.False(probe.IsReachable);
        // Comparing the whole list also proves that no ping note follows a failed lookup.
        Assert.Equal([note], probe.Notes);
    }

    [Fact]
    public void A_resolver_that_never_answers_gives_up_at_the_time_out_without_holding_a_frame()
    {
        using var host = new HeadlessHost();
        var never = new TaskCompletionSource<IPAddress[]>();
        host.Runtime.HostResolver = new TableResolver(_ => never.Task);

        var probe = HostProbe.Start("game.example", 300);
        var longestFrame = TimeSpan.Zero;
        // Bounds the loop, so a probe that never ends fails the IsDone check instead of hanging
        // the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!probe.IsDone && DateTime.UtcNow < deadline)
        {
            var frame = Stopwatch.StartNew();
            host.Step();
            longestFrame = TimeSpan.FromTicks(Math.Max(longestFrame.Ticks, frame.Elapsed.Ticks));
            Thread.Sleep(5);
        }

        Assert.True(probe.IsDone);
        Assert.False(probe.IsReachable);
        Assert.Equal(["DNS timeout"], probe.Notes);
        // The limit lies well below the probe's 300 ms time-out, so a frame that blocked until the
        // time-out would be caught.
        Assert.True(longestFrame < TimeSpan.FromMilliseconds(100), $"a frame took {longestFrame.TotalMilliseconds} ms");
    }
}
