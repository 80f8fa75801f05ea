/*
 * Tests how StyleManager loads, sorts, selects and announces styles, and how a live board follows
 * the selection. UseStyles replaces the static style source and subscribes to the change event; it
 * has to run before the manager is first read, since that read loads the list and may already
 * announce a stored choice. Announcements and logged errors are collected in lists, so tests can
 * check their order and absence too.
 */
using Styles;
using Tessary.Engine;

namespace Tessary.Game.Tests.Meta;

public sealed class StyleManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();
    private readonly List<Style> _announced = new();

    public StyleManagerTests()
    {
        _host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) _errors.Add(text); };
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Builds a style whose layers differ only in red, by 0.1 per layer; zero colours makes one the
    /// manager must reject.
    /// </summary>
    private static StyleData Data(string id, int index, int colours = 5) => new()
    {
        id = id,
        index = index,
        colorsByLayer = Enumerable.Range(0, colours).Select(i => new Color(i / 10f, 0, 0)).ToArray(),
        backgroundColors = [default, default],
    };

    private void UseStyles(params StyleData[] styles)
    {
        StyleManager.StyleSource = () => styles;
        StyleManager.OnStyleChanged += _announced.Add;
    }

    [Fact]
    public void Styles_are_sorted_by_index_and_a_broken_one_is_logged_and_left_out()
    {
        // "a" and "c" share index 1 and must keep the order of the source, while "none" would sort
        // first if it were not left out.
        UseStyles(Data("b", 2), Data("none", 0, colours: 0), Data("a", 1), Data("c", 1));

        Assert.Equal(["a", "c", "b"], StyleManager.AvailableStyles.Select(s => s.Data.ID));
        Assert.Equal(["Style \"none\" skipped: it has no layer colours."], _errors);
    }

    [Fact]
    public void Without_a_stored_choice_the_first_style_is_selected_silently()
    {
        UseStyles(Data("b", 2), Data("a", 1));

        Assert.Equal("a", StyleManager.SelectedStyle!.Data.ID);
        // Falling back to the first style is not a change, so listeners hear nothing, unlike with
        // a stored choice.
        Assert.Empty(_announced);
    }

    [Fact]
    public void A_stored_choice_is_selected_and_announced_on_first_read()
    {
        UseStyles(Data("a", 1), Data("b", 2));
        Tessary.PlayerDataManager.SelectedStyleId = "b";

        Assert.Equal("b", StyleManager.SelectedStyle!.Data.ID);
        Assert.Equal(["b"], _announced.Select(s => s.Data.ID));
    }

    /// <summary>
    /// Covers a known id, an unknown one and an empty one; the last two fall back to "a" and are
    /// announced as well.
    /// </summary>
    [Theory]
    [InlineData("b", "b")]
    [InlineData("unknown", "a")]
    [InlineData("", "a")]
    public void Selecting_by_id_falls_back_to_the_first_style_and_always_announces(string id, string selected)
    {
        UseStyles(Data("a", 1), Data("b", 2));

        StyleManager.SelectStyle(id);

        Assert.Equal(selected, StyleManager.SelectedStyle!.Data.ID);
        Assert.Equal([selected], _announced.Select(s => s.Data.ID));
        // Looking up an id is case-sensitive and does not fall back: "B" finds nothing although
        // "b" exists.
        Assert.Null(StyleManager.GetStyleFromId("B"));
    }

    [Fact]
    public void With_no_styles_nothing_is_selected_or_announced()
    {
        UseStyles();

        // The cast picks the overload that takes a style; a bare null would fit the one that takes
        // an id as well.
        StyleManager.SelectStyle((Style?)null);

        Assert.Null(StyleManager.SelectedStyle);
        Assert.Empty(_announced);
    }

    [Fact]
    public void A_style_hands_out_copies_of_its_colours()
    {
        UseStyles(Data("a", 1));
        var style = StyleManager.AvailableStyles[0];

        // Writes into the arrays handed out, then reads the properties again: the style must still
        // have its own colours, or one caller could change them for all others.
        style.Data.ColorsByLayer[0] = Color.white;
        style.Data.BackgroundColors[0].topColor = Color.white;

        Assert.NotEqual(Color.white, style.Data.ColorsByLayer[0]);
        Assert.NotEqual(Color.white, style.Data.BackgroundColors[0].topColor);
    }

    [Fact]
    public void A_live_board_recolours_its_blocks_and_cells_when_the_style_changes()
    {
        var other = Data("other", 2);
        other.boardTileColor1 = new Color(0, 0, 1);
        UseStyles(Data("first", 1), other);
        var board = new GameObject("Board").AddComponent<Tessary.Board>();
        board.Init();
        // One block is placed so that the test can see blocks recoloured as well as cells.
        board.AddTileContentAt(0, 0, TileContentTemplates.Build(Board.BoardWorld.RegularData));

        StyleManager.SelectStyle("other");
        // The new colours are checked only after 0.6 seconds of frames, which leaves time for the
        // change to finish.
        _host.StepSeconds(0.6f);

        Assert.Equal(new Color(0, 0, 1), board.GetTileAt(0, 0)!.background.Material.Color);
        Assert.Equal(board.GetColorByLayer(0), board.GetTileAt(0, 0)!.contents[0].Color);
        // The step lets the destruction take effect. After that the board must ignore style
        // changes, so its tile colour stays the blue of "other".
        EngineObject.Destroy(board.GameObject);
        _host.Step();
        StyleManager.SelectStyle("first");
        Assert.Equal(new Color(0, 0, 1), board.tileColor1);
    }
}
