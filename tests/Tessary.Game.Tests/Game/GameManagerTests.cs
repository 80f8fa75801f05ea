using Tessary.Engine;
using static Tessary.Game.Tests.PlayScene;

namespace Tessary.Game.Tests.Game;

public sealed class GameManagerTests
{
    // Every row and column keeps a vacancy, so no placement below completes a line, and no five cells in a row are free.
    private static readonly (int x, int y)[] Hole = [(0, 0), (1, 0), (0, 1), (1, 1)];

    /// <summary>The board nearly full and three pieces that fit nowhere: the tray's report is due.</summary>
    private static void Corner(PlayScene scene, params ShapeData[] pieces)
    {
        scene.Fill(scene.AllCellsExcept(Hole));
        scene.Deal(pieces.Length > 0 ? pieces : [Line(5), Line(5), Line(5)]);
    }

    [Theory]
    [InlineData(false, false, "over")]
    [InlineData(true, false, "asked")]
    [InlineData(true, true, "waiting")]
    [InlineData(false, true, "over")]
    public void No_move_ends_the_game_a_frame_later_unless_a_booster_could_help(bool drillLeft, bool tutorial, string outcome)
    {
        using var scene = new PlayScene();
        Corner(scene);
        if (!drillLeft) scene.UseUpBoosters();
        if (tutorial) scene.Manager.BlockConfirmationEnd();

        scene.Tray.ScanBoard();
        Assert.True(scene.Saver.GetGameOverFlag());
        Assert.True(scene.Tray.InputBlocked);
        Assert.False(scene.Manager.IsOver);

        scene.Host.Step();
        Assert.Equal(outcome == "over", scene.Manager.IsOver);
        Assert.Equal(outcome == "asked", scene.Manager.ConfirmationEnd is not null);
        Assert.False(scene.Manager.topUI!.ActiveSelf);
        Assert.True(scene.Tray.InputBlocked);

        scene.Host.StepSeconds(2f);
        Assert.Equal(outcome == "over", scene.Find<GameOverPopup>() is not null);
        Assert.Equal(outcome == "waiting", !scene.Manager.IsOver && scene.Manager.ConfirmationEnd is null);
    }

    [Theory]
    [InlineData(400, false, 1, "500", "400", 500)]
    [InlineData(500, false, 0, "500", "500", 500)]
    [InlineData(400, true, 0, "0", "400", 400)]
    public void Game_over_keeps_the_high_score_clears_the_save_greys_the_board_and_shows_the_popup(
        int highScoreBefore, bool tampered, int newHighScoreMessages, string shownScore, string shownHighScore, int highScoreAfter)
    {
        using var scene = new PlayScene(beforeLoad: () => PlayerDataManager.SetHighscore(highScoreBefore));
        scene.Score.DebugAddScore(500);
        if (tampered) scene.Score.CurrentScoreStack.Add(1);
        Corner(scene);
        scene.UseUpBoosters();
        scene.Saver.Save();
        Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        var gameOvers = 0;
        scene.Manager.OnGameOver += () => gameOvers++;

        scene.Tray.ScanBoard();
        scene.Host.Step();
        Assert.Equal(highScoreAfter, PlayerDataManager.HighScore);
        Assert.Equal(newHighScoreMessages, scene.Count("new high score"));
        Assert.Equal(1, scene.Count("end"));
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        Assert.False(scene.Board.CanRotate);
        Assert.True(scene.BoosterTray.InputBlocked);
        Assert.Equal(0, scene.Board.NumberOfPlacedTiles);
        Assert.Null(scene.Find<GameOverPopup>());

        scene.Host.StepSeconds(scene.Manager.gameOverDelay);
        var popup = scene.Find<GameOverPopup>()!;
        Assert.Equal(1, gameOvers);
        Assert.False(scene.Manager.game!.ActiveSelf);
        Assert.False(scene.Manager.uiGroup!.ActiveSelf);
        Assert.Equal(shownScore, popup.currentScoreText!.Value);
        Assert.Equal(shownHighScore, popup.highscoreText!.Value);
        Assert.Contains(Ads.InterstitialRequested, scene.Log);

        // The new best is celebrated for 1.6 seconds, and the way to the menu waits for it.
        var celebrated = newHighScoreMessages > 0;
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(!celebrated, popup.menuButton!.GameObject.ActiveInHierarchy);
        scene.Host.StepSeconds(0.2f);
        Assert.True(popup.menuButton.GameObject.ActiveInHierarchy);

        scene.Host.Step();
        scene.Tap(popup.menuButton);
        scene.Host.Step();
        Assert.Equal(2, scene.Count("end"));
        Assert.Equal(GameScenes.MainMenu, scene.Host.Runtime.ActiveScene!.Name);
        Assert.Equal(0, scene.Host.Runtime.Logger.ErrorCount);
    }

    [Fact]
    public void A_restored_game_without_a_move_ends_right_after_the_start()
    {
        var saved = new GameState { boardData = new BoardData(8, 8), currentShapes = [Line(5), Line(5), Line(5)], scoreStack = [120], currentScore = 120 };
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if (!Hole.Contains((x, y))) saved.boardData[x, y] = [TileContent.TileType.Regular];
        saved.boosterAmounts = [new(BoosterType.Drill, 0), new(BoosterType.Detonator, 0)];
        using var scene = new PlayScene(beforeLoad: () => ObscuredPreferences.SetString(GameStateSaver.gameStateKey, JsonUtility.ToJson(saved)));
        Assert.Equal(60, scene.Board.NumberOfPlacedTiles);
        Assert.True(scene.Tray.InputBlocked);

        scene.Host.Step();
        Assert.True(scene.Manager.IsOver);
        Assert.Equal(120, PlayerDataManager.HighScore);
    }

    [Fact]
    public void The_undo_closes_the_confirmation_and_play_goes_on_and_a_second_report_opens_no_second_one()
    {
        using var scene = new PlayScene();
        HardCurrencyManager.Amount = 2;
        scene.UseUpBoosters();
        Corner(scene, OneBlock, Line(5), Line(5));
        scene.DropPiece(0, 0, 0);
        scene.Host.Step();
        var question = scene.Manager.ConfirmationEnd;
        Assert.NotNull(question);

        scene.Tray.ScanBoard();
        scene.Host.StepSeconds(0.5f);
        Assert.Same(question, scene.Manager.ConfirmationEnd);
        Assert.Equal(1, scene.CountOf<YesNoPopup>());

        scene.Pointer.Tap(ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Undo).Transform.Position));
        scene.Host.Step();
        Assert.Null(scene.Manager.ConfirmationEnd);
        Assert.Equal(0, scene.CountOf<YesNoPopup>());
        Assert.True(scene.Manager.topUI!.ActiveSelf);
        Assert.False(scene.Saver.GetGameOverFlag());
        Assert.False(scene.Tray.InputBlocked);
        Assert.Equal("1", scene.Manager.hardCurrencyAmountText!.Value);

        scene.Host.StepSeconds(1f);
        Assert.False(scene.Manager.IsOver);
        Assert.Null(scene.Manager.ConfirmationEnd);
    }

    [Fact]
    public void A_booster_put_back_while_no_more_moves_is_asked_leaves_the_pieces_blocked_until_one_is_used()
    {
        using var scene = new PlayScene();
        Corner(scene, Line(3), Line(3), Line(3));
        scene.Tray.ScanBoard();
        scene.Host.Step();
        Assert.NotNull(scene.Manager.ConfirmationEnd);

        // Dropped on a vacant cell the drill does nothing and goes back to its place.
        scene.DragBooster(BoosterType.Drill, 0, 0);
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(1, scene.Booster(BoosterType.Drill).AmountOfUses);
        Assert.True(scene.Tray.InputBlocked);
        Assert.NotNull(scene.Manager.ConfirmationEnd);

        // Drilled beside the hole, the cells make room for a line of three: play goes on.
        scene.DragBooster(BoosterType.Drill, 2, 0);
        Assert.True(scene.Host.StepUntil(() => !scene.Booster(BoosterType.Drill).IsActivating, 300));
        scene.Host.Step(2);
        Assert.Null(scene.Manager.ConfirmationEnd);
        Assert.False(scene.Tray.InputBlocked);
        scene.DropPiece(0, 0, 0);
        Assert.Equal(2, scene.Tray.currentShapes.Count);
    }

    [Fact]
    public void A_rescue_that_leaves_no_move_asks_again_and_so_does_an_undo_back_to_a_position_without_one()
    {
        using var scene = new PlayScene();
        HardCurrencyManager.Amount = 2;
        Corner(scene, OneBlock, Line(5), Line(5));
        scene.DropPiece(0, 0, 0);
        scene.Host.Step();
        var first = scene.Manager.ConfirmationEnd;
        Assert.NotNull(first);

        // A drilled cell far away is no room for a line of five.
        var drill = scene.Booster(BoosterType.Drill);
        Assert.True(scene.Pointer.DragBooster(scene.BoosterTray, drill, scene.Board.GetTileAt(5, 5)!));
        Assert.True(scene.Host.StepUntil(() => !drill.IsActivating, 300));
        scene.Host.Step(2);
        var second = scene.Manager.ConfirmationEnd;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(1, scene.CountOf<YesNoPopup>());

        scene.Pointer.Tap(ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Undo).Transform.Position));
        scene.Host.Step(2);
        Assert.False(scene.Board.GetTileAt(5, 5)!.IsVacant);
        var third = scene.Manager.ConfirmationEnd;
        Assert.NotNull(third);
        Assert.NotSame(second, third);
        Assert.False(scene.Manager.IsOver);

        scene.Host.StepSeconds(0.5f);
        scene.Tap(third.yesButton!);
        Assert.True(scene.Manager.IsOver);
    }

    [Fact]
    public void A_game_given_up_for_a_new_one_is_not_saved_again_while_a_question_holds_up_the_new_one()
    {
        // A best this high makes the way to the new game ask for a rating first.
        using var scene = new PlayScene(beforeLoad: () => PlayerDataManager.SetHighscore(SceneController.RateUsScoreLimit));
        scene.DropPiece(0, 3, 3);

        scene.Manager.Restart();
        scene.Host.Step();
        var question = scene.Find<RateUsPopup>();
        Assert.NotNull(question);
        // The player looks away (the store page of the rating opens in the browser): the window loses focus.
        scene.Host.Runtime.SendApplicationPause(true);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));

        scene.Tap(question.xButton!);
        scene.Host.Step(2);
        Assert.True(scene.Board.IsEmpty);
        Assert.Equal(0, (int)scene.Score.CurrentScore);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_from_the_pause_screen_abandons_the_game(bool restart)
    {
        using var scene = new PlayScene();
        scene.Host.Runtime.SendApplicationPause(true);
        Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        var before = scene.Manager;

        scene.Tap(scene.Manager.pauseButton!);
        var pause = scene.Find<SettingsPopup>()!;
        Assert.False(scene.Manager.game!.ActiveSelf);
        Assert.False(scene.Manager.uiGroup!.ActiveSelf);
        Assert.True(scene.Tray.InputBlocked);
        Assert.False(scene.Board.CanRotate);

        scene.Host.StepSeconds(0.5f);
        scene.Tap(restart ? pause.restartButton! : pause.quitButton!);
        scene.Host.StepSeconds(0.5f);
        scene.Tap(scene.Find<YesNoPopup>()!.yesButton!);
        scene.Host.Step(2);
        Assert.Equal(restart ? GameScenes.GameplayIso : GameScenes.MainMenu, scene.Host.Runtime.ActiveScene!.Name);
        Assert.Equal(restart, GameManager.Instance is { } next && next != before);
        Assert.Equal(1, scene.Count("end"));
        Assert.Equal(0, PlayerDataManager.HighScore);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        if (restart) return;

        scene.Host.Quit();
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_screen_opens_and_closes_by_button_or_escape_and_closing_it_resumes_play(bool byKey)
    {
        using var scene = new PlayScene();
        if (byKey) PressEscape(scene);
        else scene.Tap(scene.Manager.pauseButton!);
        var pause = scene.Find<SettingsPopup>()!;
        Assert.True(scene.Tray.InputBlocked);
        Assert.Contains(Ads.InterstitialRequested, scene.Log);

        scene.Host.StepSeconds(0.5f);
        if (byKey) PressEscape(scene);
        else scene.Tap(pause.closeButton!);
        scene.Host.StepSeconds(0.5f);
        Assert.Null(scene.Find<SettingsPopup>());
        Assert.False(scene.Tray.InputBlocked);
        Assert.True(scene.Board.CanRotate);
        Assert.True(scene.Manager.game!.ActiveSelf);
        Assert.True(scene.Manager.uiGroup!.ActiveSelf);
    }

    [Fact]
    public void Escape_leaves_the_pause_screen_alone_while_it_asks_a_question_and_opens_none_while_a_piece_is_held()
    {
        using var scene = new PlayScene();
        scene.Tap(scene.Manager.pauseButton!);
        scene.Host.StepSeconds(0.5f);
        scene.Tap(scene.Find<SettingsPopup>()!.quitButton!);
        PressEscape(scene);
        Assert.NotNull(scene.Find<YesNoPopup>());
        Assert.NotNull(scene.Find<SettingsPopup>());
        scene.Tap(scene.Find<YesNoPopup>()!.noButton!);
        scene.Host.StepSeconds(0.5f);
        PressEscape(scene);
        scene.Host.StepSeconds(0.5f);
        Assert.Null(scene.Find<SettingsPopup>());

        scene.Pointer.Press(ScriptedPointer.ScreenOf(scene.Tray.currentShapes[0].Transform.Position));
        PressEscape(scene);
        Assert.Null(scene.Find<SettingsPopup>());
    }

    [Fact]
    public void Escape_pauses_while_no_more_moves_is_asked_and_resuming_leaves_the_question_and_the_blocked_tray()
    {
        using var scene = new PlayScene();
        scene.Manager.DebugNoMoreMoves();
        scene.Host.StepSeconds(0.5f);
        var question = scene.Manager.ConfirmationEnd;
        Assert.NotNull(question);

        PressEscape(scene);
        var pause = scene.Find<SettingsPopup>();
        Assert.NotNull(pause);
        scene.Host.StepSeconds(0.5f);
        PressEscape(scene);
        scene.Host.StepSeconds(0.5f);

        Assert.Null(scene.Find<SettingsPopup>());
        Assert.Same(question, scene.Manager.ConfirmationEnd);
        Assert.True(scene.Tray.InputBlocked);
    }

    [Fact]
    public void A_stray_Enter_does_not_end_the_game_when_no_more_moves_is_asked_only_a_second_one_does()
    {
        using var scene = new PlayScene();
        void Press(Key key)
        {
            scene.Host.Input.TapKey(key);
            scene.Host.Step(2);
        }
        // Playing by keys: Enter has just placed a piece, or takes up the next one.
        Press(Key.Down);
        scene.Manager.DebugNoMoreMoves();
        scene.Host.StepSeconds(0.5f);
        var question = scene.Manager.ConfirmationEnd!;

        Press(Key.Enter);
        Assert.False(scene.Manager.IsOver);
        Assert.Same(question.yesButton, scene.Host.Runtime.UI.Focused);
        Press(Key.Enter);
        Assert.True(scene.Manager.IsOver);
    }

    private static void PressEscape(PlayScene scene)
    {
        scene.Host.Input.TapKey(Key.Escape);
        scene.Host.Step(2);
    }

    [Fact]
    public void A_dragged_piece_blocks_the_boosters_and_a_dragged_booster_blocks_the_pieces()
    {
        using var scene = new PlayScene();
        var piece = scene.Tray.currentShapes[0];
        scene.Pointer.Press(ScriptedPointer.ScreenOf(piece.Transform.Position));
        Assert.True(scene.Tray.IsDraggingShape());
        Assert.True(scene.BoosterTray.InputBlocked);
        scene.Pointer.Release();
        Assert.False(scene.BoosterTray.InputBlocked);

        scene.Pointer.Press(ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Drill).Transform.Position));
        Assert.True(scene.BoosterTray.IsDraggingBooster);
        Assert.True(scene.Tray.InputBlocked);
        scene.Pointer.Release();
        Assert.False(scene.Tray.InputBlocked);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_undo_reminder_asks_unless_told_not_to_and_hands_on_the_answer(bool dontRemind, bool pressOk)
    {
        using var scene = new PlayScene(beforeLoad: () => UndoReminderPopup.DontRemindMe = dontRemind);
        var answers = new List<bool>();
        scene.Manager.ShowUndoReminder(answers.Add);
        if (dontRemind)
        {
            Assert.Equal(new[] { true }, answers);
            Assert.Null(scene.Find<UndoReminderPopup>());
            return;
        }
        var reminder = scene.Find<UndoReminderPopup>()!;
        Assert.Same(scene.Manager.hud, reminder.Transform.Parent);
        Assert.True(scene.Tray.InputBlocked);
        Assert.False(scene.Manager.game!.ActiveSelf);

        scene.Host.StepSeconds(0.5f);
        scene.Tap(pressOk ? reminder.okButton! : reminder.cancelButton!);
        Assert.Equal(new[] { pressOk }, answers);
        Assert.False(scene.Tray.InputBlocked);
        Assert.True(scene.Board.CanRotate);
        Assert.True(scene.Manager.game.ActiveSelf);
    }

    [Fact]
    public void The_energy_label_follows_the_amount_and_the_scene_start_announces_the_session()
    {
        using var scene = new PlayScene(energy: 4);
        Assert.Equal("4", scene.Manager.hardCurrencyAmountText!.Value);
        Assert.Equal(1, scene.Count("start"));
        HardCurrencyManager.Amount = 7;
        Assert.Equal("7", scene.Manager.hardCurrencyAmountText.Value);
        Assert.Same(scene.Manager, GameManager.Instance);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_energy_coin_sits_at_the_upper_right_of_the_undo_booster_on_any_window(int width, int height)
    {
        using var scene = new PlayScene(screen: new Vector2Int(width, height));
        scene.Host.Step();
        var coin = scene.Manager.hardCurrencyAmountText!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect.center;
        var undo = ScriptedPointer.ScreenOf(scene.Booster(BoosterType.Undo).Transform.Position);
        var scale = scene.Manager.hud.GameObject.GetComponent<Canvas>()!.ScaleFactor;
        var offset = (coin - undo) / scale;
        var expected = GameplaySceneValues.Load().energyBadgeOffset;
        Assert.True(expected.X > 0f && expected.Y > 0f);
        Assert.InRange(offset.X, expected.X - 1f, expected.X + 1f);
        Assert.InRange(offset.Y, expected.Y - 1f, expected.Y + 1f);
    }

    [Fact]
    public void The_debug_panel_is_hidden_at_start_and_clearing_the_game_state_stops_saving()
    {
        using var scene = new PlayScene();
        Assert.False(scene.Manager.debugUI!.ActiveSelf);
#if DEBUG
        scene.Host.Input.TapKey(DebugPanel.ToggleKey);
        scene.Host.Step();
        Assert.True(scene.Manager.debugUI.ActiveSelf);
        scene.Host.Step();
        scene.Host.Input.TapKey(DebugPanel.ToggleKey);
        scene.Host.Step();
        Assert.False(scene.Manager.debugUI.ActiveSelf);
#endif
        scene.Host.Runtime.SendApplicationPause(true);
        Assert.True(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        scene.Manager.ClearGameState();
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
        scene.Host.Runtime.SendApplicationPause(true);
        Assert.False(ObscuredPreferences.HasKey(GameStateSaver.gameStateKey));
    }

    [Fact]
    public void The_debug_no_more_moves_runs_the_sequence_as_if_the_tray_reported()
    {
        using var scene = new PlayScene();
        scene.UseUpBoosters();
        scene.Manager.DebugNoMoreMoves();
        scene.Host.Step();
        Assert.True(scene.Manager.IsOver);
    }
}
