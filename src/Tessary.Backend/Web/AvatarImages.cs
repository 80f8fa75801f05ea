using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Tessary.Backend.Web;

/// <summary>Avatar pictures: a generated pattern for every account id, and uploads checked and re-encoded as PNG.</summary>
public static class AvatarImages
{
    public const int StoredSize = 256;
    // Bigger uploads could only be decompression bombs; no camera picture needs this for a 64-pixel avatar.
    private const int MaxUploadSide = 4096;

    /// <summary>A symmetric 5 × 5 pattern in colours drawn from the id, so each player keeps the same picture.</summary>
    public static byte[] Generated(string accountId, int size)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(accountId));
        var hue = hash[0] * 360f / 256f;
        var background = SKColor.FromHsl(hue, 55, 88);
        var foreground = SKColor.FromHsl((hue + 24) % 360, 62, 48);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(background);
        using var paint = new SKPaint { Color = foreground, IsAntialias = true };
        var cell = size / 6f;
        var margin = cell / 2;
        for (var row = 0; row < 5; row++)
        for (var column = 0; column < 3; column++)
        {
            if ((hash[1 + row * 3 + column] & 1) == 0) continue;
            foreach (var x in column == 2 ? [2] : new[] { column, 4 - column })
                canvas.DrawRoundRect(margin + x * cell, margin + row * cell, cell * 0.92f, cell * 0.92f, cell * 0.2f, cell * 0.2f, paint);
        }
        return Encode(surface.Snapshot());
    }

    /// <summary>The upload as a square PNG of at most <see cref="StoredSize"/> pixels, or null when it is not a picture.</summary>
    public static byte[]? Normalise(byte[] upload)
    {
        using var data = SKData.CreateCopy(upload);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = codec.Info;
        if (info.Width is < 1 or > MaxUploadSide || info.Height is < 1 or > MaxUploadSide) return null;
        using var decoded = SKBitmap.Decode(codec);
        if (decoded is null) return null;
        // The centre square, scaled down: avatars are shown round or square.
        var side = Math.Min(decoded.Width, decoded.Height);
        var source = SKRectI.Create((decoded.Width - side) / 2, (decoded.Height - side) / 2, side, side);
        var target = Math.Min(side, StoredSize);
        using var surface = SKSurface.Create(new SKImageInfo(target, target, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var image = SKImage.FromBitmap(decoded);
        surface.Canvas.DrawImage(image, source, SKRect.Create(target, target), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return Encode(surface.Snapshot());
    }

    /// <summary>A stored PNG at the requested size.</summary>
    public static byte[] Resized(byte[] png, int size)
    {
        using var image = SKImage.FromEncodedData(png);
        if (image.Width == size && image.Height == size) return png;
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.DrawImage(image, SKRect.Create(size, size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return Encode(surface.Snapshot());
    }

    private static byte[] Encode(SKImage image)
    {
        using (image)
        using (var png = image.Encode(SKEncodedImageFormat.Png, 100))
            return png.ToArray();
    }
}
