/*
 * Checks each reported friend count against the target, and keeps the latest one for the progress
 * display.
 */
using Events;

namespace Styles;

public sealed class InviteFriendsUnlockCondition(InviteFriendsStyleUnlock data, Action? unlockedCallback)
    : StyleUnlockCondition(unlockedCallback), IHandle<FriendCountMessage>
{
    private readonly int _targetFriendCount = data.TargetFriendCount;
    /// <summary>
    /// Null until the first message, so a reported zero still shows as progress.
    /// </summary>
    private int? _friends;

    /// <summary>The friends invited, once the account has told.</summary>
    public override UnlockProgress? Progress => _friends is { } friends ? new(friends, _targetFriendCount) : null;

    public override void Init() => EventAggregator.Subscribe(this);

    public void Handle(FriendCountMessage message)
    {
        // Replaced, not maximised: a lower count later lowers the progress.
        _friends = message.friendCount;
        if (message.friendCount >= _targetFriendCount) Fulfil();
    }
}
