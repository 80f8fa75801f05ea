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
