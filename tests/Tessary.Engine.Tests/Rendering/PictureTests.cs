/*
 * Checks PNG decoding, refusal of damaged files, bilinear scaling and sprites read from disk. Good
 * fixtures are read from the output folder, decoded by Picture.TryLoadImage and compared as hex
 * text. Damaged ones are made in memory from rgba8.png: Flip breaks a byte, while WithHeader and
 * WithData go through Rewrite, which puts valid checksums back with Crc32. That way the decoder
 * gets past the checksum and reaches the fault under test.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessary.Engine.Tests.Rendering;

public sealed class PictureTests
{
    // What ImageMagick reports for each fixture it wrote (`convert file txt:-`), as RGBA, row by row from the top.
    private const string ColourPixels =
        "ff0000ff 00ff00ff 0000ffff ffffffff 102030ff " +
        "ff000080 808080ff abcdefff 000000ff fedcbaff " +
        "00000000 123456ff 654321ff 0f0f0fff f0f0f0ff";

    /// <summary>
    /// File name, width, height and expected pixels. The four colour files share one expected text,
    /// so bit depth, interlacing and palette may not alter the result beyond what the palette
    /// itself lost.
    /// </summary>
    public static TheoryData<string, int, int, string> Fixtures => new()
    {
        { "rgba8.png", 5, 3, ColourPixels },
        { "rgba8-interlaced.png", 5, 3, ColourPixels },
        { "rgba16.png", 5, 3, ColourPixels },
        // The palette keeps no half transparency: ImageMagick made that pixel opaque and the clear one white.
        { "palette.png", 5, 3, ColourPixels.Replace("ff000080", "ff0000ff").Replace("00000000", "ffffff00") },
        { "gray1.png", 9, 2, "ffffffff 000000ff ffffffff 000000ff 000000ff 000000ff 000000ff 000000ff ffffffff " +
                              "000000ff ffffffff 000000ff 000000ff 000000ff 000000ff 000000ff ffffffff 000000ff" },
        { "gray4.png", 3, 1, "111111ff eeeeeeff 888888ff" },
        { "graya.png", 2, 1, "40404080 c0c0c0ff" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void EveryPngLayoutDecodesToTheSamePixelsAsImageMagickReads(string file, int width, int height, string expected)
    {
        // The decoder's own error text is the assertion message, so a failing fixture says why it
        // was refused.
        Assert.True(Picture.TryLoadImage(Read(file), out var picture, out var error), error);
        Assert.Equal((width, height), (picture!.Width, picture.Height));
        Assert.Equal(expected, Hex(picture));
    }

    /// <summary>
    /// Offsets follow the PNG layout: 8 bytes of signature, then a 25-byte IHDR chunk ending at 33.
    /// Cutting at 40 stops within the next chunk's length and type, and byte 30 lies in IHDR's
    /// checksum. A row of five RGBA pixels takes 1 + 5 * 4 = 21 bytes, so 10 bytes don't fill one
    /// row, while 3 * 21 nines fill all three with a filter number outside PNG's 0 to 4.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a PNG file", "GIF89a not a png at all"u8.ToArray() },
        { "the file ends inside a chunk", Read("rgba8.png")[..40] },
        { "checksum does not match", Flip(Read("rgba8.png"), 30) },
        { "outside the limit", WithHeader(Read("rgba8.png"), width: 100_000, height: 100_000) },
        { "ends early", WithData(Read("rgba8.png"), new byte[10]) },
        { "unknown row filter", WithData(Read("rgba8.png"), Enumerable.Repeat((byte)9, 3 * 21).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenOrOversizedFileIsRefusedWithItsReason(string reason, byte[] bytes)
    {
        Assert.False(Picture.TryLoadImage(bytes, out var picture, out var error));
        Assert.Null(picture);
        // The reason is only a part of the message, so the wording around it may change, but not
        // the phrase itself.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void ScaleTextureSamplesBilinearlyAtTheTargetsNormalisedCoordinates()
    {
        // Two columns, black and white: scaled to four, x/4 lands on 0, 0.25, 0.5, 0.75 of the width, which in
        // source texels (centres at 0.25 and 0.75) is clamped black, black, half way, white.
        var source = new Picture(2, 1, [0, 0, 0, 255, 255, 255, 255, 255]);
        var scaled = Picture.ScaleTexture(source, 4, 2);
        Assert.Equal((4, 2, true), (scaled.Width, scaled.Height, scaled.MipChain));
        // Half way between 0 and 255 is 127.5, expected as 80 hex, which is 128. The source has a
        // single row, so both target rows are equal.
        Assert.Equal("000000ff 000000ff 808080ff ffffffff 000000ff 000000ff 808080ff ffffffff", Hex(scaled));
    }

    [Fact]
    public void ASpriteReadFromAFileHoldsTheWholePictureOrSaysWhyNot()
    {
        var folder = Directory.CreateTempSubdirectory("tessary-sprite-");
        try
        {
            var good = Path.Combine(folder.FullName, "good.png");
            // The copy puts the good, the wrong and the missing file in one temporary folder,
            // which the finally block removes even when an assertion fails.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Rendering", "Pictures", "rgba8.png"), good);
            var sprite = Sprite.FromFile(good, System.Numerics.Vector2.Zero, out _);
            Assert.Equal((5, 3), (sprite!.Picture!.Width, sprite.Picture.Height));
            Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);

            var text = Path.Combine(folder.FullName, "text.png");
            // The name ends in .png but the content is plain text, so the refusal must come from
            // reading the bytes.
            File.WriteAllText(text, "hello");
            Assert.Null(Sprite.FromFile(text, System.Numerics.Vector2.Zero, out var notPicture));
            Assert.Contains("not a PNG", notPicture);
            Assert.Null(Sprite.FromFile(Path.Combine(folder.FullName, "missing.png"), System.Numerics.Vector2.Zero, out var missing));
            Assert.NotEmpty(missing);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static byte[] Read(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Pictures", file));

    /// <summary>
    /// Four bytes make one pixel, written as eight lower-case digits, the form used in the expected
    /// texts.
    /// </summary>
    private static string Hex(Picture picture) =>
        string.Join(" ", picture.Pixels.ToArray().Chunk(4).Select(Convert.ToHexStringLower));

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        // An exclusive or with a nonzero mask always alters the byte, whatever it held.
        copy[at] ^= 0x40;
        return copy;
    }

    // The fixtures are rewritten chunk by chunk, so a refusal is for the named fault and not for a bad checksum.
    private static byte[] WithHeader(byte[] png, int width, int height) => Rewrite(png, "IHDR", body =>
    {
        // IHDR begins with the width and then the height, four big-endian bytes each; the rest of
        // the body stays as it was.
        BinaryPrimitives.WriteUInt32BigEndian(body, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), (uint)height);
        return body;
    });

    /// <summary>
    /// Ignores the old body and compresses the given scan lines instead. The lines must include the
    /// filter byte that starts each row.
    /// </summary>
    private static byte[] WithData(byte[] png, byte[] scanLines) => Rewrite(png, "IDAT", _ =>
    {
        using var packed = new MemoryStream();
        // The inner using closes the compressor before ToArray runs, because closing writes the
        // last block and the zlib checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var deflater = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflater.Write(scanLines);
        return packed.ToArray();
    });

    /// <summary>
    /// Copies a PNG chunk by chunk, passing the body of every chunk of the given type through
    /// change, and writes a fresh length and checksum for each. It expects a well-formed input; a
    /// cut-off file would make the slicing throw.
    /// </summary>
    private static byte[] Rewrite(byte[] png, string type, Func<byte[], byte[]> change)
    {
        using var output = new MemoryStream();
        output.Write(png, 0, 8);
        for (var offset = 8; offset < png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset));
            var name = System.Text.Encoding.ASCII.GetString(png, offset + 4, 4);
            var body = png.AsSpan(offset + 8, length).ToArray();
            // The length field counts only the body; the other 12 bytes are length, type and
            // checksum, four each.
            offset += 12 + length;
            if (name == type) body = change(body);
            var chunk = new byte[12 + body.Length];
            BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)body.Length);
            System.Text.Encoding.ASCII.GetBytes(name, chunk.AsSpan(4));
            body.CopyTo(chunk, 8);
            // The checksum covers type and body but not the length, hence the start at 4 and the
            // size of 4 plus the body.
            BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32(chunk.AsSpan(4, 4 + body.Length)));
            output.Write(chunk);
        }
        return output.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit: it starts with all bits set
    /// and is inverted at the end. Slow next to a table, but the fixtures are tiny.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
