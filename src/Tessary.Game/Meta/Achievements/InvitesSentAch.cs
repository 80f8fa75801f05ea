using Events;

namespace Ach;

/// <summary>Progress is the share of this many friends the player has brought in.</summary>
public sealed class InvitesSentAch : BaseAch, IHandle<FriendCountMessage>
{
    public int numberOfFriends;

    public void Handle(FriendCountMessage message) => SetProgress(message.friendCount / (float)numberOfFriends * Achieved);
}
