using System.Numerics;
using Raylib_cs;
using PadButton = Raylib_cs.GamepadButton;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The only place that knows Raylib's conventions: right-handed world (z towards the viewer), screen
/// origin at the top left, colours as bytes.
/// </summary>
internal static class RaylibConvert
{
    /// <summary>Engine world (left-handed, z away from the viewer) to Raylib's world: mirror z.</summary>
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Raylib_cs.Color ToRaylib(Color color) => new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a));

    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>Flips y between Raylib's top-left screen origin and the engine's bottom-left one (both ways).</summary>
    public static Vector2 FlipY(Vector2 position, float screenHeight) => new(position.X, screenHeight - position.Y);

    /// <summary>A camera at <paramref name="position"/> looking along its rotated +z, seeing <paramref name="orthographicSize"/> world units above and below its centre.</summary>
    public static Camera3D ToRaylibCamera(Vector3 position, Quaternion rotation, float orthographicSize)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(ToRaylib(position), ToRaylib(position + forward), ToRaylib(up), 2f * orthographicSize,
            CameraProjection.Orthographic);
    }

    public static PadButton ToRaylib(Engine.GamepadButton button) => button switch
    {
        Engine.GamepadButton.A => PadButton.RightFaceDown,
        Engine.GamepadButton.B => PadButton.RightFaceRight,
        Engine.GamepadButton.X => PadButton.RightFaceLeft,
        Engine.GamepadButton.Y => PadButton.RightFaceUp,
        Engine.GamepadButton.DPadUp => PadButton.LeftFaceUp,
        Engine.GamepadButton.DPadDown => PadButton.LeftFaceDown,
        Engine.GamepadButton.DPadLeft => PadButton.LeftFaceLeft,
        Engine.GamepadButton.DPadRight => PadButton.LeftFaceRight,
        Engine.GamepadButton.LeftShoulder => PadButton.LeftTrigger1,
        Engine.GamepadButton.RightShoulder => PadButton.RightTrigger1,
        Engine.GamepadButton.LeftTrigger => PadButton.LeftTrigger2,
        Engine.GamepadButton.RightTrigger => PadButton.RightTrigger2,
        Engine.GamepadButton.Start => PadButton.MiddleRight,
        Engine.GamepadButton.Back => PadButton.MiddleLeft,
        _ => PadButton.Unknown,
    };

    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Delete => KeyboardKey.Delete,
        Key.Slash => KeyboardKey.Slash,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
