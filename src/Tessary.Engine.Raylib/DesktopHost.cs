using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Runs a game in a desktop window: one <see cref="Runtime.Tick"/> per frame, then the frame drawn from the
/// engine's data. The window's focus and minimising map to the pause notification; closing the window,
/// Ctrl+C, a termination signal or the end of the frame budget send the quit notification before exit.
/// Escape is an ordinary key for the game. The window opens in the constructor, so scenes built after it and
/// before <see cref="Run"/> can already measure text.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private static readonly long FrameTicks = (long)(FrameSeconds * Stopwatch.Frequency);
    private const double RedrawAtLeastSeconds = 1.0;
    private const string Title = "Tessary";

    private readonly DesktopOptions _options;
    private readonly Runtime? _previous;
    private readonly TextureCache _textures;
    private readonly FlatShading _flat;
    private readonly TexturedShading _textured;
    private readonly PanelShading _panels;
    private readonly WorldRenderer _world;
    private readonly ScreenEffectPass _effects;
    private readonly FontSet _fonts;
    private readonly CanvasRenderer _canvases;
    private readonly RaylibAudioDevice? _audio;
    // Only with --stats: an hours-long session would otherwise grow the list, and copy it, without end.
    private readonly FrameStats? _stats;
    private readonly ExitRequests _exitRequests;
    private readonly DesktopInput _input;
    private readonly FrameSignature _signature = new();
    private ulong _shownSignature;
    private long _shownAt;
    private bool _stillAnnounced;
    // From the process's start to the first frame on screen, for --stats.
    private double _firstFrameMs;
    private bool _paused;
    private long _previousUpdate;
    private int _updates;
    private bool _disposed;
    /// <summary>The window's place while it is not fullscreen: what is kept for the next start.</summary>
    private WindowPlacement _windowed;

    /// <exception cref="WindowUnavailableException">There is no display to open the window on.</exception>
    /// <param name="buildBesideWindow">
    /// Builds the first scene on a worker thread while the window opens, the longest wait of a start; the
    /// constructor returns once both are done. Nothing else touches the runtime meanwhile; text is measured
    /// approximately until the window is there (layouts are measured again then), and the screen size follows.
    /// </param>
    public DesktopHost(DesktopOptions options, Action<Runtime>? buildBesideWindow = null)
    {
        // Raylib cannot be asked safely without a display (it crashes), so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("There is no display to open the window on (DISPLAY is not set).");
        NativeHeap.ReturnLargeBlocks();
        _options = options;
        _input = new DesktopInput();
        Runtime = new Runtime(_input);
        Runtime.UseStorage(options.DataPath);
        _previous = Runtime.MakeCurrent();

        // Rasterising the fonts needs no window: it runs while the window opens.
        _fonts = FontSet.LoadBundled();
        // The scene's sounds load into the audio device and its load is an event: both are set up before it.
        _audio = RaylibAudioDevice.TryOpen(Runtime.Resources, Runtime.Logger);
        if (_audio is not null) Runtime.Audio.Device = _audio;
        if (options.Events) Runtime.Logger.EventOutput = Console.Out;
        _exitRequests = new ExitRequests();
        var building = buildBesideWindow is null ? null : Task.Run(() =>
        {
            var previous = Runtime.MakeCurrent();
            try
            {
                buildBesideWindow(Runtime);
            }
            finally
            {
                Runtime.SetCurrent(previous);
            }
        });
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        // Hidden at first: the screen's size is known only once the window exists, and a window larger than
        // the screen is refused by the X server, which ends the process.
        SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        InitWindow(Math.Min(options.Size.x, DesktopOptions.DefaultSize.x), Math.Min(options.Size.y, DesktopOptions.DefaultSize.y), Title);
        building?.GetAwaiter().GetResult();
        if (!IsWindowReady()) throw new WindowUnavailableException("The window could not be opened.");
        ScreenClear.Resolve();
        GpuQueue.Resolve();
        if (!OpenAsLastTime()) OpenAtFittingSize(options.Size);
        Runtime.FullScreen = Fullscreen;
        _windowed = CurrentPlacement();
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);
        WindowIcon.Apply();
        Runtime.SetScreenSize(new Vector2Int(GetScreenWidth(), GetScreenHeight()));

        _textures = new TextureCache(Runtime.Resources);
        _flat = new FlatShading();
        _world = new WorldRenderer(_textures, _flat);
        _effects = new ScreenEffectPass(Runtime.Resources);
        _textured = new TexturedShading();
        _panels = new PanelShading();
        _canvases = new CanvasRenderer(_fonts, _textures, _flat, _textured, _panels);
        Runtime.UI.TextMeasurer = _fonts;
        _stats = options.Stats ? new FrameStats(options.Frames) : null;
        DisplayConnectionLoss.OnLoss(() =>
        {
            Runtime.Logger.Error("The window's display connection was lost (the window was destroyed); the game is saved and ends.");
            Runtime.SendApplicationQuit();
            _exitRequests.Finished();
        });
    }

    public Runtime Runtime { get; }

    /// <summary>Opens where the window was at the end of the last run; false when nothing usable was kept.</summary>
    private bool OpenAsLastTime()
    {
        if (!_options.RestoreWindow || WindowPlacement.Load(_options.DataPath, Runtime.Logger) is not { } saved) return false;
        if (saved.On(Screens()) is not { } placement)
        {
            Runtime.Logger.Warning($"The saved window place ({saved.Width}x{saved.Height} at {saved.X},{saved.Y}) is on no screen now; the window opens at its default place.");
            return false;
        }
        SetWindowSize(placement.Width, placement.Height);
        SetWindowPosition(placement.X, placement.Y);
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen) ToggleBorderlessWindowed();
        return true;
    }

    private static List<Rect> Screens()
    {
        var screens = new List<Rect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var corner = GetMonitorPosition(i);
            screens.Add(new Rect(corner.X, corner.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return screens;
    }

    private static bool Fullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    private WindowPlacement CurrentPlacement()
    {
        var position = GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight(), Fullscreen);
    }

    private void OpenAtFittingSize(Vector2Int asked)
    {
        var monitor = GetCurrentMonitor();
        var screen = new Vector2Int(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var size = DesktopOptions.FitWithin(asked, screen);
        if (size != asked) Runtime.Logger.Warning($"The window size {asked.x}x{asked.y} does not fit the screen ({screen.x}x{screen.y}); it opens at {size.x}x{size.y}.");
        SetWindowSize(size.x, size.y);
        SetWindowPosition(Math.Max(0, (screen.x - size.x) / 2), Math.Max(0, (screen.y - size.y) / 2));
        ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Runs frames until the window closes, a signal arrives, the game quits or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            RunFrames();
        }
        finally
        {
            Runtime.SendApplicationQuit();
            _exitRequests.Finished();
        }
        if (_stats is not null)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_stats.Summary()} first_frame_ms={_firstFrameMs:0} peak_mib={Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0} boxes={_world.BoxesDrawn}"));
        return 0;
    }

    private void RunFrames()
    {
        var budget = _options.Frames;
        if (budget == 0) return;
        WarmUpDrawing();
        var drawn = 0;
        _previousUpdate = Stopwatch.GetTimestamp() - FrameTicks;
        IReadOnlyList<UIDrawItem>? updatedAhead = null;
        while (true)
        {
            // Input for the update about to run is read now, after the wait for this frame, not before that wait:
            // it reaches the screen that much sooner. An update run ahead read its own.
            if (updatedAhead is null) PollInputEvents();
            // A run asked to stop still draws one more frame when it owes a screenshot.
            var stopping = _exitRequests.StopRequested || WindowShouldClose();
            if (stopping && _options.ScreenshotPath is null) break;
            var start = Stopwatch.GetTimestamp();
            var items = updatedAhead ?? Update(start);
            updatedAhead = null;
            var last = stopping || budget is { } n && _updates >= n;
            if (!last && drawn > 0 && ShowsTheSame(items, start))
            {
                // Nothing moved and no input came: the window keeps the last frame.
                if (!_stillAnnounced) Runtime.Logger.Event("still");
                _stillAnnounced = true;
                _stats?.AddUnchanged();
            }
            else
            {
                BeginDrawing();
                DrawFrame();
                drawn++;
                if (last && _options.ScreenshotPath is { } path) SaveScreenshot(path);
                Rlgl.DrawRenderBatchActive();
                if (!last && !Runtime.QuitRequested && GpuQueue.DrawsAtSwap)
                {
                    // The driver draws this frame while the next one is updated: the update's time hides in the
                    // wait for the picture. Its input is read here, before the swap and the wait for the next frame.
                    GpuQueue.Submit();
                    PollInputEvents();
                    updatedAhead = Update(Stopwatch.GetTimestamp());
                }
                SwapScreenBuffer();
                _textures.EndFrame();
                _stats?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (drawn == 1)
                {
                    _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    Runtime.Logger.Event("ready");
                    NativeHeap.KeepLargeBlocks();
                }
            }

            if (last || Runtime.QuitRequested) break;
            if (!_options.Uncapped) WaitForNextFrame(start);
        }
    }

    /// <summary>One update of the game, from the window's state and input as last read; the frame's items to draw.</summary>
    private IReadOnlyList<UIDrawItem> Update(long now)
    {
        var delta = (float)Stopwatch.GetElapsedTime(_previousUpdate, now).TotalSeconds;
        _previousUpdate = now;
        _updates++;
        FollowWindow();
        Runtime.Tick(delta);
        FollowFullscreenKeys();
        return Prepare(Runtime.UI.UpdateLayout());
    }

    /// <summary>What drawing the frame needs worked out beforehand, without GL; the items to draw.</summary>
    private IReadOnlyList<UIDrawItem> Prepare(IReadOnlyList<UIDrawItem> items)
    {
        if (Runtime.MainCamera is { } camera) _world.Prepare(Runtime.World, camera);
        _canvases.Prepare(items, GetScreenHeight());
        return items;
    }

    /// <summary>
    /// True when this frame would look like the one on screen and no input came. The window is redrawn at
    /// least every <see cref="RedrawAtLeastSeconds"/> all the same, for what a window system may have done
    /// to the shown picture that the game cannot see.
    /// </summary>
    private bool ShowsTheSame(IReadOnlyList<UIDrawItem> items, long now)
    {
        var signature = _signature.Of(Runtime, items);
        var same = signature == _shownSignature && !_input.ChangedThisPoll &&
                   Stopwatch.GetElapsedTime(_shownAt, now).TotalSeconds < RedrawAtLeastSeconds;
        if (same) return true;
        if (signature != _shownSignature) _stillAnnounced = false;
        _shownSignature = signature;
        _shownAt = now;
        return false;
    }

    /// <summary>
    /// The GL driver builds each drawing state's pipeline on its first use, which made the first frame take
    /// over 100 ms. Drawing the loaded scene once before the loop moves that into the start-up. It is drawn
    /// into the window's back buffer, which is never shown without a swap and which the first frame clears:
    /// the pipelines are built for the very buffer the frames draw into, and no off-screen target (4 MiB)
    /// is made for it.
    /// </summary>
    private void WarmUpDrawing()
    {
        Prepare(Runtime.UI.UpdateLayout());
        BeginDrawing();
        DrawFrame(withEffect: false);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawFrame(bool withEffect = true)
    {
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var camera = Runtime.MainCamera;
        var effect = withEffect ? camera?.Effect : null;
        var throughEffect = effect is not null && _effects.Begin(effect, width, height);
        _world.DrawBackground(Runtime.ShaderGlobals, camera, width, height);
        if (camera is not null) _world.DrawWorld(Runtime.World, camera);
        if (throughEffect) _effects.End(effect!, width, height);
        _canvases.Draw(height);
    }

    /// <summary>Resizes and focus, before the frame's update sees them.</summary>
    private void FollowWindow()
    {
        Runtime.SetScreenSize(new Vector2Int(GetScreenWidth(), GetScreenHeight()));
        FollowPlacement();

        var paused = !IsWindowFocused() || IsWindowMinimized();
        if (paused == _paused) return;
        _paused = paused;
        Runtime.SendApplicationPause(paused);
    }

    /// <summary>
    /// F11 or Alt+Enter, read from the frame's input so that a quick tap between two frames still counts, and
    /// the game's own wish (the settings' switch): the window follows whichever changed it last.
    /// </summary>
    private void FollowFullscreenKeys()
    {
        var altHeld = _input.IsKeyHeld(Key.LeftAlt) || _input.IsKeyHeld(Key.RightAlt);
        if (_input.KeyWentDown(Key.F11) || altHeld && _input.KeyWentDown(Key.Enter)) Runtime.FullScreen = !Runtime.FullScreen;
        if (Runtime.FullScreen != Fullscreen) ToggleBorderlessWindowed();
    }

    /// <summary>Notes a moved or resized window; a new record only when something changed, so a still window costs nothing.</summary>
    private void FollowPlacement()
    {
        if (Fullscreen || IsWindowMinimized()) return;
        var position = GetWindowPosition();
        var (x, y, width, height) = ((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
        if (x != _windowed.X || y != _windowed.Y || width != _windowed.Width || height != _windowed.Height)
            _windowed = new WindowPlacement(x, y, width, height, false);
    }

    /// <summary>
    /// Sleeps out the rest of the frame's sixtieth of a second. Raylib's own wait spins through the end of each
    /// wait, a share of a core spent while nothing changes; a sleep keeps to whole milliseconds, so it rounds
    /// down and a frame is never late for it. Counted from the frame's start, it adds nothing to a frame that
    /// waited for the display's refresh.
    /// </summary>
    private static void WaitForNextFrame(long frameStart)
    {
        var milliseconds = (frameStart + FrameTicks - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
        if (milliseconds > 0) Thread.Sleep((int)milliseconds);
    }

    private void SaveScreenshot(string path)
    {
        // Read the back buffer before the swap, once everything queued is drawn.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
            if (!ExportImage(image, full)) Runtime.Logger.Error($"The screenshot could not be written to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Logger.Error($"The screenshot could not be written to {full}: {e.Message}");
        }
        UnloadImage(image);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_options.SaveWindow) (_windowed with { Fullscreen = Fullscreen }).Save(_options.DataPath, Runtime.Logger);
        _exitRequests.Dispose();
        _audio?.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _effects.Dispose();
        _world.Dispose();
        _flat.Dispose();
        _textured.Dispose();
        _panels.Dispose();
        CloseWindow();
        Runtime.SetCurrent(_previous);
    }
}
