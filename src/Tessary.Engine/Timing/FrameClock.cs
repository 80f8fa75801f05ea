namespace Tessary.Engine;

/// <summary>The clock of one runtime. Game time runs at <see cref="TimeScale"/>; unscaled time does not.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Longest frame step the game sees, so a stall (a dragged window, a debugger) does not teleport animations.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    internal void Advance(float realDelta)
    {
        var step = Math.Clamp(realDelta, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = step;
        UnscaledTime += step;
        DeltaTime = step * _timeScale;
        Time += DeltaTime;
    }
}
