using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene: the tilted board in the selected style, the tray of three pieces below it, the board
/// rotator with its swipe area, tap areas and helper arrows, the boosters, the top bar, the score and the
/// stage, and the game manager that starts and ends the game. Escape opens the pause screen.
/// </summary>
public static class GameplayIsoScene
{
    /// <summary>World height the camera shows on the reference screen, board and tray inside.</summary>
    public const float VisibleHeight = 28.8f;

    public const string HudName = "HUD";
    public const string GameName = "Game";
    public const string InterfaceName = "In-Game Interface";

    private static readonly Sprite TurnClockwise = new("Images/TurnRight");
    private static readonly Sprite TurnCounterClockwise = new("Images/TurnLeft");

    public const string GameHudName = "Game HUD";

    /// <summary>What a scene built on the play scene changes in it; the player's scene takes <see cref="Shipped"/>.</summary>
    internal sealed record Options
    {
        public static readonly Options Shipped = new();

        /// <summary>Off for a scene that only shows the game: the player's saved game stays as it is.</summary>
        public bool UseSavedGame { get; init; } = true;
        /// <summary>Builds the scene's tutorial from its parts; none, a scene without one.</summary>
        public Func<TutorialContent.SceneParts, TutorialManager>? Tutorial { get; init; } = TutorialContent.Build;
        /// <summary>What the first fill deals, unless a saved game or the tutorial brings its own pieces.</summary>
        public ShapeData[]? FirstPieces { get; init; }
    }

    public static void Build(Runtime runtime) => Build(runtime, Options.Shipped);

    /// <summary>Returns the parts, for a scene built on this one.</summary>
    internal static TutorialContent.SceneParts Build(Runtime runtime, Options options)
    {
        var values = GameplaySceneValues.Load();

        var camera = BoardSceneBuilder.AddCamera(VisibleHeight / 2f);
        camera.GameObject.AddComponent<CameraScreenScaler>();

        // The board and both trays, hidden together behind the pause screen and the game-over popup.
        var game = new GameObject(GameName);

        // The game manager builds the board, after the tutorial has had its say on the size.
        var board = BoardSceneBuilder.Build(values.boardSize, initialise: false);
        board.Transform.SetParent(game.Transform, keepWorldPlacement: true);
        new GameObject("Background").AddComponent<BackgroundGradientController>().board = board;

        var factory = new GameObject("ShapeFactory").AddComponent<ShapeFactory>();
        factory.board = board;
        if (options.FirstPieces is { } firstPieces) factory.OverrideShapeData(firstPieces);

        var tray = new GameObject("ShapeTray").AddComponent<ShapeTray>();
        tray.Transform.SetParent(game.Transform, keepWorldPlacement: false);
        tray.Transform.Position = values.trayPosition;
        tray.board = board;
        tray.factory = factory;
        tray.numberOfShapes = values.numberOfShapes;
        tray.trayLength = values.trayLength;
        tray.shapeScale = values.shapeScale;
        tray.shapeDragSpeed = values.shapeDragSpeed;
        tray.shapeDraggingUpOffset = values.shapeDraggingUpOffset;
        tray.shapeSnapbackDuration = values.shapeSnapbackDuration;
        tray.trayEntrySprite = BoosterTrayBuilder.Slot;
        tray.trayEntrySize = values.trayEntrySize;
        tray.trayEntryScale = values.trayEntryScale;

        var saver = BoosterTrayBuilder.Build(runtime, values.shapeDragSpeed, out var boosters);
        saver.useSavedGame = options.UseSavedGame;
        saver.Transform.SetParent(game.Transform, keepWorldPlacement: true);

        var hud = RectTransform.Create(HudName);
        hud.GameObject.AddComponent<Canvas>();
        var topBar = TopBarManager.Build(hud);
        // A slimmer bar than the menu's, so the score fits between it and the board.
        var bar = topBar.Bar.GetComponent<RectTransform>()!;
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, 140f);
        bar.AnchoredPosition = new Vector2(0f, -14f);
        var ui = ViewKit.Fill(hud, InterfaceName);
        // Score, stage and energy: what the tutorial hides, together with the top bar.
        var gameHud = ViewKit.Fill(ui, GameHudName);

        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        score.board = board;
        // The score reads with the top bar's best, so it keeps to the top as the bar does on any window shape.
        var scoreArea = TopOfReference(gameHud, "Score Area");
        score.scoreText = AddLabel(scoreArea, "Score", new Rect(0f, 158f, 1080f, 120f), 110f, bold: true);
        score.scoreGratificationText = AddLabel(scoreArea, "Score Gain", new Rect(0f, 250f, 1080f, 90f), 70f, bold: true);
        score.scoreGratificationText.Color = Palette.Energy;
        NewBestMark.Build(scoreArea, score, OnCanvas(values.newBestMarkArea));
        var stageCaption = AddLabel(gameHud, "Stage", values.stageCaptionArea, 50f, bold: false, alpha: 0.85f);

        var stages = new GameObject("StageManager").AddComponent<StageManager>();
        stages.board = board;
        stages.shapeTray = tray;
        stages.shapeFactory = factory;
        stages.scoreManager = score;
        stages.currentStageText = stageCaption;
        stages.stageTextId = "STAGE_LABEL";
        stages.stageTextFormat = Localization.Lookup(stages.stageTextId, "Stage {0}");

        var rotator = board.GameObject.AddComponent<BoardRotator>();
        rotator.board = board;
        rotator.shapeTray = tray;
        rotator.minSwipe = values.minSwipe;
        rotator.tapOffset = values.tapOffset;
        rotator.tapTimeLimit = values.tapTimeLimit;
        rotator.screenSwipeArea = AddArea(ui, "Swipe Area", values.swipeArea);
        rotator.tapLeftArea = AddArea(ui, "Tap Left Area", values.tapLeftArea);
        rotator.tapRightArea = AddArea(ui, "Tap Right Area", values.tapRightArea);
        // The left arrow turns the board clockwise, the right one counter-clockwise.
        rotator.rotatorHelpers = [AddHelper(rotator.tapLeftArea, TurnClockwise), AddHelper(rotator.tapRightArea, TurnCounterClockwise)];
        rotator.helperChangeStep = values.helperChangeStep;
        // On the game's object, so it rests while the game is hidden behind the pause screen or the game over.
        var keys = game.AddComponent<KeyboardPlay>();
        keys.board = board;
        keys.shapeTray = tray;
        keys.boosterTray = boosters;
        rotator.keyboardPlay = keys;

        var manager = new GameManager
        {
            board = board,
            shapeTray = tray,
            boosterTray = boosters,
            stageManager = stages,
            scoreManager = score,
            gameStateSaver = saver,
            game = game,
            uiGroup = ui.GameObject,
            topUI = topBar.Bar.GameObject,
            hud = hud.Transform,
            pauseButton = topBar.PauseButton,
            hardCurrencyAmountText = AddEnergyBadge(gameHud, values.energyBadgeSize, out var badge),
            gameOverPopup = Resources.LoadTemplate(GameOverPopup.ResourcePath),
            confirmationEndPopup = Resources.LoadTemplate(ConfirmationEndPopup.ResourcePath),
            settingsPopup = Resources.LoadTemplate(SettingsPopup.ResourcePath),
        };
        manager.debugUI = DebugPanel.Build(hud, manager);
        var parts = new TutorialContent.SceneParts(manager, board, tray, boosters, score, gameHud.GameObject, hud);
        manager.tutorialManager = options.Tutorial?.Invoke(parts);
        StyleNotificationBar.Build(hud);
        ClearEffects.Build(board, ui, TrayTop(values) + CalloutMargin);
        StageBanner.Build(ui, stages, board);
        ControlsHelp.Build(hud, keys);
        // Added last, with everything in place: its creation starts the game's parts in their order.
        new GameObject("GameManager").AddComponent(manager);
        GameAudio.AddToPlayScene(board, stages, manager);
        OnlineServices.AddToPlayScene(manager, board, boosters);
        // The boosters exist from the manager's start on.
        var follower = badge.AddComponent<FollowWorldPoint>();
        follower.target = boosters.GetBoosterTransform<UndoBooster>();
        follower.offset = values.energyBadgeOffset;
        BoosterSlotStatus.Build(ui, boosters, board).AddCounters(gameHud, values.energyBadgeSize, values.energyBadgeOffset);
        return parts;
    }

    /// <summary>World units kept between a callout and the top of the tray's slots.</summary>
    private const float CalloutMargin = 0.3f;

    private static float TrayTop(GameplaySceneValues values) => values.trayPosition.Y + values.trayEntrySize.Y * values.trayEntryScale * 0.5f;

    /// <summary>The energy the undo spends, in a coin that goes beside the undo booster.</summary>
    private static Text AddEnergyBadge(RectTransform canvas, float diameter, out GameObject badgeObject)
    {
        badgeObject = ViewKit.Coin(canvas, "Energy Badge", diameter, Palette.Energy, Color.white, out var amount).GameObject;
        return amount;
    }

    /// <summary>
    /// Where a reference-screen rectangle (from the top left) puts its centre on a canvas whose elements are
    /// anchored to the middle like the camera's view, so interface and world stay in register on any window shape.
    /// </summary>
    private static Vector2 OnCanvas(Rect onReference) => new(
        onReference.center.X - Canvas.ReferenceResolution.X / 2f,
        Canvas.ReferenceResolution.Y / 2f - onReference.center.Y);

    /// <summary>A reference-screen-sized area pinned to the canvas's top: what is placed in it with <see cref="OnCanvas"/> keeps its distance from the top.</summary>
    private static RectTransform TopOfReference(RectTransform canvas, string name)
    {
        var area = RectTransform.Create(name, canvas);
        area.AnchorMin = area.AnchorMax = area.Pivot = new Vector2(0.5f, 1f);
        area.SizeDelta = Canvas.ReferenceResolution;
        return area;
    }

    private static RectTransform AddArea(RectTransform canvas, string name, Rect onReference) =>
        ViewKit.Element(canvas, name, onReference.size, OnCanvas(onReference));

    private static Text AddLabel(RectTransform canvas, string name, Rect onReference, float fontSize, bool bold, float alpha = 1f) =>
        ViewKit.Label(canvas, name, "", fontSize, Palette.OnDark.WithAlpha(alpha), OnCanvas(onReference), onReference.size, bold);

    private static Image AddHelper(RectTransform area, Sprite arrow)
    {
        var helper = RectTransform.Create(area.Name + " Arrow", area);
        helper.SizeDelta = new Vector2(150f, 150f);
        var image = helper.GameObject.AddComponent<Image>();
        image.Sprite = arrow;
        image.Color = Color.white.WithAlpha(0.9f);
        // The arrow only shows where to tap; the press itself must reach the rotator.
        image.RaycastTarget = false;
        return image;
    }
}
