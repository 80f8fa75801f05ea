using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>
/// The fonts' distance-field atlases: every glyph in a cell of its own that holds its whole outline, advances as
/// the font file gives them, letters of another script taken in by block, and nothing native kept but the atlas.
/// </summary>
public unsafe class FontAtlasTests
{
    private const byte Edge = 128;

    [Theory]
    [InlineData("OpenSans-Regular.ttf")]
    [InlineData("OpenSans-Bold.ttf")]
    public void Every_glyph_of_the_range_gets_a_cell_of_its_own_holding_its_whole_outline(string font)
    {
        var codepoints = FontFace.EuropeanCodepoints();
        var made = Rasterise(font, codepoints);
        try
        {
            Assert.Equal(codepoints.Order(), made.Index.Keys.Order());
            var cells = new List<(int codepoint, Rectangle cell)>();
            var exact = FontFileMetrics.Read(File.ReadAllBytes(FontPath(font)), FontFace.BaseSize)!;
            foreach (var codepoint in codepoints)
            {
                var cell = made.Glyphs[made.Index[codepoint]].Source;
                Assert.True(cell.X >= 0 && cell.Y >= 0 && cell.X + cell.Width <= made.Atlas.Width && cell.Y + cell.Height <= made.Atlas.Height,
                    $"U+{codepoint:X4}'s cell {cell.X},{cell.Y} {cell.Width}x{cell.Height} is outside the {made.Atlas.Width}x{made.Atlas.Height} atlas");
                // The range has letters the font lacks; those get an empty cell.
                if (Rune.IsLetter(new Rune(codepoint)) && exact.Advance(codepoint) is not null) AssertOutlineInside(made.Atlas, cell, codepoint);
                cells.Add((codepoint, cell));
            }
            for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
                Assert.False(Overlap(cells[i].cell, cells[j].cell),
                    $"the cells of U+{cells[i].codepoint:X4} and U+{cells[j].codepoint:X4} overlap");
        }
        finally
        {
            UnloadImage(made.Atlas);
        }
    }

    [Fact]
    public void A_few_large_glyphs_all_get_a_cell_holding_their_outline()
    {
        // As a leaderboard takes them in: the ideographic space the East Asian face starts with, then two names.
        // Six glyphs of a full em used up the packer's room and left one without a cell.
        var codepoints = "\u3000王芳くさら".EnumerateRunes().Select(static r => r.Value).ToArray();
        var made = Rasterise("gbsn00lp.ttf", codepoints);
        try
        {
            foreach (var codepoint in codepoints.Skip(1))
            {
                var cell = made.Glyphs[made.Index[codepoint]].Source;
                Assert.True(cell.X + cell.Width <= made.Atlas.Width && cell.Y + cell.Height <= made.Atlas.Height, $"U+{codepoint:X4} has no cell in the atlas");
                AssertOutlineInside(made.Atlas, cell, codepoint);
            }
        }
        finally
        {
            UnloadImage(made.Atlas);
        }
    }

    [Theory]
    [InlineData("OpenSans-Regular.ttf")]
    [InlineData("OpenSans-Bold.ttf")]
    public void Advances_are_the_rasteriser_s_own_before_it_rounds_them_down(string font)
    {
        var file = File.ReadAllBytes(FontPath(font));
        var exact = FontFileMetrics.Read(file, FontFace.BaseSize);
        Assert.NotNull(exact);
        var codepoints = FontFace.EuropeanCodepoints();
        GlyphInfo* rounded;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            rounded = LoadFontData(data, file.Length, FontFace.BaseSize, wanted, codepoints.Length, FontType.Default);
        try
        {
            var wrong = new List<string>();
            var fractional = 0;
            for (var i = 0; i < codepoints.Length; i++)
            {
                // The rasteriser gives no advance where the font lacks the glyph, nor for one without an outline (a no-break space).
                var (advance, expected) = (exact.Advance(rounded[i].Value), rounded[i].AdvanceX);
                if (advance is { } a ? expected != 0 && (int)a != expected : expected != 0) wrong.Add($"U+{rounded[i].Value:X4}: {advance} for {expected}");
                else if (advance is { } b && b != MathF.Floor(b)) fractional++;
            }
            Assert.True(wrong.Count == 0, string.Join(", ", wrong));
            Assert.True(fractional > codepoints.Length / 2, $"only {fractional} advances have a fraction");
            // Every glyph's cell hangs from the ascent; the rasteriser's whole pixels of it are below the exact one.
            Assert.InRange(exact.Ascent, 30f, 45f);
        }
        finally
        {
            UnloadFontData(rounded, codepoints.Length);
        }
    }

    [Fact]
    public void A_letter_the_atlas_lacks_brings_in_its_whole_block_once_and_is_rasterised()
    {
        using var face = FontFace.Load(FontPath("OpenSans-Regular.ttf"), FontFace.EuropeanCodepoints());
        Assert.Contains('é', face.Codepoints);
        Assert.DoesNotContain('П', face.Codepoints);

        Assert.False(face.TakeIn("Best 120 – é"));
        Assert.True(face.TakeIn("Счёт 120"));
        Assert.False(face.TakeIn("Пока"));

        var cyrillic = face.Codepoints.Where(static c => c is >= 0x400 and < 0x500).ToHashSet();
        Assert.Equal(Enumerable.Range(0x400, 0x80).ToHashSet(), cyrillic);
        var made = Rasterise("OpenSans-Regular.ttf", face.Codepoints.ToArray());
        try
        {
            foreach (var letter in "СчётПока") AssertOutlineInside(made.Atlas, made.Glyphs[made.Index[letter]].Source, letter);
        }
        finally
        {
            UnloadImage(made.Atlas);
        }
    }

    internal static FontFace.RasterisedGlyphs Rasterise(string font, int[] codepoints, bool sideBySide = true)
    {
        var file = File.ReadAllBytes(FontPath(font));
        return FontFace.Rasterise(file, FontFileMetrics.Read(file, FontFace.BaseSize), codepoints, sideBySide);
    }

    /// <summary>The glyph's field reaches inside its edge somewhere in the cell and stays outside it along the cell's border.</summary>
    private static void AssertOutlineInside(Raylib_cs.Image atlas, Rectangle cell, int codepoint)
    {
        var (left, top, right, bottom) = ((int)cell.X, (int)cell.Y, (int)(cell.X + cell.Width) - 1, (int)(cell.Y + cell.Height) - 1);
        var inside = false;
        for (var y = top; y <= bottom; y++)
        for (var x = left; x <= right; x++)
        {
            var distance = Texel(atlas, x, y);
            inside |= distance >= Edge;
            if ((x == left || x == right || y == top || y == bottom) && distance >= Edge)
                Assert.Fail($"U+{codepoint:X4}'s outline reaches its cell's border at {x},{y}");
        }
        Assert.True(inside, $"U+{codepoint:X4}'s cell holds no outline");
    }

    private static byte Texel(Raylib_cs.Image atlas, int x, int y)
    {
        var index = y * atlas.Width + x;
        // Coverage alone where the GL library is reachable, else grey and alpha.
        return atlas.Format == PixelFormat.UncompressedGrayscale ? ((byte*)atlas.Data)[index] : ((byte*)atlas.Data)[2 * index + 1];
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static string FontPath(string font) => Path.Combine(AppContext.BaseDirectory, "Fonts", font);
}

/// <summary>Making an atlas frees what the rasteriser allocated for it, the glyphs' own pictures above all.</summary>
[Collection(NativeHeapCollection.Name)]
public class FontAtlasMemoryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_atlas_is_made_only_its_image_is_left_in_native_memory(bool sideBySide)
    {
        if (!OperatingSystem.IsLinux()) return;
        var codepoints = FontFace.FirstCodepoints(FontFace.EuropeanCodepoints()).ToArray();
        // The first run warms up what is made once (the threads and their heaps).
        UnloadImage(FontAtlasTests.Rasterise("OpenSans-Bold.ttf", codepoints, sideBySide).Atlas);

        // Other tests' fonts may still be rasterising beside this one: a leak shows in every run, they in some.
        var (kept, atlasBytes) = (long.MaxValue, 0L);
        for (var run = 0; run < 3; run++)
        {
            var before = AllocatedNativeBytes();
            var made = FontAtlasTests.Rasterise("OpenSans-Bold.ttf", codepoints, sideBySide);
            atlasBytes = (long)made.Atlas.Width * made.Atlas.Height;
            UnloadImage(made.Atlas);
            kept = Math.Min(kept, AllocatedNativeBytes() - before);
        }

        // The rasteriser's own pictures of these glyphs alone take about as much as the atlas.
        Assert.True(kept < atlasBytes / 8, $"{kept} bytes stay allocated after the atlas ({atlasBytes} bytes) is freed");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, FreeChunks, FastChunks, MappedChunks, MappedBytes, Unused, FastFreeBytes, InUseBytes, FreeBytes, Releasable;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    private static long AllocatedNativeBytes()
    {
        var info = MallInfo2();
        return (long)(info.InUseBytes + info.MappedBytes);
    }
}

/// <summary>Tests that count the process's native allocations, run while no other test allocates.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeHeapCollection
{
    public const string Name = "Native heap";
}
