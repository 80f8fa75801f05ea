/*
 * Keeps float, int and string values in one JSON file by supplying the typed accessors and the
 * JSON form, while the base class does the caching and change tracking. Getters and setters work
 * in memory; the first access reads the file, and Save writes it only if a key changed. Encode and
 * Decode must mirror each other, or saved entries come back as unreadable.
 */
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>The plain store: float, integer and text values by key, readable in its file.</summary>
public sealed class PreferencesStore : PreferenceStore
{
    public const string FileName = "prefs.json";

    public PreferencesStore(string dataFolder, Logger logger) : base(new SingleFileLayout(Path.Combine(dataFolder, FileName), logger), logger) { }

    /// <summary>
    /// The stored type must match, with no conversion: after SetInt("a", 3), GetFloat("a") returns
    /// the default.
    /// </summary>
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

    /// <summary>
    /// Null makes the base class keep the stored form aside and drop the entry. {"int": 3} gives 3,
    /// while {"int": 3.5}, {"string": null} and an object with two properties give null.
    /// </summary>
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
