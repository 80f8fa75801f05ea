/*
 * Forwards each read to the clock of whichever runtime Runtime.Require() returns at that moment
 * and keeps no copy, so setting TimeScale here changes that runtime's own clock.
 */
namespace Tessary.Engine;

/// <summary>The current runtime's clock, for game code.</summary>
public static class GameTime
{
    private static FrameClock Clock => Runtime.Require().Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float Time => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
