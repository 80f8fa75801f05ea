using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// The keyboard and the gamepad as one navigating device: a step in a direction (arrow keys, d-pad or left
/// stick, repeating while held), submit (Enter, Space or A), cancel (Escape or B) and Tab. Steps are in
/// screen terms, x to the right and y up. Reading a press does not use it up; consuming it does, for the
/// rest of the frame, together with the keys and buttons behind it.
/// </summary>
public sealed class NavigationInput
{
    /// <summary>Seconds a direction is held before it starts to repeat, and between repeats.</summary>
    public const float RepeatDelay = 0.35f;
    public const float RepeatInterval = 0.1f;

    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>
    /// Frames after the window changes size in which the pointer's coordinates may still shift under it: they
    /// count from the window's bottom left, and the window system reports where the pointer now lies a little later.
    /// </summary>
    private const int ResizeSettleFrames = 10;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(static b => b != GamepadButton.None).ToArray();
    private static readonly Key[] DirectionKeys = [Key.Left, Key.Right, Key.Up, Key.Down];
    private static readonly GamepadButton[] DirectionButtons = [GamepadButton.DPadLeft, GamepadButton.DPadRight, GamepadButton.DPadUp, GamepadButton.DPadDown];

    private readonly Runtime _runtime;
    private Vector2Int _held;
    private Vector2Int _step;
    private float _repeatIn;
    private bool _stepConsumed;
    private Vector2 _lastPointer;
    private Vector2Int _lastScreenSize;
    private int _resizeFramesLeft;

    internal NavigationInput(Runtime runtime) => _runtime = runtime;

    /// <summary>The step this frame: a direction on the frame it is pressed and at each repeat, else zero.</summary>
    public Vector2Int Step => _stepConsumed ? default : _step;

    public bool Submit
    {
        get
        {
            var device = _runtime.Input;
            // Alt+Enter belongs to the window (fullscreen).
            var alt = device.IsKeyHeld(Key.LeftAlt) || device.IsKeyHeld(Key.RightAlt);
            return (WentDown(Key.Enter) && !alt) || WentDown(Key.Space) || WentDown(GamepadButton.A);
        }
    }

    public bool Cancel => WentDown(Key.Escape) || WentDown(GamepadButton.B);

    /// <summary>1 for Tab, −1 for Shift+Tab, else 0.</summary>
    public int Tab
    {
        get
        {
            if (!WentDown(Key.Tab)) return 0;
            var device = _runtime.Input;
            return device.IsKeyHeld(Key.LeftShift) || device.IsKeyHeld(Key.RightShift) ? -1 : 1;
        }
    }

    public InputDeviceKind LastDevice { get; private set; } = InputDeviceKind.Pointer;

    /// <summary>The player is steering by keys or pad, not by pointer: the focus ring shows.</summary>
    public bool Steering => LastDevice != InputDeviceKind.Pointer;

    public void ConsumeStep()
    {
        _stepConsumed = true;
        foreach (var key in DirectionKeys) _runtime.Consumed.Add(key);
        foreach (var button in DirectionButtons) _runtime.Consumed.Add(button);
    }

    public void ConsumeSubmit()
    {
        _runtime.Consumed.Add(Key.Enter);
        _runtime.Consumed.Add(Key.Space);
        _runtime.Consumed.Add(GamepadButton.A);
    }

    public void ConsumeCancel()
    {
        _runtime.Consumed.Add(Key.Escape);
        _runtime.Consumed.Add(GamepadButton.B);
    }

    public void ConsumeTab() => _runtime.Consumed.Add(Key.Tab);

    /// <summary>Once a frame, right after the device is read; <paramref name="deltaSeconds"/> is real time.</summary>
    internal void Advance(float deltaSeconds)
    {
        var device = _runtime.Input;
        _stepConsumed = false;
        FollowDevice(device);

        var stick = device.GamepadConnected ? device.LeftStick : Vector2.Zero;
        var x = Direction(device.IsKeyHeld(Key.Right) || device.IsButtonHeld(GamepadButton.DPadRight) || stick.X > StickThreshold,
            device.IsKeyHeld(Key.Left) || device.IsButtonHeld(GamepadButton.DPadLeft) || stick.X < -StickThreshold);
        var y = Direction(device.IsKeyHeld(Key.Up) || device.IsButtonHeld(GamepadButton.DPadUp) || stick.Y > StickThreshold,
            device.IsKeyHeld(Key.Down) || device.IsButtonHeld(GamepadButton.DPadDown) || stick.Y < -StickThreshold);
        var held = new Vector2Int(x, y);
        _step = default;
        // A press and release within one frame (a quick tap, a scripted key) is never seen held; it still steps.
        var tapped = new Vector2Int(
            Direction(device.KeyWentDown(Key.Right) || device.ButtonWentDown(GamepadButton.DPadRight), device.KeyWentDown(Key.Left) || device.ButtonWentDown(GamepadButton.DPadLeft)),
            Direction(device.KeyWentDown(Key.Up) || device.ButtonWentDown(GamepadButton.DPadUp), device.KeyWentDown(Key.Down) || device.ButtonWentDown(GamepadButton.DPadDown)));
        if (tapped != default && held == default)
        {
            _held = held;
            _step = tapped;
            return;
        }
        if (held != _held)
        {
            _held = held;
            _step = held;
            _repeatIn = RepeatDelay;
        }
        else if (held != default)
        {
            _repeatIn -= deltaSeconds;
            if (_repeatIn > 0f) return;
            _step = held;
            _repeatIn += RepeatInterval;
        }
    }

    private static int Direction(bool positive, bool negative) => (positive ? 1 : 0) - (negative ? 1 : 0);

    private void FollowDevice(IInputDevice device)
    {
        var pointer = device.PointerPosition;
        // A pointer that the window moved under (fullscreen switched by keys, say) is not the player reaching for it.
        if (_runtime.ScreenSize != _lastScreenSize && _lastScreenSize != default) _resizeFramesLeft = ResizeSettleFrames;
        else if (_resizeFramesLeft > 0) _resizeFramesLeft--;
        _lastScreenSize = _runtime.ScreenSize;
        var moved = _resizeFramesLeft == 0 && Vector2.DistanceSquared(pointer, _lastPointer) > 4f;
        if (device.PointerWentDown || moved) LastDevice = InputDeviceKind.Pointer;
        _lastPointer = pointer;
        foreach (var key in AllKeys)
        {
            if (!device.KeyWentDown(key)) continue;
            LastDevice = InputDeviceKind.Keyboard;
            return;
        }
        if (!device.GamepadConnected) return;
        if (device.LeftStick.LengthSquared() > StickThreshold * StickThreshold)
        {
            LastDevice = InputDeviceKind.Gamepad;
            return;
        }
        foreach (var button in AllButtons)
        {
            if (!device.ButtonWentDown(button)) continue;
            LastDevice = InputDeviceKind.Gamepad;
            return;
        }
    }

    private bool WentDown(Key key) => _runtime.Input.KeyWentDown(key) && !_runtime.Consumed.Has(key);
    private bool WentDown(GamepadButton button) => _runtime.Input.ButtonWentDown(button) && !_runtime.Consumed.Has(button);
}
