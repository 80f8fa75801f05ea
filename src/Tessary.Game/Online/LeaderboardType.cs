/*
 * Tells the three leaderboard lists apart, with -1 before any is set.
 */
namespace Tessary;

public enum LeaderboardType
{
    NotSet = -1,
    Top100 = 0,
    Friends = 1,
    AroundPlayer = 2,
}
