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
        // No server unless a test names one with --server.
        start.Environment["TESSARY_SERVER"] = "off";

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
    /// Runs the game with these arguments in the background and returns the screenshot it writes as it quits.
    /// <paramref name="user"/> plays the user once the first frame is shown; it waits on the game with
    /// <c>await WHAT</c> (the next "event: WHAT" line the game prints, see <see cref="GameSession"/>). When it is
    /// done the game gets a termination signal, so nothing here hangs on a frame budget.
    /// </summary>
    public static PngImage Screenshot(string arguments, out string output, string user = "")
    {
        var dataDir = TemporaryDataDir();
        var file = Path.Combine(dataDir, "screenshot.png");
        try
        {
            // Every run here expects the game a returning player sees, not the first-game tutorial.
            var (exitCode, text) = Script(GameSession($"{arguments} --skip-tutorial --data-dir {Quote(dataDir)} --screenshot {Quote(file)}", user));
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
    /// A script that starts the game with <paramref name="arguments"/> and --events in the background, waits
    /// for its first frame, runs <paramref name="user"/>, then ends the game with a termination signal and
    /// exits with its exit code, the game's output last. In <paramref name="user"/>, <c>await WHAT</c> waits
    /// for the next "event: WHAT" line after the one awaited before; when none comes in time, or the game
    /// ends first, the script stops the game and fails.
    /// </summary>
    public static string GameSession(string arguments, string user) => $$"""
        events=$(mktemp)
        dotnet "$TESSARY_DLL" {{arguments}} --events >"$events" 2>&1 & pid=$!
        seen=0
        await() {
          for i in $(seq 1200); do
            line=$(grep -nxF "event: $1" "$events" | awk -F: -v after=$seen '$1 > after { print $1; exit }')
            if [ -n "$line" ]; then seen=$line; return 0; fi
            kill -0 $pid 2>/dev/null || break
            sleep 0.05
          done
          echo "smoke: no 'event: $1' came" >&2; kill -KILL $pid 2>/dev/null; cat "$events"; exit 3
        }
        await ready
        {{user}}
        kill -TERM $pid; wait $pid; status=$?
        cat "$events"; rm -f "$events"
        exit $status
        """;

    /// <summary>A held click at (<paramref name="x"/>, <paramref name="y"/>), as a real click is: Raylib reads the button once a frame.</summary>
    public static string Click(int x, int y) => $"""
        wid=$(xdotool search --sync --name '^Tessary$' | head -1)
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

    /// <summary>
    /// A point on a popup's button in the window (top-left origin), above its label so the face's own colour
    /// shows there, from the same popup laid out headlessly (after <paramref name="init"/>, as its opener would).
    /// </summary>
    public static (int x, int y) PopupButtonPixel<T>(string path, Func<T, Selectable> button, Action<T>? init = null) where T : Component
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(WindowWidth, WindowHeight));
        GameTemplates.Register(host.Runtime);
        var popup = host.Runtime.Templates.Find(path)!.CopyView<T>()!;
        init?.Invoke(popup);
        host.StepSeconds(1f);
        var rect = button(popup).RectTransform.ScreenRect;
        return WindowPixel(new Vector2(rect.center.X, rect.yMax - rect.height * 0.15f));
    }

    /// <summary>
    /// The settings as the game's pause screen opens them: with restart and quit, and with the sign-out of the
    /// games service, which the game signs in to when it starts.
    /// </summary>
    public static void InGameSettings(SettingsPopup popup)
    {
        Ach.AchievementsManager.GamesService.Authenticate(static _ => { });
        popup.Init(static () => { }, static () => { }, static () => { });
    }

    /// <summary>The window pixel (top-left origin) of an engine screen point (bottom-left origin).</summary>
    public static (int x, int y) WindowPixel(Vector2 screen, int windowHeight = WindowHeight) => ((int)screen.X, windowHeight - 1 - (int)screen.Y);

    public static string TemporaryDataDir() => Directory.CreateTempSubdirectory("tessary-smoke-").FullName;

    public static string Quote(string text) => "'" + text.Replace("'", "'\\''") + "'";
}
