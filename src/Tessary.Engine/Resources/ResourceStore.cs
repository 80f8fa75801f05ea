namespace Tessary.Engine;

/// <summary>
/// Data items shipped with the game under a resources folder (Resources/ beside the executable unless set),
/// loaded by path without extension, e.g. "Styles/Default" for Styles/Default.json.
/// Loaded items are cached. <see cref="UnloadUnusedAssets"/> lets go of the cache's own hold on them: an item
/// somebody still references stays cached (the same instance comes back), the rest is read again when next asked for.
/// A file that cannot be read or parsed is logged with its path and left out.
/// </summary>
public sealed class ResourceStore
{
    private const string DataExtension = ".json";

    private readonly Logger _logger;
    private readonly Dictionary<(string path, Type type), CacheEntry> _cache = new();
    private string _rootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");

    public ResourceStore(Logger logger) => _logger = logger;

    /// <summary>The folder resource paths are relative to; changing it empties the cache.</summary>
    public string RootFolder
    {
        get => _rootFolder;
        set
        {
            _rootFolder = value;
            _cache.Clear();
        }
    }

    /// <summary>The item at <paramref name="path"/>, or null (logged) when it is missing or broken.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (Cached<T>(path) is { } cached) return cached;
        var file = Path.Combine(_rootFolder, path + DataExtension);
        if (!File.Exists(file))
        {
            _logger.Warning($"Resource not found: {path}");
            return null;
        }
        return Read<T>(path, file);
    }

    /// <summary>Every readable item in <paramref name="folder"/> and its subfolders, sorted by path.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var items = new List<T>();
        var directory = Path.Combine(_rootFolder, folder);
        if (!Directory.Exists(directory)) return items;
        var files = Directory.GetFiles(directory, "*" + DataExtension, SearchOption.AllDirectories)
            .Select(file => (file, path: ResourcePath(file)))
            .OrderBy(static entry => entry.path, StringComparer.Ordinal);
        foreach (var (file, path) in files)
            if ((Cached<T>(path) ?? Read<T>(path, file)) is { } item) items.Add(item);
        return items;
    }

    /// <summary>The raw text of the file at <paramref name="path"/> whatever its extension (CSV tables), or null (logged).</summary>
    public string? LoadText(string path)
    {
        if (Cached<string>(path) is { } cached) return cached;
        var directory = Path.GetDirectoryName(Path.Combine(_rootFolder, path))!;
        var name = Path.GetFileName(path);
        var file = Directory.Exists(directory)
            ? Directory.GetFiles(directory, name + ".*").Where(f => Path.GetFileNameWithoutExtension(f) == name).Order(StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (file is null)
        {
            _logger.Warning($"Resource not found: {path}");
            return null;
        }
        try
        {
            return Remember(path, File.ReadAllText(file));
        }
        catch (IOException e)
        {
            _logger.Error($"Resource {path} could not be read ({file}): {e.Message}");
            return null;
        }
    }

    /// <summary>Lets go of the cache's hold on every item; those still referenced elsewhere stay cached.</summary>
    public void UnloadUnusedAssets()
    {
        var dead = new List<(string, Type)>();
        foreach (var (key, entry) in _cache)
        {
            entry.Strong = null;
            if (!entry.Weak.TryGetTarget(out _)) dead.Add(key);
        }
        foreach (var key in dead) _cache.Remove(key);
    }

    /// <summary>How many items the cache knows (held or still referenced elsewhere).</summary>
    public int CachedCount => _cache.Count;

    private T? Cached<T>(string path) where T : class
    {
        if (!_cache.TryGetValue((path, typeof(T)), out var entry)) return null;
        if (!entry.Weak.TryGetTarget(out var item))
        {
            _cache.Remove((path, typeof(T)));
            return null;
        }
        entry.Strong = item;
        return (T)item;
    }

    private T? Read<T>(string path, string file) where T : class
    {
        try
        {
            var item = DataJson.Deserialize<T>(File.ReadAllText(file));
            if (item is null)
            {
                _logger.Error($"Resource {path} is empty ({file}); skipped.");
                return null;
            }
            return Remember(path, item);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or NotSupportedException)
        {
            _logger.Error($"Resource {path} is broken ({file}): {e.Message}; skipped.");
            return null;
        }
    }

    private T Remember<T>(string path, T item) where T : class
    {
        _cache[(path, typeof(T))] = new CacheEntry(item);
        return item;
    }

    private string ResourcePath(string file)
    {
        var relative = Path.GetRelativePath(_rootFolder, file).Replace(Path.DirectorySeparatorChar, '/');
        return relative[..^DataExtension.Length];
    }

    private sealed class CacheEntry(object item)
    {
        public object? Strong = item;
        public readonly WeakReference<object> Weak = new(item);
    }
}
