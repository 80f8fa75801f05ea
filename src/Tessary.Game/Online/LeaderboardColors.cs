using Tessary.Engine;

namespace Tessary;

/// <summary>The leaderboard's own colours: white text reads on its deep panel.</summary>
internal static class LeaderboardColors
{
    public static readonly Color Panel = new(0.13f, 0.15f, 0.29f);
    public static readonly Color OwnRow = new(0.2f, 0.23f, 0.42f);
    public static readonly Color IdleTab = new(1f, 1f, 1f, 0.55f);
}
