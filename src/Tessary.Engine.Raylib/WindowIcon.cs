using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>The window icon: one lit block seen from above, in the game's own shading.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        var baseColor = new Color(0.98f, 0.62f, 0.22f);
        Vector2 top = new(32, 4), left = new(6, 19), right = new(58, 19), centre = new(32, 34);
        Vector2 bottomLeft = new(6, 46), bottomRight = new(58, 46), bottom = new(32, 61);
        // Counter-clockwise on screen (y down) for Raylib's triangle fill.
        Face(ref image, top, left, centre, right, Shade(baseColor, 1f));
        Face(ref image, left, bottomLeft, bottom, centre, Shade(baseColor, 0.78f));
        Face(ref image, centre, bottom, bottomRight, right, Shade(baseColor, 0.58f));
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static Raylib_cs.Color Shade(Color color, float brightness) => RaylibConvert.ToRaylib(Lighting.Shade(color, brightness));

    private static void Face(ref Raylib_cs.Image image, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color color)
    {
        ImageDrawTriangle(ref image, a, b, c, color);
        ImageDrawTriangle(ref image, a, c, d, color);
    }
}
