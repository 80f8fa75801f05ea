using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>Measures of interface elements in their own units (y up), and their mapping to Raylib's screen, for any turn and scale.</summary>
internal static class CanvasGeometry
{
    /// <summary>The radius a rectangle's corners get: at most half its shorter side.</summary>
    public static float ClampedRadius(Rect rect, float radius) => Math.Clamp(radius, 0f, MathF.Min(rect.width, rect.height) * 0.5f);

    /// <summary>Screen pixels per own unit of an element's mapping: its scale, for any turn.</summary>
    public static float PixelsPerUnit(in Matrix3x2 localToScreen) =>
        MathF.Sqrt(MathF.Abs(localToScreen.M11 * localToScreen.M22 - localToScreen.M12 * localToScreen.M21));

    /// <summary>The rectangle shrunk by <paramref name="inset"/> on every side (never below zero size).</summary>
    public static Rect Inset(Rect rect, float inset)
    {
        var w = MathF.Max(0f, rect.width - 2f * inset);
        var h = MathF.Max(0f, rect.height - 2f * inset);
        return new Rect(rect.center.X - w * 0.5f, rect.center.Y - h * 0.5f, w, h);
    }

    /// <summary>An own-unit point through the element's mapping to window pixels, then to Raylib's top-left origin.</summary>
    public static Vector2 ToRaylibScreen(Vector2 own, in Matrix3x2 localToScreen, float screenHeight) =>
        RaylibConvert.FlipY(Vector2.Transform(own, localToScreen), screenHeight);
}
