using System.Globalization;

namespace Tessary.Engine.Raylib;

/// <summary>How the desktop host runs: window size, a frame budget, a screenshot, statistics, pacing.</summary>
public sealed record DesktopOptions
{
    /// <summary>Portrait, the 1080 × 1920 reference screen at half scale.</summary>
    public static readonly Vector2Int DefaultSize = new(540, 960);

    /// <summary>The folder for saved games and settings.</summary>
    public string DataPath { get; init; } = DataFolder.Default;

    public Vector2Int Size { get; init; } = DefaultSize;

    /// <summary>Open where the window was last time (when the size was not asked for).</summary>
    public bool RestoreWindow { get; init; }

    /// <summary>Keep where the window is at the end for the next start (not for a scripted run of a few frames).</summary>
    public bool SaveWindow { get; init; }

    /// <summary>Frames to run before quitting as a user would; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written after the last frame: of <see cref="Frames"/>, or the one drawn when a stop is asked for.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print "event: ..." lines (ready, scenes, popups) for a script driving the game.</summary>
    public bool Events { get; init; }

    /// <summary>Print one line of frame statistics on exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Run as fast as possible (no vertical sync, no 60-frame cap), for measurements.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// <paramref name="size"/> shrunk, keeping its shape, to fit within <paramref name="screen"/>; as it is where
    /// it fits or the screen is unknown (0).
    /// </summary>
    public static Vector2Int FitWithin(Vector2Int size, Vector2Int screen)
    {
        if (screen.x <= 0 || screen.y <= 0 || size.x <= screen.x && size.y <= screen.y) return size;
        var scale = Math.Min(screen.x / (double)size.x, screen.y / (double)size.y);
        return new Vector2Int(Math.Max(1, (int)(size.x * scale)), Math.Max(1, (int)(size.y * scale)));
    }

    /// <summary>Parses "WxH" (for example "540x960"); false for anything else or a size below 1.</summary>
    public static bool TryParseSize(string? text, out Vector2Int size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not { Length: 2 }) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1) return false;
        size = new Vector2Int(w, h);
        return true;
    }
}
