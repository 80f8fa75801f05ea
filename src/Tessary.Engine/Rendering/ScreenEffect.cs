namespace Tessary.Engine;

/// <summary>
/// A full-screen pass: what the camera sees (background and world, not the interface) is drawn to the screen
/// through a fragment shader, a GLSL file under Resources/ named by its path without extension. The
/// backend also hands the shader the window size as "resolution" where it asks for it.
/// </summary>
public sealed class ScreenEffect(string shaderPath)
{
    private readonly List<(string name, float value)> _floats = new();

    public string ShaderPath { get; } = shaderPath;

    /// <summary>Inputs of the shader, set each frame it draws.</summary>
    public int FloatCount => _floats.Count;

    public (string name, float value) GetFloat(int index) => _floats[index];

    public void SetFloat(string name, float value)
    {
        for (var i = 0; i < _floats.Count; i++)
        {
            if (_floats[i].name != name) continue;
            _floats[i] = (name, value);
            return;
        }
        _floats.Add((name, value));
    }
}
