/*
 * Checks that pieces and boosters can be played from the keyboard or a gamepad under the same
 * rules as a pointer drag. KeyScene joins a full PlayScene with a ScriptedKeys that feeds presses
 * into its host; a test deals known shapes, presses keys, steps frames and then reads the tray,
 * the board and the tile colours. KeyboardPlay holds the cursor, and SteerTo brings it to a wanted
 * cell. Animations run on host time, so a test steps past a glide, a snapback or a rotation before
 * it relies on the result.
 */
using System.Numerics;
using Tessary.Engine;
using static Tessary.Game.Tests.PlayScene;

namespace Tessary.Game.Tests.Game;

public sealed class KeyboardPlayTests
{
    private static readonly ShapeData Line3 = Line(3);

    private sealed class KeyScene : IDisposable
    {
        public PlayScene Scene { get; } = new();
        public ScriptedKeys Keys { get; }

        /// <summary>
        /// The initializer of Scene runs before this constructor body, so the host already exists
        /// when the keys are bound to it.
        /// </summary>
        public KeyScene() => Keys = new ScriptedKeys(Scene.Host);

        public KeyboardPlay Play => Scene.Find<KeyboardPlay>()!;
        public BoardTile Cell(int x, int y) => Scene.Cell(x, y);
        /// <summary>
        /// Adds one regular block on top of what the cell holds, so two calls for one cell build a
        /// stack of two.
        /// </summary>
        public void Block(int x, int y) => Scene.Board.AddNewBlockAt(x, y, TileContentTemplates.Load(), TileContent.TileType.Regular);
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The preview is read off the tile as drawn: a cell counts as lit when its background colour
    /// is exactly its own highlight colour.
    /// </summary>
    private static bool Lit(BoardTile cell) => cell.background.Material.Color == cell.highlightColor;
    private static bool Refused(BoardTile cell) => cell.background.Material.Color == cell.negativeHighlightColor;

    [Fact]
    public void A_piece_taken_by_its_number_is_steered_with_the_same_preview_as_a_drag_and_placed_with_Enter_completing_a_row()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        // Leaves x = 0, 1 and 2 open in row 0, so the line of three completes the row when it is
        // placed at (0, 0).
        for (var x = 3; x < scene.Board.Size; x++) world.Block(x, 0);
        scene.Deal(Line3, OneBlock, OneBlock);
        var piece = scene.Tray.ShapeInSlot(0)!;
        var cleared = new List<int>();
        scene.Board.OnLineCleared += cleared.Add;

        world.Keys.Press(Key.Digit1);
        Assert.Same(piece, scene.Tray.HeldShape);
        Assert.True(scene.Tray.IsHeldByKeys);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.True(scene.BoosterTray.InputBlocked, "the boosters rest while a piece is held, as in a drag");
        var start = world.Play.Cursor;
        Assert.True(Lit(world.Cell(start.x, start.y)));

        Assert.True(world.Keys.SteerTo(world.Play, new Vector2Int(0, 0)));
        Assert.All([world.Cell(0, 0), world.Cell(1, 0), world.Cell(2, 0)], cell => Assert.True(Lit(cell)));
        // The preview has to move along with the piece and leave no trail; the check needs a
        // starting cell outside the three target cells.
        Assert.False(Lit(world.Cell(start.x, start.y)));
        // Arrow keys turn the board when nothing is held, so the count staying at zero shows that
        // steering a held piece leaves the board alone.
        Assert.Equal(0, scene.Board.NumberOfTimesRotated);
        // The piece glides over the cell as the camera sees it.
        scene.Host.StepSeconds(0.3f);
        Assert.InRange(MathF.Abs(piece.OriginPosition.X - world.Cell(0, 0).Transform.Position.X), 0f, 0.05f);

        world.Keys.Press(Key.Enter);
        Assert.True(piece.isPlaced);
        Assert.False(scene.Tray.IsDraggingShape());
        Assert.False(scene.BoosterTray.InputBlocked);
        Assert.Single(cleared);
        // Scoring and clearing run over later frames, so time passes here before the score and the
        // emptied row are read.
        scene.Host.StepSeconds(1f);
        Assert.True(scene.Score.CurrentScore > 0);
        Assert.All(Enumerable.Range(0, scene.Board.Size), x => Assert.True(world.Cell(x, 0).IsVacant));
    }

    [Fact]
    public void Where_the_piece_does_not_fit_Enter_is_refused_with_a_shake_and_Escape_puts_it_back_without_pausing()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        // One block at (1, 0) lies under the middle of the line when the cursor is at (0, 0),
        // which is enough to refuse the whole placement.
        world.Block(1, 0);
        scene.Deal(Line3, OneBlock, OneBlock);
        var piece = scene.Tray.ShapeInSlot(0)!;

        world.Keys.Press(Key.Digit1);
        world.Keys.SteerTo(world.Play, new Vector2Int(0, 0));
        Assert.True(Refused(world.Cell(0, 0)));
        // Lets the glide end first, so that a change of X after Enter comes from the shake and not
        // from a piece still on its way.
        scene.Host.StepSeconds(0.3f);
        var resting = piece.Transform.Position;
        world.Keys.Press(Key.Enter);

        Assert.False(piece.isPlaced);
        Assert.Same(piece, scene.Tray.HeldShape);
        Assert.NotEqual(resting.X, piece.Transform.Position.X);
        scene.Host.StepSeconds(0.4f);
        Assert.InRange(MathF.Abs(piece.Transform.Position.X - resting.X), 0f, 0.01f);
        Assert.Equal(1, world.Cell(1, 0).StackSize);

        world.Keys.Press(Key.Escape);
        // The extra 0.05 s puts the reading past the end of the snapback, where position and scale
        // must again equal the tray's values exactly.
        scene.Host.StepSeconds(scene.Tray.shapeSnapbackDuration + 0.05f);
        Assert.False(scene.Tray.IsDraggingShape());
        Assert.Equal(piece.initialPosition, piece.Transform.LocalPosition);
        Assert.Equal(new Vector3(scene.Tray.shapeScale), piece.Transform.LocalScale);
        Assert.False(Refused(world.Cell(0, 0)));
        // The Escape above was spent on putting the piece back, so the same press must not open
        // the pause screen as well.
        Assert.Null(scene.Find<SettingsPopup>());

        // Nothing held now: Escape pauses as before.
        world.Keys.Press(Key.Escape);
        Assert.NotNull(scene.Find<SettingsPopup>());
    }

    [Fact]
    public void Tab_goes_through_the_pieces_the_arrows_turn_the_board_only_while_nothing_is_held_and_Q_E_always()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        scene.Deal(OneBlock, Line3, OneBlock);
        var pieces = Enumerable.Range(0, 3).Select(slot => scene.Tray.ShapeInSlot(slot)).ToArray();

        world.Keys.Press(Key.Right);
        Assert.Equal(1, scene.Board.NumberOfTimesRotated);
        scene.Host.StepUntil(() => !scene.Board.IsRotating, 300);

        world.Keys.Press(Key.Tab);
        Assert.Same(pieces[0], scene.Tray.HeldShape);
        // A second Tab swaps pieces: slot 1 is taken up while slot 0's piece travels home, which
        // it must have reached 0.2 s later.
        world.Keys.Press(Key.Tab);
        Assert.Same(pieces[1], scene.Tray.HeldShape);
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(pieces[0]!.initialPosition, pieces[0]!.Transform.LocalPosition);
        world.Keys.Press(Key.Digit3);
        Assert.Same(pieces[2], scene.Tray.HeldShape);

        var cursor = world.Play.Cursor;
        // The key that turned the board above now moves the cursor from (x, y) to (x + 1, y), and
        // the rotation count stays at 1.
        world.Keys.Press(Key.Right);
        Assert.Equal(cursor + new Vector2Int(1, 0), world.Play.Cursor);
        Assert.Equal(1, scene.Board.NumberOfTimesRotated);

        world.Keys.Press(Key.E);
        Assert.Equal(2, scene.Board.NumberOfTimesRotated);
        Assert.Same(pieces[2], scene.Tray.HeldShape);
    }

    [Fact]
    public void The_drill_by_its_key_bores_the_stack_under_the_cursor_and_is_refused_on_an_empty_cell()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        world.Block(2, 5);
        // Both blocks are on one cell, so the vacant cell at the end shows that the drill takes
        // the whole stack and not just its top block.
        world.Block(2, 5);
        var drill = scene.Booster(BoosterType.Drill);
        // A booster's key is looked up by its index in the tray; the drill's is 4, which keeps
        // clear of the digits that take pieces.
        Assert.Equal(Key.Digit4, world.Play.BoosterKey(scene.BoosterTray.Boosters.ToList().IndexOf(drill)));

        world.Keys.Press(Key.Digit4);
        Assert.True(scene.BoosterTray.IsHeldByKeys);
        Assert.True(scene.Tray.InputBlocked, "the pieces rest while a booster is held, as in a drag");
        // The cursor has not been steered yet and is over an empty cell, so the drill stays in
        // hand and its one use is not spent.
        world.Keys.Press(Key.Enter);
        Assert.True(scene.BoosterTray.IsHeldByKeys);
        Assert.Equal(1, drill.AmountOfUses);

        world.Keys.SteerTo(world.Play, new Vector2Int(2, 5));
        world.Keys.Press(Key.Enter);
        Assert.True(drill.IsActivating);
        Assert.True(scene.Host.StepUntil(() => !drill.IsActivating, 600));
        Assert.True(world.Cell(2, 5).IsVacant);
        Assert.Equal(0, drill.AmountOfUses);
        Assert.False(scene.Tray.InputBlocked);
    }

    [Fact]
    public void A_gamepad_takes_steers_turns_places_and_puts_back_through_the_same_moves()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        scene.Host.Input.GamepadConnected = true;
        scene.Deal(Line3, OneBlock, OneBlock);
        var piece = scene.Tray.ShapeInSlot(0)!;
        var keys = world.Keys;

        keys.Press(GamepadButton.A);
        Assert.Same(piece, scene.Tray.HeldShape);
        Assert.Equal(InputDeviceKind.Gamepad, scene.Host.Runtime.Navigation.LastDevice);
        keys.Press(GamepadButton.B);
        Assert.False(scene.Tray.IsDraggingShape());

        keys.Press(GamepadButton.X);
        var cursor = world.Play.Cursor;
        // The pad moves the cursor down, which is y + 1, and the stick moves it left, x - 1, so
        // together they give (-1, +1).
        keys.Press(GamepadButton.DPadDown);
        scene.Host.Input.TiltStick(new Vector2(-1f, 0f));
        // Two frames of a held tilt must count as a single step; the stick is then centred again
        // before the cursor is read.
        scene.Host.Step(2);
        scene.Host.Input.TiltStick(Vector2.Zero);
        scene.Host.Step();
        Assert.Equal(cursor + new Vector2Int(-1, 1), world.Play.Cursor);

        // The trigger turns the held piece and the shoulder button turns the board, which is why
        // the board's count is 1 after both.
        keys.Press(GamepadButton.RightTrigger);
        // The line lies across now: one column, three rows.
        Assert.Single(piece.Coordinates.Select(c => c.x).Distinct());
        keys.Press(GamepadButton.LeftShoulder);
        Assert.Equal(1, scene.Board.NumberOfTimesRotated);
        scene.Host.StepUntil(() => !scene.Board.IsRotating, 300);

        keys.Press(GamepadButton.A);
        Assert.True(piece.isPlaced);
    }

    [Fact]
    public void A_press_of_the_pointer_takes_over_a_piece_held_by_keys()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        scene.Deal(Line3, OneBlock, OneBlock);
        var piece = scene.Tray.ShapeInSlot(0)!;
        world.Keys.Press(Key.Digit1);

        // A press over a board cell is enough: the same piece stays held but passes from the keys
        // to the pointer, whose release then ends the hold.
        scene.Pointer.Press(ScriptedPointer.ScreenOf(world.Cell(0, 7).Transform.Position));
        Assert.False(scene.Tray.IsHeldByKeys);
        Assert.Same(piece, scene.Tray.HeldShape);
        scene.Pointer.Release();
        Assert.False(scene.Tray.IsDraggingShape());
    }

    [Fact]
    public void The_pause_screen_and_its_question_are_answered_by_keys()
    {
        using var world = new KeyScene();
        var scene = world.Scene;
        var keys = world.Keys;
        // Kept so that the manager of the restarted game can be told from this one at the end.
        var firstGame = scene.Manager;

        keys.Press(Key.Escape);
        var pause = scene.Find<SettingsPopup>()!;
        Assert.True(scene.Tray.InputBlocked);
        keys.Press(Key.Escape);
        // Input is free again as soon as the popup starts closing, while its closing animation
        // still runs.
        Assert.False(scene.Tray.InputBlocked);
        Assert.True(pause.GetComponent<PopupView>()!.IsClosing);

        scene.Host.StepSeconds(0.5f);
        keys.Press(Key.Escape);
        pause = scene.Find<SettingsPopup>()!;
        scene.Host.StepSeconds(0.5f);
        // Moves the focus down until it reaches the restart button; if five presses do not get
        // there, the loop ends and the next assertion fails.
        for (var i = 0; i < 5 && UI.Focused != pause.restartButton; i++) keys.Press(Key.Down);
        Assert.Same(pause.restartButton, UI.Focused);
        keys.Press(Key.Enter);
        var question = scene.Find<YesNoPopup>()!;
        Assert.False(pause.GameObject.ActiveSelf);

        // Escape answers no and brings the pause screen back, without closing it as well, focused where it was.
        keys.Press(Key.Escape);
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.True(pause.IsAlive() && !pause.GetComponent<PopupView>()!.IsClosing);
        scene.Host.StepSeconds(0.5f);
        Assert.Same(pause.restartButton, UI.Focused);

        keys.Press(Key.Enter);
        scene.Host.StepSeconds(0.5f);
        question = scene.Find<YesNoPopup>()!;
        for (var i = 0; i < 3 && UI.Focused != question.yesButton; i++) keys.Press(Key.Right);
        keys.Press(Key.Enter);
        Assert.True(scene.Host.StepUntil(() => GameManager.Instance is { } next && next != firstGame, 60));
    }
}
