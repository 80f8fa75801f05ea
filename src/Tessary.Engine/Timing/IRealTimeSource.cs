namespace Tessary.Engine;

/// <summary>
/// Wall-clock seconds for limits that must not stretch with the game: a paused game (time scale 0) or a
/// long frame (clamped by the frame clock) leaves real time running. Tests inject a clock they move by hand.
/// </summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}
