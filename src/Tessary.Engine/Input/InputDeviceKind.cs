namespace Tessary.Engine;

/// <summary>Which kind of device the player touched last: what the help shows and whether the focus ring shows.</summary>
public enum InputDeviceKind
{
    Pointer,
    Keyboard,
    Gamepad,
}
