using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>
/// Values by key in one JSON file of the data folder. The file is read on first use and written whole
/// (atomically) on save. A file that cannot be read is moved aside and the store starts empty; an entry that
/// cannot be read is dropped alone. Each entry's file form is kept until its value changes, so a save
/// re-encodes only what changed (a large saved game does not slow every small write after it). Main thread only.
/// </summary>
public abstract class PreferenceStore
{
    // Relaxed escaping: the file is read by this store only, and base64 values then need no escapes at all.
    private static readonly JsonSerializerOptions FileFormat = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Logger _logger;
    private Dictionary<string, object>? _entries;
    private readonly Dictionary<string, JsonNode> _encoded = new(StringComparer.Ordinal);
    private bool _changed;
    private bool _saveDisabled;

    private protected PreferenceStore(string filePath, Logger logger)
    {
        FilePath = filePath;
        _logger = logger;
    }

    public string FilePath { get; }

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _changed |= Entries.Remove(key);
        _encoded.Remove(key);
    }

    public void DeleteAll()
    {
        _changed |= Entries.Count > 0;
        Entries.Clear();
        _encoded.Clear();
    }

    /// <summary>Writes the file if anything changed since it was read or last written.</summary>
    private protected void WriteChanges()
    {
        if (!_changed || _entries is null) return;
        if (_saveDisabled)
        {
            _logger.Error($"Preferences not saved: '{FilePath}' could not be moved aside, so it is left untouched.");
            return;
        }
        var file = new JsonObject();
        foreach (var (key, value) in _entries.OrderBy(static e => e.Key, StringComparer.Ordinal))
        {
            if (!_encoded.TryGetValue(key, out var node)) _encoded[key] = node = Encode(key, value);
            file[key] = node;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, FileFormat));
            _changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is whole; the changes stay in memory for the next save.
            _logger.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
        finally
        {
            // Frees the kept nodes from this file object, so the next save can hold them.
            file.Clear();
        }
    }

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent or holds another kind.</summary>
    private protected T Get<T>(string key, T fallback) => Entries.TryGetValue(key, out var value) && value is T typed ? typed : fallback;

    private protected void Set(string key, object value)
    {
        if (Entries.TryGetValue(key, out var old) && old.Equals(value)) return;
        Entries[key] = value;
        _encoded.Remove(key);
        _changed = true;
    }

    /// <summary>The file form of one value (an int, float, bool or string).</summary>
    private protected abstract JsonNode Encode(string key, object value);

    /// <summary>The value of one file entry, or null when it is not readable.</summary>
    private protected abstract object? Decode(string key, JsonNode? node);

    private Dictionary<string, object> Entries => _entries ??= Load();

    private Dictionary<string, object> Load()
    {
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return entries;
        JsonObject file;
        try
        {
            file = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new JsonException("the top level is not a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            MoveAside(e.Message);
            return entries;
        }
        foreach (var (key, node) in file)
        {
            if (Decode(key, node) is { } value) entries[key] = value;
            else _logger.Warning($"Preference '{key}' in '{FilePath}' could not be read and was dropped.");
        }
        // The read entries keep their file form; freed from the parsed file, they go into the next save as they are.
        var readForms = file.Where(e => entries.ContainsKey(e.Key) && e.Value is not null).ToList();
        file.Clear();
        foreach (var (key, node) in readForms) _encoded[key] = node!;
        return entries;
    }

    private void MoveAside(string reason)
    {
        var aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            _logger.Error($"Preferences file '{FilePath}' could not be read ({reason}); moved to '{aside}', starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveDisabled = true;
            _logger.Error($"Preferences file '{FilePath}' could not be read ({reason}) nor moved aside ({e.Message}); starting with empty preferences that will not be saved.");
        }
    }
}

/// <summary>The plain store: float, integer and text values by key, readable in its file.</summary>
public sealed class PreferencesStore : PreferenceStore
{
    public const string FileName = "prefs.json";

    public PreferencesStore(string dataFolder, Logger logger) : base(Path.Combine(dataFolder, FileName), logger) { }

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value);
    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);

    public void Save() => WriteChanges();

    // Each entry is {"float": 0.5}, {"int": 3} or {"string": "text"}, so the kind survives the round trip.
    private protected override JsonNode Encode(string key, object value) => value switch
    {
        float f => new JsonObject { ["float"] = f },
        int i => new JsonObject { ["int"] = i },
        string s => new JsonObject { ["string"] = s },
        _ => throw new ArgumentException($"Preference '{key}' holds an unsupported {value.GetType().Name}."),
    };

    private protected override object? Decode(string key, JsonNode? node)
    {
        if (node is not JsonObject { Count: 1 } entry) return null;
        var (kind, content) = entry.First();
        if (content is not JsonValue value) return null;
        return kind switch
        {
            "float" when value.TryGetValue(out float f) => f,
            "int" when value.TryGetValue(out int i) => i,
            "string" when value.TryGetValue(out string? s) => s,
            _ => null,
        };
    }
}
