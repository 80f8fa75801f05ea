/*
 * Plays the tutorial in the real play scene and checks its board, its texts, its lessons and the
 * hand-over to a normal game. NewPlayer builds the scene, StepOf finds a lesson by its type, and
 * PlacePiece, UseBooster and TurnClockwise carry out a lesson's action with scripted input.
 * UntilStep then steps frames until the next lesson has started; it has to come between two
 * actions, as each lesson waits for its own. Completion is seen in the player data and through
 * TutorialCompletedMessage.
 */
using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Game.Tutorial;

/// <summary>
/// The first game of a fresh player, in the real play scene: the shipped tutorial, or the shipped one with a
/// designer change (a board, a swipe target, no steps) to show one rule.
/// </summary>
public sealed class TutorialTests
{
    /// <summary>Ample frames for a step's action and its pause before the next step.</summary>
    private const int StepFrames = 600;

    /// <summary>A fresh player's play scene whose tutorial is the shipped one after <paramref name="change"/>.</summary>
    private static PlayScene NewPlayer(Action<TutorialManager>? change = null) => new(newPlayer: true, tutorial: change is null ? null : parts =>
    {
        // The change is applied after the build but before the scene receives the tutorial, so
        // edited boards and step lists are in place when the game starts.
        var tutorial = TutorialContent.Build(parts);
        change(tutorial);
        return tutorial;
    });

    /// <summary>
    /// Read from the manager at each call, since the hand-over to a normal game puts another
    /// TutorialManager there.
    /// </summary>
    private static TutorialManager TutorialOf(PlayScene scene) => scene.Manager.tutorialManager!;

    /// <summary>
    /// The index counts from 0 among steps of type T, not among all steps: ShapePlaceStep 1 is the
    /// second placing lesson, which is step 3 of the shipped tutorial. Too high an index throws.
    /// </summary>
    private static T StepOf<T>(PlayScene scene, int index = 0) where T : BaseTutorialStep =>
        TutorialOf(scene).tutorialSteps.OfType<T>().ElementAt(index);

    /// <summary>Steps frames until step <paramref name="number"/> (from 1) has started.</summary>
    private static void UntilStep(PlayScene scene, int number) =>
        Assert.True(scene.Host.StepUntil(() => TutorialOf(scene).currentIndex == number, StepFrames), $"step {number} never started");

    /// <summary>
    /// The tutorial deals one piece at a time, so the piece to place is at index 0. The lesson must
    /// already have its target tile.
    /// </summary>
    private static void PlacePiece(PlayScene scene, ShapePlaceStep step) =>
        Assert.True(scene.Pointer.DragPiece(scene.Tray, scene.Tray.currentShapes[0], step.targetTile!), "the piece did not reach its cell");

    private static void UseBooster(PlayScene scene, BoosterType type, BoardTile cell) =>
        Assert.True(scene.Pointer.DragBooster(scene.BoosterTray, scene.Booster(type), cell), $"the {type} did not reach its cell");

    private static void TurnClockwise(PlayScene scene)
    {
        scene.Host.Input.TapKey(Key.Right);
        // The key is read in a frame. Without this step IsRotating would still be false and the
        // wait below would end at once.
        scene.Host.Step();
        Assert.True(scene.Host.StepUntil(() => !scene.Board.IsRotating, StepFrames));
    }

    [Fact]
    public void A_fresh_players_first_game_is_the_tutorial_on_its_own_board_with_score_and_saving_off()
    {
        using var scene = NewPlayer();
        var tutorial = TutorialOf(scene);

        Assert.True(scene.Manager.IsTutorial);
        Assert.Equal(TutorialContent.BoardSize, scene.Board.Size);
        // Compares each cell's stack with the designer's height grid; special blocks count within
        // that height and do not add to it.
        for (var x = 0; x < tutorial.BoardSize; x++)
            for (var y = 0; y < tutorial.BoardSize; y++)
                Assert.Equal(tutorial.boardData[x, y], scene.Board.GetTileAt(x, y)!.StackSize);
        // The last entry of a stack's contents is its top block.
        Assert.Equal(TileContent.TileType.Bomb, scene.Board.GetTileAt(3, 1)!.GetContentTypes()[^1]);
        Assert.Single(scene.Tray.currentShapes);
        Assert.Equal("Line3Horizontal", scene.Tray.currentShapes[0].ShapeData.name);
        Assert.True(scene.Saver.SaveBlocked);
        Assert.False(scene.Manager.topUI!.ActiveSelf);
        Assert.All(scene.BoosterTray.Boosters, booster => Assert.False(booster.GameObject.ActiveSelf));

        PlacePiece(scene, StepOf<ShapePlaceStep>(scene));
        scene.Host.Step(3);
        // The bottom row was cleared, and scored nothing.
        Assert.Equal(0, scene.Board.GetTileAt(0, 5)!.StackSize);
        Assert.Equal(0, (int)scene.Score.CurrentScore);
    }

    /// <summary>
    /// A special block replaces the top of its stack: height 3 with a bomb gives two regular blocks
    /// and the bomb, still three in all. A height of 0 has no top to replace, so that cell stays
    /// empty.
    /// </summary>
    [Fact]
    public void A_special_block_lands_on_top_of_its_stack_and_on_an_empty_cell_nothing_is_placed()
    {
        using var scene = NewPlayer(tutorial =>
        {
            tutorial.boardData[0, 0] = 0;
            tutorial.boardData[1, 0] = 3;
            tutorial.specialTiles =
            [
                new TutorialManager.SpecialTileConfig { type = TileContent.TileType.Bomb, coord = new Vector2Int(0, 0) },
                new TutorialManager.SpecialTileConfig { type = TileContent.TileType.Bomb, coord = new Vector2Int(1, 0) },
            ];
        });

        Assert.Equal(0, scene.Board.GetTileAt(0, 0)!.StackSize);
        Assert.Equal([TileContent.TileType.Regular, TileContent.TileType.Regular, TileContent.TileType.Bomb], scene.Board.GetTileAt(1, 0)!.GetContentTypes());
        Assert.Single(scene.Board.GetTileAt(1, 0)!.specialContents);
    }

    [Fact]
    public void The_first_texts_fade_in_from_nothing_later_ones_fade_out_first_and_a_semicolon_breaks_the_line()
    {
        using var scene = NewPlayer();
        var tutorial = TutorialOf(scene);
        var first = StepOf<ShapePlaceStep>(scene);
        var second = StepOf<SwipeStep>(scene);

        // No fade-out: the first texts are in place at once, rising from transparent.
        scene.Host.Step();
        Assert.Equal(first.titleText, tutorial.titleText.Value);
        Assert.Equal("Step 1", tutorial.stepText.Value);
        // One frame into the fade-in the new title is already set but still mostly transparent.
        Assert.InRange(tutorial.titleText.Alpha, 0f, 0.5f);
        Assert.Contains('\n', tutorial.descriptionText.Value);
        Assert.DoesNotContain(';', tutorial.descriptionText.Value);
        // The text after the last semicolon must be the whole last line, which shows that the
        // break replaces the semicolon and changes nothing else there.
        Assert.Equal(first.descriptionText.Split(';')[^1], tutorial.descriptionText.Value.Split('\n')[^1]);
        scene.Host.StepSeconds(tutorial.textFadeDuration);
        Assert.Equal(1f, tutorial.titleText.Alpha);

        PlacePiece(scene, first);
        UntilStep(scene, 2);
        // The next texts wait until the old ones have faded out.
        scene.Host.StepSeconds(tutorial.textFadeDuration / 2f);
        Assert.Equal(first.titleText, tutorial.titleText.Value);
        // The wide range proves a fade under way, neither untouched at 1 nor finished at 0,
        // without depending on the exact frame.
        Assert.InRange(tutorial.titleText.Alpha, 0.05f, 0.95f);
        // This makes one and a half fade durations in all: the old texts are gone after the first,
        // and the new ones are halfway in.
        scene.Host.StepSeconds(tutorial.textFadeDuration);
        Assert.Equal(second.titleText, tutorial.titleText.Value);
        Assert.Equal("Step 2", tutorial.stepText.Value);
    }

    [Fact]
    public void A_swipe_step_whose_orientation_takes_two_turns_waits_through_the_first()
    {
        // With a target rotation of 2, one clockwise turn gives 1 and must not end the lesson; the
        // second turn does.
        using var scene = NewPlayer(tutorial => tutorial.tutorialSteps.OfType<SwipeStep>().Single().targetRotation = 2);
        PlacePiece(scene, StepOf<ShapePlaceStep>(scene));
        UntilStep(scene, 2);

        TurnClockwise(scene);
        // Two idle seconds give a wrongly ended lesson time to move on before the index is read.
        scene.Host.StepSeconds(2f);
        Assert.Equal(2, TutorialOf(scene).currentIndex);

        TurnClockwise(scene);
        UntilStep(scene, 3);
        // The lesson over, the board no longer turns.
        scene.Host.Input.TapKey(Key.Right);
        scene.Host.Step();
        // The rotation is still the 2 reached in the lesson, so the extra key press was ignored.
        Assert.Equal(2, scene.Board.CurrentRotation);
    }

    [Fact]
    public void Broken_designer_data_is_logged_and_the_tutorial_still_runs()
    {
        using var scene = NewPlayer(tutorial =>
        {
            // The grid covers x and y from 0 to 2 on a board of 6 x 6: cell (2, 2) gets its height
            // of 1, and (3, 3), outside the grid, stays empty.
            tutorial.boardData = new IntGrid(3, 3, 1);
            // Columns run from 0 to 5, so x = 9 is off the board; it is logged, and the lesson is
            // left without a cell to point at.
            tutorial.tutorialSteps.OfType<ShapePlaceStep>().First().placeCoords = new Vector2Int(9, 0);
        });

        Assert.Contains(scene.Log, line => line.StartsWith("Tutorial board heights cover 3 x 3 cells", StringComparison.Ordinal));
        Assert.Contains(scene.Log, line => line.EndsWith("which is not on the 6 x 6 board.", StringComparison.Ordinal));
        Assert.Equal(1, scene.Board.GetTileAt(2, 2)!.StackSize);
        Assert.Equal(0, scene.Board.GetTileAt(3, 3)!.StackSize);
        // The lesson ends on any placement, wherever its pointer could not go.
        scene.DropPiece(0, 0, 5);
        UntilStep(scene, 2);
    }

    [Fact]
    public void A_test_step_ends_on_the_Q_key()
    {
        using var scene = NewPlayer(tutorial =>
        {
            var test = new GameObject("Test Step").AddComponent<TestStep>();
            test.Transform.SetParent(tutorial.Transform, keepWorldPlacement: false);
            // Put in front of the shipped steps, so the test step is number 1 and the first
            // placing lesson moves to index 1.
            tutorial.tutorialSteps.Insert(0, test);
        });
        // With no key pressed the step must hold; a second of frames shows that it does not end by
        // itself.
        scene.Host.StepSeconds(1f);
        Assert.Equal(1, TutorialOf(scene).currentIndex);

        scene.Host.Input.TapKey(Key.Q);
        UntilStep(scene, 2);
        Assert.IsType<ShapePlaceStep>(TutorialOf(scene).tutorialSteps[1]);
    }

    [Fact]
    public void Without_steps_the_error_is_logged_and_the_game_is_a_normal_one()
    {
        // An empty step list makes the game fall back to a normal one: a board of 8, three pieces,
        // saving on and the top bar shown.
        using var scene = NewPlayer(tutorial => tutorial.tutorialSteps.Clear());

        Assert.Contains(TutorialManager.NoStepsError, scene.Log);
        Assert.Equal(8, scene.Board.Size);
        Assert.Equal(3, scene.Tray.currentShapes.Count);
        Assert.False(scene.Saver.SaveBlocked);
        Assert.True(scene.Manager.topUI!.ActiveSelf);
        Assert.Contains(scene.BoosterTray.Boosters, booster => booster.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_player_without_the_tutorial_mark_but_with_a_saved_game_gets_the_game_back()
    {
        var board = new BoardData(8, 8);
        board[2, 3] = [TileContent.TileType.Regular, TileContent.TileType.Regular];
        // The stack sums to the saved score of 40, so history and total agree in the restored
        // state.
        var saved = new GameState { boardData = board, currentShapes = [], scoreStack = [40], currentScore = 40 };
        // The state is stored before the scene loads, while newPlayer leaves the tutorial mark
        // unset. The saved game takes precedence, and loading it sets the mark.
        using var scene = new PlayScene(beforeLoad: () => ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(saved)), newPlayer: true);

        Assert.False(scene.Manager.IsTutorial);
        Assert.True(PlayerDataManager.IsTutorialComplete);
        Assert.Equal(8, scene.Board.Size);
        Assert.Equal(2, scene.Board.GetTileAt(2, 3)!.StackSize);
        Assert.Equal(40, (int)scene.Score.CurrentScore);
        Assert.False(scene.Saver.SaveBlocked);
    }

    [Fact]
    public void The_shipped_tutorial_plays_to_its_end_screen_records_itself_and_hands_over_to_a_normal_game()
    {
        using var scene = NewPlayer();
        var tutorial = TutorialOf(scene);
        var completions = 0;
        var listener = new CompletionCounter(() => completions++);
        EventAggregator.Subscribe(listener);
        var counters = new List<string>();
        // Takes the step label as it reads now, so it is called after the texts have changed: one
        // fade duration for the first lesson, which has no fade-out, and two for later ones, out
        // and then in.
        void Record() => counters.Add(tutorial.stepText.Value);
        // A booster use in the tutorial must not leave the booster waiting in the first real game.
        PlayerDataManager.BoosterCooldownSeconds = _ => 600f;
        // Kept to show later that the tutorial's undo costs no energy.
        var energy = HardCurrencyManager.Amount;

        scene.Host.StepSeconds(tutorial.textFadeDuration);
        Record();
        PlacePiece(scene, StepOf<ShapePlaceStep>(scene, 0));

        UntilStep(scene, 2);
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        TurnClockwise(scene);

        UntilStep(scene, 3);
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        var second = StepOf<ShapePlaceStep>(scene, 1);
        Assert.Equal(5, second.targetTile!.yPos);
        PlacePiece(scene, second);

        UntilStep(scene, 4);
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        var tower = StepOf<DrillPlaceStep>(scene).targetTile!;
        UseBooster(scene, BoosterType.Drill, tower);

        UntilStep(scene, 5);
        Assert.Equal(0, tower.StackSize);
        // Ready at once in spite of the 600 s cooldown set above, so a use in the tutorial starts
        // no cooldown.
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Drill));
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        UseBooster(scene, BoosterType.Detonator, StepOf<DetonatorPlaceStep>(scene).targetTile!);

        UntilStep(scene, 6);
        // The detonator has cleared the bombs; the undo in the next lesson has to bring them back.
        Assert.False(scene.Board.HasSpecialTiles);
        Assert.True(PlayerDataManager.IsBoosterReady(BoosterType.Detonator));
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        // The undo booster is tapped where it lies, while the drill and the detonator are dragged
        // to a cell.
        scene.Pointer.Tap(ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Undo).Transform.Position));

        UntilStep(scene, 7);
        // The undo brought the bombs back, for free.
        Assert.True(scene.Board.HasSpecialTiles);
        Assert.Equal(energy, HardCurrencyManager.Amount);
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Record();
        Assert.Equal(["Step 1", "Step 2", "Step 3", "Step 4", "Step 5", "Step 6", "End"], counters);
        // Recorded as soon as the end screen shows.
        Assert.True(PlayerDataManager.IsTutorialComplete);
        Assert.Equal(1, completions);
        Assert.False(scene.Tray.GameObject.ActiveSelf);

        scene.Tap(StepOf<ScreenStep>(scene).playButton);
        scene.Host.Step(3);
        // The normal game has its own tutorial manager with an empty step list, so the old one's
        // state is not carried over.
        Assert.NotSame(tutorial, scene.Manager.tutorialManager);
        Assert.False(scene.Manager.IsTutorial);
        Assert.Equal(8, scene.Board.Size);
        Assert.Equal(3, scene.Tray.currentShapes.Count);
        Assert.Empty(scene.Manager.tutorialManager!.tutorialSteps);
        // The tutorial counts as a game of its own: it starts and ends, and then the normal game
        // starts.
        Assert.Equal(["start", "end", "start"], scene.Messages);
        EventAggregator.Unsubscribe(listener);
    }

    /// <summary>
    /// The Escape key and the skip button must lead to the same question, so both cases run through
    /// the same checks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_is_skipped_after_a_yes_to_its_question_and_a_no_leaves_the_lesson_as_it_was(bool byKey)
    {
        using var scene = NewPlayer();
        var tutorial = TutorialOf(scene);
        scene.Host.StepSeconds(tutorial.textFadeDuration);
        // Opens the question in the way under test, waits out its opening animation, and checks
        // that exactly one is open and that both trays are blocked. It is called twice, first for
        // a no and then for a yes.
        YesNoPopup Ask()
        {
            if (byKey) scene.Host.Input.TapKey(Key.Escape);
            else scene.Tap(tutorial.skipButton!);
            scene.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
            Assert.Equal(1, scene.CountOf<YesNoPopup>());
            var question = scene.Find<YesNoPopup>()!;
            Assert.Equal(TutorialManager.SKIP_QUESTION, question.title!.Value);
            Assert.True(scene.Tray.InputBlocked);
            Assert.True(scene.BoosterTray.InputBlocked);
            return question;
        }

        Assert.True(tutorial.skipButton!.GameObject.ActiveInHierarchy);
        scene.Tap(Ask().noButton!);
        scene.Host.StepSeconds(PopupView.AnimationSeconds + 0.1f);
        Assert.Equal(0, scene.CountOf<YesNoPopup>());
        Assert.False(scene.Tray.InputBlocked);
        Assert.False(scene.BoosterTray.InputBlocked);
        // Still on the first lesson and not marked complete: a no undoes the pause and nothing
        // else.
        Assert.Equal(1, tutorial.currentIndex);
        Assert.False(PlayerDataManager.IsTutorialComplete);

        scene.Tap(Ask().yesButton!);
        scene.Host.Step(3);
        Assert.True(PlayerDataManager.IsTutorialComplete);
        Assert.False(scene.Manager.IsTutorial);
        Assert.Equal(8, scene.Board.Size);
        Assert.Equal(3, scene.Tray.currentShapes.Count);
        Assert.Equal(["start", "end", "start"], scene.Messages);
    }

    [Fact]
    public void The_skip_button_goes_when_the_end_screen_comes_as_its_play_button_leaves_the_same_way()
    {
        // Removes all steps but the last, so the end screen becomes step 1 and no lesson has to be
        // played to reach it.
        using var scene = NewPlayer(tutorial => tutorial.tutorialSteps.RemoveRange(0, tutorial.tutorialSteps.Count - 1));
        UntilStep(scene, 1);
        Assert.False(TutorialOf(scene).skipButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Passes the message on to a callback, so the count can stay a local variable of the test.
    /// </summary>
    private sealed class CompletionCounter(Action completed) : IHandle<TutorialCompletedMessage>
    {
        public void Handle(TutorialCompletedMessage message) => completed();
    }

    [Fact]
    public void The_shipped_tutorial_is_played_to_its_end_and_left_by_keys_alone()
    {
        using var scene = NewPlayer();
        var keys = new ScriptedKeys(scene.Host);
        var play = scene.Find<KeyboardPlay>()!;
        var tutorial = TutorialOf(scene);
        void Lesson(int number) => UntilStep(scene, number);

        scene.Host.StepSeconds(tutorial.textFadeDuration);
        Assert.True(keys.PlacePiece(play, scene.Tray.currentShapes[0], StepOf<ShapePlaceStep>(scene, 0).targetTile!));
        Lesson(2);
        // E turns the board once, and one turn reaches the shipped swipe lesson's target.
        keys.Press(Key.E);
        Lesson(3);
        Assert.True(keys.PlacePiece(play, scene.Tray.currentShapes[0], StepOf<ShapePlaceStep>(scene, 1).targetTile!));
        Lesson(4);
        // One piece at a time here, yet the boosters keep their keys.
        Assert.Equal(Key.Digit4, play.BoosterKey(0));
        Assert.True(keys.UseBooster(play, scene.Booster(BoosterType.Drill), StepOf<DrillPlaceStep>(scene).targetTile!));
        Lesson(5);
        Assert.True(keys.UseBooster(play, scene.Booster(BoosterType.Detonator), StepOf<DetonatorPlaceStep>(scene).targetTile!));
        Lesson(6);
        Assert.True(keys.UseBooster(play, scene.Booster(BoosterType.Undo), scene.Board.GetTileAt(0, 0)!));
        Lesson(7);
        Assert.True(PlayerDataManager.IsTutorialComplete);

        // The end screen stands in the trays' place: the focus shows on its button without a key, and Enter presses it.
        scene.Host.StepSeconds(2f * tutorial.textFadeDuration);
        Assert.Same(StepOf<ScreenStep>(scene).playButton, UI.Focused);
        keys.Press(Key.Enter);
        scene.Host.Step(3);
        Assert.False(scene.Manager.IsTutorial);
        Assert.Equal(8, scene.Board.Size);
    }

    [Fact]
    public void A_piece_or_the_drill_taken_up_and_put_back_shows_the_lessons_target_again()
    {
        using var scene = NewPlayer();
        var keys = new ScriptedKeys(scene.Host);
        var play = scene.Find<KeyboardPlay>()!;
        // Taken up, steered over the target and off it again, and put back.
        void TakeUpAndPutBack(Key key, BoardTile target)
        {
            // Takes the item up by its key, so the drag preview replaces the lesson's own
            // highlight while it is held.
            keys.Press(key);
            Assert.True(keys.SteerTo(play, new Vector2Int(target.xPos, target.yPos)));
            // Steps off the target without leaving the board: left where x is above 0, otherwise
            // right, so a target at x = 0 is left towards x = 1.
            keys.Press(target.xPos > 0 ? Key.Left : Key.Right);
            keys.Press(Key.Escape);
            scene.Host.Step(3);
        }

        var step = StepOf<ShapePlaceStep>(scene, 0);
        // Waits for the texts to fade in and the lesson's highlight to show, so the colour below
        // is the lesson's own.
        scene.Host.StepSeconds(TutorialOf(scene).textFadeDuration + 1f);
        var target = step.highlightTile!;
        Assert.Equal(target.highlightColor, target.background.Material.Color);
        TakeUpAndPutBack(Key.Digit1, step.targetTile!);
        Assert.Equal(target.highlightColor, target.background.Material.Color);

        PlacePiece(scene, step);
        UntilStep(scene, 2);
        TurnClockwise(scene);
        UntilStep(scene, 3);
        PlacePiece(scene, StepOf<ShapePlaceStep>(scene, 1));
        UntilStep(scene, 4);
        var drilled = StepOf<DrillPlaceStep>(scene).targetTile!;
        var stack = drilled.contents;
        // The drill lesson marks its target by animating each block of the stack, so here the
        // blocks are checked and not the tile colour.
        Assert.All(stack, block => Assert.True(block.IsPlayingPreviewAnim));
        TakeUpAndPutBack(Key.Digit4, drilled);
        // The drill's own preview has come and gone over the same blocks; the lesson has to start
        // its animation again on the whole stack.
        Assert.All(stack, block => Assert.True(block.IsPlayingPreviewAnim));
    }
}
