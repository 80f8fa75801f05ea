/*
 * Lets callers of AccountStore.AddFriendByCodeAsync answer each outcome differently.
 */
namespace Tessary.Backend.Accounts;

public enum FriendResult { Added, UnknownCode, OwnCode }
