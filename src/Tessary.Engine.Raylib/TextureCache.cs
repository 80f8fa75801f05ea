using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Textures of sprites: resource pictures by path ("Images/logo" is Resources/Images/logo.png beside the
/// executable), loaded once for the run; pictures held in memory, uploaded on first draw and unloaded once
/// no frame has drawn them for a while, so pictures read at run time (avatars) do not pile up.
/// </summary>
internal sealed class TextureCache(ResourceStore resources) : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, (Texture2D Texture, long LastFrame)> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = new();
    private long _frame;

    /// <summary>The texture, or null (logged once) where the resource file is missing or unreadable.</summary>
    public Texture2D? Get(Sprite sprite) => sprite.Picture is { } picture ? Get(picture) : Get(sprite.Path);

    private Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        var file = Path.Combine(resources.RootFolder, Path.HasExtension(path) ? path : path + ".png");
        Texture2D? texture = null;
        if (File.Exists(file) && LoadImage(file) is { Width: > 0, Height: > 0 } image)
        {
            var loaded = Upload(MipChain.Of(image));
            if (loaded.Id != 0) texture = loaded;
        }
        if (texture is null) Log.Warning($"Picture '{path}' could not be loaded from {file}; drawing its plain colour.");
        _textures[path] = texture;
        return texture;
    }

    private Texture2D Get(Picture picture)
    {
        if (_pictures.TryGetValue(picture, out var entry))
        {
            _pictures[picture] = entry with { LastFrame = _frame };
            return entry.Texture;
        }
        Texture2D texture;
        if (picture.MipChain) texture = Upload(MipChain.Build(picture.Pixels, picture.Width, picture.Height));
        else
        {
            var blank = GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
            texture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            UpdateTexture(texture, picture.Pixels);
            SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        _pictures[picture] = (texture, _frame);
        return texture;
    }

    /// <summary>A texture of an image with its levels, blended between them when drawn small; the image is freed.</summary>
    private static Texture2D Upload(Raylib_cs.Image chain)
    {
        var texture = LoadTextureFromImage(chain);
        UnloadImage(chain);
        if (texture.Id != 0) SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Called once a frame after drawing: unloads in-memory pictures that have not been drawn lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0 || _pictures.Count == 0) return;
        foreach (var (picture, entry) in _pictures)
            if (_frame - entry.LastFrame > UnusedFramesBeforeUnload) _stale.Add(picture);
        foreach (var picture in _stale)
        {
            UnloadTexture(_pictures[picture].Texture);
            _pictures.Remove(picture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) UnloadTexture(t);
        foreach (var (texture, _) in _pictures.Values) UnloadTexture(texture);
        _textures.Clear();
        _pictures.Clear();
    }
}
