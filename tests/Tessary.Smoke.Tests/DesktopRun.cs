using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Tessary.Engine;

namespace Tessary.Smoke.Tests;

/// <summary>Starts the real executable in a window: under Xvfb where xvfb-run exists, else on the current display.</summary>
internal static class DesktopRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string Executable { get; } = typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(static a => a.Key == "TessaryExecutable").Value!;

    private static bool HasXvfb => OnPath("xvfb-run");

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? MissingWindowReason()
    {
        if (!OperatingSystem.IsLinux()) return "the smoke tests drive an X window and run on Linux only";
        if (!HasXvfb && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "neither xvfb-run nor a display is available (bash .ci/run installs xvfb)";
        if (!File.Exists(Executable)) return $"the game was not built at {Executable}";
        return null;
    }

    /// <summary>Reports the test skipped, with the reason, where no window can be opened.</summary>
    public static void SkipWithoutWindow()
    {
        var reason = MissingWindowReason();
        Skip.If(reason is not null, reason);
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>
    /// Runs a bash script in the window's display, where <c>game ARGS</c> runs the game (and $TESSARY_DLL is
    /// its assembly, for starting it in the background); returns exit code and output.
    /// </summary>
    public static (int exitCode, string output) Script(string script)
    {
        script = "game() { dotnet \"$TESSARY_DLL\" \"$@\"; }\n" + script;
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        if (HasXvfb)
        {
            start.FileName = "xvfb-run";
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) start.ArgumentList.Add(arg);
        }
        else
        {
            start.FileName = "bash";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(script);
        }
        start.Environment["TESSARY_DLL"] = Executable;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {Limit.TotalSeconds} s.\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs the game with these arguments and returns the screenshot it wrote after its last frame. With
    /// <paramref name="alongside"/>, the game runs in the background while that script plays the user.
    /// </summary>
    public static PngImage Screenshot(string arguments, out string output, string? alongside = null)
    {
        var dataDir = TemporaryDataDir();
        var file = Path.Combine(dataDir, "screenshot.png");
        try
        {
            // Every run here expects the game a returning player sees, not the first-game tutorial.
            var command = $"{arguments} --skip-tutorial --data-dir {Quote(dataDir)} --screenshot {Quote(file)}";
            var script = alongside is null ? $"game {command}" : $"dotnet \"$TESSARY_DLL\" {command} & pid=$!\n{alongside}\nwait $pid";
            var (exitCode, text) = Script(script);
            output = text;
            Assert.True(exitCode == 0, $"The game exited with {exitCode}:\n{text}");
            Assert.True(File.Exists(file), $"No screenshot was written:\n{text}");
            return PngImage.Load(file);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// A user script: once the window is up and <paramref name="waitSeconds"/> have passed, a held click at
    /// (<paramref name="x"/>, <paramref name="y"/>), as a real click is: Raylib reads the button once a frame.
    /// </summary>
    public static string Click(int x, int y, double waitSeconds) => $"""
        wid=$(xdotool search --sync --name '^Tessary$' | head -1)
        sleep {waitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}
        xdotool mousemove --window "$wid" {x} {y}
        sleep 0.2
        xdotool mousedown 1
        sleep 0.2
        xdotool mouseup 1
        """;

    /// <summary>The window's size in these runs: the game's default.</summary>
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    /// <summary>The player of an in-process host has done the tutorial, as the runs of the game here have (--skip-tutorial).</summary>
    public static void PastTutorial() => PlayerDataManager.SetTutorialCompleted();

    /// <summary>
    /// The scene built headlessly on a screen of the window's size (or <paramref name="screen"/>), for a player
    /// past the tutorial: where the engine puts something there is where the window must draw it.
    /// </summary>
    public static HeadlessHost Replica(string scene, Vector2Int? screen = null)
    {
        var host = new HeadlessHost(screenSize: screen ?? new Vector2Int(WindowWidth, WindowHeight));
        GameScenes.Register(host.Runtime);
        PastTutorial();
        host.Runtime.LoadSceneImmediately(scene);
        host.Step();
        return host;
    }

    /// <summary>The window pixel (top-left origin) of an engine screen point (bottom-left origin).</summary>
    public static (int x, int y) WindowPixel(Vector2 screen, int windowHeight = WindowHeight) => ((int)screen.X, windowHeight - 1 - (int)screen.Y);

    public static string TemporaryDataDir() => Directory.CreateTempSubdirectory("tessary-smoke-").FullName;

    public static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";
}
