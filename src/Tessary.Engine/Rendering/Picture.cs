using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// A picture held in memory as 8-bit RGBA, rows from the top down, so the backend can upload it as it is.
/// Made from decoded file bytes (<see cref="TryLoadImage"/>) or by scaling another (<see cref="ScaleTexture"/>).
/// </summary>
public sealed class Picture
{
    public const int BytesPerPixel = 4;

    private readonly byte[] _pixels;

    public Picture(int width, int height, byte[] rgbaPixels, bool mipChain = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has at least one pixel.");
        if (rgbaPixels.Length != (long)width * height * BytesPerPixel)
            throw new ArgumentException($"{width} x {height} RGBA needs {width * height * BytesPerPixel} bytes, not {rgbaPixels.Length}.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        _pixels = rgbaPixels;
        MipChain = mipChain;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True when the backend should build smaller copies for drawing it small without shimmer.</summary>
    public bool MipChain { get; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>
    /// Decodes PNG file bytes. A file that is not a picture this engine reads, or is larger than
    /// <see cref="PngDecoder.MaxPixels"/>, gives false and says why in <paramref name="error"/>.
    /// </summary>
    public static bool TryLoadImage(ReadOnlySpan<byte> data, out Picture? picture, out string error) =>
        PngDecoder.TryDecode(data, out picture, out error);

    /// <summary>The colour at pixel (<paramref name="x"/>, <paramref name="y"/>), row 0 at the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * BytesPerPixel;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>
    /// A new picture of the target size, with mipmaps: the pixel at column x, row y takes this picture's
    /// bilinear sample at (x / targetWidth, y / targetHeight) in coordinates normalised to 0..1.
    /// </summary>
    public static Picture ScaleTexture(Picture source, int targetWidth, int targetHeight)
    {
        var pixels = new byte[targetWidth * targetHeight * BytesPerPixel];
        for (var y = 0; y < targetHeight; y++)
        {
            for (var x = 0; x < targetWidth; x++)
            {
                var sample = source.SampleBilinear((float)x / targetWidth, (float)y / targetHeight);
                var i = (y * targetWidth + x) * BytesPerPixel;
                for (var c = 0; c < BytesPerPixel; c++) pixels[i + c] = (byte)MathF.Round(Math.Clamp(sample[c], 0f, 255f));
            }
        }
        return new Picture(targetWidth, targetHeight, pixels, mipChain: true);
    }

    /// <summary>
    /// Bilinear sample at normalised (u, v), texel centres at (i + 0.5) / size, clamped at the edges; channels 0..255.
    /// </summary>
    private Vector4 SampleBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var top = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), tx);
        var bottom = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), tx);
        return Vector4.Lerp(top, bottom, ty);
    }

    private Vector4 Texel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * BytesPerPixel;
        return new Vector4(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }
}
