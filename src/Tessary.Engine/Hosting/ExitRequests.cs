using System.Runtime.InteropServices;

namespace Tessary.Engine;

/// <summary>
/// Turns Ctrl+C and the termination signals into a request to stop, so a host ends its frame loop and sends
/// the quit notification (the game saves) instead of the process dying mid-frame.
/// </summary>
public sealed class ExitRequests : IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = new();
    private readonly ManualResetEventSlim _finished = new(false);
    private volatile bool _stopRequested;
    private bool _disposed;

    public ExitRequests()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        Console.CancelKeyPress += OnCancelKeyPress;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>True once a stop was asked for; the host leaves its loop after the frame.</summary>
    public bool StopRequested => _stopRequested;

    /// <summary>The host calls this once the quit notification went out.</summary>
    public void Finished() => _finished.Set();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _stopRequested = true;
    }

    // Last resort when something ends the process from outside the loop: let the loop send the quit first.
    private void OnProcessExit(object? sender, EventArgs e)
    {
        _stopRequested = true;
        _finished.Wait(TimeSpan.FromSeconds(2));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var registration in _signals) registration.Dispose();
        Console.CancelKeyPress -= OnCancelKeyPress;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _finished.Dispose();
    }
}
