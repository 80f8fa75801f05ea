/*
 * Builds pieces on a BoardWorld and checks how a piece lays out its blocks, answers position
 * queries, takes its colours and reacts to dragging, turning and placing. A test creates its own
 * world, disposes it at the end, and gets pieces from world.Piece, given the bottom cells and
 * optionally stack heights and a bomb position. Colour drift needs time, so the tests step the
 * host by 0.6 seconds before they read drifted colours.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Game.Tests.Board;
using static Tessary.Game.Tests.Board.BoardWorld;

namespace Tessary.Game.Tests.Shapes;

public sealed class ShapeTests
{
    [Fact]
    public void The_pivot_sits_at_the_middle_of_the_bottom_blocks_and_the_origin_marker_on_the_first()
    {
        using var world = new BoardWorld();
        var s = world.Board.TileSize;

        var piece = world.Piece(Cells((0, 0), (1, 0), (0, 1)), heights: [1, 2, 1]);

        var first = piece.GetTilesAt(0, 0)![0];
        // The bottom cells average to (1/3, 1/3), so the first lies a third of a tile left of the
        // pivot and, as rows count downwards, a third above it. Counting the second block at (1,
        // 0) would move the mean column to 1/2.
        Assert.Equal(new Vector3(-s / 3f, s / 3f, 0f), first.Transform.Position - piece.Transform.Position);
        Assert.Equal(first.Transform.Position, piece.OriginPosition);
        Assert.Equal("OriginCenter", piece.originPos.Name);
        Assert.Same(piece.Transform, piece.originPos.Parent);
        var raised = piece.GetTilesAt(1, 0)!;
        Assert.Equal(2, raised.Count);
        Assert.Equal(-world.Board.TileHeight * s, raised[1].Transform.LocalPosition.Z, 0.0001f);
        Assert.Equal("Tile 1x0", raised[1].Name);
        // One entry per block, layer by layer: the three bottom cells in the order given, then (1,
        // 0) again for its second block.
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(1, 0), new Vector2Int(0, 1), new Vector2Int(1, 0)], piece.shapeCoords);
        Assert.True(piece.ShapeData.IsCompleted);
    }

    [Fact]
    public void Asking_for_a_position_outside_the_piece_logs_and_gives_nothing()
    {
        using var world = new BoardWorld();
        var errors = new List<string>();
        world.Host.Runtime.Logger.MessageReceived += (text, _, _) => errors.Add(text);

        Assert.Null(world.Piece(Cells((0, 0))).GetTilesAt(2, 3));
        Assert.Equal(["Couldn't find tile at coordinates 2x3"], errors);
    }

    [Fact]
    public void A_grey_piece_ignores_the_colour_drift_until_activated_then_takes_the_current_colours()
    {
        using var world = new BoardWorld();
        var coloured = world.Piece(Cells((0, 0)), heights: [2]);
        var grey = world.Piece(Cells((0, 0)));
        grey.Deactivate();
        // Deactivating twice must not count twice: the single Activate below has to be enough to
        // bring the colours back.
        grey.Deactivate();
        world.Host.StepSeconds(0.6f);
        Assert.Equal(Color.grey, grey.GetTilesAt(0, 0)![0].Color);

        // Columns 0 to 6 of row 0 get one block and column 7 none, so the single placed next
        // completes the row.
        world.StackRow(0, 1, 1, 1, 1, 1, 1, 1, 0);
        world.Board.PlaceShapeAt(world.Piece(Cells((0, 0))), new Vector2Int(7, 0));
        world.Host.StepSeconds(0.6f);

        Assert.Equal(world.Board.GetColorByLayer(1), coloured.GetTilesAt(0, 0)![1].Color);
        Assert.Equal(Color.grey, grey.GetTilesAt(0, 0)![0].Color);
        coloured.Activate();
        grey.Activate();
        world.Host.StepSeconds(0.6f);
        Assert.Equal(world.Board.GetColorByLayer(0), grey.GetTilesAt(0, 0)![0].Color);
        Assert.False(grey.isDeactivated);
    }

    [Fact]
    public void Dragging_shows_the_piece_see_through_at_full_size_and_ending_restores_it()
    {
        using var world = new BoardWorld();
        var piece = world.Piece(Cells((0, 0), (1, 0)));
        world.Host.StepSeconds(0.6f);
        // A scale other than one shows that EndDragging returns to the scale it found rather than
        // to full size.
        piece.Transform.LocalScale = new Vector3(0.5f);

        piece.StartDragging();
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.All(piece.tiles.Values.SelectMany(t => t), block => Assert.Equal(0.2f, block.Color.a, 0.001f));

        piece.EndDragging();
        Assert.Equal(new Vector3(0.5f), piece.Transform.LocalScale);
        Assert.All(piece.tiles.Values.SelectMany(t => t), block => Assert.Equal(1f, block.Color.a));
    }

    [Fact]
    public void Turning_moves_every_position_with_its_stack_and_four_turns_restore_the_piece()
    {
        using var world = new BoardWorld();
        var piece = world.Piece(Cells((0, 0), (1, 0), (1, 1)), heights: [1, 2, 1], bombAt: new Vector2Int(1, 0));
        var tall = piece.GetTilesAt(1, 0);
        var footprint = piece.Coordinates.ToList();
        var blocks = piece.ShapeData.Coordinates.ToList();

        // A right turn maps (x, y) to (-y, x): the tall stack goes from (1, 0) to (0, 1), then to
        // (-1, 0). Height and bomb have to move with it in ShapeData.
        piece.Rotate(TurnDirection.Right);
        Assert.Same(tall, piece.GetTilesAt(0, 1));
        Assert.Equal(2, piece.ShapeData.GetHeightAt(new(0, 1)));
        Assert.Equal(TileContent.TileType.Bomb, piece.ShapeData.GetSpecialTile(new(0, 1)));
        piece.Rotate(TurnDirection.Right);
        Assert.Same(tall, piece.GetTilesAt(-1, 0));
        Assert.Contains(new Vector2Int(-1, 0), piece.Coordinates);

        piece.Rotate(TurnDirection.Left);
        piece.Rotate(TurnDirection.Left);
        Assert.Equal(footprint, piece.Coordinates);
        for (var i = 0; i < 4; i++) piece.Rotate(TurnDirection.Right);
        Assert.Equal(footprint, piece.Coordinates);
        Assert.Equal(blocks, piece.ShapeData.Coordinates);
        Assert.Same(tall, piece.GetTilesAt(1, 0));
        // A quaternion and its negative describe the same rotation, and four quarter turns may end
        // on either, hence the absolute value.
        Assert.True(Math.Abs(Quaternion.Dot(Quaternion.Identity, piece.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_turned_piece_is_placed_as_the_player_sees_it()
    {
        using var world = new BoardWorld();
        var piece = world.Piece(Cells((0, 0), (1, 0)), heights: [1, 2]);

        piece.Rotate(TurnDirection.Right);
        world.Board.PlaceShapeAt(piece, new Vector2Int(3, 3));

        // The turn sends (1, 0) to (0, 1), so the stack of two belongs at (3, 4), not at (4, 3).
        Assert.Equal((1, 2), (world.Cell(3, 3).StackSize, world.Cell(3, 4).StackSize));
    }
}
