using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>
/// Values by key in files of the data folder, laid out by a <see cref="PreferenceLayout"/>. The files are read on
/// first use; a save writes the keys that changed since (atomically). A file that cannot be read is moved aside;
/// an entry that cannot be read is dropped alone, its stored form kept aside first. Each entry's file form is kept until its value changes, so a
/// save re-encodes only what changed (a large saved game does not slow every small write after it). Main thread only.
/// </summary>
public abstract class PreferenceStore
{
    private readonly PreferenceLayout _layout;
    private readonly Logger _logger;
    private Dictionary<string, object>? _entries;
    private readonly Dictionary<string, JsonNode> _encoded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mismatchLogged = new(StringComparer.Ordinal);

    private protected PreferenceStore(PreferenceLayout layout, Logger logger)
    {
        _layout = layout;
        _logger = logger;
    }

    /// <summary>The file or folder the values live in.</summary>
    public string Location => _layout.Location;

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Entries.Remove(key)) _changed.Add(key);
        _encoded.Remove(key);
    }

    public void DeleteAll()
    {
        _changed.UnionWith(Entries.Keys);
        Entries.Clear();
        _encoded.Clear();
    }

    /// <summary>Writes the keys that changed since they were read or last written.</summary>
    private protected void WriteChanges()
    {
        if (_changed.Count == 0 || _entries is null) return;
        foreach (var (key, value) in _entries)
            if (!_encoded.ContainsKey(key)) _encoded[key] = Encode(key, value);
        _layout.Write(_changed, _encoded);
    }

    /// <summary>The stored value, or <paramref name="fallback"/> when the key is absent or holds another kind (logged once).</summary>
    private protected T Get<T>(string key, T fallback)
    {
        if (!Entries.TryGetValue(key, out var value)) return fallback;
        if (value is T typed) return typed;
        if (_mismatchLogged.Add(key))
            _logger.Warning($"Preference '{key}' in '{_layout.Location}' holds {KindName(value)} where {KindName(fallback)} is asked for; the default is used.");
        return fallback;
    }

    private static string KindName(object? value) => value switch
    {
        int => "an integer",
        float => "a number",
        bool => "a yes-or-no value",
        string => "a text",
        _ => "a value",
    };

    private protected void Set(string key, object value)
    {
        if (Entries.TryGetValue(key, out var old) && old.Equals(value)) return;
        Entries[key] = value;
        _encoded.Remove(key);
        _changed.Add(key);
    }

    /// <summary>Why an entry's stored form may not read, for the log.</summary>
    private protected virtual string UnreadableReason => "it holds no value of a kind the store keeps";

    /// <summary>The file form of one value (an int, float, bool or string).</summary>
    private protected abstract JsonNode Encode(string key, object value);

    /// <summary>The value of one file entry, or null when it is not readable.</summary>
    private protected abstract object? Decode(string key, JsonNode? node);

    private Dictionary<string, object> Entries => _entries ??= Load();

    private Dictionary<string, object> Load()
    {
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, form) in _layout.Read())
        {
            if (Decode(key, form) is { } value)
            {
                entries[key] = value;
                // The read form goes into the next save as it is.
                _encoded[key] = form!;
                continue;
            }
            _layout.KeepAside(key, UnreadableReason);
        }
        return entries;
    }
}
