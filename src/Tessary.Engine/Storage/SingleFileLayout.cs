using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessary.Engine;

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
            AtomicFile.WriteAllBytes(filePath, System.Text.Encoding.UTF8.GetBytes(file.ToJsonString(FileFormat)));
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
