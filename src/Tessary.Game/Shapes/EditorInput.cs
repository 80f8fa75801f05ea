/*
 * Reads the engine's pointer state afresh on each call; the three press queries stay false while
 * the interface has the press, but the position is reported regardless.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>The left mouse button and the mouse position.</summary>
public sealed class EditorInput : BaseInput
{
    public override bool IsPressing() => Input.PointerHeld && !PressTakenByInterface;
    public override bool IsPressingDown() => Input.PointerWentDown && !PressTakenByInterface;
    public override bool IsPressingUp() => Input.PointerWentUp && !PressTakenByInterface;
    public override Vector2 GetPointerPosition() => Input.PointerPosition;
}
