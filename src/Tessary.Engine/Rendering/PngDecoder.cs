/*
 * Turns PNG bytes into a Picture in one forward walk over the chunks. TryDecode wraps Decode,
 * which gathers the header, palette, transparency and compressed data until the end chunk; Inflate
 * then unpacks the scan lines, and Assemble has DecodeImage undo the row filters and write RGBA.
 * The header drives all later size arithmetic, so no other chunk is accepted before it. Format
 * errors are raised through Bad, and TryDecode turns them into a false result.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessary.Engine;

/// <summary>
/// Reads PNG files into RGBA pictures: every colour type and bit depth of the format, palettes with
/// transparency, interlaced or not. Pictures come from outside (downloaded avatars), so every length is
/// checked, chunk checksums must match and the size is capped before anything large is allocated.
/// </summary>
public static class PngDecoder
{
    /// <summary>Largest picture read, in pixels (4096 x 4096).</summary>
    public const long MaxPixels = 4096L * 4096L;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// One entry per byte value, built once when the type is initialised and only read afterwards.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    // Adam7 passes: start column, start row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Only InvalidDataException becomes a false result, with picture left null; any other
    /// exception type passes through to the caller.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Picture? picture, out string error)
    {
        picture = null;
        try
        {
            picture = Decode(data);
            error = "";
            return true;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return false;
        }
    }

    private static Picture Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature)) throw Bad("not a PNG file");
        var header = default(Header);
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var offset = Signature.Length;
        while (true)
        {
            // The smallest chunk is 12 bytes: length, type and checksum of 4 each around an empty
            // body. This also ends the loop for a file without an end chunk.
            if (data.Length - offset < 12) throw Bad("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
            // Tested while still unsigned; past this point the length fits the remaining data, so
            // the casts to int lose nothing.
            if (length > data.Length - offset - 12) throw Bad("a chunk is longer than the file");
            // The checksum covers type and body but not the length field. For a 13-byte header
            // chunk at offset 8, this slice is bytes 12 to 28, the checksum starts at 29 and the
            // next chunk at 33.
            var typeAndBody = data.Slice(offset + 4, 4 + (int)length);
            if (Crc(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(data[(offset + 8 + (int)length)..])) throw Bad("a chunk's checksum does not match");
            var type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            offset += 12 + (int)length;
            if (!haveHeader && type != "IHDR") throw Bad("the header chunk is not first");
            // A type without a case is passed over, its checksum already tested.
            switch (type)
            {
                case "IHDR":
                    header = ReadHeader(body);
                    haveHeader = true;
                    break;
                case "PLTE":
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 256 * 3) throw Bad("the palette has a wrong length");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // One zlib stream may be split over several of these chunks, at any byte, so
                    // the bodies are joined in file order and inflated only at the end.
                    compressed.Write(body);
                    break;
                case "IEND":
                    // WritePixel relies on this test when it reads the palette without a null
                    // check.
                    if (header.ColorType == 3 && palette is null) throw Bad("a paletted picture has no palette");
                    return Assemble(header, Inflate(compressed, header), palette, transparency);
            }
        }
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// The last arm stands for colour type 6, because ReadHeader rejects types other than 0, 2,
        /// 3, 4 and 6.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => Channels * BitDepth;
        /// <summary>Bytes back to the same channel of the previous pixel, as the filters count it.</summary>
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);
        /// <summary>
        /// Rows start on a whole byte, so bits round up: 5 pixels of 1 bit take 1 byte, 9 take 2.
        /// </summary>
        public long RowBytes(int width) => ((long)width * BitsPerPixel + 7) / 8;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw Bad("the header has a wrong length");
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width == 0 || height == 0 || (long)width * height > MaxPixels) throw Bad($"a picture of {width} x {height} pixels is outside the limit");
        int depth = body[8], colorType = body[9];
        var depthAllowed = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!depthAllowed) throw Bad($"colour type {colorType} with {depth} bits is not a PNG format");
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) throw Bad("unknown compression, filter or interlace method");
        return new Header((int)width, (int)height, depth, colorType, body[12] == 1);
    }

    /// <summary>The filtered scan lines, exactly as long as the header says: more or less is a broken file.</summary>
    private static byte[] Inflate(MemoryStream compressed, Header header)
    {
        // Each row carries one filter byte in front: 3 x 2 pixels of 8-bit RGB need 2 * (9 + 1) =
        // 20 bytes. A pass without columns or rows stores nothing, not even filter bytes.
        long expected = 0;
        if (header.Interlaced)
            foreach (var (w, h) in PassSizes(header)) expected += w == 0 || h == 0 ? 0 : h * (header.RowBytes(w) + 1);
        else expected = header.Height * (header.RowBytes(header.Width) + 1);
        var output = new byte[expected];
        compressed.Position = 0;
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is
            // full.
            while (read < output.Length)
            {
                var n = inflater.Read(output, read, output.Length - read);
                if (n == 0) throw Bad("the picture data ends early");
                read += n;
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG:", StringComparison.Ordinal))
        {
            // Only the inflater's own errors get here; the filter on the catch lets messages made
            // by Bad through unwrapped.
            throw Bad("the picture data does not inflate: " + e.Message);
        }
        return output;
    }

    /// <summary>
    /// Rounds up the columns and rows left after each pass's start. Width 5 gives the second pass
    /// (5 - 4 + 7) / 8 = 1 column, width 4 gives 0. Sizes come in the order of Passes, which
    /// Assemble relies on to pair them.
    /// </summary>
    private static IEnumerable<(int Width, int Height)> PassSizes(Header header)
    {
        foreach (var pass in Passes)
            yield return ((header.Width - pass.X + pass.Dx - 1) / pass.Dx, (header.Height - pass.Y + pass.Dy - 1) / pass.Dy);
    }

    private static Picture Assemble(Header header, byte[] filtered, byte[]? palette, byte[]? transparency)
    {
        var pixels = new byte[header.Width * header.Height * Picture.BytesPerPixel];
        if (!header.Interlaced)
        {
            DecodeImage(header, filtered, 0, header.Width, header.Height, palette, transparency, (x, y) => (y * header.Width + x) * 4, pixels);
        }
        else
        {
            var offset = 0;
            var index = 0;
            foreach (var (w, h) in PassSizes(header))
            {
                // The index advances before an empty pass is skipped, so sizes and passes stay
                // paired.
                var pass = Passes[index++];
                if (w == 0 || h == 0) continue;
                // The passes lie end to end in the data, so each starts at the offset the last one
                // returned. The lambda spreads a pass pixel over the full picture: column 1 of the
                // second pass lands on column 4 + 1 * 8 = 12.
                offset = DecodeImage(header, filtered, offset, w, h, palette, transparency,
                    (x, y) => ((pass.Y + y * pass.Dy) * header.Width + pass.X + x * pass.Dx) * 4, pixels);
            }
        }
        return new Picture(header.Width, header.Height, pixels);
    }

    /// <summary>Unfilters one (sub-)image starting at <paramref name="offset"/> and writes its pixels; returns the offset after it.</summary>
    private static int DecodeImage(Header header, byte[] data, int offset, int width, int height, byte[]? palette, byte[]? transparency,
        Func<int, int, int> target, byte[] pixels)
    {
        var rowBytes = (int)header.RowBytes(width);
        var stride = header.FilterStride;
        // Starts as zeros because the filters count the row above the first as zero; each pass
        // gets fresh buffers for the same reason.
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            var filter = data[offset];
            data.AsSpan(offset + 1, rowBytes).CopyTo(current);
            offset += rowBytes + 1;
            Unfilter(filter, current, previous, stride);
            // The row must be unfiltered by now. The swap after it makes this row the one above,
            // and the older buffer is wholly overwritten by the next copy.
            for (var x = 0; x < width; x++) WritePixel(header, current, x, palette, transparency, pixels.AsSpan(target(x, y), 4));
            (previous, current) = (current, previous);
        }
        return offset;
    }

    /// <summary>
    /// Works in place from left to right, so the byte at i - stride is already restored when it is
    /// needed. Sums wrap at 256, as the filters require: 200 + 100 gives 44. Only the average in
    /// filter 3 is taken in int, before wrapping.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] above, int stride)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= stride ? row[i - stride] : 0, up = above[i], upLeft = i >= stride ? above[i - stride] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw Bad($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, ties going to a, then b; another tie
    /// order would restore wrong bytes. For 10, 20 and 12 the estimate is 18, the distances are 8,
    /// 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WritePixel(Header header, byte[] row, int x, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        // Gives the high byte of a 16-bit sample. Smaller depths are packed from the top bit down:
        // at 2 bits, pixel 1 is shifted right by 8 - 2 - 2 = 4. That branch ignores the channel,
        // as ReadHeader allows such depths only for one-channel types.
        int Sample(int channel)
        {
            var depth = header.BitDepth;
            if (depth == 16) return row[(x * header.Channels + channel) * 2];
            if (depth == 8) return row[x * header.Channels + channel];
            var bit = x * depth;
            return (row[bit / 8] >> (8 - depth - bit % 8)) & ((1 << depth) - 1);
        }
        // Keeps both bytes for comparing with the transparent colour, since the high byte alone
        // would also match near colours.
        int Raw16(int channel) => header.BitDepth == 16 ? row[(x * header.Channels + channel) * 2] << 8 | row[(x * header.Channels + channel) * 2 + 1] : Sample(channel);
        // Stretches small depths to the full range: 2 at 2 bits becomes 2 * 255 / 3 = 170.
        byte Scale(int value) => header.BitDepth >= 8 ? (byte)value : (byte)(value * 255 / ((1 << header.BitDepth) - 1));

        switch (header.ColorType)
        {
            case 3:
                // A palette index is used unscaled.
                var index = Sample(0);
                // The palette may hold fewer colours than the depth can name: with 2 colours (6
                // bytes), index 2 would need byte 8.
                if (index * 3 + 2 >= palette!.Length) throw Bad("a pixel names a colour past the palette's end");
                rgba[0] = palette[index * 3];
                rgba[1] = palette[index * 3 + 1];
                rgba[2] = palette[index * 3 + 2];
                // The transparency list may be shorter than the palette; colours past its end are
                // opaque.
                rgba[3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                break;
            case 0 or 4:
                var gray = Scale(Sample(0));
                rgba[0] = rgba[1] = rgba[2] = gray;
                // Without an alpha channel, a two-byte transparency entry names the one gray that
                // becomes fully clear, compared before scaling.
                rgba[3] = header.ColorType == 4 ? Scale(Sample(1))
                    : transparency is { Length: 2 } && Raw16(0) == BinaryPrimitives.ReadUInt16BigEndian(transparency) ? (byte)0 : (byte)255;
                break;
            default:
                rgba[0] = Scale(Sample(0));
                rgba[1] = Scale(Sample(1));
                rgba[2] = Scale(Sample(2));
                // For RGB the entry is three 16-bit values, and all three must match.
                rgba[3] = header.ColorType == 6 ? Scale(Sample(3))
                    : transparency is { Length: 6 } && Raw16(0) == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                        && Raw16(1) == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2))
                        && Raw16(2) == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)) ? (byte)0 : (byte)255;
                break;
        }
    }

    /// <summary>
    /// Table-driven CRC-32: each step folds in one byte and shifts out the eight bits it used.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight steps, one per bit, lowest bit first, matching the right shift in Crc.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Inflate's catch recognises these errors by the prefix, so the two must change together.
    /// </summary>
    private static InvalidDataException Bad(string why) => new("PNG: " + why);
}
