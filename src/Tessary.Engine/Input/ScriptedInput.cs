using System.Numerics;

namespace Tessary.Engine;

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
