namespace Tessary.Engine;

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
