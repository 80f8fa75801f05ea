using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// One weight of the bundled font, rasterised once at <see cref="BaseSize"/> into a mipmapped atlas, so it
/// stays crisp when drawn smaller or somewhat larger. Glyph metrics are copied into managed memory at load,
/// so measuring and laying out text never calls native code.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly GlyphMetrics[] _glyphs;
    private readonly int _fallback;
    private Font _font;

    private FontFace(Font font)
    {
        _font = font;
        _glyphs = new GlyphMetrics[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            var pad = font.GlyphPadding;
            _glyphs[i] = new GlyphMetrics(
                glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX,
                new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad),
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad));
            _glyphIndex[glyph.Value] = i;
        }
        _fallback = _glyphIndex.GetValueOrDefault('?', 0);
    }

    public Texture2D Texture => _font.Texture;

    /// <summary>Latin-1, Latin Extended-A, Greek, Cyrillic, the Vietnamese letters and the common punctuation of European texts.</summary>
    public static int[] EuropeanCodepoints()
    {
        var ranges = new (int first, int last)[]
        {
            (0x20, 0x7E), (0xA0, 0xFF), (0x100, 0x17F), (0x1A0, 0x1A1), (0x1AF, 0x1B0), (0x370, 0x3FF), (0x400, 0x4FF), (0x1EA0, 0x1EF9),
            (0x2013, 0x2014), (0x2018, 0x201E), (0x2022, 0x2022), (0x2026, 0x2026), (0x20AC, 0x20AC),
        };
        return ranges.SelectMany(static r => Enumerable.Range(r.first, r.last - r.first + 1)).ToArray();
    }

    public static FontFace Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("The bundled font is missing.", path);
        var font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) throw new InvalidDataException($"The font {path} could not be loaded.");
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font);
    }

    public ref readonly GlyphMetrics Glyph(int codepoint) =>
        ref _glyphs[_glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallback];

    /// <summary>Width of one line at <paramref name="fontSize"/>, in the same units as the size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var advance = 0f;
        foreach (var rune in text.EnumerateRunes()) advance += Glyph(rune.Value).Advance;
        return advance * fontSize / BaseSize;
    }

    public void Dispose()
    {
        if (_font.Texture.Id == 0) return;
        UnloadFont(_font);
        _font = default;
    }
}

/// <summary>A glyph at the base size: pen advance, offset of its atlas cell from the pen (y down) and the cell.</summary>
internal readonly record struct GlyphMetrics(float Advance, Vector2 Offset, Rectangle Source);

/// <summary>The regular and bold faces, measuring text for the interface's layout.</summary>
internal sealed class FontSet(FontFace regular, FontFace bold) : ITextMeasurer, IDisposable
{
    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold;

    public static FontSet LoadBundled()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        var codepoints = FontFace.EuropeanCodepoints();
        return new FontSet(FontFace.Load(Path.Combine(folder, "OpenSans-Regular.ttf"), codepoints),
            FontFace.Load(Path.Combine(folder, "OpenSans-Bold.ttf"), codepoints));
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(Face(bold).MeasureWidth(text, fontSize), fontSize);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
