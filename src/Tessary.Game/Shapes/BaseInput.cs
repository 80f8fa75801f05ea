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
