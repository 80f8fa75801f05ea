using System.Numerics;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>The meshes the backend knows how to draw, each centred on its object's origin.</summary>
public enum MeshKind
{
    /// <summary>A unit cube, −0.5 to 0.5 on every axis.</summary>
    Cube,
    /// <summary>A flat box, 1 × 1 in x-y and 0.1 deep in z: a board cell's plate.</summary>
    Plate,
    /// <summary>A unit square in the x-y plane, facing −z (the viewer).</summary>
    Quad,
}

/// <summary>A surface colour; alpha below 1 makes it translucent (drawn after opaque surfaces, back to front).</summary>
public sealed class Material(Color color)
{
    public Material() : this(Color.white) { }

    public Color Color { get; set; } = color;

    /// <summary>Unlit materials ignore the light (markers, flat interface pieces in the world).</summary>
    public bool Unlit { get; set; }

    public bool IsTranslucent => Color.a < 0.999f;

    public Material Clone() => new(Color) { Unlit = Unlit };
}

/// <summary>Draws a mesh at its object's world placement with a material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    /// <summary>The material; several renderers may share one, so changing its colour recolours all of them.</summary>
    public Material Material { get; set; } = new();

    /// <summary>A new child cube of <paramref name="parent"/>, placed in its space, with a material of its own.</summary>
    public static MeshRenderer AddCube(Transform parent, string name, Vector3 scale, Vector3 position, Color color)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, keepWorldPlacement: false);
        part.Transform.LocalScale = scale;
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Material = new Material(color);
        return renderer;
    }
}

/// <summary>
/// A picture to draw: by resource path (a PNG under Resources/), or a picture held in memory (read from a
/// file at run time), which <see cref="Path"/> then only names in log lines.
/// </summary>
public sealed record Sprite(string Path)
{
    /// <summary>The picture in memory, or none for a resource picture. Data files name pictures by path only.</summary>
    [JsonIgnore]
    public Picture? Picture { get; private init; }

    /// <summary>The point of the picture that sits on its object's origin, 0..1 from the lower left.</summary>
    [JsonIgnore]
    public Vector2 Pivot { get; private init; } = new(0.5f, 0.5f);

    [JsonIgnore]
    public float PixelsPerUnit { get; private init; } = 1f;

    /// <summary>A sprite of the whole of <paramref name="picture"/>.</summary>
    public static Sprite Create(Picture picture, string name, Vector2 pivot, float pixelsPerUnit = 1f) =>
        new(name) { Picture = picture, Pivot = pivot, PixelsPerUnit = pixelsPerUnit };

    /// <summary>
    /// Reads and decodes a PNG file into a sprite of the whole picture; none, with <paramref name="error"/>
    /// saying why, when the file cannot be read or is not a picture.
    /// </summary>
    public static Sprite? FromFile(string path, Vector2 pivot, out string error, float pixelsPerUnit = 1f)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        return Picture.TryLoadImage(bytes, out var picture, out error) ? Create(picture!, path, pivot, pixelsPerUnit) : null;
    }
}

/// <summary>Draws a picture (or a flat rectangle) of <see cref="Size"/> world units in the object's x-y plane.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher orders draw later, on top of lower ones.</summary>
    public int SortingOrder { get; set; }
}

/// <summary>Colours shared by every shader, by name ("ColorTop", "ColorCenter", "ColorBottom" for the background gradient).</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public void SetColor(string name, Color color) => _colors[name] = color;

    public Color GetColor(string name, Color fallback = default) => _colors.GetValueOrDefault(name, fallback);

    public bool HasColor(string name) => _colors.ContainsKey(name);

    internal void AddTo(FrameSignature signature)
    {
        foreach (var (name, color) in _colors)
        {
            signature.Add(name);
            signature.Add(color);
        }
    }
}

public sealed partial class Runtime
{
    public ShaderGlobals ShaderGlobals { get; } = new();
}

/// <summary>Global shader colours for game code.</summary>
public static class Shader
{
    public static void SetGlobalColor(string name, Color color) => Runtime.Require().ShaderGlobals.SetColor(name, color);
    public static Color GetGlobalColor(string name) => Runtime.Require().ShaderGlobals.GetColor(name);
}
