/*
 * Tests how the factory deals pieces: which kind comes next, how high it is raised to meet the
 * stage's difficulty, and which blocks lie on top. Every test gets its own host, factory and
 * board, and collects logged errors in _errors. Most narrow the kinds with OnlyKind, set a stage
 * with SetDifficultyConfig, then read the record of the piece GetShape returns. OnlyKind deals a
 * piece itself, so it has to run before the deals a test counts.
 */
using Tessary.Engine;
using static Tessary.Game.Tests.PlayScene;

namespace Tessary.Game.Tests.Shapes;

public sealed class ShapeFactoryTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime exists by the time the
    /// game objects are made there.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ShapeFactory _factory;
    private readonly List<string> _errors = new();

    public ShapeFactoryTests()
    {
        _factory = new GameObject("ShapeFactory").AddComponent<ShapeFactory>();
        _factory.board = BoardSceneBuilder.Build();
        // Attached after the board is built, so _errors holds only what is logged from here on.
        _host.Runtime.Logger.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error) _errors.Add(text);
        };
    }

    public void Dispose() => _host.Dispose();

    private static StageData.StageConfig Stage(int min, int max, params (TileContent.TileType type, int rate)[] tops) => new()
    {
        minDifficulty = min,
        maxDifficulty = max,
        topTileTypesChance = tops.Select(t => new StageData.TileContentChance { tileType = t.type, appeareanceRate = t.rate }).ToList(),
    };

    /// <summary>Deals only this kind from now on.</summary>
    private ShapeData OnlyKind(ShapeData kind)
    {
        // One piece is dealt before the kinds are replaced, so that the factory's first-use set-up
        // cannot overwrite the replacement. The bag is then cleared because it may still hold
        // other kinds; the next deal refills it from this one.
        _factory.GetShape();
        _factory.shapeData = [kind];
        _factory.currentShapeSelection.Clear();
        return kind;
    }

    /// <summary>
    /// Sorted from tallest to lowest, because which cells are raised depends on the seed and only
    /// the set of heights is fixed.
    /// </summary>
    private static int[] StackHeights(ShapeData record) =>
        record.BaseCoordinates.Select(record.GetHeightAt).OrderDescending().ToArray();

    /// <summary>
    /// The budget is the difficulty minus the base difficulty, and a block costs the number of its
    /// layer. In the first row 6 - 2 = 4: three blocks on layer 1 cost 3, one on layer 2 costs 2,
    /// so 5 is paid and the extra difficulty is 5, not 4.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 6, 5, 2, new[] { 3, 2, 2 })] // budget 4: three layer-1 blocks, then one on layer 2 overshoots
    [InlineData(2, 2, 4, 2, 1, new[] { 2, 2 })]    // budget 2: one layer-1 block on each cell
    [InlineData(1, 1, 4, 3, 2, new[] { 3 })]       // budget 3: layers 1 and 2 on the one cell
    [InlineData(3, 3, 3, 0, 0, new[] { 1, 1, 1 })] // no budget: dealt flat
    public void A_kind_is_raised_layer_by_layer_until_the_drawn_difficulty_is_paid(
        int baseDifficulty, int cells, int difficulty, int extra, int height, int[] stacks)
    {
        var kind = Piece("Kind", Enumerable.Range(0, cells).Select(x => (x, 0)).ToArray());
        kind.baseDifficulty = baseDifficulty;
        OnlyKind(kind);

        // Several seeds change which cells are raised, while the totals must stay the same. Equal
        // minimum and maximum difficulties leave nothing to chance in the budget.
        for (var seed = 0; seed < 8; seed++)
        {
            _factory.random = new Random(seed);
            _factory.SetDifficultyConfig(Stage(difficulty, difficulty, (TileContent.TileType.Bomb, 1)));
            var record = _factory.GetShape().ShapeData;

            Assert.Equal(extra, record.extraDifficulty);
            Assert.Equal(height, record.Height);
            Assert.Equal(stacks, StackHeights(record));
            if (extra == 0) continue;
            // Top blocks sit on the piece's top layer only: with a bag of bombs, those are the bombs.
            var tallest = record.BaseCoordinates.Where(c => record.GetHeightAt(c) == height + 1).ToList();
            // Both sides are sorted because the order of the special blocks is not part of the
            // rule; x alone is enough, as the footprint is a single row.
            Assert.Equal(tallest.OrderBy(c => c.x), record.specialTiles!.Select(s => s.coord).OrderBy(c => c.x));
        }
    }

    [Fact]
    public void A_kind_with_an_empty_footprint_is_dealt_flat_with_a_logged_error()
    {
        // There is no cell to put a block on, so the call must give up with an error rather than
        // go on trying to spend the 3.
        var raised = _factory.IncreaseShapeHeight(new ShapeData { name = "Empty", baseDifficulty = 1 }, 3);

        Assert.Equal(0, raised.extraDifficulty);
        Assert.Equal(["Base Coordinates cannot be Empty!"], _errors);
    }

    [Fact]
    public void Pieces_of_a_kind_dealt_flat_repeat_its_settled_top_blocks_each_on_its_own_record()
    {
        var kind = OnlyKind(Line(3));
        // The rates are numbers of copies in the bag: two regular blocks and one bomb. The three
        // cells use up all three, so exactly one bomb is drawn whatever the order.
        _factory.SetDifficultyConfig(Stage(3, 3, (TileContent.TileType.Regular, 2), (TileContent.TileType.Bomb, 1)));

        var first = _factory.GetShape();
        var second = _factory.GetShape();

        var bomb = Assert.Single(kind.specialTiles!);
        Assert.IsType<BombTile>(second.GetTilesAt(bomb.coord.x, bomb.coord.y)![0]);
        // The first piece emptied the bag; the second refilled it and drew nothing from it.
        Assert.Equal(3, _factory.topTileList.Count);

        // Turning one piece in the tray leaves the other's footprint, and the kind's, where its blocks are.
        first.Rotate(TurnDirection.Right);
        Assert.Equal(Line(3).BaseCoordinates, second.ShapeData.BaseCoordinates);
        Assert.Equal(Line(3).BaseCoordinates, kind.BaseCoordinates);
        foreach (var piece in new[] { first, second })
            Assert.All(piece.ShapeData.BaseCoordinates, c => Assert.NotNull(piece.GetTilesAt(c.x, c.y)));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void The_top_block_bag_follows_the_stage_odds(bool withBombs, int bombs)
    {
        OnlyKind(Line(2));
        // A bag of nothing but bombs tops both cells with one; without any odds the blocks stay
        // regular and the list of special blocks may be null.
        var tops = withBombs ? new[] { (TileContent.TileType.Bomb, 1) } : [];
        _factory.SetDifficultyConfig(Stage(1, 1, tops));

        var piece = _factory.GetShape();

        Assert.Equal(bombs, piece.tiles.Values.Count(stack => stack[^1] is BombTile));
        Assert.Equal(bombs, piece.ShapeData.specialTiles?.Count ?? 0);
    }

    [Fact]
    public void One_filling_of_the_kind_bag_deals_every_kind_as_often_as_its_appearance_rate()
    {
        _factory.GetShape();
        // Emptying the bag makes the count start with a fresh filling instead of the rest of an
        // earlier one.
        _factory.currentShapeSelection.Clear();
        var expected = _factory.shapeData.ToDictionary(k => k.name, k => k.AppearanceRate);

        // As many draws as the rates add up to use exactly one filling: rates of 2 and 3 would
        // mean five draws. The order is random but the counts are not, and the bag ends up empty.
        var dealt = Enumerable.Range(0, expected.Values.Sum()).Select(_ => _factory.GetShape().ShapeData.name)
            .GroupBy(name => name).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(expected.OrderBy(e => e.Key), dealt.OrderBy(e => e.Key));
        Assert.Empty(_factory.currentShapeSelection);
    }

    [Fact]
    public void Forced_records_come_first_in_order_without_extra_height_and_with_their_bombs()
    {
        OnlyKind(Line(2, "Drawn"));
        // A difficulty of 9 is high enough to raise the drawn kind, so a forced piece that stays
        // flat shows that the stage does not apply to it.
        _factory.SetDifficultyConfig(Stage(9, 9));
        var withBomb = Line(3, "Forced");
        withBomb.AddSpecialTile(new Vector2Int(2, 0), TileContent.TileType.Bomb);
        withBomb.CompleteShape();
        var plain = Piece("Single", (0, 0));

        _factory.OverrideShapeData([withBomb, plain]);
        var dealt = Enumerable.Range(0, 3).Select(_ => _factory.GetShape()).ToList();

        // The piece carries the very record that was handed in, not a clone, so later changes to
        // either are seen in both.
        Assert.Same(withBomb, dealt[0].ShapeData);
        Assert.IsType<BombTile>(dealt[0].GetTilesAt(2, 0)![0]);
        Assert.IsNotType<BombTile>(dealt[0].GetTilesAt(0, 0)![0]);
        Assert.Same(plain, dealt[1].ShapeData);
        Assert.Equal(0, plain.Height);
        // With the forced records used up, the third deal goes back to the drawn kind, whose name
        // has its length of 2 added by Line.
        Assert.Equal("Drawn2", dealt[2].ShapeData.name);
        Assert.True(dealt[2].ShapeData.Height > 0);
    }
}
