/*
 * Loads the piece kinds, block templates and styles through the game's own loaders and checks them
 * against the rules the game data has to keep. Most tests read the shipped files through a fresh
 * headless host. The last one points the host at a temporary folder of good and broken files, to
 * show that bad entries are logged and left out while a board can still start.
 */
using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Resources;

public sealed class DesignerDataTests
{
    [Fact]
    public void The_shipped_piece_kinds_are_complete_and_small_pieces_are_the_common_ones()
    {
        using var host = new HeadlessHost();

        var kinds = ShapeKinds.Load();

        Assert.Equal(27, kinds.Count);
        Assert.All(kinds, kind =>
        {
            var data = kind.Data;
            Assert.Equal(kind.name, data.name);
            // Each piece must include the cell (0, 0), and has one to nine cells in all.
            Assert.Contains(new Vector2Int(0, 0), data.BaseCoordinates);
            Assert.InRange(data.BaseCoordinates.Count, 1, 9);
            Assert.True(data.BaseDifficulty >= 1 && data.AppearanceRate >= 1, kind.name);
        });
        var bag = kinds.Select(k => k.Data).ToList();
        var small = bag.Where(d => d.BaseCoordinates.Count <= 3).Sum(d => d.AppearanceRate);
        // Pieces of up to three cells must hold at least half of the total appearance weight. With
        // 60 of 110, 120 >= 110 passes; with 50 of 110, 100 falls short.
        Assert.True(small * 2 >= bag.Sum(d => d.AppearanceRate));
        // Difficulty has a floor that grows with size: a piece of four cells needs at least 3.
        Assert.All(bag, d => Assert.True(d.BaseDifficulty >= d.BaseCoordinates.Count - 1, d.name));
    }

    [Fact]
    public void The_shipped_block_templates_build_a_regular_block_and_a_bomb()
    {
        using var host = new HeadlessHost();

        var templates = TileContentTemplates.Load();

        Assert.Equal(TileContent.TileType.Regular, templates[TileContent.TileType.Regular].Instantiate<TileContent>()!.Type);
        var bomb = Assert.IsType<BombTile>(templates[TileContent.TileType.Bomb].Instantiate<TileContent>());
        Assert.False(bomb.animSprite1!.GameObject.ActiveSelf);
        Assert.Equal("Sprites/BombBlast1", bomb.animSprite1.Sprite!.Path);
        Assert.True(File.Exists(Path.Combine(host.Runtime.Resources.RootFolder, "Sprites/BombBlast1.png")));
        // The loader must hand out the very template object that the runtime's registry holds
        // under this path, not a second copy.
        Assert.Same(templates[TileContent.TileType.Bomb], host.Runtime.Templates.Find("TileContents/Bomb"));
    }

    [Fact]
    public void The_shipped_styles_are_complete_and_classic_comes_first()
    {
        using var host = new HeadlessHost();

        var styles = StyleManager.AvailableStyles;

        Assert.Equal(["classic", "deepseacathedral", "ember", "mintgrove", "monochrome", "neonnights", "festival"], styles.Select(s => s.Data.ID));
        Assert.Equal("Deep Sea Cathedral", styles[1].Data.StyleName);
        // Only the default is open from the start; every other style has a feat of its own kind.
        Assert.Null(styles[0].Data.StyleUnlockData);
        // The null-conditional turns missing unlock data into a null description, so a style
        // without any fails here with a plain assertion and not with an exception.
        Assert.All(styles.Skip(1), s => Assert.False(string.IsNullOrEmpty(s.Data.StyleUnlockData?.UnlockDescription)));
        // Six styles follow the default but five unlock types are expected, so two of them share a
        // type.
        Assert.Equal(5, styles.Skip(1).Select(s => s.Data.StyleUnlockData!.GetType()).Distinct().Count());
        Assert.All(styles, s =>
        {
            Assert.True(s.Data.ColorsByLayer.Length >= 5);
            Assert.True(s.Data.BackgroundColors.Length >= 2);
            Assert.NotEqual(s.Data.BoardTileColor1, s.Data.BoardTileColor2);
        });
    }

    [Theory]
    [InlineData(SystemLanguage.German, "Bunte Bonbonschichten unter sanftem Abendhimmel.", "Verknüpfe dein Konto (Tessary account).")]
    [InlineData(SystemLanguage.Russian, "Яркие карамельные слои под мягким вечерним небом.", "Привяжите аккаунт (Tessary account).")]
    [InlineData(SystemLanguage.English, "Bright candy layers on a soft dusk sky.", "Link your Tessary account.")]
    public void The_shipped_styles_read_their_lines_and_feats_in_the_player_s_language(SystemLanguage language, string classic, string accountFeat)
    {
        using var host = new HeadlessHost();
        // The language is set before the styles are read, so the descriptions below are looked up
        // in it.
        LocalizationManager.Instance!.language = language;

        var styles = StyleManager.AvailableStyles;

        Assert.Equal(classic, styles[0].Description);
        Assert.Equal(accountFeat, styles.Single(s => s.Data.ID == "neonnights").UnlockDescription);
        // For other languages each line must differ from the text in the data file, which catches
        // a style that has no translation and falls back. English is left out because its text may
        // rightly be the same.
        if (language != SystemLanguage.English)
        {
            Assert.All(styles, s => Assert.NotEqual(s.Data.description, s.Description));
            Assert.All(styles.Skip(1), s => Assert.NotEqual(s.Data.StyleUnlockData!.UnlockDescription, s.UnlockDescription));
        }
    }

    [Fact]
    public void Broken_data_files_are_logged_and_skipped_and_a_board_still_starts()
    {
        var folder = Directory.CreateTempSubdirectory("tessary-data-");
        try
        {
            // Of the four piece files only Single is usable: Empty has no cells, Twice repeats a
            // cell and Torn stops in the middle of its JSON. Bare, the first style by index, has
            // no layer colours, so Plain has to take its place.
            Write(folder, "BaseShapeData/Empty.json", """{ "name": "Empty", "data": { "baseDifficulty": 1, "appearanceRate": 1, "baseCoordinates": [] } }""");
            Write(folder, "BaseShapeData/Twice.json", """{ "name": "Twice", "data": { "baseCoordinates": [ {"x": 0, "y": 0}, {"x": 0, "y": 0} ] } }""");
            Write(folder, "BaseShapeData/Torn.json", """{ "name": "Torn", "data": { "baseCoo""");
            Write(folder, "BaseShapeData/Single.json", """{ "name": "Single", "data": { "baseDifficulty": 1, "appearanceRate": 2, "baseCoordinates": [ {"x": 0, "y": 0} ] } }""");
            Write(folder, "Styles/Bare.json", """{ "index": 0, "id": "bare", "colorsByLayer": [] }""");
            Write(folder, "Styles/Plain.json", """
                { "index": 1, "id": "plain", "colorsByLayer": [ {"r": 1, "g": 0, "b": 0, "a": 1} ],
                  "backgroundColors": [ {}, {} ], "boardTileColor1": {"r": 0, "g": 0, "b": 1, "a": 1} }
                """);
            // The template folder exists but is empty, so the regular block found below cannot
            // come from a file in it.
            Directory.CreateDirectory(Path.Combine(folder.FullName, "TileContents"));

            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new HeadlessHost();
            host.Runtime.Resources.RootFolder = folder.FullName;
            var errors = new List<string>();
            // Attached before the first load, since messages logged earlier would not be
            // collected.
            host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };

            Assert.Equal(["Single"], ShapeKinds.Load().Select(k => k.name));
            Assert.Contains(TileContent.TileType.Regular, TileContentTemplates.Load().Keys);
            var board = new GameObject("Board").AddComponent<Tessary.Board>();
            board.Init();

            Assert.Equal("plain", StyleManager.SelectedStyle!.Data.ID);
            // The blue comes from boardTileColor1 in Plain, which shows that the surviving style
            // really reaches the board's tiles.
            Assert.Equal(new Color(0, 0, 1), board.GetTileAt(0, 0)!.background.Material.Color);
            Assert.Contains(errors, e => e.StartsWith("Piece kind \"Empty\" skipped"));
            Assert.Contains(errors, e => e.StartsWith("Piece kind \"Twice\" skipped"));
            Assert.Contains(errors, e => e.Contains("BaseShapeData/Torn"));
            Assert.Contains("Style \"bare\" skipped: it has no layer colours.", errors);
            Assert.Contains(errors, e => e.StartsWith("No regular block template"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Creates the subfolder when needed, so a test can write files in any order.
    /// </summary>
    private static void Write(DirectoryInfo folder, string path, string text)
    {
        var file = Path.Combine(folder.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
