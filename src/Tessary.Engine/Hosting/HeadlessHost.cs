namespace Tessary.Engine;

/// <summary>
/// Runs a game without a window: frames are stepped by the caller with a fixed frame time and a scripted
/// input device. Deterministic for a given script; used by tests, bots and benchmarks.
/// The host's runtime is current on the creating thread until the host is disposed.
/// Without a data folder the host saves into a fresh temporary one, deleted on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Runtime? _previous;
    private readonly string? _temporaryDataPath;

    public HeadlessHost(float frameSeconds = 1f / 60f, Vector2Int? screenSize = null, string? dataPath = null)
    {
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput();
        Runtime = new Runtime(Input);
        if (dataPath is null) dataPath = _temporaryDataPath = Path.Combine(Path.GetTempPath(), "tessary-" + Guid.NewGuid().ToString("N"));
        Runtime.UseStorage(dataPath);
        if (screenSize is { } size) Runtime.SetScreenSize(size);
        _previous = Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public float FrameSeconds { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(FrameSeconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps for at least this much game time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Ends the run as a user closing the game would: every component gets the quit notification.</summary>
    public void Quit() => Runtime.SendApplicationQuit();

    public void Dispose()
    {
        Runtime.SetCurrent(_previous);
        if (_temporaryDataPath is null || !Directory.Exists(_temporaryDataPath)) return;
        try { Directory.Delete(_temporaryDataPath, recursive: true); }
        catch (IOException e) { Runtime.Logger.Warning($"Temporary data folder '{_temporaryDataPath}' was not removed: {e.Message}"); }
    }
}
