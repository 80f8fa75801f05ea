/*
 * Checks the bookkeeping of a piece record: its footprint, its list of blocks with z as the layer,
 * and the heights, difficulty and special blocks that go with them. GetHeightAt counts the blocks
 * on a cell, while Height is the number of the top layer, so a flat piece has 1 and 0. The records
 * are built in memory, and a host is created only where log lines are read.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Shapes;

public sealed class ShapeDataTests
{
    /// <summary>
    /// Only the footprint is given, so the block list and the heights have to be derived from it.
    /// </summary>
    private static ShapeData Domino() => new() { name = "Domino", baseDifficulty = 2, appearanceRate = 3, baseCoordinates = [new(0, 0), new(1, 0)] };

    [Fact]
    public void A_flat_record_builds_one_block_per_footprint_cell()
    {
        var data = Domino();

        Assert.Equal([new Vector3Int(0, 0, 0), new Vector3Int(1, 0, 0)], data.Coordinates);
        Assert.Equal((1, 1), (data.GetHeightAt(new(0, 0)), data.GetHeightAt(new(1, 0))));
        Assert.Equal(0, data.Height);
        Assert.Equal(2, data.Difficulty);
    }

    [Fact]
    public void Adding_a_block_raises_its_cell_and_a_duplicate_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        var data = Domino();

        // The first call lifts cell (1, 0) from one block to two and the list from two blocks to
        // three; the repeated call must leave both as they are.
        data.AddCoordinate(new Vector3Int(1, 0, 1));
        data.AddCoordinate(new Vector3Int(1, 0, 1));

        Assert.Equal(2, data.GetHeightAt(new(1, 0)));
        Assert.Equal(1, data.Height);
        Assert.Equal(3, data.Coordinates.Count);
        Assert.Equal(["Cannot add coords (1, 0, 1) they already exist in Shape Domino"], errors);

        // A cell outside the footprint answers 0 and logs an error instead of throwing.
        Assert.Equal(0, data.GetHeightAt(new(5, 5)));
        Assert.Equal("Couldn't find height of coordinates (5, 5)", errors[^1]);
    }

    [Fact]
    public void Special_blocks_are_found_by_position()
    {
        var data = Domino();
        Assert.Null(data.GetSpecialTile(new(0, 0)));

        data.AddSpecialTile(new(0, 0), TileContent.TileType.Bomb);

        Assert.True(data.HasSpecialTile);
        Assert.Equal(TileContent.TileType.Bomb, data.GetSpecialTile(new(0, 0)));
        Assert.Null(data.GetSpecialTile(new(1, 0)));
    }

    [Fact]
    public void A_clone_of_a_raised_completed_bomb_piece_is_flat_and_shares_nothing()
    {
        var data = Domino();
        // Each of these calls changes something the clone must not carry over: height, extra
        // difficulty, special blocks and completion.
        data.AddCoordinate(new Vector3Int(0, 0, 1));
        data.IncreaseDifficulty(1);
        data.AddSpecialTile(new(0, 0), TileContent.TileType.Bomb);
        data.CompleteShape();

        var clone = data.Clone();

        Assert.Equal((0, 0, false, false), (clone.Height, clone.extraDifficulty, clone.IsCompleted, clone.HasSpecialTile));
        Assert.Equal(2, clone.Coordinates.Count);
        Assert.Equal((data.name, data.AppearanceRate, data.BaseDifficulty), (clone.name, clone.AppearanceRate, clone.BaseDifficulty));
        clone.baseCoordinates.Add(new(5, 5));
        Assert.Equal(2, data.BaseCoordinates.Count);
    }

    [Fact]
    public void Heights_are_rebuilt_from_the_block_list_of_a_record_read_back()
    {
        // Both lists are set directly, without AddCoordinate, so the heights can only come from
        // counting blocks: (0, 1) occurs on layers 0, 1 and 2, which makes 3.
        var data = new ShapeData
        {
            baseCoordinates = [new(0, 0), new(0, 1)],
            coordinates = [new(0, 0, 0), new(0, 1, 0), new(0, 1, 1), new(0, 1, 2)],
            shapeHeight = 2,
        };

        Assert.Equal((1, 3), (data.GetHeightAt(new(0, 0)), data.GetHeightAt(new(0, 1))));
    }

    [Fact]
    public void The_footprint_comes_from_a_designer_grid_column_by_column()
    {
        // The cells are set in another order than the expected one, which takes x first and then y
        // within each x, so the result must follow the grid and not the order of assignment.
        var grid = new BoolGrid(3, 2, false) { [2, 0] = true, [0, 1] = true, [0, 0] = true };
        var data = new ShapeData();

        data.CreateBaseCoordinates(grid);

        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(0, 1), new Vector2Int(2, 0)], data.BaseCoordinates);
    }
}
