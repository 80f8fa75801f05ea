/*
 * Exercises the booster tray in a running PlayScene: layout, dragging, the effects of drill,
 * detonator and undo, and the count of uses. Tests usually fix the first pieces and prepare
 * stacks, then drag or press a booster through the simulated pointer and step time until the
 * animation is over. Many assertions depend on that timing, so a longer animation in the game
 * means longer steps here. DragBooster with drop set to false keeps the booster in hand, so the
 * preview can be inspected before Release.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Game;

public sealed class BoosterTrayTests
{
    /// <summary>
    /// One-cell pieces fit on any vacant cell, so a test can place them where it likes without
    /// regard to shape.
    /// </summary>
    private static ShapeData[] Singles() =>
    [
        PlayScene.Piece("Single A", (0, 0)),
        PlayScene.Piece("Single B", (0, 0)),
        PlayScene.Piece("Single C", (0, 0)),
    ];

    /// <summary>
    /// The colour expected on a booster that has nothing to act on at the moment.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Inactive objects are included, so a booster whose graphics are switched off still yields its
    /// renderers.
    /// </summary>
    private static List<MeshRenderer> Renderers(BaseBooster booster) =>
        booster.GraphicsParent.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    [Fact]
    public void Three_boosters_spread_evenly_across_the_tray_with_their_backgrounds()
    {
        using var world = new PlayScene(firstPieces: Singles());

        Assert.Equal([BoosterType.Drill, BoosterType.Detonator, BoosterType.Undo], world.BoosterTray.Boosters.Select(b => b.BoosterType));
        // Neighbours are 7.5 apart and the middle booster sits at 0.
        Assert.Equal([-7.5f, 0f, 7.5f], world.BoosterTray.Boosters.Select(b => b.Transform.LocalPosition.X));
        Assert.Equal(["DrillBooster", "DetonatorBooster", "UndoBooster"], world.BoosterTray.Boosters.Select(b => b.GameObject.Name));
        for (var i = 0; i < 3; i++)
        {
            // Backgrounds are numbered from 1, so booster 0 belongs to BoosterBackground1.
            var background = world.BoosterTray.Transform.Find("BoosterBackground" + (i + 1));
            Assert.NotNull(background);
            Assert.Equal(world.BoosterTray.Boosters[i].Transform.LocalPosition.X, background.LocalPosition.X);
        }
        Assert.All(world.BoosterTray.Boosters, b => Assert.Equal(new Vector3(world.Board.TileSize), b.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drill_dropped_on_an_empty_cell_or_beside_the_board_spends_nothing_and_snaps_back(bool overCell)
    {
        using var world = new PlayScene(firstPieces: Singles());
        var drill = world.Booster(BoosterType.Drill);
        var events = new List<string>();
        world.BoosterTray.OnBoosterStartDragging += () => events.Add("start");
        world.BoosterTray.OnBoosterStopDragging += () => events.Add("stop");
        var cell = world.Cell(3, 3);

        // Below the board's last row no cell is hit.
        world.DragBooster(BoosterType.Drill, overCell ? cell.Transform.Position : world.Cell(3, 7).Transform.Position - Vector3.UnitY * 2f, drop: false);
        // An empty cell under the drill shows the negative highlight as a warning that a drop
        // there does nothing; off the board the cell keeps its normal colour.
        Assert.Equal(overCell ? cell.negativeHighlightColor : cell.backgroundColor, cell.background.Material.Color);
        // While held where it cannot work, the booster fades to 0.2 and is drawn at scale 1. After
        // the release it goes back to full alpha and its resting scale of 1.5.
        Assert.All(Renderers(drill), r => Assert.Equal(0.2f, r.Material.Color.a, 3));
        Assert.Equal(Vector3.One, drill.GraphicsParent.LocalScale);
        world.Release();
        world.Host.StepSeconds(0.1f);

        // The use is kept, and start and stop are still raised as a pair, so listeners to the drag
        // can rely on the stop even when nothing was used.
        Assert.Equal(1, drill.AmountOfUses);
        Assert.Equal(["start", "stop"], events);
        Assert.True(drill.GraphicsParent.LocalPosition.Length() < 1e-4f);
        Assert.Equal(cell.backgroundColor, cell.background.Material.Color);
        Assert.All(Renderers(drill), r => Assert.Equal(1f, r.Material.Color.a, 3));
        Assert.Equal(new Vector3(1.5f), drill.GraphicsParent.LocalScale);
    }

    [Fact]
    public void On_the_tilted_board_the_drill_aims_at_the_stack_drawn_under_it_nearest_first()
    {
        using var scene = new PlayScene();
        // A tall stack in front; on screen its top covers cells further back, which hold blocks too.
        for (var i = 0; i < 6; i++) scene.Fill([(3, 5)]);
        scene.Fill([(3, 4), (3, 3), (3, 2)]);
        var tall = scene.Board.GetTileAt(3, 5)!;
        var drawnTop = tall.DrawnTop;
        // Confirms the setup: a lookup straight behind the drawn top finds a different cell.
        // Without this difference the test could not tell the two ways of aiming apart.
        Assert.NotSame(tall, BoardTileTemplate.CellBehind(drawnTop));

        var tray = scene.BoosterTray;
        var booster = scene.Booster(BoosterType.Drill);
        scene.Host.Input.Press(ScriptedPointer.ScreenOf(booster.Transform.Position));
        scene.Host.Step();
        // A dragged booster floats above the pointer by this offset, so the pointer aims that much
        // lower to bring the booster onto the stack's top.
        scene.Host.Input.MoveTo(ScriptedPointer.ScreenOf(drawnTop - Vector3.UnitY * tray.boosterDraggingUpOffset));
        // Gives the booster time to catch up with the pointer before its target is read.
        scene.Host.StepSeconds(1f);

        Assert.Same(tall, booster.CheckForBoardTileHit());
        scene.Release();
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(0, booster.AmountOfUses);
        Assert.True(tall.IsVacant);
    }

    [Fact]
    public void Drilling_a_stack_with_a_bomb_bores_it_out_sets_the_bomb_off_and_spends_the_drill()
    {
        using var world = new PlayScene(firstPieces: Singles(), prepare: w =>
        {
            // The bomb lies on the drilled stack, (4, 4) touches it diagonally, and (6, 6) is
            // three cells away. The blast should empty the first two and leave the last one alone.
            w.Stack(3, 3, TileContent.TileType.Regular, TileContent.TileType.Bomb);
            w.Stack(4, 4, TileContent.TileType.Regular);
            w.Stack(6, 6, TileContent.TileType.Regular);
        });
        var drill = world.Booster(BoosterType.Drill);
        var used = new List<BoosterType>();
        world.BoosterTray.OnBoosterUsed += b => used.Add(b.BoosterType);

        world.DragBooster(BoosterType.Drill, 3, 3);
        Assert.True(drill.IsActivating);
        // Input stays blocked while the drill works, and is free again once the 1.3 s below have
        // passed.
        Assert.True(world.BoosterTray.InputBlocked);
        world.Host.StepSeconds(1.3f);

        Assert.True(world.Cell(3, 3).IsVacant);
        Assert.True(world.Cell(4, 4).IsVacant);
        Assert.Equal(1, world.Cell(6, 6).StackSize);
        Assert.Equal([BoosterType.Drill], used);
        Assert.Equal(0, drill.AmountOfUses);
        Assert.False(drill.GraphicsParent.GameObject.ActiveSelf);
        Assert.False(world.BoosterTray.InputBlocked);
        Assert.Contains(world.Log, line => line.StartsWith("Save Booster Time : Drill", StringComparison.Ordinal));
    }

    [Fact]
    public void The_detonator_is_grey_and_stays_put_without_a_bomb_and_sets_every_bomb_off_once_one_lands()
    {
        // The bomb piece is put in front of the singles, so it is piece 0 for the drop further
        // down.
        using var world = new PlayScene(firstPieces: Singles().Prepend(PlayScene.BombPiece("Bomb", (0, 0))).ToArray());
        var detonator = world.Booster(BoosterType.Detonator);
        Assert.All(Renderers(detonator), r => Assert.Equal(Grey, r.Material.Color));

        // Tries to drag the grey detonator onto the board for 30 frames. It must not be picked up
        // or leave its place.
        world.Pointer.Press(ScriptedPointer.ScreenOf(detonator.Transform.Position));
        world.Host.Input.MoveTo(ScriptedPointer.ScreenOf(world.Cell(2, 2).Transform.Position));
        world.Host.Step(30);
        world.Release();
        Assert.False(world.BoosterTray.IsDraggingBooster);
        Assert.True(detonator.GraphicsParent.LocalPosition.Length() < 1e-4f);

        world.DropPiece(0, 5, 5);
        Assert.True(world.Board.HasSpecialTiles);
        Assert.NotEqual(Grey, Renderers(detonator)[0].Material.Color);

        // Dropped on (1, 1), far from the bomb at (5, 5): the detonator acts on the whole board,
        // so the cell it lands on does not matter.
        world.DragBooster(BoosterType.Detonator, 1, 1);
        world.Host.StepSeconds(0.6f);
        Assert.False(world.Board.HasSpecialTiles);
        Assert.True(world.Cell(5, 5).IsVacant);
        Assert.Equal(0, detonator.AmountOfUses);
        Assert.False(detonator.GraphicsParent.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_undo_booster_is_grey_until_a_placement_and_one_touch_is_one_undo()
    {
        using var world = new PlayScene(firstPieces: Singles(), energy: 5);
        var undo = world.Booster(BoosterType.Undo);
        Assert.All(Renderers(undo), r => Assert.Equal(Grey, r.Material.Color));

        world.DropPiece(0, 1, 1);
        world.DropPiece(0, 2, 2);
        world.Host.Step();
        Assert.NotEqual(Grey, Renderers(undo)[0].Material.Color);
        Assert.Equal(2, world.Saver.UndoStates!.Count);

        world.Pointer.Press(ScriptedPointer.ScreenOf(undo.Transform.Position));
        // Held for 20 frames, the press still takes back one placement, the latest at (2, 2). The
        // release adds no second undo.
        world.Host.Step(20);
        Assert.Equal(1, world.Saver.UndoStates.Count);
        Assert.True(world.Cell(2, 2).IsVacant);
        Assert.False(world.Cell(1, 1).IsVacant);
        world.Release();
        Assert.Equal(1, world.Saver.UndoStates.Count);

        // A second touch removes the remaining state; with nothing left to undo, the booster turns
        // grey again.
        world.Pointer.Press(ScriptedPointer.ScreenOf(undo.Transform.Position));
        world.Release();
        world.Host.Step();
        Assert.Equal(0, world.Saver.UndoStates.Count);
        Assert.All(Renderers(undo), r => Assert.Equal(Grey, r.Material.Color));
    }

    [Fact]
    public void A_booster_tied_to_a_cell_previews_and_works_there_only()
    {
        using var world = new PlayScene(firstPieces: Singles(), prepare: w =>
        {
            w.Stack(2, 2, TileContent.TileType.Regular);
            w.Stack(5, 5, TileContent.TileType.Regular);
        });
        // The first limit holds: the second call, for (2, 2), does not replace (5, 5), as the
        // drags below show.
        world.BoosterTray.LimitBoosterToTile<DrillBooster>(world.Cell(5, 5));
        world.BoosterTray.LimitBoosterToTile<DrillBooster>(world.Cell(2, 2));

        world.DragBooster(BoosterType.Drill, 2, 2, drop: false);
        // The stack at (2, 2) would normally be a valid target, but the limit suppresses even the
        // highlight, and dropping there costs no use.
        Assert.Equal(world.Cell(2, 2).backgroundColor, world.Cell(2, 2).background.Material.Color);
        world.Release();
        world.Host.StepSeconds(0.2f);
        Assert.Equal(1, world.Cell(2, 2).StackSize);
        Assert.Equal(1, world.Booster(BoosterType.Drill).AmountOfUses);

        world.DragBooster(BoosterType.Drill, 5, 5);
        world.Host.StepSeconds(1.3f);
        Assert.True(world.Cell(5, 5).IsVacant);
    }

    [Fact]
    public void A_count_of_zero_hides_the_booster_and_marks_a_booster_used()
    {
        using var world = new PlayScene(firstPieces: Singles());
        Assert.False(world.BoosterTray.HasUsedBooster);

        world.BoosterTray.OverrideBoosterAmount(BoosterType.Drill, 0);

        Assert.False(world.Booster(BoosterType.Drill).GameObject.ActiveSelf);
        // The flag follows from the amount being 0; no booster was actually played here.
        Assert.True(world.BoosterTray.HasUsedBooster);
        Assert.Equal([0, 1, 1], world.BoosterTray.GetBoosterAmounts().Select(b => b.amount));
    }

    [Theory]
    [InlineData(BoosterType.Drill)]
    [InlineData(BoosterType.Detonator)]
    public void A_booster_use_spent_in_the_game_marks_a_booster_used_until_an_undo_gives_it_back(BoosterType type)
    {
        using var world = new PlayScene(firstPieces: Singles(), energy: 3);
        // Both kinds of target are laid out, so either booster has work to do: the drill hits the
        // stack at (5, 5), and the detonator sets off the bomb at (4, 4).
        world.Stack(5, 5, TileContent.TileType.Regular);
        world.Stack(4, 4, TileContent.TileType.Bomb);
        world.DropPiece(0, 0, 0);
        world.Settle();

        world.DragBooster(type, 5, 5);
        world.Host.StepSeconds(2f);
        Assert.Equal(0, world.Booster(type).AmountOfUses);
        Assert.True(world.BoosterTray.HasUsedBooster);

        // Undo is called on the saver directly. It has to restore the use count along with the
        // board, and the used flag falls back with it.
        world.Saver.Undo();
        Assert.Equal(1, world.Booster(type).AmountOfUses);
        Assert.False(world.BoosterTray.HasUsedBooster);
    }

    [Fact]
    public void The_base_booster_has_no_type_of_its_own()
    {
        using var world = new PlayScene();
        // Created by hand because the tray holds derived boosters, which supply their own type.
        // The base class answers with Drill and logs a complaint instead of throwing.
        var booster = new GameObject("Booster").AddComponent<BaseBooster>();

        Assert.Equal(BoosterType.Drill, booster.BoosterType);
        Assert.Contains("BoosterType shouldn't be called from the base class", world.Log);
    }

    [Theory]
    [InlineData(BoosterType.Drill)]
    [InlineData(BoosterType.Detonator)]
    public void Holding_a_booster_over_the_board_allocates_nothing_per_frame(BoosterType type)
    {
        using var world = new PlayScene(firstPieces: Singles(), prepare: w => w.Stack(3, 3, TileContent.TileType.Regular, TileContent.TileType.Bomb));
        world.DragBooster(type, 3, 3, drop: false);
        // Ten frames let the drag settle, so allocations made once at its start do not count in
        // the 30 measured frames.
        world.Host.Step(10);

        Assert.Equal(0, world.SteadyAllocation(30));
        // Shows that the booster was still held during the measurement; an ended drag would make a
        // zero meaningless.
        Assert.True(world.BoosterTray.IsDraggingBooster);
    }

    [Fact]
    public void Asking_for_a_booster_the_tray_does_not_hold_logs_and_gives_none()
    {
        using var world = new PlayScene(firstPieces: Singles());

        Assert.Same(world.Booster(BoosterType.Drill).Transform, world.BoosterTray.GetBoosterTransform<DrillBooster>());
        world.BoosterTray.DeactivateBoosters();
        // A type the tray does not hold gives null and a log line, not an exception.
        Assert.Null(world.BoosterTray.GetBoosterTransform<TestBooster>());
        Assert.Contains("Couldn't find booster of type TestBooster", world.Log);
        world.BoosterTray.ReactivateBooster<UndoBooster>();
        // Reactivating is selective: the undo booster comes back while drill and detonator stay
        // off.
        Assert.Equal([false, false, true], world.BoosterTray.Boosters.Select(b => b.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Exists to be a booster type that the tray does not contain.
    /// </summary>
    private sealed class TestBooster : BaseBooster;
}
