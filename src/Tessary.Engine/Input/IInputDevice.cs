using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// An input device as the engine reads it once per frame. Pointer positions are screen pixels with the
/// origin at the bottom left. Edge flags (went down, went up, pressed) hold for exactly one frame.
/// </summary>
public interface IInputDevice
{
    /// <summary>Samples the device; called once at the start of every frame.</summary>
    void Poll();

    bool PointerHeld { get; }
    bool PointerWentDown { get; }
    bool PointerWentUp { get; }
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    float ScrollDelta { get; }

    bool MousePresent { get; }
    bool TouchSupported { get; }
    IReadOnlyList<TouchPoint> Touches { get; }

    bool IsKeyHeld(Key key);
    bool KeyWentDown(Key key);
    bool KeyWentUp(Key key);

    /// <summary>The first gamepad; its buttons and stick read as released while none is connected.</summary>
    bool GamepadConnected { get; }
    bool IsButtonHeld(GamepadButton button);
    bool ButtonWentDown(GamepadButton button);

    /// <summary>The left stick, each axis from −1 to 1, y up.</summary>
    Vector2 LeftStick { get; }
}
