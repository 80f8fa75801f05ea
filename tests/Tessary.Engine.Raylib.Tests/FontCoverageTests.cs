namespace Tessary.Engine.Raylib.Tests;

/// <summary>The bundled fonts are loaded with the glyphs of every text the game can show, players' names included.</summary>
public class FontCoverageTests
{
    [Fact]
    public void Every_character_of_the_localization_table_is_among_the_loaded_glyphs()
    {
        var table = Path.Combine(RepositoryRoot(), "src", "Tessary.Game", "Resources", "Localization.csv");
        var loaded = FontFace.EuropeanCodepoints().ToHashSet();

        var missing = File.ReadAllText(table).EnumerateRunes()
            .Where(rune => rune.Value is not ('\n' or '\r') && !loaded.Contains(rune.Value))
            .Distinct()
            .Select(rune => $"U+{rune.Value:X4} {rune}")
            .ToList();

        Assert.True(missing.Count == 0, "no glyph loaded for " + string.Join(", ", missing));
    }

    [Fact]
    public void Each_letter_is_drawn_by_the_face_that_has_it()
    {
        using var fonts = FontSet.LoadBundled();
        // Players' names bring Chinese and Japanese letters: the East Asian face draws them, in either weight. A
        // script neither face has (Thai, Korean) stays with the weight's own face, which shows its "?".
        // That face is megabytes: European letters alone never load it.
        foreach (var letter in new[] { "A", "Ж", "ệ", "ก" }) fonts.FaceFor(bold: false, char.ConvertToUtf32(letter, 0));
        Assert.False(fonts.EastAsianLoaded);
        (string letter, bool eastAsian)[] cases = [("A", false), ("é", false), ("Ж", false), ("ệ", false), ("王", true), ("さ", true), ("ア", true), ("ก", false), ("김", false)];
        foreach (var (letter, eastAsian) in cases)
            foreach (var bold in new[] { false, true })
                Assert.True(ReferenceEquals(eastAsian ? fonts.EastAsian : fonts.Face(bold), fonts.FaceFor(bold, char.ConvertToUtf32(letter, 0))), $"{letter}, bold {bold}");
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Tessary.slnx"))) return folder.FullName;
        throw new DirectoryNotFoundException("The tests run outside the repository.");
    }
}
