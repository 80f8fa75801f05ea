/*
 * Checks single cells and the blocks stacked on them: removal and falling, grooves, preview
 * effects, colour changes and special blocks, with a last test for the grids. Apart from that one,
 * the tests stack blocks in a BoardWorld and call the cell or block directly, without placing a
 * piece. A cell's contents run from bottom to top, so index 0 rests on the plate. List and index
 * changes are checked at once, animated ones after stepping the host.
 */
using Tessary.Engine;

namespace Tessary.Game.Tests.Board;

public sealed class BoardTileTests
{
    /// <summary>
    /// Shorter than the stack of ten it is used on, so that the colours have to repeat.
    /// </summary>
    private static readonly Color[] FiveColours =
        [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(0, 1, 1)];

    [Fact]
    public void Removing_from_a_vacant_cell_gives_nothing_and_announces_nothing()
    {
        using var world = new BoardWorld();
        var announced = 0;
        world.Cell(0, 0).OnContentRemoved += (_, _) => announced++;

        Assert.Null(world.Cell(0, 0).RemoveContentItem());
        Assert.Equal(0, announced);
    }

    [Fact]
    public void Each_block_resting_on_another_shows_a_dark_groove_at_its_foot_that_turns_see_through_with_it()
    {
        using var world = new BoardWorld();
        world.Stack(2, 2, 3);
        var cell = world.Cell(2, 2);

        // A groove at each joint between blocks, inside the upper block's height; the bottom one rests on the plate.
        Assert.Equal([false, true, true], cell.contents.Select(static b => b.jointRenderer!.GameObject.ActiveSelf));
        foreach (var block in cell.contents)
        {
            var joint = block.jointRenderer!.Transform;
            var body = block.tileRenderer.Transform;
            // The stack grows towards −z, so a block's foot is at its larger z, half a tile height
            // beyond its centre.
            var layerFoot = block.Transform.LocalPosition.Z + cell.tileHeight / 2f;
            Assert.Equal(layerFoot, block.Transform.LocalPosition.Z + joint.LocalPosition.Z + joint.LocalScale.Z / 2f, 4);
            // The body ends exactly where the groove begins, so the two share the layer's height
            // without overlapping.
            Assert.Equal(body.LocalPosition.Z + body.LocalScale.Z / 2f, joint.LocalPosition.Z - joint.LocalScale.Z / 2f, 4);
        }

        // Height 0 lets no block pulse, so all three turn see-through and each groove must follow
        // its body's alpha.
        cell.ShowPreviewLine(0);
        Assert.All(cell.contents, static b => Assert.Equal(b.tileRenderer.Material.Color.a, b.jointRenderer!.Material.Color.a));
        Assert.True(cell.contents[1].jointRenderer!.Material.IsTranslucent);
        cell.ClearPreviewLine();
        Assert.All(cell.contents, static b => Assert.False(b.jointRenderer!.Material.IsTranslucent));

        // The block that falls to the bottom loses its groove; the one above keeps its own.
        cell.RemoveContentItem();
        Assert.Equal([false, true], cell.contents.Select(static b => b.jointRenderer!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Contents and layer indexes change within the call, but the blocks stay in place during the
    /// drop delay. After 0.08 s the top one has not moved; by 0.43 s both have landed one layer
    /// lower.
    /// </summary>
    [Fact]
    public void Removing_the_bottom_of_three_lets_the_other_two_fall_after_the_drop_delay()
    {
        using var world = new BoardWorld();
        world.Stack(1, 1, 3);
        var cell = world.Cell(1, 1);
        var (bottom, middle, top) = (cell.contents[0], cell.contents[1], cell.contents[2]);
        var removed = new List<TileContent>();
        cell.OnContentRemoved += (blocks, _) => removed.AddRange(blocks);

        Assert.Same(bottom, cell.RemoveContentItem());

        Assert.Equal([bottom], removed);
        Assert.Equal([middle, top], cell.contents);
        Assert.Equal((0, 1), (middle.layerIndex, top.layerIndex));
        world.Host.StepSeconds(0.08f);
        Assert.Equal(cell.LayerPosition(2), top.Transform.LocalPosition);
        world.Host.StepSeconds(0.35f);
        Assert.Equal(cell.LayerPosition(0), middle.Transform.LocalPosition);
        Assert.Equal(cell.LayerPosition(1), top.Transform.LocalPosition);
    }

    /// <summary>
    /// Height counts layers from the bottom: 2 of 3 pulses the lower two and fades the third. At 3
    /// nothing is left to fade, and −1 acts like 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void A_preview_line_pulses_the_blocks_below_its_height_and_turns_the_rest_see_through(int height, int pulsing)
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 3);
        var cell = world.Cell(0, 0);

        cell.ShowPreviewLine(height);

        Assert.Equal(pulsing, cell.contents.Count(block => block.IsPlayingPreviewAnim));
        Assert.All(cell.contents.Skip(pulsing), block => Assert.Equal(0.2f, block.Color.a, 0.001f));
        cell.ClearPreviewLine();
        Assert.All(cell.contents, block => Assert.Equal(block.initialColor, block.Color));
    }

    [Fact]
    public void Layer_colours_wrap_around_a_short_list()
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 10);
        var cell = world.Cell(0, 0);

        cell.ChangeColor(FiveColours);
        // The colour change is animated, so the final colours are read after it has ended.
        world.Host.StepSeconds(0.6f);

        // Layer i takes colour i % 5, so ten blocks show the list twice.
        Assert.Equal(FiveColours.Concat(FiveColours), cell.contents.Select(block => block.Color));
    }

    /// <summary>
    /// Once the remove animation has begun, the block is detached from its parent and TweenColor no
    /// longer changes its resting colour. It is grey after 0.3 s and destroyed by 1.3 s; a late
    /// recolouring would spoil that fade.
    /// </summary>
    [Fact]
    public void A_block_that_started_leaving_ignores_colour_changes()
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 1);
        var block = world.Cell(0, 0).RemoveContentItem()!;
        var before = block.initialColor;

        block.PlayRemoveAnimation();
        block.TweenColor(new Color(1, 0, 0));

        Assert.Equal(before, block.initialColor);
        Assert.Null(block.Transform.Parent);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(Color.grey, block.Color);
        world.Host.StepSeconds(1f);
        Assert.False(block.IsAlive());
    }

    [Fact]
    public void The_preview_pulse_runs_once_and_stopping_an_idle_block_leaves_its_colour()
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 1);
        var block = world.Cell(0, 0).contents[0];
        var resting = block.initialColor;

        // No pulse is running yet, so this stop must have no effect on the block.
        block.StopPreviewAnim();
        block.MakeTransparent();
        Assert.Equal(0.2f, block.Color.a, 0.001f);

        block.MakeOpaque();
        block.PlayPreviewAnim();
        // The number of live tweens shows whether the second call started another pulse on top of
        // the first.
        var tweens = world.Host.Runtime.Tweens.Count;
        block.PlayPreviewAnim();
        Assert.Equal(tweens, world.Host.Runtime.Tweens.Count);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(Color.white, block.Color);
        block.StopPreviewAnim();
        Assert.Equal(resting, block.Color);
        // Stepping on after the stop proves that no leftover tween still changes the colour.
        world.Host.StepSeconds(0.3f);
        Assert.Equal(resting, block.Color);
    }

    [Fact]
    public void Removing_the_special_blocks_leaves_the_others_in_place()
    {
        using var world = new BoardWorld();
        world.Stack(2, 2, 3, bombOnTop: true);
        var cell = world.Cell(2, 2);
        // A copied list, so that it does not change along with the cell's contents.
        var regular = cell.contents.Take(2).ToList();

        var removed = cell.RemoveAllSpecialContent();

        Assert.IsType<BombTile>(Assert.Single(removed));
        Assert.Equal(regular, cell.contents);
        Assert.False(cell.HasSpecialContent);
        Assert.False(world.Board.HasSpecialTiles);
        // The removed bomb leaves the board's count too: 3 stacked minus 1 is 2.
        Assert.Equal(2, world.Board.NumberOfPlacedTiles);
        Assert.Equal([TileContent.TileType.Regular, TileContent.TileType.Regular], cell.GetContentTypes());
    }

    [Fact]
    public void Resizing_a_grid_keeps_the_overlap_and_fills_the_rest_with_its_initial_value()
    {
        var grid = new IntGrid(2, 3, 7);
        // The last column and last row of the 2 by 3 grid, so keeping it proves that the whole
        // overlap is copied by coordinates and not by flat index.
        grid[1, 2] = 5;

        var larger = grid.CreateNewFromExisting(4, 4);
        var smaller = grid.CreateNewFromExisting(1, 1);

        Assert.Equal((4, 4), (larger.Columns, larger.Rows));
        Assert.Equal(5, larger[1, 2]);
        Assert.Equal(7, larger[3, 3]);
        // Only [0, 0] fits into one cell, and it still holds the initial 7.
        Assert.Equal([7], smaller.grid);
        var shape = new BoolGrid(2, 2, false) { [1, 0] = true };
        // Cells are stored row by row: column 1 of row 0 is at index 1, where storing by columns
        // would put it at index 2.
        Assert.True(shape.grid[1]);
    }
}
