using System.Buffers.Binary;

namespace Tessary.Engine;

/// <summary>
/// Pen advances and the ascent read from a TrueType file's own tables, unrounded. The rasteriser rounds both
/// down to whole pixels of the size it works at, which drawn at several times that size puts letters pixels
/// out of step; scaled the rasteriser's way (by the pixel height over ascent minus descent), these are exact.
/// </summary>
public sealed class FontFileMetrics
{
    private readonly byte[] _file;
    private readonly int _hmtx;
    private readonly int _advanceCount;
    private readonly int _cmap;
    private readonly float _scale;

    private FontFileMetrics(byte[] file, int hmtx, int advanceCount, int cmap, float scale, float ascent)
    {
        (_file, _hmtx, _advanceCount, _cmap, _scale) = (file, hmtx, advanceCount, cmap, scale);
        Ascent = ascent;
    }

    /// <summary>The ascent at the pixel height, in pixels.</summary>
    public float Ascent { get; }

    /// <summary>The metrics scaled to <paramref name="pixelHeight"/>, or null where the file lacks a table they need.</summary>
    public static FontFileMetrics? Read(byte[] file, float pixelHeight)
    {
        try
        {
            if (Table(file, "hhea") is not { } hhea || Table(file, "hmtx") is not { } hmtx || Table(file, "cmap") is not { } cmap) return null;
            if (UnicodeMap(file, cmap) is not { } map) return null;
            var (ascender, descender) = (S16(file, hhea + 4), S16(file, hhea + 6));
            if (ascender - descender <= 0) return null;
            var scale = pixelHeight / (ascender - descender);
            return new FontFileMetrics(file, hmtx, U16(file, hhea + 34), map, scale, ascender * scale);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The pen advance of <paramref name="codepoint"/> in pixels, or null where the file does not say.</summary>
    public float? Advance(int codepoint)
    {
        try
        {
            if (_advanceCount == 0 || Glyph(codepoint) is not { } glyph) return null;
            // Glyphs past the last full metric share its advance.
            return U16(_file, _hmtx + 4 * Math.Min(glyph, _advanceCount - 1)) * _scale;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The glyph index of a codepoint through the segment map (format 4), or null when none.</summary>
    private int? Glyph(int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF) return null;
        var segments = U16(_file, _cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (U16(_file, ends + 2 * i) < codepoint) continue;
            var start = U16(_file, starts + 2 * i);
            if (start > codepoint) return null;
            var delta = U16(_file, deltas + 2 * i);
            var rangeOffset = rangeOffsets + 2 * i;
            var offset = U16(_file, rangeOffset);
            if (offset == 0) return (codepoint + delta) & 0xFFFF;
            var glyph = U16(_file, rangeOffset + offset + 2 * (codepoint - start));
            return glyph == 0 ? null : (glyph + delta) & 0xFFFF;
        }
        return null;
    }

    /// <summary>The Unicode segment map among the file's character maps (Windows Unicode, else a Unicode platform one).</summary>
    private static int? UnicodeMap(byte[] file, int cmap)
    {
        int? found = null;
        for (var i = 0; i < U16(file, cmap + 2); i++)
        {
            var record = cmap + 4 + 8 * i;
            var (platform, encoding) = (U16(file, record), U16(file, record + 2));
            var map = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 4));
            if (U16(file, map) != 4 || !(platform == 0 || (platform == 3 && encoding == 1))) continue;
            found = map;
            if (platform == 3) break;
        }
        return found;
    }

    private static int? Table(byte[] file, string tag)
    {
        for (var i = 0; i < U16(file, 4); i++)
        {
            var record = 12 + 16 * i;
            if (file.AsSpan(record, 4).SequenceEqual(System.Text.Encoding.ASCII.GetBytes(tag)))
                return (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(record + 8));
        }
        return null;
    }

    private static int U16(byte[] file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));

    private static int S16(byte[] file, int at) => BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(at));
}
