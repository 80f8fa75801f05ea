using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// The current runtime's input device, for game code. A key or button that one reader has acted on can be
/// consumed: it then reads as not pressed this frame for everyone after, so one press never does two things.
/// </summary>
public static class Input
{
    private static IInputDevice Device => Runtime.Require().Input;
    private static Runtime Current => Runtime.Require();

    public static bool PointerHeld => Device.PointerHeld;
    public static bool PointerWentDown => Device.PointerWentDown;
    public static bool PointerWentUp => Device.PointerWentUp;
    public static Vector2 PointerPosition => Device.PointerPosition;
    public static float ScrollDelta => Device.ScrollDelta;
    public static bool MousePresent => Device.MousePresent;
    public static bool TouchSupported => Device.TouchSupported;
    public static IReadOnlyList<TouchPoint> Touches => Device.Touches;
    public static int TouchCount => Device.Touches.Count;
    public static bool IsKeyHeld(Key key) => Device.IsKeyHeld(key);
    public static bool KeyWentDown(Key key) => Device.KeyWentDown(key) && !Current.Consumed.Has(key);
    public static bool KeyWentUp(Key key) => Device.KeyWentUp(key);
    public static bool ShiftHeld => Device.IsKeyHeld(Key.LeftShift) || Device.IsKeyHeld(Key.RightShift);
    public static bool ControlHeld => Device.IsKeyHeld(Key.LeftControl) || Device.IsKeyHeld(Key.RightControl);
    public static bool AltHeld => Device.IsKeyHeld(Key.LeftAlt) || Device.IsKeyHeld(Key.RightAlt);

    public static bool GamepadConnected => Device.GamepadConnected;
    public static bool IsButtonHeld(GamepadButton button) => Device.IsButtonHeld(button);
    public static bool ButtonWentDown(GamepadButton button) => Device.ButtonWentDown(button) && !Current.Consumed.Has(button);
    public static Vector2 LeftStick => Device.LeftStick;

    /// <summary>The rest of this frame's readers see the key as not pressed.</summary>
    public static void Consume(Key key) => Current.Consumed.Add(key);
    public static void Consume(GamepadButton button) => Current.Consumed.Add(button);

    /// <summary>Menus, the focus ring and the keyboard play of the game read this.</summary>
    public static NavigationInput Navigation => Current.Navigation;
}
