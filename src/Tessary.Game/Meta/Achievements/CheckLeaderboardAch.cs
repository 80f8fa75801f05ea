using Events;

namespace Ach;

/// <summary>Achieved by opening the leaderboard.</summary>
public sealed class CheckLeaderboardAch : BaseAch, IHandle<LeaderboardEnterMessage>
{
    public void Handle(LeaderboardEnterMessage message) => ChangeProgress(Achieved);
}
