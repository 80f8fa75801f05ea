namespace Styles;

/// <summary>How far the player is towards a style's feat: <see cref="Current"/> of <see cref="Target"/>.</summary>
public readonly record struct UnlockProgress(int Current, int Target);
