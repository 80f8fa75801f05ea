/*
 * Exercises a whole board through placements, line clears, streaks, turns, previews and game over.
 * Each test builds its own BoardWorld, stacks blocks straight onto cells, then acts through the
 * board or a cell and reads back stacks, counters, events and recorded hub messages. Logical state
 * is checked right after the call, while falling, turning and greying are checked after the
 * headless host has been stepped past their time. Coordinates are (x, y) with (0, 0) at the top
 * left and y growing downwards, so a row is a fixed y.
 */
using System.Numerics;
using Events;
using Tessary.Engine;
using static Tessary.Game.Tests.Board.BoardWorld;

namespace Tessary.Game.Tests.Board;

public sealed class BoardTests
{
    /// <summary>
    /// Cells are spaced 1.5 apart around the origin: (0 − 3.5) × 1.5 = −5.25 and (7 − 3.5) × 1.5 =
    /// 5.25, with y negated so that row 0 is on top. Colours follow the parity of x + y: 2 + 4 is
    /// even and takes the first, 3 + 4 is odd and takes the second.
    /// </summary>
    [Fact]
    public void Init_centres_the_named_cells_and_chequers_them_with_the_style()
    {
        using var world = new BoardWorld();
        var style = Styles.StyleManager.SelectedStyle!;
        var board = world.Board;

        Assert.Equal("Cell 0x0", world.Cell(0, 0).Name);
        Assert.Equal(new Vector3(-5.25f, 5.25f, 0f), world.Cell(0, 0).Transform.LocalPosition);
        Assert.Equal(new Vector3(5.25f, -5.25f, 0f), world.Cell(7, 7).Transform.LocalPosition);
        Assert.Equal(new Vector3(board.TileSize), world.Cell(3, 4).Transform.LocalScale);
        Assert.Equal(style.Data.BoardTileColor1, world.Cell(2, 4).background.Material.Color);
        Assert.Equal(style.Data.BoardTileColor2, world.Cell(3, 4).background.Material.Color);
        Assert.Equal(style.Data.ColorsByLayer, board.ColorsByLayer);
    }

    /// <summary>
    /// With the piece, row 0 has heights 1, 1, 1, 1, 1, 1, 2, 2. The minimum is 1, so one block
    /// leaves each of the eight cells and the piece keeps its second layer. The block at (0, 1)
    /// stays because column 0 is not full.
    /// </summary>
    [Fact]
    public void A_tall_piece_completing_a_row_of_single_blocks_clears_one_layer_and_keeps_its_upper_blocks()
    {
        using var world = new BoardWorld();
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 0, 0);
        world.Stack(0, 1, 1);
        var piece = world.Piece(Cells((0, 0), (1, 0)), heights: [2, 2]);

        world.Board.PlaceShapeAt(piece, new Vector2Int(6, 0));

        Assert.Equal([0, 0, 0, 0, 0, 0, 1, 1], world.StackSizes(0));
        Assert.Equal(1, world.Cell(0, 1).StackSize);
        Assert.Equal(8, world.Board.NumberOfClearedLineTiles);
        // 7 stacked blocks plus 4 from the piece, minus 8 cleared, leave 3.
        Assert.Equal(3, world.Board.NumberOfPlacedTiles);
        Assert.True(piece.isPlaced);
        // A survivor has to be renumbered to its new position in the stack, here from layer 1 to
        // layer 0.
        Assert.All(world.Cell(6, 0).contents, block => Assert.Equal(world.Cell(6, 0).contents.IndexOf(block), block.layerIndex));
    }

    /// <summary>
    /// A full row loses as many layers as its lowest stack has. Heights 2, 3, 2, 4, 2, 2, 5 and the
    /// placed 2 have minimum 2, so 2 × 8 = 16 blocks go and each cell keeps its height minus 2.
    /// </summary>
    [Fact]
    public void A_row_is_cleared_by_its_lowest_stack_and_what_is_above_falls()
    {
        using var world = new BoardWorld();
        world.StackRow(2, 2, 3, 2, 4, 2, 2, 5, 0);
        var piece = world.Piece(Cells((0, 0)), heights: [2]);
        // Fetched before the placement, because its index in contents changes once the two blocks
        // below it are gone.
        var top = world.Cell(1, 2).contents[2];

        world.Board.PlaceShapeAt(piece, new Vector2Int(7, 2));

        Assert.Equal([0, 1, 0, 2, 0, 0, 3, 0], world.StackSizes(2));
        Assert.Equal(2 * world.Size, world.Board.NumberOfClearedLineTiles);
        // The index changes with the clear itself, while the block is still drawn at its old
        // height.
        Assert.Equal(0, top.layerIndex);
        // The survivor falls after its drop delay, not at once.
        Assert.Equal(world.Cell(1, 2).LayerPosition(2), top.Transform.LocalPosition);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(world.Cell(1, 2).LayerPosition(0), top.Transform.LocalPosition);
    }

    [Fact]
    public void A_row_and_a_column_completed_together_both_count_fully_and_the_crossing_loses_blocks_for_each()
    {
        using var world = new BoardWorld();
        // Row 3 at height 1 except the crossing cell (3, 3); column 3 at height 2 except the crossing.
        for (var i = 0; i < 8; i++)
        {
            if (i == 3) continue;
            world.Stack(i, 3, 1);
            world.Stack(3, i, 2);
        }
        // Row 3 has minimum 1 and column 3 has minimum 2, so the crossing needs 1 + 2 = 3 blocks
        // to pay for both lines.
        var piece = world.Piece(Cells((0, 0)), heights: [3]);

        world.Board.PlaceShapeAt(piece, new Vector2Int(3, 3));

        // Single also proves that both lines are reported in one message, not one each.
        var message = world.Single<LineClearedMessage>();
        // The sum of 24 equals the blocks that really leave: 7 in the row, 14 in the column and 3
        // at the crossing.
        Assert.Equal(8 * 1 + 8 * 2, message.lineTilesAmount);
        Assert.Equal(0, world.Cell(3, 3).StackSize);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(0, world.Cell(i, 3).StackSize));
        Assert.All(Enumerable.Range(0, 8).Where(i => i != 3), i => Assert.Equal(0, world.Cell(3, i).StackSize));
        Assert.True(world.Board.IsEmpty);
    }

    /// <summary>
    /// Twenty clearing placements fill ColorChangePercentage without moving the list. The next one
    /// moves it by one step and sets the percentage back to 0, while the streak itself runs on to
    /// 21.
    /// </summary>
    [Fact]
    public void Streak_counts_clearing_placements_and_the_colours_shift_on_the_twenty_first()
    {
        using var world = new BoardWorld();
        var board = world.Board;
        // A copy, so that the starting order is still there to compare with after the board's
        // colours have shifted.
        var original = board.ColorsByLayer.ToArray();

        for (var placement = 1; placement <= 21; placement++)
        {
            // Each pass clears all eight blocks of the row, so these cells are vacant again for
            // the next one.
            world.StackRow(0, 1, 1, 1, 1, 1, 1, 1, 0);
            board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(7, 0));
            Assert.Equal(placement, board.CurrentStreak);
            if (placement == 20)
            {
                Assert.Equal(original, board.ColorsByLayer);
                Assert.True(board.ColorChangePercentage >= 1f);
            }
        }

        // One step puts the old second colour at layer 0 and the old first colour at the end.
        Assert.Equal(original.Skip(1).Append(original[0]), board.ColorsByLayer);
        Assert.Equal(0f, board.ColorChangePercentage);
        Assert.Equal(original[1], board.GetColorByLayer(0));

        // A block at (4, 4) completes no line, so it ends the streak and adds no 22nd line
        // message.
        board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(4, 4));
        Assert.Equal(0, board.CurrentStreak);
        Assert.Equal(21, world.Messages.OfType<LineClearedMessage>().Count());
    }

    /// <summary>
    /// A column counts as full when its existing cells are filled, so the hole does not prevent the
    /// clear. The line is removed and reported, but 3 blocks are too few to extend a streak on a
    /// board of size 4, and it drops from 5 to 0.
    /// </summary>
    [Fact]
    public void A_clear_smaller_than_a_line_of_blocks_breaks_the_streak()
    {
        // Column 0 of a 4-cell board with a missing cell holds only 3 cells: 3 blocks < Size.
        using var world = new BoardWorld(4, board =>
        {
            // Set in the callback because BoardWorld runs it before Init, so the hole is known
            // when the board is initialised.
            board.boardShape = new BoolGrid(4, 4, true);
            board.boardShape[0, 3] = false;
        });
        world.Board.SetCurrentStreak(5);
        world.Stack(0, 0, 1);
        world.Stack(0, 1, 1);

        world.Board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(0, 2));

        var message = world.Single<LineClearedMessage>();
        Assert.Equal(3, message.lineTilesAmount);
        Assert.Equal(0, message.streak);
        Assert.Null(world.Board.GetTileAt(0, 3));
    }

    /// <summary>
    /// Board events and hub messages are written to the same Journal, so one list proves their
    /// relative order. The clear also empties the board, but BoardWorld keeps BoardEmptiedMessage
    /// out of the Journal, so it is not expected here.
    /// </summary>
    [Fact]
    public void One_placement_notifies_in_order_colours_lines_hub_placed_hub()
    {
        using var world = new BoardWorld();
        var board = world.Board;
        board.OnColorsChanged += () => world.Journal.Add("OnColorsChanged");
        board.OnLineCleared += amount => world.Journal.Add("OnLineCleared " + amount);
        board.OnShapePlaced += _ => world.Journal.Add("OnShapePlaced");
        world.StackRow(5, 1, 1, 1, 1, 1, 1, 1, 0);

        board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(7, 5));

        Assert.Equal(["OnColorsChanged", "OnLineCleared 8", nameof(LineClearedMessage), "OnShapePlaced", nameof(ShapePlacedMessage)], world.Journal);
        Assert.Equal(1, board.NumberOfShapesPlaced);
    }

    [Fact]
    public void A_placement_that_clears_nothing_publishes_no_line_message_and_keeps_the_colours()
    {
        using var world = new BoardWorld();
        // Starting from 2 makes the reset to 0 visible; from 0 the check would prove nothing.
        world.Board.SetCurrentStreak(2);

        world.Board.PlaceShapeAt(world.Piece(Cells((0, 0), (1, 0))), new Vector2Int(0, 0));

        Assert.Empty(world.Messages.OfType<LineClearedMessage>());
        Assert.Single(world.Messages.OfType<ShapePlacedMessage>());
        Assert.Equal(0, world.Board.CurrentStreak);
        Assert.Equal(0f, world.Board.ColorChangePercentage);
    }

    /// <summary>
    /// The row is all there is on the board, so its 8 blocks are the last ones. A second emptied
    /// message, for instance one per vacated cell, would make Single fail.
    /// </summary>
    [Fact]
    public void Clearing_the_last_blocks_empties_the_board_once()
    {
        using var world = new BoardWorld();
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 1, 0);

        world.Board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(7, 0));

        Assert.Single(world.Messages.OfType<BoardEmptiedMessage>());
        Assert.True(world.Board.IsEmpty);
    }

    /// <summary>
    /// Cells get their new coordinates inside Rotate, before any frame has run, which is why the
    /// first checks need no step.
    /// </summary>
    [Fact]
    public void Four_right_turns_restore_every_cell_and_one_moves_the_top_left_to_the_top_right()
    {
        using var world = new BoardWorld(configure: b => b.rotateSpeed = 0.1f);
        var board = world.Board;
        // Index i stands for x = i % 8 and y = i / 8, so entry 0 is the top left cell and entry 63
        // the bottom right one.
        var start = Enumerable.Range(0, 64).Select(i => world.Cell(i % 8, i / 8)).ToArray();
        var turns = new List<TurnDirection>();
        board.OnBoardRotated += turns.Add;

        board.Rotate(TurnDirection.Right);
        Assert.Same(start[0], world.Cell(7, 0));
        Assert.Equal((7, 0), (start[0].xPos, start[0].yPos));
        Assert.Equal(1, board.CurrentRotation);

        for (var turn = 1; turn < 4; turn++)
        {
            // Rotate is ignored during a turn, so each turn must finish before the next call or
            // the count would fall short of four.
            world.Host.StepUntil(() => !board.IsRotating, 60);
            board.Rotate(TurnDirection.Right);
        }
        world.Host.StepUntil(() => !board.IsRotating, 60);

        // The rotation wraps from 3 back to 0, while the number of turns keeps growing.
        Assert.Equal(0, board.CurrentRotation);
        Assert.Equal(4, board.NumberOfTimesRotated);
        Assert.Equal(Enumerable.Repeat(TurnDirection.Right, 4), turns);
        Assert.All(Enumerable.Range(0, 64), i => Assert.Same(start[i], world.Cell(i % 8, i / 8)));
        // A quaternion and its negation describe the same rotation, so a dot product near 1 or
        // near −1 means the board is back where it began.
        Assert.True(Quaternion.Dot(Quaternion.Identity, board.Transform.LocalRotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void While_turning_nothing_fits_and_further_turns_are_ignored_until_the_animation_ends()
    {
        using var world = new BoardWorld();
        var board = world.Board;
        var piece = world.Piece(Cells((0, 0)));

        board.Rotate(TurnDirection.Left);
        board.Rotate(TurnDirection.Left);

        // One left turn wraps from 0 to 3; if the second call had counted, this would be 2.
        Assert.Equal(3, board.CurrentRotation);
        // The board holds no blocks, so only the running turn can be the reason for refusing the
        // piece.
        Assert.False(board.CanPlaceShapeAt(piece, new Vector2Int(0, 0)));
        Assert.False(board.CanPlaceRotatingShapeAt(piece, new Vector2Int(0, 0)));
        // At the default speed the turn ends between 1.9 and 2.1 seconds, and the two steps land
        // on either side of that.
        world.Host.StepSeconds(1.9f);
        Assert.True(board.IsRotating);
        world.Host.StepSeconds(0.2f);
        Assert.False(board.IsRotating);
        Assert.True(board.CanPlaceShapeAt(piece, new Vector2Int(0, 0)));
        var turned = Rotations.ToEuler(board.Transform.LocalRotation).Z;
        Assert.Equal(90f, turned, 0.01f);
    }

    /// <summary>
    /// The second half shows that the block alone stopped the first turn, since the same call
    /// succeeds once it is lifted.
    /// </summary>
    [Fact]
    public void A_blocked_board_does_not_turn()
    {
        using var world = new BoardWorld();
        world.Board.BlockRotation();
        world.Board.Rotate(TurnDirection.Right);
        Assert.False(world.Board.IsRotating);
        world.Board.UnblockRotation();
        world.Board.Rotate(TurnDirection.Right);
        Assert.True(world.Board.IsRotating);
    }

    [Fact]
    public void A_piece_that_fits_only_turned_is_found_by_the_turning_test_alone()
    {
        using var world = new BoardWorld();
        // Every cell is taken except column 7, rows 0 to 3: only an upright line of four fits there.
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if (!(x == 7 && y <= 3)) world.Stack(x, y, 1);
        var lying = world.Piece(Cells((0, 0), (1, 0), (2, 0), (3, 0)));

        var anchors = from x in Enumerable.Range(0, 8) from y in Enumerable.Range(0, 8) select new Vector2Int(x, y);

        Assert.DoesNotContain(anchors, a => world.Board.CanPlaceShapeAt(lying, a));
        // The anchor is where the piece's (0, 0) block lands. From (7, 0) the turned line runs
        // down over rows 0 to 3; from (7, 3) the opposite turn runs up over the same cells. The
        // expected order follows the query, x first and then y.
        Assert.Equal([new Vector2Int(7, 0), new Vector2Int(7, 3)], anchors.Where(a => world.Board.CanPlaceRotatingShapeAt(lying, a)));
    }

    /// <summary>
    /// Dropping on a cell tests the fit before placing. At (0, 0) the second block would land on
    /// the taken (1, 0), and at (7, 1) it would need x = 8. A refused piece stays unplaced and can
    /// be dropped again, as the try at (6, 0) shows.
    /// </summary>
    [Fact]
    public void A_dropped_piece_is_placed_only_where_it_fits()
    {
        using var world = new BoardWorld();
        world.Stack(1, 0, 1);
        var piece = world.Piece(Cells((0, 0), (1, 0)));

        world.Cell(0, 0).PlaceShape(piece);
        Assert.False(piece.isPlaced);
        world.Cell(6, 0).PlaceShape(piece);
        Assert.True(piece.isPlaced);
        Assert.Equal(1, world.Cell(7, 0).StackSize);

        var offBoard = world.Piece(Cells((0, 0), (1, 0)));
        world.Cell(7, 1).PlaceShape(offBoard);
        Assert.False(offBoard.isPlaced);
    }

    [Fact]
    public void The_preview_pulses_what_would_be_cleared_and_is_computed_once_per_cell()
    {
        using var world = new BoardWorld();
        world.StackRow(0, 2, 3, 2, 2, 2, 2, 0, 0);
        world.Stack(0, 1, 1);
        // With the piece, row 0 would read 2, 3, 2, 2, 2, 2, 1, 3, so just layer 0 would go.
        var piece = world.Piece(Cells((0, 0), (1, 0)), heights: [1, 3]);
        var anchorCell = world.Cell(6, 0);

        anchorCell.HighlightShape(piece);

        Assert.Equal(world.Cell(6, 0).highlightColor, world.Cell(6, 0).background.Material.Color);
        Assert.Equal(world.Cell(7, 0).highlightColor, world.Cell(7, 0).background.Material.Color);
        // The row would lose one layer: the piece brings a stack of 1 into it.
        var wide = world.Cell(1, 0).contents;
        Assert.True(wide[0].IsPlayingPreviewAnim);
        Assert.False(wide[1].IsPlayingPreviewAnim);
        Assert.Equal(0.2f, wide[1].Color.a, 0.001f);
        // Column 0 would not be full, so this block is on no cleared line and keeps full opacity.
        Assert.Equal(1f, world.Cell(0, 1).contents[0].Color.a);

        // Made opaque by hand as a marker: recomputing the preview would turn it see-through
        // again, so alpha 1 after five more calls on the same cell shows that the first result was
        // kept.
        world.Cell(1, 0).contents[1].MakeOpaque();
        for (var frame = 0; frame < 5; frame++) anchorCell.HighlightShape(piece);
        Assert.Equal(1f, world.Cell(1, 0).contents[1].Color.a);

        world.Board.ResetHighlightedTiles();
        Assert.All(world.Cell(1, 0).contents, block => Assert.False(block.IsPlayingPreviewAnim));
        Assert.Equal(world.Cell(6, 0).backgroundColor, world.Cell(6, 0).background.Material.Color);
    }

    [Fact]
    public void Where_a_full_row_crosses_a_full_column_the_preview_pulses_the_layers_of_both()
    {
        using var world = new BoardWorld();
        // The corner piece at (2, 2) completes column 2 at (2, 2) and row 3 at (3, 3); they cross at (2, 3).
        for (var i = 0; i < world.Size; i++)
        {
            // This also puts the first block on the crossing (2, 3), which the column's condition
            // below therefore skips.
            if (i != 3) world.Stack(i, 3, 1);
            if (i is not (2 or 3)) world.Stack(2, i, 1);
        }
        // A second layer at the crossing.
        world.Stack(2, 3, 1);
        var piece = world.Piece(Cells((0, 0), (1, 0), (1, 1)));

        world.Cell(2, 2).HighlightShape(piece);
        // One line alone would pulse just layer 0 here; the two together take 1 + 1 = 2 layers,
        // the whole stack.
        Assert.All(world.Cell(2, 3).contents, block => Assert.True(block.IsPlayingPreviewAnim));

        world.Board.ResetHighlightedTiles();
        world.Cell(2, 2).PlaceShape(piece);
        // Each line clears one layer, so the crossing loses both: what pulsed is what went.
        Assert.True(world.Cell(2, 3).IsVacant);
    }

    /// <summary>
    /// A block at (6, 0) would complete row 0, but (7, 0) is taken. The whole footprint turns red,
    /// the free cell included, and the row does not pulse because the piece cannot be placed.
    /// </summary>
    [Fact]
    public void A_piece_that_does_not_fit_is_previewed_red_and_pulses_nothing()
    {
        using var world = new BoardWorld();
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 0, 1);
        var piece = world.Piece(Cells((0, 0), (1, 0)));

        world.Cell(6, 0).HighlightShape(piece);

        Assert.Equal(world.Cell(6, 0).negativeHighlightColor, world.Cell(6, 0).background.Material.Color);
        Assert.Equal(world.Cell(7, 0).negativeHighlightColor, world.Cell(7, 0).background.Material.Color);
        Assert.False(world.Cell(0, 0).contents[0].IsPlayingPreviewAnim);
    }

    [Fact]
    public void Layer_colours_blend_towards_the_next_and_wrap_once_around_the_list()
    {
        using var world = new BoardWorld();
        var colours = world.Board.ColorsByLayer.ToArray();
        var count = colours.Length;

        Assert.Equal(colours[2], world.Board.GetColorByLayer(2));
        // Layers past the end start over, so layer count + 2 has the colour of layer 2.
        Assert.Equal(colours[2], world.Board.GetColorByLayer(count + 2));

        var errors = new List<string>();
        // Only errors are kept, so other log output cannot disturb the comparison below.
        world.Host.Runtime.Logger.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        Assert.Equal(Color.white, world.Board.GetColorByLayer(-1));
        Assert.Equal(["Cannot have a negative layer!"], errors);
    }

    [Fact]
    public void Game_over_takes_every_block_off_and_greys_it_where_it_stands_except_bombs()
    {
        using var world = new BoardWorld();
        world.Stack(2, 2, 3, bombOnTop: true);
        world.Stack(5, 5, 1);
        // Collected before the call, because the cells are empty afterwards. Entries 0 and 1 are
        // regular, 2 is the bomb on top, and 3 is the single block at (5, 5).
        var blocks = world.Cell(2, 2).contents.Concat(world.Cell(5, 5).contents).ToList();
        var bombColour = blocks[2].Color;

        world.Board.PlayGameOver(0.5f);
        world.Host.StepSeconds(0.6f);

        Assert.True(world.Board.IsEmpty);
        Assert.Equal(Color.grey, blocks[0].Color);
        Assert.Equal(Color.grey, blocks[3].Color);
        Assert.Equal(bombColour, blocks[2].Color);
        // The blocks leave their cells without being destroyed.
        Assert.All(blocks, block => Assert.True(block.IsAlive()));
        Assert.NotEmpty(world.Messages.OfType<BoardEmptiedMessage>());
    }

    [Fact]
    public void The_no_move_scan_and_a_held_preview_allocate_nothing()
    {
        using var world = new BoardWorld();
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 0, 0);
        world.StackRow(3, 2, 0, 2, 0, 2, 0, 2, 0);
        var piece = world.Piece(Cells((0, 0), (1, 0), (1, 1)));
        var board = world.Board;

        void Scan()
        {
            for (var x = 0; x < 8; x++)
                for (var y = 0; y < 8; y++)
                    board.CanPlaceRotatingShapeAt(piece, new Vector2Int(x, y));
        }

        // The first scan and highlight run unmeasured, so that one-time costs such as filling
        // reused buffers do not count.
        Scan();
        world.Cell(6, 0).HighlightShape(piece);
        // This counter covers the current thread alone, so tests running in parallel do not affect
        // the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Scan();
        // Same piece on the same cell, so this measures a preview that is being held, not a new
        // one.
        world.Cell(6, 0).HighlightShape(piece);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
