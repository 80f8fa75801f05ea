using System.Text.Json.Serialization;

namespace Styles;

/// <summary>
/// The feat that unlocks a style, as designer data. In a style file it is an object whose first member,
/// "kind", names the concrete type below.
/// </summary>
[Serializable]
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(ScoreReachedStyleUnlock), nameof(ScoreReachedStyleUnlock))]
[JsonDerivedType(typeof(ClearRowsStyleUnlock), nameof(ClearRowsStyleUnlock))]
[JsonDerivedType(typeof(ClearRowsConsecutivelyStyleUnlock), nameof(ClearRowsConsecutivelyStyleUnlock))]
[JsonDerivedType(typeof(FacebookConnectStyleUnlock), nameof(FacebookConnectStyleUnlock))]
[JsonDerivedType(typeof(InviteFriendsStyleUnlock), nameof(InviteFriendsStyleUnlock))]
public abstract class StyleUnlockData
{
    public string unlockDescription = "";

    public string UnlockDescription => unlockDescription;
}

[Serializable]
public sealed class ScoreReachedStyleUnlock : StyleUnlockData
{
    public int targetScore;
    /// <summary>False: a game in which a booster was used does not count, nor does the stored high score.</summary>
    public bool canUseItems = true;

    public int TargetScore => targetScore;
    public bool CanUseItems => canUseItems;
}

/// <summary>Lines cleared with one move.</summary>
[Serializable]
public sealed class ClearRowsStyleUnlock : StyleUnlockData
{
    public int _targetClearRowCount;

    public int TargetClearRowCount => _targetClearRowCount;
}

/// <summary>Moves in a row that each clear at least one line.</summary>
[Serializable]
public sealed class ClearRowsConsecutivelyStyleUnlock : StyleUnlockData
{
    public int _targetClearRowCount;

    public int TargetClearRowCount => _targetClearRowCount;
}

[Serializable]
public sealed class FacebookConnectStyleUnlock : StyleUnlockData;

[Serializable]
public sealed class InviteFriendsStyleUnlock : StyleUnlockData
{
    public int _targetFriendCount;

    public int TargetFriendCount => _targetFriendCount;
}
