using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Holds the one live copy of a view built from the template at a resource path. A destroyed copy counts
/// as absent, so the next read builds a new one from the cached template.
/// </summary>
public sealed class ResourceManager<T>(string resourcePath) where T : Component
{
    private readonly CachedTemplate _template = new(resourcePath);
    private readonly RunLocal<T> _instance = new();

    /// <summary>The live copy, built at the scene root when there is none; null when the template cannot be loaded.</summary>
    public T? Instance
    {
        get
        {
            if (_instance.Value is { } live && live.IsAlive()) return live;
            var copy = _template.Copy<T>();
            _instance.Value = copy;
            return copy;
        }
    }
}
