using System.Numerics;

namespace Tessary.Engine;

/// <summary>One finger on a touch screen; positions in pixels, origin at the bottom left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, TouchPhase Phase);
