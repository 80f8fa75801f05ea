using System.Numerics;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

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
