/*
 * Starts the game as a separate process and judges it from outside, by its exit code and printed
 * lines: how it ends on a signal, how it refuses bad arguments, and what a second start on a busy
 * data folder does. The signal and second-start tests go through bash, which holds the game in the
 * background, polls its output for a cue line and only then acts. The bad-start test calls Run,
 * which starts dotnet directly. Each test works in a temporary folder that it deletes at the end,
 * passed or failed.
 */
using System.Diagnostics;

namespace Tessary.Smoke.Tests;

/// <summary>The executable without a window, as bots run it.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Each row gives the signal, the run's arguments, the cue to wait for and how the last output
    /// line must begin. The cue is a grep pattern that must match a whole line, so 'game 1: .*'
    /// accepts whatever result the first game prints.
    /// </summary>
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
            // The game's output goes to a file so that the loop can search it while the game runs.
            // The loop looks up to 1200 times with 0.05 s between, about 60 s of sleeping, and
            // stops at the first match. The script then waits for the signalled game, saves its
            // status before cat and rm can overwrite it, and exits with it, so the exit code
            // checked below is the game's own. Errors stay out of the file and reach the test
            // through bash's error stream.
            start.ArgumentList.Add(
                $"events=$(mktemp); env --default-signal=INT,TERM dotnet \"$TESSARY_DLL\" --headless {run} --data-dir {DesktopRun.Quote(dataDir)} >\"$events\" & pid=$!; " +
                $"for i in $(seq 1200); do grep -qx '{cue}' \"$events\" && break; sleep 0.05; done; kill -{signal} $pid; wait $pid; status=$?; cat \"$events\"; rm -f \"$events\"; exit $status");
            start.Environment["TESSARY_DLL"] = DesktopRun.Executable;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                // The game is a child of bash, so killing bash alone would leave it running on the
                // data folder about to be deleted.
                process.Kill(entireProcessTree: true);
                Assert.Fail("The headless run did not stop on the signal.");
            }

            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
            // Only standard output is searched for the last line. For the autoplay rows it must be
            // the totals, which shows that an interrupted run still sums up the games it played.
            Assert.StartsWith(last, output.Result.TrimEnd().Split('\n')[^1]);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The text {file} stands for a path known only at run time and is filled in on both sides.
    /// Rows whose expected line ends in a colon and a space leave the reason after it open.
    /// </summary>
    [SkippableTheory]
    [InlineData("--frames abc", "--frames needs a whole number, not 'abc'. See --help.")]
    [InlineData("--headless --frames", "Required argument missing for option: '--frames'. See --help.")]
    [InlineData("--headless --frames 1 --bogus", "Unrecognized command or argument '--bogus'. See --help.")]
    [InlineData("--headless --frames 1 --data-dir {file}", "The data folder '{file}' is a file, not a folder. Name another with --data-dir.")]
    [InlineData("--headless --frames 1 --data-dir /proc/self", "The data folder '/proc/self' cannot be written: ")]
    [InlineData("--frames 1 --screenshot /proc/self/shot.png", "--screenshot cannot write '/proc/self/shot.png': ")]
    public void A_bad_start_gets_one_plain_line_and_exit_code_2(string arguments, string line)
    {
        Skip.IfNot(File.Exists(DesktopRun.Executable), $"the game was not built at {DesktopRun.Executable}");
        var folder = DesktopRun.TemporaryDataDir();
        try
        {
            var file = Path.Combine(folder, "a-file");
            File.WriteAllText(file, "");
            // A plain file is created first, so the row that names it as the data folder meets
            // something that exists but is no folder.
            var (exitCode, output) = Run(arguments.Replace("{file}", file));

            Assert.Equal(2, exitCode);
            // Assert.Single makes a second line, such as a stack trace, fail the test, and hands
            // back the only line for the comparison of its beginning.
            Assert.StartsWith(line.Replace("{file}", file), Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_with_1_leaving_the_first_running()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with the Linux kill command");
        Skip.IfNot(File.Exists(DesktopRun.Executable), $"the game was not built at {DesktopRun.Executable}");
        var dataDir = DesktopRun.TemporaryDataDir();
        try
        {
            var folder = DesktopRun.Quote(dataDir);
            // The first game must be ready before the second starts, so that it already holds the
            // folder. The second runs in the foreground, which puts its message ahead of its
            // echoed status. kill -0 sends no signal and only asks whether the first still lives;
            // the real signal follows.
            var (exitCode, output) = DesktopRun.Script(
                $"events=$(mktemp); dotnet \"$TESSARY_DLL\" --headless --events --frames 2000000000 --data-dir {folder} >\"$events\" 2>&1 & pid=$!; " +
                $"for i in $(seq 1200); do grep -qx 'event: ready' \"$events\" && break; sleep 0.05; done; " +
                $"dotnet \"$TESSARY_DLL\" --headless --frames 1 --data-dir {folder} 2>&1; echo \"second $?\"; " +
                "kill -0 $pid && echo 'first running'; kill -TERM $pid; wait $pid; echo \"first $?\"; rm -f \"$events\"");

            // This is the status of the script's last command, the rm. The games' own exit codes
            // are the numbers echoed into the output.
            Assert.Equal(0, exitCode);
            // The first game's output stays in its file, so exactly these four lines may come, in
            // this order.
            Assert.Equal(
                [$"Another Tessary is already running on the data folder '{dataDir}'; close it first, or give this one its own --data-dir.", "second 1", "first running", "first 0"],
                output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static (int exitCode, string output) Run(string arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(DesktopRun.Executable);
        // Arguments are split at each space with no regard for quotes, so a single argument must
        // not contain one.
        foreach (var argument in arguments.Split(' ')) start.ArgumentList.Add(argument);
        // No window is needed to refuse a start.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not exit");
        return (process.ExitCode, output.Result + errors.Result);
    }
}
