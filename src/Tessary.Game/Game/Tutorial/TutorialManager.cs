using Events;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The guided first game: a designer board and pieces dealt one at a time, and a list of steps that each show
/// a title, a description and the step counter at the top of the screen and wait for one action. Score, saving
/// and the end-of-game confirmation are off while it runs.
/// </summary>
public class TutorialManager : Component
{
    public const string NoStepsError = "No tutorial steps found! Skipping Tutorial";
    public const string SKIP_QUESTION = "SKIP THE TUTORIAL?";

    [Serializable]
    public class ShapeConfig
    {
        public ShapeDataObject shapeData = new();
        /// <summary>Blocks added to the piece: x, y and the layer (z).</summary>
        public List<Vector3Int> extraCoords = new();
        public List<SpecialTileConfig> specialTiles = new();
    }

    [Serializable]
    public class SpecialTileConfig
    {
        public TileContent.TileType type;
        public Vector2Int coord;
    }

    public int boardSize = 6;
    public ShapeConfig[] shapes = [];
    public GameManager gameManager = null!;
    public ScoreManager scoreManager = null!;
    public BoosterTray boosterTray = null!;
    public GameObject? gameHUD;
    public Text titleText = null!;
    public Text descriptionText = null!;
    public Text stepText = null!;
    public List<SpecialTileConfig> specialTiles = new();
    public List<BaseTutorialStep> tutorialSteps = new();
    public float textFadeDuration = 1f;
    public bool showTutorial;
    public IntGrid boardData = new();
    public Dictionary<TileContent.TileType, Template> tileDict = new();
    public int currentIndex;
    /// <summary>Offers a way out of the lessons while they run; Escape (the pad's B) asks the same.</summary>
    public Button? skipButton;

    private Sequence? _textChange;
    private bool _firstStepPending;
    private bool _running;
    private YesNoPopup? _skipQuestion;

    public bool TutorialAvailable => showTutorial && !PlayerDataManager.IsTutorialComplete;

    public int BoardSize => boardSize;

    public void Init(Board board, ShapeTray shapeTray, GameStateSaver stateSaver)
    {
        if (!TutorialAvailable) return;
        if (stateSaver.HasSavedGame)
        {
            // A record from before the tutorial existed: the player has played, and the lesson would wipe their game.
            Log.Info("A saved game is waiting; the tutorial counts as done and the game resumes.");
            PlayerDataManager.SetTutorialCompleted();
            return;
        }
        if (tutorialSteps.Count == 0)
        {
            Log.Error(NoStepsError);
            return;
        }
        stateSaver.ClearState();
        stateSaver.BlockSave();
        scoreManager.BlockScore();
        gameManager.BlockConfirmationEnd();
        tileDict = TileContentTemplates.Load();
        gameHUD?.SetActive(false);
        // The top bar is part of the head-up display: the lesson texts take its place.
        gameManager.topUI?.SetActive(false);

        board.Size = boardSize;
        board.Init();
        // Only the swipe step may turn the board, so every step finds it the way the designers laid it out.
        board.BlockRotation();

        shapeTray.OverrideNextShapes(BuildShapes());
        shapeTray.OverrideShapeNumber(1);
        boosterTray.Init(board);
        boosterTray.DeactivateBoosters();

        titleText.GameObject.SetActive(true);
        descriptionText.GameObject.SetActive(true);
        stepText.GameObject.SetActive(true);
        FillBoard(board);

        foreach (var step in tutorialSteps)
        {
            step.GameObject.SetActive(false);
            step.Init();
        }
        _firstStepPending = true;
        _running = true;
        if (skipButton is not null)
        {
            skipButton.GameObject.SetActive(true);
            skipButton.OnClick.AddListener(AskToSkip);
        }
        Resources.UnloadUnusedAssets();
    }

    protected override void OnUpdate()
    {
        if (!_running || PopupView.AnyOpen || gameManager.shapeTray.IsDraggingShape() || boosterTray.IsDraggingBooster) return;
        var navigation = Input.Navigation;
        if (!navigation.Cancel) return;
        navigation.ConsumeCancel();
        AskToSkip();
    }

    /// <summary>
    /// The first step starts on the first frame: <see cref="Init"/> runs before the tray has dealt, and a
    /// piece step needs the piece it points at.
    /// </summary>
    protected override void OnStart()
    {
        if (!_firstStepPending) return;
        _firstStepPending = false;
        StartNextStep();
    }

    /// <summary>Asks whether to leave the lessons; the pieces and the board wait while the question is up.</summary>
    public void AskToSkip()
    {
        if (_skipQuestion.IsAlive() || skipButton?.GetComponentInParent<Canvas>() is not { } canvas) return;
        // The number keys still reach the trays under a popup; the lesson stands still until the answer.
        var shapeTray = gameManager.shapeTray;
        var trayWasBlocked = shapeTray.InputBlocked;
        var boostersWereBlocked = boosterTray.InputBlocked;
        var boardCouldTurn = gameManager.board.CanRotate;
        _skipQuestion = YesNoPopup.Ask(canvas.Transform, Localization.Lookup("TUTORIAL_SKIP_QUESTION", SKIP_QUESTION), yes =>
        {
            if (yes)
            {
                FinishTutorial();
                return;
            }
            if (!trayWasBlocked) shapeTray.UnblockInput();
            if (!boostersWereBlocked) boosterTray.UnblockInput();
            if (boardCouldTurn) gameManager.board.UnblockRotation();
        });
        if (_skipQuestion is null) return;
        shapeTray.BlockInput();
        boosterTray.BlockInput();
        gameManager.board.BlockRotation();
    }

    /// <summary>Leaves the tutorial for a normal game; recorded first, or the next game would be the tutorial again.</summary>
    public void FinishTutorial()
    {
        _running = false;
        PlayerDataManager.SetTutorialCompleted();
        gameManager.TutorialComplete();
    }

    /// <summary>Starts the next step; also the callback through which every step reports its end.</summary>
    public void StartNextStep()
    {
        if (currentIndex == tutorialSteps.Count)
        {
            gameManager.TutorialComplete();
            return;
        }
        if (currentIndex > 0) tutorialSteps[currentIndex - 1].GameObject.SetActive(false);
        var step = tutorialSteps[currentIndex];
        step.GameObject.SetActive(true);
        step.StartStep();
        step.SetupEndCallback(StartNextStep);
        currentIndex++;

        string counter;
        if (currentIndex == tutorialSteps.Count)
        {
            // Recorded as soon as the end screen shows: the player has seen every lesson, and its play button leaves.
            _running = false;
            skipButton?.GameObject.SetActive(false);
            PlayerDataManager.SetTutorialCompleted();
            EventAggregator.Publish(new TutorialCompletedMessage());
            counter = Localization.Lookup("TUTORIAL_STEP_END", "End");
        }
        else
        {
            counter = string.Format(Localization.Lookup("TUTORIAL_STEP_COUNTER", "Step {0}"), currentIndex);
        }
        PlayTextChangeAnim(step.titleText, step.descriptionText.Replace(';', '\n'), counter, ignoreFadeout: currentIndex == 1);
    }

    /// <summary>Fades the three texts out, swaps them and fades them in; the first change starts from hidden texts.</summary>
    public void PlayTextChangeAnim(string title, string description, string step, bool ignoreFadeout)
    {
        var texts = new[] { titleText, descriptionText, stepText };
        if (ignoreFadeout)
            foreach (var text in texts) text.Alpha = 0f;
        _textChange?.Kill();
        var fadeOut = ignoreFadeout ? 0f : textFadeDuration;
        _textChange = Tween.Sequence().SetTarget(this);
        foreach (var text in texts) _textChange.Join(text.TweenAlpha(0f, fadeOut));
        _textChange.AppendCallback(() =>
        {
            titleText.Value = title;
            descriptionText.Value = description;
            stepText.Value = step;
        });
        _textChange.Append(titleText.TweenAlpha(1f, textFadeDuration));
        _textChange.Join(descriptionText.TweenAlpha(1f, textFadeDuration));
        _textChange.Join(stepText.TweenAlpha(1f, textFadeDuration));
    }

    private ShapeData[] BuildShapes()
    {
        var built = new ShapeData[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var config = shapes[i];
            var record = config.shapeData.Data.Clone();
            foreach (var extra in config.extraCoords)
            {
                record.AddCoordinate(extra);
                record.IncreaseDifficulty(extra.z);
            }
            foreach (var special in config.specialTiles) record.AddSpecialTile(special.coord, special.type);
            record.CompleteShape();
            built[i] = record;
        }
        return built;
    }

    private void FillBoard(Board board)
    {
        if (boardData.gridWidth < boardSize || boardData.gridHeight < boardSize)
            Log.Error($"Tutorial board heights cover {boardData.gridWidth} x {boardData.gridHeight} cells, not {boardSize} x {boardSize}; the rest starts empty.");
        for (var x = 0; x < boardSize; x++)
        {
            for (var y = 0; y < boardSize; y++)
            {
                var height = x < boardData.gridWidth && y < boardData.gridHeight ? boardData[x, y] : 0;
                for (var layer = 0; layer < height; layer++)
                {
                    var type = layer == height - 1 ? SpecialTypeAt(new Vector2Int(x, y)) : TileContent.TileType.Regular;
                    board.AddNewBlockAt(x, y, tileDict, type);
                }
            }
        }
    }

    /// <summary>The type of the last special entry on this cell, regular when none names it.</summary>
    private TileContent.TileType SpecialTypeAt(Vector2Int cell)
    {
        var type = TileContent.TileType.Regular;
        foreach (var special in specialTiles)
            if (special.coord == cell) type = special.type;
        return type;
    }
}
