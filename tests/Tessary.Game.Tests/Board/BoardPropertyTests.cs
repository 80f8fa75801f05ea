/*
 * CsCheck generates lists of Move, and each list is played on a new BoardWorld. Turns go through
 * TurnAndBack and pieces through Place, and AssertConsistent compares the board's own counts and
 * flags with its cells after every move, so a failure points at the move that caused it.
 */
using CsCheck;
using Tessary.Engine;
using static Tessary.Game.Tests.Board.BoardWorld;

namespace Tessary.Game.Tests.Board;

/// <summary>Board invariants over random sequences of placements (with bombs) and quarter turns.</summary>
public sealed class BoardPropertyTests
{
    /// <summary>
    /// Move.Footprint is an index into this table, and MoveGen takes its range from the length, so
    /// a new shape is picked up without further change.
    /// </summary>
    private static readonly Vector2Int[][] Footprints =
    [
        Cells((0, 0)),
        Cells((0, 0), (1, 0)),
        Cells((0, 0), (0, 1), (0, 2)),
        Cells((0, 0), (0, 1), (1, 1)),
        Cells((0, 0), (1, 0), (0, 1), (1, 1)),
        Cells((0, 0), (1, 0), (2, 0), (3, 0), (4, 0)),
        Cells((1, 0), (0, 1), (1, 1), (2, 1)),
    ];

    /// <summary>One step: a turn (kind 0 right, 1 left) or a placement attempt of a piece at (x, y).</summary>
    private sealed record Move(int Kind, int Footprint, int X, int Y, int Height, bool Bomb)
    {
        /// <summary>
        /// Makes a failing sequence readable: kind 5, footprint 1, height 2 with a bomb at (3, 4)
        /// reads "piece 1 h2 bomb at (3, 4)".
        /// </summary>
        public override string ToString() => Kind switch
        {
            0 => "turn right",
            1 => "turn left",
            _ => $"piece {Footprint} h{Height}{(Bomb ? " bomb" : "")} at ({X}, {Y})",
        };
    }

    /// <summary>
    /// Ranges include both ends. Two of the eight kinds are turns, so about three moves in four are
    /// placements.
    /// </summary>
    private static readonly Gen<Move> MoveGen =
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, Footprints.Length - 1], Gen.Int[0, 7], Gen.Int[0, 7], Gen.Int[1, 3], Gen.Bool)
            .Select(t => new Move(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6));

    [Fact]
    public void Counts_layers_and_coordinates_stay_consistent_and_every_turn_is_undone_by_its_opposite()
    {
        MoveGen.List[1, 40].Sample(moves =>
        {
            // With rotateSpeed 0 a turn is over after a single frame, which TurnAndBack relies on.
            using var world = new BoardWorld(configure: b => b.rotateSpeed = 0f);
            foreach (var move in moves)
            {
                if (move.Kind < 2) TurnAndBack(world, move.Kind == 0 ? TurnDirection.Right : TurnDirection.Left);
                else Place(world, move);
                AssertConsistent(world);
            }
        }, iter: 150);
    }

    private static void Place(BoardWorld world, Move move)
    {
        var footprint = Footprints[move.Footprint];
        // All cells of a piece get the same height, and a bomb goes in the footprint's first cell.
        var piece = world.Piece(footprint, Enumerable.Repeat(move.Height, footprint.Length).ToArray(), move.Bomb ? footprint[0] : null);
        var anchor = new Vector2Int(move.X, move.Y);
        // Anchors are random, so many attempts do not fit; those are skipped and the move leaves
        // the board as it was.
        if (world.Board.CanPlaceShapeAt(piece, anchor)) world.Board.PlaceShapeAt(piece, anchor);
        // Blasts and remove animations play out between moves.
        world.Host.StepSeconds(0.1f);
    }

    /// <summary>Turns once (kept) after checking that the turn and its opposite leave every cell where it was.</summary>
    private static void TurnAndBack(BoardWorld world, TurnDirection direction)
    {
        var before = Snapshot(world);
        var rotation = world.Board.CurrentRotation;
        world.Board.Rotate(direction);
        world.Host.Step();
        world.Board.Rotate(direction == TurnDirection.Right ? TurnDirection.Left : TurnDirection.Right);
        world.Host.Step();
        Assert.Equal(before, Snapshot(world));
        Assert.Equal(rotation, world.Board.CurrentRotation);
        // Repeats the turn for good, so later pieces land on a board in varied rotations.
        world.Board.Rotate(direction);
        world.Host.Step();
    }

    /// <summary>
    /// Listed row by row, so equal lists mean the same cell with the same stack size at every
    /// position.
    /// </summary>
    private static List<(BoardTile cell, int stack)> Snapshot(BoardWorld world) =>
        (from y in Enumerable.Range(0, world.Size) from x in Enumerable.Range(0, world.Size)
            let cell = world.Cell(x, y) select (cell, cell.StackSize)).ToList();

    private static void AssertConsistent(BoardWorld world)
    {
        Assert.Equal(world.BlocksOnBoard(), world.Board.NumberOfPlacedTiles);
        var hasSpecial = false;
        for (var x = 0; x < world.Size; x++)
        {
            for (var y = 0; y < world.Size; y++)
            {
                var cell = world.Cell(x, y);
                // A turn moves cells about, so their stored coordinates must follow to the
                // position where they are now found.
                Assert.Equal((x, y), (cell.xPos, cell.yPos));
                for (var i = 0; i < cell.StackSize; i++)
                {
                    // Layers must run 0, 1, 2 upwards without gaps, also after a blast has taken
                    // blocks out of a stack.
                    Assert.Equal(i, cell.contents[i].layerIndex);
                    Assert.Same(cell, cell.contents[i].parentTile);
                }
                Assert.Equal(cell.contents.OfType<SpecialTile>().Count(), cell.specialContents.Count);
                hasSpecial |= cell.HasSpecialContent;
            }
        }
        // Checked both ways: the flag must be set while any cell holds special content and cleared
        // once the last is gone.
        Assert.Equal(hasSpecial, world.Board.HasSpecialTiles);
    }
}
