using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Draws a camera's image through its <see cref="ScreenEffect"/>: the image is rendered into an off-screen
/// texture the size of the window, then copied to the screen through the effect's shader. A shader that
/// cannot be loaded is logged once and the image is drawn as it is.
/// </summary>
internal sealed class ScreenEffectPass(ResourceStore resources) : IDisposable
{
    private const string ResolutionInput = "resolution";

    private readonly Dictionary<string, LoadedShader?> _shaders = new(StringComparer.Ordinal);
    private RenderTexture2D _target;
    private bool _hasTarget;

    private sealed class LoadedShader(Raylib_cs.Shader shader)
    {
        public Raylib_cs.Shader Shader { get; } = shader;
        public Dictionary<string, int> Locations { get; } = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out var location)) Locations[name] = location = GetShaderLocation(Shader, name);
            return location;
        }
    }

    private LoadedShader? _current;

    /// <summary>
    /// Sends the drawing that follows into the off-screen texture, until <see cref="End"/>; false when the
    /// effect cannot draw, and the drawing goes to the screen as usual.
    /// </summary>
    public bool Begin(ScreenEffect effect, int width, int height)
    {
        _current = Load(effect.ShaderPath);
        if (_current is null) return false;
        EnsureTarget(width, height);
        BeginTextureMode(_target);
        return true;
    }

    /// <summary>Shows the image drawn since <see cref="Begin"/> through the effect's shader.</summary>
    public void End(ScreenEffect effect, int width, int height)
    {
        EndTextureMode();
        var shader = _current!;
        var resolution = shader.Location(ResolutionInput);
        if (resolution >= 0) SetShaderValue(shader.Shader, resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        for (var i = 0; i < effect.FloatCount; i++)
        {
            var (name, value) = effect.GetFloat(i);
            var location = shader.Location(name);
            if (location >= 0) SetShaderValue(shader.Shader, location, value, ShaderUniformDataType.Float);
        }
        BeginShaderMode(shader.Shader);
        // Render textures are stored bottom-up: a negative height flips them upright.
        DrawTextureRec(_target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        EndShaderMode();
    }

    private LoadedShader? Load(string path)
    {
        if (_shaders.TryGetValue(path, out var cached)) return cached;
        var file = Path.Combine(resources.RootFolder, Path.HasExtension(path) ? path : path + ".fs");
        LoadedShader? loaded = null;
        if (File.Exists(file))
        {
            var shader = LoadShader(null, file);
            if (ShaderProgram.IsBuilt(shader)) loaded = new LoadedShader(shader);
        }
        if (loaded is null) Log.Warning($"Screen effect shader '{path}' could not be loaded from {file}; drawing without it.");
        _shaders[path] = loaded;
        return loaded;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) UnloadRenderTexture(_target);
        _target = LoadRenderTexture(width, height);
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
        foreach (var shader in _shaders.Values)
            if (shader is not null) UnloadShader(shader.Shader);
        _shaders.Clear();
    }
}
