using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

/// <summary>How a store's entries lie on disk: the file forms of its values by key.</summary>
internal abstract class PreferenceLayout(Logger logger)
{
    // Relaxed escaping: the files are read by the stores only, and base64 values then need no escapes at all.
    private protected static readonly JsonSerializerOptions FileFormat = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private protected Logger Logger { get; } = logger;

    /// <summary>The file or folder the entries live in.</summary>
    public abstract string Location { get; }

    /// <summary>The stored forms by key, detached from any parsed document; what cannot be read is moved aside.</summary>
    public abstract Dictionary<string, JsonNode?> Read();

    /// <summary>
    /// Writes the <paramref name="changed"/> keys (a key absent from <paramref name="forms"/> was deleted) and
    /// removes from <paramref name="changed"/> each key that is now on disk; the rest stay for the next write.
    /// </summary>
    public abstract void Write(HashSet<string> changed, IReadOnlyDictionary<string, JsonNode> forms);

    /// <summary>
    /// Keeps the stored form of <paramref name="key"/>, which the store could not read, out of the way of the
    /// next write, so a save never overwrites what might still be the player's (written with another obscuring
    /// key, say); the log says where it is.
    /// </summary>
    public abstract void KeepAside(string key, string reason);

    /// <summary>Moves an unreadable file to "&lt;file&gt;.corrupt"; false when even that failed and it must stay untouched.</summary>
    private protected bool MoveAside(string path, string reason, string whatIsLost)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path);
            Logger.Error($"Preferences file '{path}' could not be read ({reason}); moved to '{aside}', {whatIsLost}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"Preferences file '{path}' could not be read ({reason}) nor moved aside ({e.Message}); {whatIsLost}, and it is left untouched.");
            return false;
        }
    }

    /// <summary>A JSON object file's entries, detached so they can go into another document.</summary>
    private protected static Dictionary<string, JsonNode?> Detach(JsonObject file)
    {
        var forms = file.ToDictionary(static e => e.Key, static e => e.Value, StringComparer.Ordinal);
        file.Clear();
        return forms;
    }
}

/// <summary>All entries in one JSON object file, written whole.</summary>
internal sealed class SingleFileLayout(string filePath, Logger logger) : PreferenceLayout(logger)
{
    /// <summary>True once the file proved unreadable and could not be moved aside: it is then never written.</summary>
    public bool LeftUntouched { get; private set; }

    private bool _copyKept;

    public override string Location => filePath;

    public override Dictionary<string, JsonNode?> Read()
    {
        _copyKept = false;
        // Noticed now rather than at the first save, which could never replace a folder.
        if (Directory.Exists(filePath)) LeftUntouched = !MoveAside(filePath, "it is a folder, not a file", "starting with empty preferences");
        if (!File.Exists(filePath)) return new(StringComparer.Ordinal);
        try
        {
            var file = JsonNode.Parse(File.ReadAllText(filePath)) as JsonObject ?? throw new JsonException("the top level is not a JSON object");
            return Detach(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            LeftUntouched = !MoveAside(filePath, e.Message, "starting with empty preferences");
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>The file is written whole, so one copy of it as read keeps every entry that could not be read.</summary>
    public override void KeepAside(string key, string reason)
    {
        if (LeftUntouched) return;
        if (_copyKept)
        {
            Logger.Error($"Preference '{key}' in '{filePath}' could not be read ({reason}); it is in the copy kept before.");
            return;
        }
        try
        {
            var copy = AtomicFile.FreePath(filePath + ".corrupt");
            File.Copy(filePath, copy);
            _copyKept = true;
            Logger.Error($"Preference '{key}' in '{filePath}' could not be read ({reason}); the file as it was is kept as '{copy}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LeftUntouched = true;
            Logger.Error($"Preference '{key}' in '{filePath}' could not be read ({reason}) nor a copy kept ({e.Message}); the file is left untouched.");
        }
    }

    public override void Write(HashSet<string> changed, IReadOnlyDictionary<string, JsonNode> forms)
    {
        if (LeftUntouched)
        {
            Logger.Error($"Preferences not saved: '{filePath}' could not be moved aside, so it is left untouched.");
            return;
        }
        var file = new JsonObject();
        foreach (var (key, form) in forms.OrderBy(static e => e.Key, StringComparer.Ordinal)) file[key] = form;
        try
        {
            AtomicFile.WriteAllBytes(filePath, JsonSerializer.SerializeToUtf8Bytes(file, FileFormat));
            changed.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is whole; the changes stay in memory for the next write.
            Logger.Error($"Preferences could not be saved to '{filePath}': {e.Message}");
        }
        finally
        {
            // Frees the forms from this file object, so the next write can hold them.
            file.Clear();
        }
    }
}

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
                if (forms.TryGetValue(key, out var form)) AtomicFile.WriteAllBytes(EntryPath(key), JsonSerializer.SerializeToUtf8Bytes(form, FileFormat));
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
