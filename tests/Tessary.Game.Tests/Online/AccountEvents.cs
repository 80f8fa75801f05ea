/*
 * Gathers the manager's callbacks and two hub messages into one list of strings in order of
 * arrival, so a test can compare a whole sequence at once. What was announced before construction
 * is not in it.
 */
using Events;

namespace Tessary.Game.Tests.Online;

/// <summary>Collects what the account manager and the hub announce.</summary>
internal sealed class AccountEvents : IHandle<FacebookConnectMessage>, IHandle<FriendCountMessage>
{
    public List<string> Seen { get; } = new();

    public AccountEvents(PlayfabManager manager)
    {
        manager.ConnectionSuccess += () => Seen.Add("ConnectionSuccess");
        manager.ConnectionFailed += () => Seen.Add("ConnectionFailed");
        manager.DisconnectionSuccess += () => Seen.Add("DisconnectionSuccess");
        manager.GetLeaderboardSuccess += () => Seen.Add("GetLeaderboardSuccess");
        manager.GetLeaderboardFailed += () => Seen.Add("GetLeaderboardFailed");
        // From here the hub reaches the Handle methods, so their entries interleave with the
        // manager's.
        EventAggregator.Subscribe(this);
    }

    public void Handle(FacebookConnectMessage message) => Seen.Add("FacebookConnectMessage");

    public void Handle(FriendCountMessage message) => Seen.Add("FriendCountMessage " + message.friendCount);
}
