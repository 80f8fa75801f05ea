namespace Tessary.Engine;

/// <summary>Buttons of a gamepad, named by their place on the common layout (A is the lower face button).</summary>
public enum GamepadButton
{
    None = 0,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
}
