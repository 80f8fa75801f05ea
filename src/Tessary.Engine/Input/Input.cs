using System.Numerics;

namespace Tessary.Engine;

/// <summary>Key codes the game reads; backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Escape, Enter, Space, Backspace, Tab, Delete,
    /// <summary>The key that gives "?" with Shift on most layouts.</summary>
    Slash,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Buttons of a gamepad, named by their place on the common layout (A is the lower face button).</summary>
public enum GamepadButton
{
    None = 0,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on a touch screen; positions in pixels, origin at the bottom left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, TouchPhase Phase);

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

/// <summary>
/// A device driven by a script: set the state for the next frame, then step. Edges are computed at
/// <see cref="Poll"/> against the previous frame, exactly as a real device reports them.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<Key> _nextKeys = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _previousKeys = new();
    private readonly List<TouchPoint> _nextTouches = new();
    private readonly List<TouchPoint> _touches = new();
    private bool _nextPointerHeld;
    private bool _pointerWasHeld;
    private Vector2 _nextPointerPosition;
    private float _nextScroll;
    private readonly List<Key> _nextTaps = new();
    private readonly List<Key> _nextFlicks = new();
    private readonly HashSet<Key> _flicked = new();
    private readonly HashSet<GamepadButton> _nextButtons = new();
    private readonly List<GamepadButton> _nextButtonTaps = new();
    private readonly HashSet<GamepadButton> _buttons = new();
    private readonly HashSet<GamepadButton> _previousButtons = new();
    private Vector2 _nextStick;

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;
    public bool TouchSupported { get; set; }
    public IReadOnlyList<TouchPoint> Touches => _touches;
    public bool GamepadConnected { get; set; }
    public Vector2 LeftStick { get; private set; }

    public void MoveTo(Vector2 position) => _nextPointerPosition = position;
    public void Press() => _nextPointerHeld = true;
    public void Release() => _nextPointerHeld = false;

    public void Press(Vector2 position)
    {
        MoveTo(position);
        Press();
    }

    public void Scroll(float amount) => _nextScroll += amount;
    public void HoldKey(Key key) => _nextKeys.Add(key);
    public void ReleaseKey(Key key) => _nextKeys.Remove(key);

    /// <summary>Holds the key for the next frame only: down on that frame, up on the one after.</summary>
    public void TapKey(Key key) => _nextTaps.Add(key);

    /// <summary>Down and up again within the next frame, never seen held, as a very quick press between two frames.</summary>
    public void FlickKey(Key key) => _nextFlicks.Add(key);

    public void HoldButton(GamepadButton button) => _nextButtons.Add(button);
    public void ReleaseButton(GamepadButton button) => _nextButtons.Remove(button);

    /// <summary>Holds the button for the next frame only, as <see cref="TapKey"/> does for keys.</summary>
    public void TapButton(GamepadButton button) => _nextButtonTaps.Add(button);

    /// <summary>The left stick's position from the next frame on, until moved again.</summary>
    public void TiltStick(Vector2 position) => _nextStick = position;

    /// <summary>The touches reported from the next frame on, until replaced.</summary>
    public void SetTouches(params TouchPoint[] touches)
    {
        _nextTouches.Clear();
        _nextTouches.AddRange(touches);
    }

    public void Poll()
    {
        _pointerWasHeld = PointerHeld;
        PointerHeld = _nextPointerHeld;
        PointerWentDown = PointerHeld && !_pointerWasHeld;
        PointerWentUp = !PointerHeld && _pointerWasHeld;
        PointerPosition = _nextPointerPosition;
        ScrollDelta = _nextScroll;
        _nextScroll = 0f;

        AdvanceHeld(_previousKeys, _keys, _nextKeys, _nextTaps);
        _flicked.Clear();
        foreach (var key in _nextFlicks) _flicked.Add(key);
        _nextFlicks.Clear();

        _touches.Clear();
        _touches.AddRange(_nextTouches);

        AdvanceHeld(_previousButtons, _buttons, _nextButtons, _nextButtonTaps);
        LeftStick = _nextStick;
    }

    /// <summary>
    /// This frame's held set becomes the previous one and the scripted one (with its one-frame taps) the
    /// current. Copied item by item: UnionWith takes an IEnumerable and would box an enumerator every frame.
    /// </summary>
    private static void AdvanceHeld<T>(HashSet<T> previous, HashSet<T> current, HashSet<T> next, List<T> taps)
    {
        previous.Clear();
        foreach (var item in current) previous.Add(item);
        current.Clear();
        foreach (var item in next) current.Add(item);
        foreach (var item in taps) current.Add(item);
        taps.Clear();
    }

    public bool IsKeyHeld(Key key) => _keys.Contains(key);
    public bool KeyWentDown(Key key) => (_keys.Contains(key) && !_previousKeys.Contains(key)) || _flicked.Contains(key);
    public bool KeyWentUp(Key key) => (!_keys.Contains(key) && _previousKeys.Contains(key)) || _flicked.Contains(key);
    public bool IsButtonHeld(GamepadButton button) => _buttons.Contains(button);
    public bool ButtonWentDown(GamepadButton button) => _buttons.Contains(button) && !_previousButtons.Contains(button);
}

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

/// <summary>Keys and buttons acted on this frame; forgotten when the next frame's input is read.</summary>
internal sealed class ConsumedInput
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttons = new bool[Enum.GetValues<GamepadButton>().Length];

    public void Add(Key key) => _keys[(int)key] = true;
    public void Add(GamepadButton button) => _buttons[(int)button] = true;
    public bool Has(Key key) => _keys[(int)key];
    public bool Has(GamepadButton button) => _buttons[(int)button];

    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
    }
}

/// <summary>The window as game code sees it.</summary>
public static class Screen
{
    public static int Width => Runtime.Require().ScreenSize.x;
    public static int Height => Runtime.Require().ScreenSize.y;
    public static Rect SafeArea => Runtime.Require().SafeArea;
}
