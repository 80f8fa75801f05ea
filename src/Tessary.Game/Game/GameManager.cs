using System.Collections;
using System.Globalization;
using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The controller of one game: starts the parts in a fixed order, keeps piece and booster dragging
/// exclusive, turns "no move left" into the end-of-game confirmation or the game over, opens the pause
/// screen, restarts or leaves for the menu, and keeps the energy label current.
/// </summary>
public class GameManager : Component, IHandle<HardCurrencyAmountChangedMessage>
{
    private static readonly RunLocal<GameManager> instance = new();

    public Board board = null!;
    public ShapeTray shapeTray = null!;
    public BoosterTray boosterTray = null!;
    public StageManager stageManager = null!;
    public ScoreManager scoreManager = null!;
    public GameStateSaver gameStateSaver = null!;
    /// <summary>None in a scene that never runs the tutorial.</summary>
    public TutorialManager? tutorialManager;

    public GameObject? debugUI;
    /// <summary>The in-game interface (score, stage, turn arrows, energy).</summary>
    public GameObject? uiGroup;
    /// <summary>The top bar with the pause button.</summary>
    public GameObject? topUI;
    /// <summary>The board and both trays.</summary>
    public GameObject? game;
    /// <summary>Every popup opened here is placed under this.</summary>
    public Transform hud = null!;

    public Template? gameOverPopup;
    public Template? confirmationEndPopup;
    public Template? settingsPopup;
    public Button? pauseButton;
    public Text? hardCurrencyAmountText;
    /// <summary>Seconds from the start of the board's game-over animation to the game-over popup.</summary>
    public float gameOverDelay = 1f;

    /// <summary>The game-over popup is about to be shown.</summary>
    public event Action? OnGameOver;

    public int oldHighscore;
    public YesNoPopup? confirmationEndInstance;
    public bool blockConfirmationEnd;

    private bool _isOver;
    private bool _noMoreMovesPending;
    private SettingsPopup? _pauseScreen;
    private bool _connected;
    private SceneController _sceneController = null!;

    /// <summary>The live game manager of this run, from the end of the scene start on.</summary>
    public static GameManager? Instance => instance.Value is { } live && live.IsAlive() ? live : null;

    public int CurrentStage => scoreManager.CurrentStage;
    public bool UsedBooster => boosterTray.HasUsedBooster;
    /// <summary>This game is the tutorial game; feats made in it unlock nothing.</summary>
    public bool IsTutorial => tutorialManager is { TutorialAvailable: true };
    /// <summary>A game is under way and it is the tutorial.</summary>
    public static bool TutorialRunning => Instance is { IsTutorial: true };

    /// <summary>A score of this game meets a feat of <paramref name="target"/> points: not in the tutorial, and without boosters unless they are allowed.</summary>
    public static bool ScoreFeatMet(int score, int target, bool boostersAllowed) =>
        score >= target && !TutorialRunning && (boostersAllowed || Instance is not { UsedBooster: true });
    public bool GetGameOverFlag() => gameStateSaver.GetGameOverFlag();

    /// <summary>The game has reached its end: the game-over sequence has begun.</summary>
    public bool IsOver => _isOver;

    /// <summary>The end-of-game confirmation now shown, or null.</summary>
    public YesNoPopup? ConfirmationEnd => confirmationEndInstance.IsAlive() ? confirmationEndInstance : null;

    /// <summary>First half of the start: every part initialised in the order each needs the ones before.</summary>
    protected override void OnCreate()
    {
        debugUI?.SetActive(false);
        _sceneController = new SceneController();
        // Before the board is built: the tutorial gives it its own size.
        tutorialManager?.Init(board, shapeTray, gameStateSaver);
        board.Init();
        stageManager.Init();
        boosterTray.Init(board);
        // Restores a saved game or applies the accelerated start, before the tray deals.
        gameStateSaver.Init(board, shapeTray, scoreManager, boosterTray);
        shapeTray.Init();
        scoreManager.Init();
        instance.Value = this;
    }

    /// <summary>Second half, on the first frame, once every part of the scene exists.</summary>
    protected override void OnStart()
    {
        EventAggregator.Subscribe(this);
        boosterTray.OnBoosterStartDragging += shapeTray.BlockInput;
        boosterTray.OnBoosterStopDragging += UnblockPieces;
        boosterTray.OnBoosterUsed += HandleBoosterUsed;
        shapeTray.OnShapeStartDragging += boosterTray.BlockInput;
        shapeTray.OnShapeStopDragging += boosterTray.UnblockInput;
        gameStateSaver.OnUndo += HandleUndo;
        pauseButton?.OnClick.AddListener(OpenPauseScreen);
        WriteEnergy();
        shapeTray.OnNoMoreMoves += StartNoMoreMoves;
        _connected = true;
        // A restored game without a move goes straight into the end of the game.
        shapeTray.ScanBoard();
        EventAggregator.Publish(new StartSessionMessage { isTutorial = IsTutorial });
    }

    protected override void OnUpdate()
    {
        if (Input.KeyWentDown(Key.Escape) || Input.ButtonWentDown(GamepadButton.Start)) TogglePauseScreen();
#if DEBUG
        if (Input.KeyWentDown(DebugPanel.ToggleKey) && debugUI is not null)
        {
            debugUI.SetActive(!debugUI.ActiveSelf);
            Log.Current.Event($"{DebugPanel.Name} {(debugUI.ActiveSelf ? "shown" : "hidden")}");
        }
#endif
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
        _sceneController?.Dispose();
        if (!_connected) return;
        EventAggregator.Unsubscribe(this);
        boosterTray.OnBoosterStartDragging -= shapeTray.BlockInput;
        boosterTray.OnBoosterStopDragging -= UnblockPieces;
        boosterTray.OnBoosterUsed -= HandleBoosterUsed;
        shapeTray.OnShapeStartDragging -= boosterTray.BlockInput;
        shapeTray.OnShapeStopDragging -= boosterTray.UnblockInput;
        shapeTray.OnNoMoreMoves -= StartNoMoreMoves;
        gameStateSaver.OnUndo -= HandleUndo;
    }

    public void Handle(HardCurrencyAmountChangedMessage message) => WriteEnergy();

    /// <summary>While set, the end-of-game confirmation is never shown.</summary>
    public void BlockConfirmationEnd() => blockConfirmationEnd = true;

    public void GoToMenu()
    {
        EndSession();
        _sceneController.GoToMenu();
    }

    /// <summary>The tutorial is over: a normal game starts.</summary>
    public void TutorialComplete()
    {
        EndSession();
        _sceneController.GoToGameplay();
    }

    /// <summary>Abandons this game for a new one, after any incentive popup that is due; nothing of this game is kept.</summary>
    public void Restart()
    {
        EndSession();
        _sceneController.Play(hud);
    }

    /// <summary>Ends the session without keeping the game.</summary>
    private void EndSession()
    {
        // The game is given up: a question on the way to the next one (a rating, an invitation) may take the
        // focus away, and that must not write the given-up game back for the next scene to resume.
        gameStateSaver.BlockSave();
        gameStateSaver.ClearState();
        EventAggregator.Publish(new EndSessionMessage());
    }

    /// <summary>Explains the undo first unless the player asked not to be reminded; the answer goes to <paramref name="callback"/>.</summary>
    public void ShowUndoReminder(Action<bool> callback)
    {
        if (UndoReminderPopup.DontRemindMe || UndoReminderPopup.Instance is not { } reminder)
        {
            callback(true);
            return;
        }
        SuspendPlay();
        reminder.Transform.SetParent(hud, keepWorldPlacement: false);
        reminder.Init(ok =>
        {
            ResumePlay();
            callback(ok);
        });
    }

    /// <summary>
    /// Not while a piece or a booster is held: it would hang in the air behind the pause screen. The "no more
    /// moves" question hides the top bar but is still play, so it pauses too.
    /// </summary>
    private bool CanPause => !_isOver && !_pauseScreen.IsAlive() && (topUI is { ActiveInHierarchy: true } || confirmationEndInstance.IsAlive())
        && !shapeTray.IsDraggingShape() && !boosterTray.IsDraggingBooster;

    /// <summary>Escape closes the pause screen as its close button does, unless one of its questions is up.</summary>
    private void TogglePauseScreen()
    {
        if (!_pauseScreen.IsAlive()) OpenPauseScreen();
        else if (_pauseScreen.GameObject.ActiveSelf) _pauseScreen.closeButton?.OnClick.Invoke();
    }

    private void OpenPauseScreen()
    {
        if (!CanPause) return;
        SuspendPlay();
        _pauseScreen = settingsPopup?.CopyView<SettingsPopup>(hud);
        // Linking and unlinking only where an account manager runs.
        var online = OnlineHooks.Current;
        var account = online.AccountManagerExists;
        _pauseScreen?.Init(ResumePlay, () =>
        {
            _pauseScreen?.GameObject.SetActive(false);
            Restart();
        }, GoToMenu, account ? online.UnlinkFbAccount : null, account ? () => online.StartFacebookLogin(null) : null);
        Ads.ShowInterstitial();
    }

    /// <summary>Blocks the pieces and the turning and hides the game behind a popup.</summary>
    private void SuspendPlay()
    {
        shapeTray.BlockInput();
        board.BlockRotation();
        SetPlayShown(false);
    }

    private void ResumePlay()
    {
        UnblockPieces();
        board.UnblockRotation();
        SetPlayShown(true);
    }

    private void UnblockPieces()
    {
        // The "no more moves" question keeps the pieces blocked; only a booster or the undo goes on from it.
        if (!confirmationEndInstance.IsAlive()) shapeTray.UnblockInput();
    }

    private void SetPlayShown(bool shown)
    {
        game?.SetActive(shown);
        uiGroup?.SetActive(shown);
    }

    private void WriteEnergy()
    {
        if (hardCurrencyAmountText is not null) hardCurrencyAmountText.Value = HardCurrencyManager.Amount.ToString(CultureInfo.InvariantCulture);
    }

    private void HandleBoosterUsed(BaseBooster booster)
    {
        CloseConfirmationEnd();
        if (booster.BoosterType != BoosterType.Undo) shapeTray.ScanBoard();
    }

    private void HandleUndo()
    {
        CloseConfirmationEnd();
        shapeTray.UnblockInput();
        shapeTray.ScanBoard();
    }

    /// <summary>Back to play after a rescue; the rescan that follows reports again if there is still no move.</summary>
    private void CloseConfirmationEnd()
    {
        if (!confirmationEndInstance.IsAlive()) return;
        topUI?.SetActive(true);
        Destroy(confirmationEndInstance.GameObject);
        confirmationEndInstance = null;
        gameStateSaver.SetGameOverFlag(false);
        shapeTray.UnblockInput();
    }

    /// <summary>Reports within the same frame make one sequence: the decision waits for the frame's work anyway.</summary>
    private void StartNoMoreMoves()
    {
        if (_isOver || _noMoreMovesPending) return;
        _noMoreMovesPending = true;
        StartCoroutine(NoMoreMoves());
    }

    private IEnumerator NoMoreMoves()
    {
        gameStateSaver.SetGameOverFlag(true);
        shapeTray.BlockInput();
        // The trays finish this frame's work before the decision.
        yield return null;
        _noMoreMovesPending = false;
        if (_isOver) yield break;
        topUI?.SetActive(false);
        if (!boosterTray.HasActiveBooster && !gameStateSaver.HasAvailableUndo)
        {
            GameOver();
            yield break;
        }
        if (blockConfirmationEnd || confirmationEndInstance.IsAlive()) yield break;
        confirmationEndInstance = confirmationEndPopup?.CopyView<YesNoPopup>(hud);
        // Either answer ends the game: the way on is a booster or the undo, not the popup.
        confirmationEndInstance?.Init(_ => GameOver());
    }

    private void GameOver()
    {
        if (_isOver) return;
        _isOver = true;
        oldHighscore = PlayerDataManager.HighScore;
        // A score whose history does not add up is not kept.
        if (!scoreManager.ValidateScore()) scoreManager.SetCurrentScore(0);
        int score = scoreManager.CurrentScore;
        if (PlayerDataManager.HighScore < score) PlayerDataManager.SetHighscore(score);
        gameStateSaver.BlockSave();
        gameStateSaver.ClearState();
        board.BlockRotation();
        boosterTray.BlockInput();
        EventAggregator.Publish(new EndSessionMessage());
        if (oldHighscore < score) EventAggregator.Publish(new NewHighscoreMessage());
        StartCoroutine(PlayGameOver(score));
    }

    private IEnumerator PlayGameOver(int score)
    {
        board.PlayGameOver(gameOverDelay);
        yield return new WaitForSeconds(gameOverDelay);
        OnGameOver?.Invoke();
        SetPlayShown(false);
        var popup = gameOverPopup?.CopyView<GameOverPopup>(hud);
        popup?.Init(score, oldHighscore, () =>
        {
            popup.GameObject.SetActive(false);
            Restart();
        }, GoToMenu);
        Ads.ShowInterstitial();
    }

    // Developer operations, bound to the buttons of the debug panel.

    public void DebugNoMoreMoves() => StartNoMoreMoves();

    public void DebugClearPreferences()
    {
        Preferences.DeleteAll();
        ObscuredPreferences.DeleteAll();
        Preferences.Save();
        ObscuredPreferences.Flush();
    }

    public void DebugResetBoosterCooldowns() => boosterTray.ResetAllBoosterCooldowns();

    public void DebugClearUnlockedStyles() => Styles.StyleManager.ClearStyleProgress();

    public void DebugResetIOSAchievements() => Ach.AchievementsManager.Instance?.ResetAllIOSAchievements();

    public void DebugCreatePlayerDataJson() => PlayerDataManager.DebugCreateJsonSaveData(scoreManager.CurrentScore);

    public void ClearPlayerData()
    {
        PlayerDataManager.ClearData();
        scoreManager.SetHighscoreText();
    }

    public void ClearGameState()
    {
        gameStateSaver.ClearState();
        gameStateSaver.BlockSave();
    }

    public void ClearAllSpecialTiles() => board.ClearAllSpecialTiles();
}
