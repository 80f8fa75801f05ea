using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The smaller copies of a picture, each the mean of two by two pixels of the one above, made here rather than by
/// the GL driver: a software GL that makes them itself keeps treating the texture as one it draws into, and every
/// frame that samples it then waits for all the drawing queued before it (over a millisecond for the play scene's
/// two turn arrows). The means are rounded pair by pair, as that driver's own levels are, so pictures look the same.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>The picture of a loaded image with its levels; <paramref name="image"/> is freed.</summary>
    public static Raylib_cs.Image Of(Raylib_cs.Image image)
    {
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var chain = Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        UnloadImage(image);
        return chain;
    }

    /// <summary>An RGBA image of <paramref name="rgba"/> with every level down to one pixel, in Raylib's memory.</summary>
    public static Raylib_cs.Image Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var levels = 1;
        var bytes = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += w * h * 4;
        }
        var data = (byte*)MemAlloc((uint)bytes);
        var all = new Span<byte>(data, bytes);
        rgba[..(width * height * 4)].CopyTo(all);
        var above = 0;
        var at = width * height * 4;
        for (int w = width, h = height, level = 1; level < levels; level++)
        {
            var nextWidth = Math.Max(1, w / 2);
            var nextHeight = Math.Max(1, h / 2);
            Halve(all.Slice(above, w * h * 4), w, h, all.Slice(at, nextWidth * nextHeight * 4), nextWidth, nextHeight);
            above = at;
            at += nextWidth * nextHeight * 4;
            (w, h) = (nextWidth, nextHeight);
        }
        return new Raylib_cs.Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Each pixel the mean of its two by two source pixels (one by two where a side is already one): each row's pair, then the two rows, rounded.</summary>
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        for (var y = 0; y < targetHeight; y++)
        for (var x = 0; x < targetWidth; x++)
        {
            var x0 = Math.Min(2 * x, width - 1);
            var x1 = Math.Min(2 * x + 1, width - 1);
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var c = 0; c < 4; c++)
            {
                var upper = (source[(y0 * width + x0) * 4 + c] + source[(y0 * width + x1) * 4 + c] + 1) >> 1;
                var lower = (source[(y1 * width + x0) * 4 + c] + source[(y1 * width + x1) * 4 + c] + 1) >> 1;
                target[(y * targetWidth + x) * 4 + c] = (byte)((upper + lower + 1) >> 1);
            }
        }
    }
}
