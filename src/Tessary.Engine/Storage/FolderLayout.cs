using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>
/// One file per entry in a folder, so a write costs what changed, not the whole store: a small value written
/// beside a saved game of megabytes writes only its own file. The file name is "entry-" and the lower-case hex
/// of the key's UTF-8, so no key can form a path.
/// </summary>
internal sealed class FolderLayout(string folder, Logger logger) : PreferenceLayout(logger)
{
    private const string EntryPrefix = "entry-";
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Keys whose unreadable file could not be moved aside: it is left as it is.</summary>
    private readonly HashSet<string> _untouchable = new(StringComparer.Ordinal);

    public override string Location => folder;

    public static string EntryFileName(string key) => EntryPrefix + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(key));

    public override Dictionary<string, JsonNode?> Read()
    {
        var forms = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        // A file where the folder belongs would fail every save; it goes aside now, and the folder is made then.
        if (File.Exists(folder) && !MoveAside(folder, "it is a file, not a folder", "starting with empty preferences"))
            Logger.Error($"No preference can be saved to '{folder}' while that file is there.");
        if (!Directory.Exists(folder)) return forms;
        foreach (var path in Directory.EnumerateFiles(folder, EntryPrefix + "*"))
            if (KeyOf(Path.GetFileName(path)) is { } key && ReadEntry(path, key, out var form)) forms[key] = form;
        return forms;
    }

    public override void Write(HashSet<string> changed, IReadOnlyDictionary<string, JsonNode> forms)
    {
        foreach (var key in changed.ToList())
        {
            if (_untouchable.Contains(key))
            {
                Logger.Error($"Preference '{key}' not saved: its unreadable file in '{folder}' could not be moved aside, so it is left untouched.");
                continue;
            }
            try
            {
                if (forms.TryGetValue(key, out var form)) AtomicFile.WriteAllBytes(EntryPath(key), Encoding.UTF8.GetBytes(form.ToJsonString(FileFormat)));
                else File.Delete(EntryPath(key));
                changed.Remove(key);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The entry's old file is whole; its change stays in memory for the next write.
                Logger.Error($"Preference '{key}' could not be saved to '{folder}': {e.Message}");
            }
        }
    }

    public override void KeepAside(string key, string reason)
    {
        if (!_untouchable.Contains(key) && !MoveAside(EntryPath(key), reason, $"preference '{key}' starts afresh")) _untouchable.Add(key);
    }

    private string EntryPath(string key) => Path.Combine(folder, EntryFileName(key));

    /// <summary>The key an entry file name stands for, or null for any other file (moved-aside and temporary files among them).</summary>
    private static string? KeyOf(string fileName)
    {
        var hex = fileName.AsSpan(EntryPrefix.Length);
        if (hex.Length % 2 != 0 || hex.ContainsAnyExcept("0123456789abcdef")) return null;
        try { return StrictUtf8.GetString(Convert.FromHexString(hex)); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>False when the file is not JSON at all; it is then moved aside. A form that is JSON but not the store's is the store's to drop.</summary>
    private bool ReadEntry(string path, string key, out JsonNode? form)
    {
        try
        {
            form = JsonNode.Parse(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            if (!MoveAside(path, e.Message, $"preference '{key}' is dropped")) _untouchable.Add(key);
            form = null;
            return false;
        }
    }
}
