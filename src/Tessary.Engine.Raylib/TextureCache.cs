using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>Pictures by resource path ("Images/logo" is Resources/Images/logo.png beside the executable), loaded once.</summary>
internal sealed class TextureCache(ResourceStore resources) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>The texture, or null (logged once) where the file is missing or unreadable.</summary>
    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        var file = Path.Combine(resources.RootFolder, Path.HasExtension(path) ? path : path + ".png");
        Texture2D? texture = null;
        if (File.Exists(file))
        {
            var loaded = LoadTexture(file);
            if (loaded.Id != 0)
            {
                GenTextureMipmaps(ref loaded);
                SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
        }
        if (texture is null) Log.Warning($"Picture '{path}' could not be loaded from {file}; drawing its plain colour.");
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) UnloadTexture(t);
        _textures.Clear();
    }
}
