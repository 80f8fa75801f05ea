using Tessary.Engine;

namespace Tessary;

/// <summary>The parts of a popup built by <see cref="ViewKit.Popup"/>: its root and the panel its content goes on.</summary>
public readonly record struct PopupParts(GameObject Root, RectTransform Panel);
