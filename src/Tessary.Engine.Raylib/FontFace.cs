using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// One weight of the bundled font as a signed distance field of each glyph at <see cref="BaseSize"/>, one byte a
/// texel, which the text shader turns into coverage at whatever size the text is drawn: crisp from small print to
/// titles, for a quarter of the texels a bitmap atlas at title size takes. The atlas starts with the letters of
/// Western European texts and takes in any other letter of the font's European range when a text first needs it,
/// so a start pays for a couple of hundred glyphs, not the thousand a Greek, Cyrillic or Vietnamese text might use.
/// Glyph metrics are copied into managed memory and the rasteriser's own glyph pictures are freed once they are in
/// the atlas, so measuring and laying out text never calls native code, and only the atlas texture stays.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Pixel size the glyphs' distance fields are made at.</summary>
    public const int BaseSize = 48;

    /// <summary>Codepoints taken into the atlas together, as aligned blocks: a language's letters lie in one or two of them.</summary>
    private const int BlockSize = 128;

    /// <summary>
    /// Chinese and Japanese: the ideographs, kana and their punctuation, as players' names bring them (the bundled
    /// East Asian font has no Hangul). Thousands of letters, so they come in one by one, not by block.
    /// </summary>
    private static readonly (int first, int last)[] EastAsianRanges =
        [(0x3000, 0x30FF), (0x3400, 0x4DBF), (0x4E00, 0x9FFF), (0xF900, 0xFAFF), (0xFF00, 0xFFEF)];

    /// <summary>Texels between atlas cells: a glyph's field holds its own margin, where the distance runs out.</summary>
    private const int Padding = 1;

    private readonly byte[] _file;
    private readonly FontFileMetrics? _exact;
    private readonly HashSet<int> _supported;
    private readonly List<int> _codepoints;
    private readonly HashSet<int> _inAtlas;
    private readonly int _blockSize;
    private readonly Dictionary<int, bool> _inFile = new();
    private Dictionary<int, int> _glyphIndex = new();
    private GlyphMetrics[] _glyphs = [];
    private int _fallback;
    private Texture2D _texture;
    private Task<RasterisedGlyphs>? _firstAtlas;

    private FontFace(byte[] file, int[] supported, IEnumerable<int> first, int blockSize = BlockSize)
    {
        _file = file;
        _blockSize = blockSize;
        _exact = FontFileMetrics.Read(file, BaseSize);
        _supported = supported.ToHashSet();
        _codepoints = first.Where(_supported.Contains).Distinct().ToList();
        _inAtlas = _codepoints.ToHashSet();
        // Rasterising is work for the processor alone: it runs beside the window's opening and the first
        // scene's building, and only the texture upload waits for the first text.
        var codepoints = _codepoints.ToArray();
        _firstAtlas = Task.Run(() => Rasterise(_file, _exact, codepoints, sideBySide: false));
    }

    public Texture2D Texture
    {
        get
        {
            Ready();
            return _texture;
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

    /// <summary>Whether <paramref name="codepoint"/> lies in the East Asian face's range (whether or not its file draws it).</summary>
    public static bool IsEastAsian(int codepoint)
    {
        foreach (var (first, last) in EastAsianRanges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }

    /// <summary>The face for the East Asian letters the European one lacks; none, with a line in the log, when its file is missing.</summary>
    public static FontFace? LoadEastAsian(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The East Asian font {path} is missing: Chinese and Japanese letters show as \"?\".");
            return null;
        }
        var codepoints = EastAsianRanges.SelectMany(static r => Enumerable.Range(r.first, r.last - r.first + 1)).ToArray();
        // The ideographic space: an atlas is never made of nothing.
        return new FontFace(File.ReadAllBytes(path), codepoints, [0x3000], blockSize: 1);
    }

    /// <summary>Whether the face draws <paramref name="codepoint"/> itself: in its range and in its file (looked up once per letter).</summary>
    public bool Has(int codepoint)
    {
        if (!_supported.Contains(codepoint)) return false;
        if (!_inFile.TryGetValue(codepoint, out var has)) _inFile[codepoint] = has = _exact is null || _exact.Advance(codepoint) is not null;
        return has;
    }

    /// <summary>
    /// Adds to the atlas the letters of <paramref name="text"/> it lacks (those of the font's range), all in one
    /// go, each with the rest of its block of codepoints (<see cref="BlockSize"/> for European ones): the other letters of the
    /// language are then there before its next text asks, so a language costs one rasterising, not one per text.
    /// </summary>
    public void Include(ReadOnlySpan<char> text)
    {
        if (!TakeIn(text)) return;
        Ready();
        // Quads already batched still point at the old atlas.
        Rlgl.DrawRenderBatchActive();
        UnloadTexture(_texture);
        Upload(Rasterise(_file, _exact, _codepoints.ToArray(), sideBySide: true));
    }

    /// <summary>The codepoints the atlas holds, or will once it is made again.</summary>
    internal IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>Takes the blocks of the letters of <paramref name="text"/> the atlas lacks into <see cref="Codepoints"/>; whether there were any.</summary>
    internal bool TakeIn(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (_inAtlas.Contains(rune.Value) || !_supported.Contains(rune.Value)) continue;
            var block = rune.Value - rune.Value % _blockSize;
            for (var codepoint = block; codepoint < block + _blockSize; codepoint++)
                if (_supported.Contains(codepoint) && _inAtlas.Add(codepoint)) _codepoints.Add(codepoint);
            added = true;
        }
        return added;
    }

    /// <summary>The glyphs' metrics and their atlas image, made without touching the graphics context (any thread).</summary>
    internal readonly record struct RasterisedGlyphs(GlyphMetrics[] Glyphs, Dictionary<int, int> Index, Raylib_cs.Image Atlas);

    /// <summary>Glyphs whose distance fields are made on one thread when they are made side by side.</summary>
    private const int ChunkSize = 32;

    /// <summary>
    /// The distance fields of <paramref name="codepoints"/> in <paramref name="file"/> packed into an atlas; only the
    /// atlas image is left to free. A field takes about a millisecond: where the window's thread waits for them
    /// (<paramref name="sideBySide"/>), they are made in chunks on several threads, else on the calling one alone,
    /// which spares the memory more threads take.
    /// </summary>
    internal static RasterisedGlyphs Rasterise(byte[] file, FontFileMetrics? exact, int[] codepoints, bool sideBySide)
    {
        var glyphs = DistanceFields(file, codepoints, sideBySide ? ChunkSize : codepoints.Length);
        Rectangle* recs = null;
        try
        {
            var atlas = Pack(glyphs, codepoints.Length, &recs);
            // The packing fills the atlas from the top; the rows below the last cell are left out.
            var rows = 1;
            for (var i = 0; i < codepoints.Length; i++) rows = Math.Max(rows, (int)(recs[i].Y + recs[i].Height) + Padding);
            atlas.Height = Math.Min(atlas.Height, rows);
            if (CoverageTexture.Supported) atlas = CoverageTexture.FromGrayAlpha(atlas);
            var (metrics, index) = Metrics(exact, glyphs, recs, codepoints.Length);
            return new RasterisedGlyphs(metrics, index, atlas);
        }
        finally
        {
            // Each glyph's own picture is in the atlas now, and its metrics are copied.
            UnloadFontData(glyphs, codepoints.Length);
            MemFree(recs);
        }
    }

    /// <summary>
    /// Raylib's packer gives its skyline one node per glyph, and a few large glyphs (a name's ideographs) can use
    /// them up and leave a glyph unplaced: fewer than this many are packed with copies of the smallest one, which
    /// take next to no room and are then left out.
    /// </summary>
    private const int LeastPacked = 64;

    /// <summary>The atlas of the glyphs' pictures, with each glyph's cell in <paramref name="recs"/> (Raylib's memory, at least <paramref name="count"/> long).</summary>
    private static Raylib_cs.Image Pack(GlyphInfo* glyphs, int count, Rectangle** recs)
    {
        // Packed by each glyph's own rectangle: a field with its margin is taller than the base size, so rows of it would overlap.
        if (count >= LeastPacked) return GenImageFontAtlas(glyphs, recs, count, BaseSize, Padding, 1);
        var smallest = 0;
        for (var i = 1; i < count; i++)
            if (glyphs[i].Image.Width * glyphs[i].Image.Height < glyphs[smallest].Image.Width * glyphs[smallest].Image.Height) smallest = i;
        var padded = (GlyphInfo*)MemAlloc((uint)(LeastPacked * sizeof(GlyphInfo)));
        try
        {
            for (var i = 0; i < LeastPacked; i++) padded[i] = glyphs[i < count ? i : smallest];
            return GenImageFontAtlas(padded, recs, LeastPacked, BaseSize, Padding, 1);
        }
        finally
        {
            // The copies share the glyphs' pictures, which their own array frees.
            MemFree(padded);
        }
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> with their distance fields, as one array in Raylib's memory.</summary>
    private static GlyphInfo* DistanceFields(byte[] file, int[] codepoints, int chunkSize)
    {
        var chunks = codepoints.Chunk(chunkSize).ToArray();
        var made = new IntPtr[chunks.Length];
        Parallel.For(0, chunks.Length, i =>
        {
            fixed (byte* data = file)
            fixed (int* wanted = chunks[i])
                made[i] = (IntPtr)LoadFontData(data, file.Length, BaseSize, wanted, chunks[i].Length, FontType.Sdf);
        });
        var all = (GlyphInfo*)MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        var at = 0;
        for (var i = 0; i < chunks.Length; i++)
        {
            if (made[i] == IntPtr.Zero)
            {
                UnloadFontData(all, at);
                for (var rest = i + 1; rest < chunks.Length; rest++) UnloadFontData((GlyphInfo*)made[rest], chunks[rest].Length);
                throw new InvalidDataException("The bundled font could not be rasterised.");
            }
            // The pictures now belong to the joined array; only the chunk's own array is freed.
            var bytes = chunks[i].Length * sizeof(GlyphInfo);
            Buffer.MemoryCopy((void*)made[i], all + at, bytes, bytes);
            MemFree((void*)made[i]);
            at += chunks[i].Length;
        }
        return all;
    }

    /// <summary>The glyphs' metrics, with the file's unrounded advances and ascent where it has them.</summary>
    private static (GlyphMetrics[] glyphs, Dictionary<int, int> index) Metrics(FontFileMetrics? exact, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        // The rasteriser puts each glyph's cell below the ascent rounded down.
        var droppedAscent = exact is { } file ? file.Ascent - MathF.Floor(file.Ascent) : 0f;
        var metrics = new GlyphMetrics[count];
        var index = new Dictionary<int, int>(count);
        for (var i = 0; i < count; i++)
        {
            var (glyph, rec) = (glyphs[i], recs[i]);
            metrics[i] = new GlyphMetrics(
                exact?.Advance(glyph.Value) ?? (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width + glyph.OffsetX),
                new Vector2(glyph.OffsetX - Padding, glyph.OffsetY - Padding + droppedAscent),
                new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding));
            index[glyph.Value] = i;
        }
        return (metrics, index);
    }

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
        // A distance read between texels is still a distance, so one level serves every size.
        SetTextureFilter(texture, TextureFilter.Bilinear);
        _texture = texture;
        _glyphs = rasterised.Glyphs;
        _glyphIndex = rasterised.Index;
        _fallback = rasterised.Index.GetValueOrDefault('?', 0);
    }

    public ref readonly GlyphMetrics Glyph(int codepoint)
    {
        Ready();
        return ref _glyphs[_glyphIndex.TryGetValue(codepoint, out var index) ? index : _fallback];
    }

    public void Dispose()
    {
        // An atlas never drawn is freed as an image: no texture is made only to be unloaded.
        if (_firstAtlas is { } pending)
        {
            _firstAtlas = null;
            UnloadImage(pending.GetAwaiter().GetResult().Atlas);
        }
        if (_texture.Id == 0) return;
        UnloadTexture(_texture);
        _texture = default;
    }
}

/// <summary>A glyph at the base size: pen advance, offset of its atlas cell from the pen (y down) and the cell.</summary>
internal readonly record struct GlyphMetrics(float Advance, Vector2 Offset, Rectangle Source);
