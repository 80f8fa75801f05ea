/*
 * Exercises bombs on the game board: which cells a blast covers, how it chains to other bombs,
 * what gets counted and how the removal looks over time. Each test builds its own BoardWorld,
 * stacks blocks and bombs at fixed cells, then sets a bomb off by placing a piece, by clearing the
 * special tiles, or by calling the bomb directly. Results come back through events, recorded
 * messages and the state of the blocks. Board state changes within the call, while looks and
 * object removal need StepSeconds, so handlers and references must be taken before the trigger.
 */
using Tessary.Engine;
using static Tessary.Game.Tests.Board.BoardWorld;

namespace Tessary.Game.Tests.Board;

public sealed class BombTileTests
{
    /// <summary>
    /// Takes the last entry of the cell's contents, the top of the stack. An empty cell or an
    /// ordinary block on top makes it throw, so fetch the bomb before a blast empties the cell.
    /// </summary>
    private static BombTile BombAt(BoardWorld world, int x, int y) => (BombTile)world.Cell(x, y).contents[^1];

    [Fact]
    public void A_corner_bomb_covers_the_four_cells_around_the_corner()
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 1, bombOnTop: true);

        // One cell in every direction would be 3 x 3, but the corner clips it to x 0..1 and y
        // 0..1. The expected list runs through y within x.
        Assert.Equal([world.Cell(0, 0), world.Cell(0, 1), world.Cell(1, 0), world.Cell(1, 1)], BombAt(world, 0, 0).BoardTilesRange);
        Assert.True(world.Board.HasSpecialTiles);
    }

    [Fact]
    public void A_clear_of_the_layers_below_leaves_the_bomb_armed_one_layer_lower()
    {
        using var world = new BoardWorld();
        // Seven single blocks leave only x = 7 open. The two-high piece fills that gap with its
        // lower block, so layer 0 completes and the bomb above drops from layer 1 to 0.
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 1, 0);
        var piece = world.Piece(Cells((0, 0)), heights: [2], bombAt: new Vector2Int(0, 0));

        world.Board.PlaceShapeAt(piece, new Vector2Int(7, 0));

        var bomb = BombAt(world, 7, 0);
        Assert.Equal(0, bomb.layerIndex);
        Assert.False(bomb.IsRemoving);
        Assert.True(world.Board.HasSpecialTiles);
        // Only ordinary blocks were cleared, so the special count must not move.
        Assert.Equal(0, world.Board.NumberOfClearedSpecialTiles);
    }

    [Fact]
    public void A_line_reaching_a_bomb_blasts_its_rectangle_within_the_same_placement()
    {
        using var world = new BoardWorld();
        world.StackRow(3, 1, 1, 1, 1, 1, 1, 1, 0);
        // The bomb lands at (7, 3) against the right edge, so its rectangle is x 6..7 and y 2..4.
        // These two stacks lie inside it but outside row 3, and only the blast can take them.
        world.Stack(6, 2, 2);
        world.Stack(7, 4, 1);
        var special = new List<int>();
        world.Board.OnSpecialCleared += special.Add;
        var piece = world.Piece(Cells((0, 0)), bombAt: new Vector2Int(0, 0));

        world.Board.PlaceShapeAt(piece, new Vector2Int(7, 3));

        // Row 3 took the bomb; its blast took the 2 + 1 blocks around it.
        Assert.Equal([3], special);
        var message = world.Single<global::Events.LineClearedMessage>();
        // Seven row blocks and the bomb make 8; the 3 blasted blocks bring the total to 11.
        Assert.Equal(8, message.lineTilesAmount);
        Assert.Equal(11, message.tilesAmount);
        Assert.True(world.Board.IsEmpty);
        Assert.False(world.Board.HasSpecialTiles);
    }

    [Fact]
    public void A_bomb_in_another_bombs_rectangle_goes_off_at_once_and_each_counts_its_own_blocks()
    {
        using var world = new BoardWorld();
        // The height includes the bomb, so one plain block lies under this one. That block is in
        // both rectangles, yet the expected counts give it to the first bomb: (1, 1), the block at
        // (2, 2) and the second bomb make 3, while the second bomb counts only the 3 at (4, 4).
        world.Stack(2, 2, 2, bombOnTop: true);
        world.Stack(3, 3, 1, bombOnTop: true);
        world.Stack(4, 4, 3);
        world.Stack(1, 1, 1);
        var counts = new List<(int x, int amount)>();
        var first = BombAt(world, 2, 2);
        var second = BombAt(world, 3, 3);
        first.OnTilesCleared += amount => counts.Add((2, amount));
        second.OnTilesCleared += amount => counts.Add((3, amount));

        // Takes the bomb off its cell before the direct ActivateEffect call, so it does not appear
        // in its own count.
        world.Cell(2, 2).RemoveAllSpecialContent();
        first.ActivateEffect();

        // The second bomb's count comes first: it blasts before the first one finishes.
        Assert.Equal([(3, 3), (2, 1 + 1 + 1)], counts);
        Assert.True(world.Board.IsEmpty);
    }

    [Fact]
    public void A_bomb_reached_by_two_blasts_goes_off_once()
    {
        using var world = new BoardWorld();
        // The outer bombs are two columns apart and cannot reach each other, but (2, 2) lies in
        // both their rectangles. The middle bomb is therefore swept by one blast while it is
        // itself sweeping the other outer bomb.
        world.Stack(1, 1, 1, bombOnTop: true);
        world.Stack(3, 1, 1, bombOnTop: true);
        world.Stack(2, 2, 1, bombOnTop: true);
        world.Stack(2, 3, 2);
        var middle = BombAt(world, 2, 2);
        var blasts = 0;
        middle.OnTilesCleared += _ => blasts++;
        var special = new List<int>();
        world.Board.OnSpecialCleared += special.Add;

        world.Board.ClearAllSpecialTiles();

        Assert.Equal(1, blasts);
        Assert.True(world.Board.IsEmpty);
        // The last bomb finds its rectangle already empty; the middle one took it and two blocks; the first took the middle one.
        Assert.Equal(4, special.Sum());
        // A blast that clears nothing still reports, with 0, so three bombs give three entries: 0,
        // 3 and 1.
        Assert.Equal(3, special.Count);
    }

    [Fact]
    public void A_blast_over_an_emptied_board_announces_the_empty_board_again_for_each_cell_it_sweeps()
    {
        using var world = new BoardWorld();
        world.Stack(0, 0, 1, bombOnTop: true);

        world.Board.ClearAllSpecialTiles();

        // Once when the bomb leaves, then once per swept cell of its 2 x 2 corner rectangle.
        Assert.Equal(5, world.Messages.OfType<global::Events.BoardEmptiedMessage>().Count());
    }

    [Fact]
    public void Blasted_cells_take_a_piece_at_once_while_the_grey_blocks_stay_for_the_delay()
    {
        using var world = new BoardWorld();
        world.Stack(4, 4, 2, bombOnTop: true);
        world.Stack(5, 4, 2);
        // Copies the list because the blast empties the cell's contents while the block objects
        // live on.
        var blasted = world.Cell(5, 4).contents.ToList();
        var bomb = BombAt(world, 4, 4);

        world.Board.ClearAllSpecialTiles();

        var piece = world.Piece(Cells((0, 0), (1, 0)));
        Assert.True(world.Board.CanPlaceShapeAt(piece, new Vector2Int(4, 4)));
        // Checked moments after the blast: at 0.6 s the blocks are grey and waiting, at 0.9 s they
        // are being removed, at 1.25 s the bomb is gone, and at 2.45 s the blocks are gone too.
        world.Host.StepSeconds(0.6f);
        Assert.All(blasted, block => Assert.Equal(Color.grey, block.Color));
        Assert.All(blasted, block => Assert.False(block.IsRemoving));
        world.Host.StepSeconds(0.3f);
        Assert.All(blasted, block => Assert.True(block.IsRemoving));
        Assert.True(bomb.IsAlive());
        world.Host.StepSeconds(0.35f);
        Assert.False(bomb.IsAlive());
        world.Host.StepSeconds(1.2f);
        Assert.All(blasted, block => Assert.False(block.IsAlive()));
    }

    [Fact]
    public void The_blast_look_flashes_then_raises_its_start_and_grows_over_the_rectangle()
    {
        using var world = new BoardWorld();
        world.Stack(4, 4, 1, bombOnTop: true);
        var bomb = BombAt(world, 4, 4);
        var image = bomb.animSprite1!;
        var startScale = bomb.Transform.LossyScale;
        var started = 0;
        bomb.OnAnimationStart += () => started++;

        world.Cell(4, 4).RemoveAllSpecialContent();
        bomb.PlayRemoveAnimation();
        // The repeated call must not start a second run; the start event is expected once.
        bomb.PlayRemoveAnimation();

        Assert.True(image.GameObject.ActiveSelf);
        Assert.Null(image.Transform.Parent);
        // Read after the image has left its parent and before any time passes, so it is the
        // baseline for the growth checked at the end.
        var imageScale = image.Transform.LocalScale;
        world.Host.StepSeconds(0.12f);
        Assert.Equal(1, started);
        Assert.Equal(Color.white, bomb.Color);
        // Brings the clock to 1.12 s, just before the end; the next 0.1 s crosses it.
        world.Host.StepSeconds(1.0f);
        Assert.True(bomb.IsAlive());
        world.Host.StepSeconds(0.1f);
        // Gone with its final size: three cells across, the images half as large again.
        Assert.False(bomb.IsAlive());
        Assert.Equal(startScale.X * 3f, bomb.Transform.LossyScale.X, 0.01f);
        Assert.Equal(startScale.Z * 2f, bomb.Transform.LossyScale.Z, 0.01f);
        Assert.Equal(imageScale.X * 1.5f * 3f, image.Transform.LocalScale.X, 0.01f);
        Assert.False(image.IsAlive());
    }

    [Fact]
    public void Hovering_a_bomb_that_would_be_cleared_previews_its_whole_rectangle()
    {
        using var world = new BoardWorld();
        // Columns 3 and 7 are open. The bomb fills column 3, so a block hovering at (7, 0) would
        // complete the row and set the bomb off.
        world.StackRow(0, 1, 1, 1, 0, 1, 1, 1, 0);
        world.Stack(3, 0, 1, bombOnTop: true);
        // This stack is outside row 0 but inside the bomb's rectangle, so only the blast preview
        // can animate it.
        world.Stack(2, 1, 3);
        var piece = world.Piece(Cells((0, 0)));

        world.Cell(7, 0).HighlightShape(piece);

        Assert.All(world.Cell(2, 1).contents, block => Assert.True(block.IsPlayingPreviewAnim));
        world.Board.ResetHighlightedTiles();
        Assert.All(world.Cell(2, 1).contents, block => Assert.False(block.IsPlayingPreviewAnim));
    }
}
