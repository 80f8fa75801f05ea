/*
 * Plays the tray through a whole PlayScene: Fill prepares the board, Deal puts chosen pieces in
 * the slots, and PickUp, HoverOver, Release and Drop act as the player. Results are read from the
 * board, from currentShapes and from the scene's Journal, which collects lines for announced
 * changes and for a board without moves. Pieces turn grey through a scan, so tests about greyness
 * call ScanBoard or let a drop lead to one. Several tests clear the Journal after set-up, so that
 * it holds just what the tested step wrote.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Game.Tests.PlayScene;

namespace Tessary.Game.Tests.Shapes;

public sealed class ShapeTrayTests
{
    [Fact]
    public void A_dragged_piece_previews_its_cells_and_lands_on_the_cell_under_its_origin()
    {
        using var scene = new PlayScene();
        scene.Deal(Line(2), Line(3), Line(4));
        var piece = scene.Tray.currentShapes[0];

        scene.PickUp(piece);
        Assert.True(scene.Tray.IsDraggingShape());
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        // The line of two lies along the row, so holding its origin over (3, 4) has to light (4,
        // 4) as well.
        scene.HoverOver(piece, 3, 4);
        var target = scene.Board.GetTileAt(3, 4)!;
        Assert.Equal(target.highlightColor, target.background.Material.Color);
        Assert.Equal(target.highlightColor, scene.Board.GetTileAt(4, 4)!.background.Material.Color);
        scene.Release();

        Assert.Equal(1, scene.Board.GetTileAt(3, 4)!.StackSize);
        Assert.Equal(1, scene.Board.GetTileAt(4, 4)!.StackSize);
        Assert.Equal(2, scene.Board.NumberOfPlacedTiles);
        Assert.Equal(target.backgroundColor, target.background.Material.Color);
        Assert.False(scene.Tray.IsDraggingShape());
        Assert.False(piece.IsAlive());
        // Exactly one change is announced, and its count already leaves out the placed piece.
        Assert.Equal(["changed: Line2, 2 left, 0 grey"], scene.Journal);
    }

    [Fact]
    public void A_grey_piece_can_be_dragged_and_goes_back_to_its_slot_when_it_does_not_fit()
    {
        using var scene = new PlayScene();
        // The free cells are three corners that do not touch, so a line of three fits nowhere and
        // the scan below greys the pieces.
        scene.Fill(scene.AllCellsExcept((0, 0), (7, 7), (0, 7)));
        scene.Deal(Line(3), Line(3), Line(3));
        scene.Tray.ScanBoard();
        var piece = scene.Tray.currentShapes[1];
        Assert.True(piece.isDeactivated);

        scene.Drop(piece, 0, 0);
        // The way back to the slot takes shapeSnapbackDuration; the extra 0.05 seconds lets it end
        // before position and scale are compared.
        scene.Host.StepSeconds(scene.Tray.shapeSnapbackDuration + 0.05f);

        Assert.Equal(piece.initialPosition, piece.Transform.LocalPosition);
        Assert.Equal(new Vector3(scene.Tray.shapeScale), piece.Transform.LocalScale);
        Assert.Equal(0, scene.Board.GetTileAt(0, 0)!.StackSize);
        Assert.Equal(3, scene.Tray.currentShapes.Count);
        Assert.DoesNotContain(scene.Journal, line => line.StartsWith("changed"));
    }

    [Theory]
    [InlineData(3, false)] // fits the vertical gap once turned
    [InlineData(4, true)]  // longer than the gap in every orientation
    public void A_scan_tries_every_quarter_turn_before_it_reports_no_move(int length, bool noMove)
    {
        using var scene = new PlayScene();
        // The gap is column 3, rows 2 to 4, while a line is dealt lying along a row. Trying just
        // the dealt orientation would wrongly grey the line of three.
        scene.Fill(scene.AllCellsExcept((3, 2), (3, 3), (3, 4)));
        scene.Deal(Line(length), Line(length), Line(length));
        scene.Journal.Clear();

        scene.Tray.ScanBoard();
        scene.Tray.ScanBoard();

        Assert.All(scene.Tray.currentShapes, piece => Assert.Equal(noMove, piece.isDeactivated));
        // Two scans without a move write two lines: the report is repeated per scan, not just when
        // the state changes.
        Assert.Equal(noMove ? 2 : 0, scene.Journal.Count(line => line == "no more moves"));
    }

    [Fact]
    public void A_scan_asked_for_while_the_board_turns_waits_for_the_turn_to_end()
    {
        using var scene = new PlayScene();
        scene.Fill(scene.AllCellsExcept((3, 2), (3, 3), (3, 4)));
        scene.Deal(Line(4), Line(4), Line(3));
        scene.Journal.Clear();

        // The turn runs over rotateSpeed seconds, so both scans and the single step fall inside
        // it, and nothing may be reported yet.
        scene.Board.Rotate(TurnDirection.Right);
        scene.Tray.ScanBoard();
        scene.Tray.ScanBoard();
        scene.Host.Step();
        Assert.Empty(scene.Journal);

        scene.Host.StepSeconds(scene.Board.rotateSpeed + 0.1f);
        // After the turn the gap is a row: the three-long line fits as it is, the four-long ones nowhere.
        Assert.Equal([true, true, false], scene.Tray.currentShapes.Select(piece => piece.isDeactivated));
        // The line of three still has a place, and two grey pieces out of three are not enough for
        // "no more moves".
        Assert.Empty(scene.Journal);
    }

    [Fact]
    public void Placing_the_last_piece_deals_the_next_fill_before_the_change_is_announced_and_the_board_scanned()
    {
        using var scene = new PlayScene();
        // Only the corner is free: the single fills row 0 and column 0, which clear, and no 3 × 3 fits in what is left.
        scene.Fill(scene.AllCellsExcept((0, 0)));
        scene.Deal(Piece("Single", (0, 0)));
        var square = Piece("Square3", (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2));
        // The next fill has to be fixed before the drop, because placing the last piece deals at
        // once. The clones give the three slots separate records.
        scene.Tray.OverrideNextShapes([square, square.Clone(), square.Clone()]);
        scene.Journal.Clear();

        scene.Drop(scene.Tray.currentShapes[0], 0, 0);

        // "3 left" shows that the refill came before the announcement, and "0 grey" that the scan
        // came after it, since that scan greys all three.
        Assert.Equal(["changed: Single, 3 left, 0 grey", "no more moves"], scene.Journal);
        Assert.All(scene.Tray.currentShapes, piece => Assert.True(piece.isDeactivated));
        // Cell (5, 0) was filled at the start, so finding it empty proves that row 0 cleared.
        Assert.Equal(0, scene.Board.GetTileAt(5, 0)!.StackSize);
    }

    [Fact]
    public void Forcing_two_records_on_three_slots_leaves_the_last_slot_empty_until_the_next_fill()
    {
        using var scene = new PlayScene();
        ShapeData[] forced = [Line(2, "First"), Line(2, "Second")];

        // With two records for three slots, the third must stay empty instead of being filled with
        // a piece of the tray's own choice.
        scene.Deal(forced);

        Assert.Equal(2, scene.Tray.currentShapes.Count);
        Assert.Same(forced[0], scene.Tray.currentShapes[0].ShapeData);
        Assert.Same(forced[1], scene.Tray.currentShapes[1].ShapeData);
        Assert.Equal(scene.Tray.SlotPosition(1), scene.Tray.currentShapes[1].Transform.LocalPosition);
        Assert.Equal("First2 - 1", scene.Tray.currentShapes[0].Name);

        scene.Drop(scene.Tray.currentShapes[0], 0, 0);
        // Index 0 again: the first drop removed its piece from currentShapes, so the second piece
        // has moved up. Dropping it empties the tray and brings a full deal of three.
        scene.Drop(scene.Tray.currentShapes[0], 0, 2);

        Assert.Equal(3, scene.Tray.currentShapes.Count);
        Assert.Equal(scene.Tray.SlotPosition(2), scene.Tray.currentShapes[2].Transform.LocalPosition);
    }

    [Fact]
    public void While_input_is_blocked_a_dragged_piece_hangs_and_its_release_goes_unnoticed()
    {
        using var scene = new PlayScene();
        scene.Deal(Line(2), Line(2), Line(2));
        var piece = scene.Tray.currentShapes[0];
        scene.PickUp(piece);
        scene.HoverOver(piece, 2, 2);
        var hanging = piece.Transform.Position;

        scene.Tray.BlockInput();
        scene.HoverOver(piece, 5, 5);
        // The button is released while input is blocked, so after UnblockInput there is no release
        // left to notice and the piece stays held. The five steps below give a late reaction time
        // to show itself.
        scene.Release();
        scene.Tray.UnblockInput();
        scene.Host.Step(5);

        Assert.Equal(hanging, piece.Transform.Position);
        Assert.True(scene.Tray.IsDraggingShape());
        Assert.Equal(0, scene.Board.NumberOfPlacedTiles);
    }

    [Fact]
    public void Keys_turn_the_dragged_piece_and_W_throws_it_away_as_if_placed()
    {
        using var scene = new PlayScene();
        scene.Deal(Line(2), Line(2), Line(3));
        var piece = scene.Tray.currentShapes[0];
        scene.PickUp(piece);

        // A turns the piece left, which maps (x, y) to (y, -x), so (1, 0) becomes (0, -1). The tap
        // takes effect in the step that follows.
        scene.Host.Input.TapKey(Key.A);
        scene.Host.Step();
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(0, -1)], piece.Coordinates);

        // Hovering first lights cells on the board, so the test can also see that throwing the
        // piece away clears the highlight.
        scene.HoverOver(piece, 4, 4);
        scene.Host.Input.TapKey(Key.W);
        scene.Host.Step();

        Assert.False(piece.IsAlive());
        Assert.False(scene.Tray.IsDraggingShape());
        Assert.Equal(scene.Board.GetTileAt(4, 4)!.backgroundColor, scene.Board.GetTileAt(4, 4)!.background.Material.Color);
        Assert.Equal(0, scene.Board.NumberOfPlacedTiles);
        // The change reads the same as after a real placement, though no block reached the board.
        Assert.Equal(["changed: Line2, 2 left, 0 grey"], scene.Journal);
    }

    [Fact]
    public void A_press_that_lands_on_an_interface_element_is_not_a_pick_up()
    {
        using var scene = new PlayScene();
        var piece = scene.Tray.currentShapes[0];
        // The cover is a child of the HUD and is stretched over it, so its Image lies in the way
        // of the press. The piece comes from the scene's own first deal, as nothing is dealt here.
        var cover = RectTransform.Create("Cover", scene.Host.Runtime.RootObjects.Single(r => r.Name == GameplayIsoScene.HudName).GetComponent<RectTransform>());
        cover.Stretch();
        cover.GameObject.AddComponent<Image>();
        scene.Host.Step();

        scene.PickUp(piece);
        scene.Host.Step();

        Assert.False(scene.Tray.IsDraggingShape());
    }

    [Fact]
    public void Asking_for_a_slot_that_holds_no_piece_logs_and_gives_nothing()
    {
        using var scene = new PlayScene();
        var errors = new List<string>();
        scene.Host.Runtime.Logger.MessageReceived += (text, _, type) => errors.Add(text);

        // The slots are 0 to 2, so 3 is the first index past the end.
        Assert.Null(scene.Tray.GetShapeAt(3));
        Assert.Equal(["Index not found in currentShapes!"], errors);
    }

    [Fact]
    public void Scanning_and_holding_a_piece_over_the_board_allocate_nothing()
    {
        using var scene = new PlayScene();
        // No two free cells touch, so none of the lines fits and a scan has to go through all
        // turns before it reports no move, which makes it the longest kind of scan.
        scene.Fill(scene.AllCellsExcept((0, 0), (2, 0), (4, 0), (6, 0)));
        scene.Deal(Line(2), Line(3), Line(4));
        // A scan without a move adds a line to the Journal. Room for 64 keeps the list from
        // growing, which would count as an allocation, during the 20 measured scans.
        scene.Journal.Capacity = 64;
        // This scan stays outside the measurement, so one-time costs of a first call are not
        // counted.
        scene.Tray.ScanBoard();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) scene.Tray.ScanBoard();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var piece = scene.Tray.currentShapes[0];
        scene.PickUp(piece);
        scene.HoverOver(piece, 3, 3);
        // Steady frames only: one-time type set-up may fall here when no earlier test ran it.
        scene.Host.Step(5);
        Assert.Equal(0, scene.SteadyAllocation(30));
    }

    [Fact]
    public void Pieces_in_the_tray_lie_nearer_the_camera_than_any_block_on_the_board_so_sinking_blocks_pass_behind_them()
    {
        using var scene = new PlayScene();
        // Ten fills pile ten blocks on each of the two corner cells, so high layers are compared
        // as well as the bottom one.
        for (var i = 0; i < 10; i++) scene.Fill([(0, 7), (7, 7)]);
        scene.Deal(Line(3), Line(2), Piece("Tall", (0, 0), (1, 0), (0, 1)));

        var camera = Camera.Main!;
        // Depth is measured along the camera's view direction, not as the straight distance to the
        // camera.
        float Depth(Vector3 point) => Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward);
        // Positions are block centres. Adding 1 here and taking 1 off the board blocks leaves room
        // for their extent, so the centres must lie more than 2 units apart in depth.
        var pieces = scene.Tray.currentShapes.SelectMany(static s => s.tiles.Values.SelectMany(static stack => stack)).Select(b => Depth(b.Transform.Position) + 1f);
        var board = new[] { scene.Board.GetTileAt(0, 7)!, scene.Board.GetTileAt(7, 7)! }.SelectMany(static c => c.contents).Select(b => Depth(b.Transform.Position) - 1f);

        Assert.True(pieces.Max() < board.Min(), $"the farthest piece block is at depth {pieces.Max()}, the nearest board block at {board.Min()}");
    }
}
