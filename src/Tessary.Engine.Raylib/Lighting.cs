using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>One directional light plus ambient, evaluated once per face (flat shading reads best on blocks).</summary>
internal static class Lighting
{
    /// <summary>Direction towards the light in engine world space: from the upper left, in front of the board.</summary>
    public static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.75f));

    public const float Ambient = 0.45f;

    /// <summary>Brightness factor of a face whose world normal is <paramref name="normal"/> (unit length).</summary>
    public static float FaceBrightness(Vector3 normal) =>
        Ambient + (1f - Ambient) * MathF.Max(0f, Vector3.Dot(normal, TowardLight));

    public static Color Shade(Color color, float brightness) =>
        new(color.r * brightness, color.g * brightness, color.b * brightness, color.a);
}
