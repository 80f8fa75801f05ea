using Tessary.Engine;

namespace Tessary;

/// <summary>A view template loaded by its resource path on first need and kept for the rest of the run.</summary>
public sealed class CachedTemplate(string resourcePath)
{
    private readonly RunLocal<Template> _template = new();

    /// <summary>
    /// The template, or null (logged by the loader) while none is registered under the path. With
    /// <paramref name="releaseUnusedAfterLoad"/> a first load lets the engine release assets nothing uses.
    /// </summary>
    public Template? Get(bool releaseUnusedAfterLoad = false)
    {
        if (_template.Value is { } cached) return cached;
        var loaded = Resources.LoadTemplate(resourcePath);
        if (loaded is null) return null;
        _template.Value = loaded;
        if (releaseUnusedAfterLoad) Resources.UnloadUnusedAssets();
        return loaded;
    }

    /// <summary>A fresh copy at the scene root, or under <paramref name="parent"/> keeping its local placement; null when it cannot be made.</summary>
    public T? Copy<T>(Transform? parent = null, bool releaseUnusedAfterLoad = false) where T : Component
    {
        return Get(releaseUnusedAfterLoad)?.CopyView<T>(parent);
    }
}
