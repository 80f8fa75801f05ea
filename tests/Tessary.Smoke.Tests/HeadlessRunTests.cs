using System.Diagnostics;

namespace Tessary.Smoke.Tests;

/// <summary>The executable without a window, as bots run it.</summary>
public sealed class HeadlessRunTests
{
    [SkippableTheory]
    [InlineData("TERM", "--frames 2000000000 --events", "event: ready", "")]
    [InlineData("INT", "--frames 2000000000 --events", "event: ready", "")]
    [InlineData("TERM", "--autoplay --games 1000000", "game 1: .*", "total: games ")]
    [InlineData("INT", "--autoplay --games 1000000", "game 1: .*", "total: games ")]
    public void A_termination_signal_or_ctrl_c_ends_a_headless_run_as_a_quit(string signal, string run, string cue, string last)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with the Linux kill command");
        Skip.IfNot(File.Exists(DesktopRun.Executable), $"the game was not built at {DesktopRun.Executable}");
        var dataDir = DesktopRun.TemporaryDataDir();
        try
        {
            // Far more frames or games than the test waits for: only the signal can end the run in time. A shell that
            // was itself started with Ctrl+C ignored (a script in the background) passes that on, and the game
            // rightly keeps it, so the game gets the default dispositions here. The signal goes once the game
            // has shown its cue (the first frame, the first game).
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(
                $"events=$(mktemp); env --default-signal=INT,TERM dotnet \"$TESSARY_DLL\" --headless {run} --data-dir {DesktopRun.Quote(dataDir)} >\"$events\" & pid=$!; " +
                $"for i in $(seq 1200); do grep -qx '{cue}' \"$events\" && break; sleep 0.05; done; kill -{signal} $pid; wait $pid; status=$?; cat \"$events\"; rm -f \"$events\"; exit $status");
            start.Environment["TESSARY_DLL"] = DesktopRun.Executable;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The headless run did not stop on the signal.");
            }

            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
            Assert.StartsWith(last, output.Result.TrimEnd().Split('\n')[^1]);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
