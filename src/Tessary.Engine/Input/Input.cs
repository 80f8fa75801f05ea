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
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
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

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent { get; set; } = true;
    public bool TouchSupported { get; set; }
    public IReadOnlyList<TouchPoint> Touches => _touches;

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

        // Copied key by key: UnionWith takes an IEnumerable and would box an enumerator every frame.
        _previousKeys.Clear();
        foreach (var key in _keys) _previousKeys.Add(key);
        _keys.Clear();
        foreach (var key in _nextKeys) _keys.Add(key);
        foreach (var key in _nextTaps) _keys.Add(key);
        _nextTaps.Clear();

        _touches.Clear();
        _touches.AddRange(_nextTouches);
    }

    public bool IsKeyHeld(Key key) => _keys.Contains(key);
    public bool KeyWentDown(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);
    public bool KeyWentUp(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);
}

/// <summary>The current runtime's input device, for game code.</summary>
public static class Input
{
    private static IInputDevice Device => Runtime.Require().Input;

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
    public static bool KeyWentDown(Key key) => Device.KeyWentDown(key);
    public static bool KeyWentUp(Key key) => Device.KeyWentUp(key);
}

/// <summary>The window as game code sees it.</summary>
public static class Screen
{
    public static int Width => Runtime.Require().ScreenSize.x;
    public static int Height => Runtime.Require().ScreenSize.y;
    public static Rect SafeArea => Runtime.Require().SafeArea;
}
