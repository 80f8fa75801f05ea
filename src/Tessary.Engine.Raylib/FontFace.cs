using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// One weight of the bundled font, rasterised at <see cref="BaseSize"/> into a mipmapped atlas, so it stays
/// crisp when drawn smaller or somewhat larger. The atlas starts with the letters of Western European texts
/// and takes in any other letter of the font's European range when a text first needs it, so a start pays
/// for a couple of hundred glyphs, not the thousand a Greek, Cyrillic or Vietnamese text might use. Glyph
/// metrics are copied into managed memory, so measuring and laying out text never calls native code.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;

    /// <summary>Codepoints taken into the atlas together, as aligned blocks: a language's letters lie in one or two of them.</summary>
    private const int BlockSize = 64;

    private readonly byte[] _file;
    private readonly HashSet<int> _supported;
    private readonly List<int> _codepoints;
    private readonly HashSet<int> _inAtlas;
    private Dictionary<int, int> _glyphIndex = new();
    private GlyphMetrics[] _glyphs = [];
    private int _fallback;
    private Font _font;

    private FontFace(byte[] file, int[] supported, IEnumerable<int> first)
    {
        _file = file;
        _supported = supported.ToHashSet();
        _codepoints = first.Where(_supported.Contains).Distinct().ToList();
        _inAtlas = _codepoints.ToHashSet();
        // Rasterising is work for the processor alone: it runs beside the window's opening and the first
        // scene's building, and only the texture upload waits for the first text.
        var codepoints = _codepoints.ToArray();
        _firstAtlas = Task.Run(() => RasteriseGlyphs(codepoints));
    }

    private Task<RasterisedGlyphs>? _firstAtlas;

    public Texture2D Texture
    {
        get
        {
            Ready();
            return _font.Texture;
        }
    }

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

    /// <summary>What the atlas holds at first: ASCII, Latin-1 and the punctuation of the European set.</summary>
    public static IEnumerable<int> FirstCodepoints(int[] european) => european.Where(static c => c <= 0xFF || c >= 0x2000);

    public static FontFace Load(string path, int[] codepoints)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("The bundled font is missing.", path);
        return new FontFace(File.ReadAllBytes(path), codepoints, FirstCodepoints(codepoints));
    }

    /// <summary>
    /// Adds to the atlas the letters of <paramref name="text"/> it lacks (those of the font's range), all in one
    /// go, each with the rest of its block of <see cref="BlockSize"/> codepoints: the other letters of the
    /// language are then there before its next text asks, so a language costs one rasterising, not one per text.
    /// </summary>
    public void Include(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (_inAtlas.Contains(rune.Value) || !_supported.Contains(rune.Value)) continue;
            var block = rune.Value & ~(BlockSize - 1);
            for (var codepoint = block; codepoint < block + BlockSize; codepoint++)
                if (_supported.Contains(codepoint) && _inAtlas.Add(codepoint)) _codepoints.Add(codepoint);
            added = true;
        }
        if (!added) return;
        Ready();
        // Quads already batched still point at the old atlas.
        Rlgl.DrawRenderBatchActive();
        UnloadFont(_font);
        Upload(RasteriseGlyphs(_codepoints.ToArray()));
    }

    /// <summary>The glyphs and their atlas image, made without touching the graphics context (any thread).</summary>
    private readonly record struct RasterisedGlyphs(IntPtr Glyphs, IntPtr Recs, Raylib_cs.Image Atlas, int Count);

    private RasterisedGlyphs RasteriseGlyphs(int[] codepoints)
    {
        fixed (byte* file = _file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = LoadFontData(file, _file.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException("The bundled font could not be rasterised.");
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            if (CoverageTexture.Supported) atlas = CoverageTexture.FromGrayAlpha(atlas);
            // Mipmaps made here, off the main thread: the driver's own generation held up the first frame.
            ImageMipmaps(&atlas);
            return new RasterisedGlyphs((IntPtr)glyphs, (IntPtr)recs, atlas, codepoints.Length);
        }
    }

    private const int Padding = 4;

    private void Ready()
    {
        if (_firstAtlas is not { } pending) return;
        _firstAtlas = null;
        Upload(pending.GetAwaiter().GetResult());
    }

    private void Upload(RasterisedGlyphs rasterised)
    {
        var texture = LoadTextureFromImage(rasterised.Atlas);
        UnloadImage(rasterised.Atlas);
        if (texture.Id == 0) throw new InvalidDataException("The bundled font's atlas could not be uploaded.");
        if (rasterised.Atlas.Format == PixelFormat.UncompressedGrayscale) CoverageTexture.SampleAsCoverage(texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = rasterised.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)rasterised.Recs,
            Glyphs = (GlyphInfo*)rasterised.Glyphs,
        };
        _font = font;
        var glyphs = new GlyphMetrics[font.GlyphCount];
        var index = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            var pad = font.GlyphPadding;
            glyphs[i] = new GlyphMetrics(
                glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX,
                new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad),
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad));
            index[glyph.Value] = i;
        }
        _glyphs = glyphs;
        _glyphIndex = index;
        _fallback = index.GetValueOrDefault('?', 0);
    }

    public ref readonly GlyphMetrics Glyph(int codepoint)
    {
        Ready();
        return ref _glyphs[_glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallback];
    }

    /// <summary>Width of one line at <paramref name="fontSize"/>, in the same units as the size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        Include(text);
        var advance = 0f;
        foreach (var rune in text.EnumerateRunes()) advance += Glyph(rune.Value).Advance;
        return advance * fontSize / BaseSize;
    }

    public void Dispose()
    {
        Ready();
        if (_font.Texture.Id == 0) return;
        UnloadFont(_font);
        _font = default;
    }
}

/// <summary>A glyph at the base size: pen advance, offset of its atlas cell from the pen (y down) and the cell.</summary>
internal readonly record struct GlyphMetrics(float Advance, Vector2 Offset, Rectangle Source);
