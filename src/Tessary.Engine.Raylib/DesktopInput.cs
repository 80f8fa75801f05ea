/*
 * Samples the window's input into fields once per Poll and answers queries from those fields until
 * the next one. Poll handles touches first, then the mouse, the keys and the pad, and last sums up
 * whether anything happened, because that sum reads what the earlier steps stored. Keys and
 * buttons are kept in flag arrays indexed by enum value, while touches are matched by finger id
 * against the list of the previous poll. Touches exposes the live list, so its contents change
 * with the next Poll.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Mouse, touch, keyboard and the first gamepad of the Raylib window, sampled once per frame; positions are
/// flipped to the engine's bottom-left origin.
/// </summary>
internal sealed class DesktopInput : IInputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
    /// <summary>
    /// Slots are indexed by the key's numeric value, so the length is the highest value plus one: a
    /// highest value of 120 needs 121 slots. Gaps between values stay false.
    /// </summary>
    private static readonly int KeySlots = AllKeys.Max(static k => (int)k) + 1;
    /// <summary>
    /// ToDictionary throws on a duplicate, so two keys must not convert to the same Raylib code, or
    /// the type fails to initialise.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyOfCode = AllKeys.ToDictionary(RaylibConvert.ToRaylib);

    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _wentDown = new bool[KeySlots];
    private readonly bool[] _wentUp = new bool[KeySlots];
    private static readonly Engine.GamepadButton[] AllButtons = Enum.GetValues<Engine.GamepadButton>().Where(static b => b != Engine.GamepadButton.None).ToArray();
    /// <summary>
    /// Indexed by button value with one spare slot for None, which fits only while the values run
    /// without gaps from None at 0: four buttons need slots 0 to 4.
    /// </summary>
    private readonly bool[] _buttonHeld = new bool[AllButtons.Length + 1];
    private readonly bool[] _buttonWentDown = new bool[AllButtons.Length + 1];
    private const int Pad = 0;
    private readonly List<TouchPoint> _touches = new();
    private readonly List<TouchPoint> _previousTouches = new();

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MousePresent => true;
    public bool TouchSupported { get; private set; }
    public IReadOnlyList<TouchPoint> Touches => _touches;
    public bool GamepadConnected { get; private set; }
    public Vector2 LeftStick { get; private set; }

    /// <summary>The last poll saw something new: the pointer moved, a button, key or finger changed, a scroll, the pad.</summary>
    public bool ChangedThisPoll { get; private set; }

    public void Poll()
    {
        var height = GetScreenHeight();
        PollTouches(height);

        // The desktop delivers touch screen taps as mouse events too, so the pointer follows the mouse.
        var wasHeld = PointerHeld;
        var wasAt = PointerPosition;
        PointerPosition = RaylibConvert.FlipY(GetMousePosition(), height);
        PointerHeld = IsMouseButtonDown(MouseButton.Left);
        // Both edges come from comparing this poll with the last, so at most one of them is true.
        PointerWentDown = PointerHeld && !wasHeld;
        PointerWentUp = !PointerHeld && wasHeld;
        ScrollDelta = GetMouseWheelMove();
        // Touches still resting and those just ended are in the list too, so either marks the poll
        // as changed.
        var changed = PointerPosition != wasAt || PointerHeld != wasHeld || ScrollDelta != 0f || _touches.Count > 0;

        foreach (var key in AllKeys)
        {
            var code = RaylibConvert.ToRaylib(key);
            var slot = (int)key;
            var held = IsKeyDown(code);
            _wentDown[slot] = IsKeyPressed(code);
            _wentUp[slot] = IsKeyReleased(code);
            _held[slot] = held;
            changed |= _wentDown[slot] || _wentUp[slot];
        }
        // A key pressed and let go between two frames is never seen down; the window's queue of presses still has it.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (KeyOfCode.TryGetValue((KeyboardKey)code, out var key)) _wentDown[(int)key] = true;
        PollGamepad();
        ChangedThisPoll = changed || LeftStick != Vector2.Zero || Array.IndexOf(_buttonWentDown, true) >= 0;
    }

    private void PollGamepad()
    {
        GamepadConnected = IsGamepadAvailable(Pad);
        if (!GamepadConnected)
        {
            // Without clearing, a button down when the pad went away would go on reading as held.
            Array.Clear(_buttonHeld);
            Array.Clear(_buttonWentDown);
            LeftStick = Vector2.Zero;
            return;
        }
        foreach (var button in AllButtons)
        {
            var code = RaylibConvert.ToRaylib(button);
            _buttonHeld[(int)button] = IsGamepadButtonDown(Pad, code);
            _buttonWentDown[(int)button] = IsGamepadButtonPressed(Pad, code);
        }
        // The pad reports y down; the engine's is up.
        LeftStick = new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
    }

    private void PollTouches(int height)
    {
        _previousTouches.Clear();
        _previousTouches.AddRange(_touches);
        _touches.Clear();
        var count = GetTouchPointCount();
        // Set by the first touch seen and kept afterwards, even when no finger is down.
        if (count > 0) TouchSupported = true;
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            var position = RaylibConvert.FlipY(GetTouchPosition(i), height);
            // Stays Began when the previous poll had no touch with this id.
            var phase = TouchPhase.Began;
            foreach (var previous in _previousTouches)
            {
                if (previous.FingerId != id) continue;
                phase = previous.Position == position ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            _touches.Add(new TouchPoint(id, position, phase));
        }
        // A finger that lifted is reported once as ended.
        foreach (var previous in _previousTouches)
        {
            // Ended entries remain in the list for one poll; skipping them here keeps them from
            // being reported again.
            if (previous.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var stillDown = false;
            // Only the first count entries are fingers down now, as ended ones are appended behind
            // them. With fingers 3 and 5 before and only 5 now, count is 1, so 3 is not found and
            // is added as Ended at its last position.
            for (var i = 0; i < count && !stillDown; i++) stillDown = _touches[i].FingerId == previous.FingerId;
            if (!stillDown) _touches.Add(previous with { Phase = TouchPhase.Ended });
        }
    }

    public bool IsKeyHeld(Key key) => key != Key.None && _held[(int)key];
    public bool KeyWentDown(Key key) => key != Key.None && _wentDown[(int)key];
    public bool KeyWentUp(Key key) => key != Key.None && _wentUp[(int)key];
    public bool IsButtonHeld(Engine.GamepadButton button) => _buttonHeld[(int)button];
    public bool ButtonWentDown(Engine.GamepadButton button) => _buttonWentDown[(int)button];
}
