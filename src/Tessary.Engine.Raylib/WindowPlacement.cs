using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Where the window was and how big, in screen pixels, and whether it filled the screen: kept in the data
/// folder when the game ends and taken up again at the next start. The size and position are those of the
/// window as it was last shown in a window, so leaving fullscreen returns there.
/// </summary>
public sealed partial record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game allows, as the host sets it.</summary>
    public static readonly Vector2Int MinimumSize = new(180, 320);

    /// <summary>How much of the window's top edge must lie on a screen for the player to reach it and drag it.</summary>
    private const int GraspWidth = 100;
    private const int GraspHeight = 40;

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
    [JsonSerializable(typeof(WindowPlacement))]
    private sealed partial class FileFormat : JsonSerializerContext;

    /// <summary>
    /// The saved placement, or none: none saved yet, or a file that cannot be read (told in the log; the file is
    /// left for the next save to replace).
    /// </summary>
    public static WindowPlacement? Load(string dataPath, Logger log)
    {
        var path = Path.Combine(dataPath, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            if (JsonSerializer.Deserialize(File.ReadAllText(path), FileFormat.Default.WindowPlacement) is { } placement) return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"The saved window placement in {path} cannot be read ({e.Message}); the window opens at its default place.");
            return null;
        }
        log.Warning($"The saved window placement in {path} is empty; the window opens at its default place.");
        return null;
    }

    public void Save(string dataPath, Logger log)
    {
        var path = Path.Combine(dataPath, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, FileFormat.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window placement could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// This placement on <paramref name="screens"/> (each screen's rectangle in the desktop's pixels): shrunk to
    /// the screen it is on where it is larger, or none when it is not a window size at all or its top edge lies
    /// on no screen (a screen since unplugged), so it would open out of reach.
    /// </summary>
    public WindowPlacement? On(IReadOnlyList<Rect> screens)
    {
        if (Width < MinimumSize.x || Height < MinimumSize.y) return null;
        foreach (var screen in screens)
        {
            var grasp = new Rect(X, Y, Math.Min(GraspWidth, Width), GraspHeight);
            if (!Holds(screen, grasp)) continue;
            var size = DesktopOptions.FitWithin(new Vector2Int(Width, Height), new Vector2Int((int)screen.width, (int)screen.height));
            return this with { Width = size.x, Height = size.y };
        }
        return null;
    }

    /// <summary>The grasp lies wholly on the screen.</summary>
    private static bool Holds(Rect screen, Rect grasp) =>
        grasp.xMin >= screen.xMin && grasp.yMin >= screen.yMin && grasp.xMax <= screen.xMax && grasp.yMax <= screen.yMax;
}
