namespace Tessary.Engine;

/// <summary>Yield this to resume after at least this much game time has passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
