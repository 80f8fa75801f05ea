namespace Tessary;

/// <summary>How long a booster waits after its last use before it is ready again.</summary>
public static class BoosterDataController
{
    /// <summary>Seconds; boosters never wait.</summary>
    public static float GetBoosterCooldown(BoosterType type) => 0f;
}
