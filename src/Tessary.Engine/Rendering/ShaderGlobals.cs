namespace Tessary.Engine;

/// <summary>Colours shared by every shader, by name ("ColorTop", "ColorCenter", "ColorBottom" for the background gradient).</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public void SetColor(string name, Color color) => _colors[name] = color;

    public Color GetColor(string name, Color fallback = default) => _colors.GetValueOrDefault(name, fallback);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    internal void AddTo(FrameSignature signature)
    {
        foreach (var (name, color) in _colors)
        {
            signature.Add(name);
            signature.Add(color);
        }
    }
}
