/*
 * Holds the friend target that InviteFriendsUnlockCondition copies when constructed.
 */
namespace Styles;

[Serializable]
public sealed class InviteFriendsStyleUnlock : StyleUnlockData
{
    public int _targetFriendCount;

    public int TargetFriendCount => _targetFriendCount;
}
