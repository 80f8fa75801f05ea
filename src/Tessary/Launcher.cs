using Tessary;
using Tessary.Engine;
using Tessary.Engine.Raylib;

internal static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.Desktop.Frames is < 0)
        {
            Console.Error.WriteLine("--frames needs a count of 0 or more.");
            return 2;
        }
        if (options.Desktop.ScreenshotPath is { } screenshot)
        {
            if (options.Headless)
            {
                Console.Error.WriteLine("--screenshot needs a window.");
                return 2;
            }
            if (!CanWrite(screenshot, out var reason))
            {
                Console.Error.WriteLine($"--screenshot cannot write '{screenshot}': {reason}");
                return 2;
            }
        }
        using var dataFolder = ClaimDataFolder(options.Desktop.DataPath, out var refusedWith);
        if (dataFolder is null) return refusedWith;
        return options.Headless ? RunHeadless(options) : RunDesktop(options);
    }

    /// <summary>
    /// Every start that saves claims its data folder here, before anything reads or writes it: a second game
    /// on the same folder would overwrite the first one's record. Null, with the exit code, when refused.
    /// </summary>
    private static DataFolderLock? ClaimDataFolder(string folder, out int exitCode)
    {
        var claim = DataFolderLock.TryTake(folder, Log.Current, out var refusal, out var inUse);
        exitCode = inUse ? 1 : 2;
        if (claim is null) Console.Error.WriteLine(inUse ? refusal : $"{refusal} Name another with --data-dir.");
        return claim;
    }

    /// <summary>The file can be created (or replaced) where it is asked for, so the run does not fail at its end.</summary>
    private static bool CanWrite(string path, out string reason)
    {
        reason = "";
        try
        {
            var existed = File.Exists(path);
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    public static int Autoplay(bool headless, int games, int? seed, string? dataDir, bool byKeys)
    {
        if (!headless || games < 1)
        {
            Console.Error.WriteLine("--autoplay needs --headless and --games N of 1 or more.");
            return 2;
        }
        // Without a folder of its own the bot plays in a fresh temporary one that nobody else uses.
        var refusedWith = 0;
        using var dataFolder = dataDir is null ? null : ClaimDataFolder(dataDir, out refusedWith);
        if (dataDir is not null && dataFolder is null) return refusedWith;
        // Ctrl+C or a termination signal stop the bot as they stop the game: the total, then a save.
        using var exitRequests = new ExitRequests();
        try
        {
            return AutoplayRun.Run(Console.Out, games, seed, dataDir, () => exitRequests.StopRequested, byKeys).Clean ? 0 : 1;
        }
        finally
        {
            exitRequests.Finished();
        }
    }

    private static int RunHeadless(LaunchOptions options)
    {
        if (options.Desktop.Frames is not { } frameCount)
        {
            Console.Error.WriteLine("--headless needs --frames N.");
            return 2;
        }
        using var host = new HeadlessHost(dataPath: options.Desktop.DataPath);
        if (options.Desktop.Events) host.Runtime.Logger.EventOutput = Console.Out;
        if (!BuildFirstScene(host.Runtime, options) || !OpenPopup(host.Runtime, options)) return 2;
        // Ctrl+C or a termination signal ends the run as a quit, as in the window.
        using var exitRequests = new ExitRequests();
        try
        {
            for (var i = 0; i < frameCount && !host.Runtime.QuitRequested && !exitRequests.StopRequested; i++)
            {
                host.Step();
                if (i == 0) host.Runtime.Logger.Event("ready");
            }
        }
        finally
        {
            host.Quit();
            exitRequests.Finished();
        }
        return 0;
    }

    private static int RunDesktop(LaunchOptions options)
    {
        DesktopHost host;
        // The player's record is the first JSON a start reads and writes, the styles the first designer data the
        // menu reads: their serializers are built while the window opens (one after the other: side by side they
        // start no sooner and hold more memory at once).
        _ = Task.Run(static () =>
        {
            JsonUtility.Prepare<PlayerData>();
            DataJson.Prepare<Styles.StyleData>();
        });
        var built = false;
        try
        {
            host = new DesktopHost(options.Desktop, runtime => built = BuildFirstScene(runtime, options));
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"{e.Message} Run it under xvfb-run, or with --headless --frames N.");
            return 1;
        }
        using (host) return built && OpenPopup(host.Runtime, options) ? host.Run() : 2;
    }

    /// <summary>The scenes, the first one built, and what listens for the whole run; false when the scene is unknown.</summary>
    private static bool BuildFirstScene(Runtime runtime, LaunchOptions options)
    {
        GameScenes.Register(runtime);
        if (!runtime.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'.");
            return false;
        }
        var previous = runtime.MakeCurrent();
        try
        {
            ServerSettings.Current = options.Server;
            if (options.SkipTutorial) PlayerDataManager.SetTutorialCompleted();
            runtime.LoadSceneImmediately(options.Scene);
            // The achievements listen for the whole run, from its first scene on.
            _ = Ach.AchievementsManager.Instance;
            _ = DynamicLinksManager.Instance;
            return true;
        }
        finally
        {
            Runtime.SetCurrent(previous);
        }
    }

    /// <summary>The popup asked for with --popup, over the first scene (once the window is there); false when it is unknown.</summary>
    private static bool OpenPopup(Runtime runtime, LaunchOptions options)
    {
        if (options.Popup is null) return true;
        var previous = runtime.MakeCurrent();
        try
        {
            if (PopupPreview.Open(options.Popup)) return true;
            Console.Error.WriteLine($"Unknown popup '{options.Popup}'; one of {string.Join(", ", PopupPreview.Names)}.");
            return false;
        }
        finally
        {
            Runtime.SetCurrent(previous);
        }
    }
}
