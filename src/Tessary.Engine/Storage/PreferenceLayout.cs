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
