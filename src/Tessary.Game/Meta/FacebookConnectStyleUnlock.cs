/*
 * Marks the feat by its type alone, adding no target.
 */
namespace Styles;

[Serializable]
public sealed class FacebookConnectStyleUnlock : StyleUnlockData;
