using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>The window icon: one lit block seen from above, in the game's own shading.</summary>
public static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Draw(Size);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels square (for the application menu); no window needed.</summary>
    public static bool Export(string path, int size)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw(size);
        var written = ExportImage(image, path);
        UnloadImage(image);
        return written;
    }

    /// <summary>The block drawn on a 64-pixel grid, scaled to <paramref name="size"/>.</summary>
    private static Raylib_cs.Image Draw(int size)
    {
        var image = GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var baseColor = new Color(0.98f, 0.62f, 0.22f);
        var scale = size / (float)Size;
        Vector2 top = new Vector2(32, 4) * scale, left = new Vector2(6, 19) * scale, right = new Vector2(58, 19) * scale, centre = new Vector2(32, 34) * scale;
        Vector2 bottomLeft = new Vector2(6, 46) * scale, bottomRight = new Vector2(58, 46) * scale, bottom = new Vector2(32, 61) * scale;
        // Counter-clockwise on screen (y down) for Raylib's triangle fill.
        Face(ref image, top, left, centre, right, Shade(baseColor, 1f));
        Face(ref image, left, bottomLeft, bottom, centre, Shade(baseColor, 0.78f));
        Face(ref image, centre, bottom, bottomRight, right, Shade(baseColor, 0.58f));
        return image;
    }

    private static Raylib_cs.Color Shade(Color color, float brightness) => RaylibConvert.ToRaylib(Lighting.Shade(color, brightness));

    private static void Face(ref Raylib_cs.Image image, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        ImageDrawTriangle(ref image, a, b, c, color);
        ImageDrawTriangle(ref image, a, c, d, color);
    }
}
