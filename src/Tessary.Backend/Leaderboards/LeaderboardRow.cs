/*
 * Holds one leaderboard row; queries fill the rest, and the store sets Position afterwards.
 */
namespace Tessary.Backend.Leaderboards;

public sealed class LeaderboardRow
{
    public long Position { get; set; }
    public string AccountId { get; init; } = "";
    public string DisplayName { get; init; } = "";
    public long Score { get; init; }
    public bool NameHasGameSuffix { get; init; }
}
