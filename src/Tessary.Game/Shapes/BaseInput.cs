using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The pointer as the trays and the board rotator read it. Positions are screen pixels, origin at the bottom
/// left. A press that began on an interface element (a button, a popup) belongs to the interface and is not
/// reported here at all, so the board never reacts to a tap on a button.
/// </summary>
public abstract class BaseInput
{
    public abstract bool IsPressing();
    public abstract bool IsPressingDown();
    public abstract bool IsPressingUp();
    public abstract Vector2 GetPointerPosition();

    /// <summary>
    /// A fresh reader for the device at hand: the mouse on a desktop (a touch screen there reaches the game
    /// as the mouse too), the first finger where touch is the only pointer.
    /// </summary>
    public static BaseInput GetInput() =>
        Input.TouchSupported && !Input.MousePresent ? new TouchInput() : new EditorInput();

    protected static bool PressTakenByInterface => UI.PressConsumed;
}

/// <summary>The first finger on a touch screen; its ending frame still counts as pressing.</summary>
public sealed class TouchInput : BaseInput
{
    public override bool IsPressing() => Input.TouchCount > 0 && !PressTakenByInterface;
    public override bool IsPressingDown() => IsPressing() && Input.Touches[0].Phase == TouchPhase.Began;
    public override bool IsPressingUp() => IsPressing() && Input.Touches[0].Phase == TouchPhase.Ended;
    public override Vector2 GetPointerPosition() => Input.TouchCount > 0 ? Input.Touches[0].Position : Vector2.Zero;
}

/// <summary>The left mouse button and the mouse position.</summary>
public sealed class EditorInput : BaseInput
{
    public override bool IsPressing() => Input.PointerHeld && !PressTakenByInterface;
    public override bool IsPressingDown() => Input.PointerWentDown && !PressTakenByInterface;
    public override bool IsPressingUp() => Input.PointerWentUp && !PressTakenByInterface;
    public override Vector2 GetPointerPosition() => Input.PointerPosition;
}
