namespace Tessary.Engine.Raylib.Tests;

/// <summary>The bundled font is loaded with the glyphs of every text the game can show.</summary>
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

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Tessary.slnx"))) return folder.FullName;
        throw new DirectoryNotFoundException("The tests run outside the repository.");
    }
}
