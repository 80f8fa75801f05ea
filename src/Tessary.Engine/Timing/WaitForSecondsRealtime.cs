namespace Tessary.Engine;

/// <summary>Yield this to resume after at least this much unscaled time has passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
