using System.Numerics;
using Styles;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene: the tilted board in the selected style, the tray of three pieces below it, the board
/// rotator with its swipe area, tap areas and helper arrows, and the score and stage at the top. Escape goes
/// back to the menu.
/// </summary>
public static class GameplayIsoScene
{
    /// <summary>The world area the camera always keeps in view: the reference screen's shape, board and tray inside.</summary>
    public static readonly Vector2 VisibleArea = new(16.2f, 28.8f);

    public const string HudName = "HUD";

    private static readonly Sprite TraySlot = new("Images/TraySlot");
    private static readonly Sprite TurnClockwise = new("Images/TurnRight");
    private static readonly Sprite TurnCounterClockwise = new("Images/TurnLeft");

    public static void Build(Runtime runtime) => Build(runtime, useSavedGame: true);

    /// <summary>Without the saved game for a scene that only shows the game: the player's saved game stays as it is.</summary>
    internal static void Build(Runtime runtime, bool useSavedGame)
    {
        var values = GameplaySceneValues.Load();
        ApplyBackground();

        var camera = BoardSceneBuilder.AddCamera(VisibleArea.Y / 2f);
        camera.GameObject.AddComponent<CameraFit>().VisibleSize = VisibleArea;

        var board = BoardSceneBuilder.Build(values.boardSize);
        board.GameObject.AddComponent<ReturnToMenuOnEscape>();

        var factory = new GameObject("ShapeFactory").AddComponent<ShapeFactory>();
        factory.board = board;

        var tray = new GameObject("ShapeTray").AddComponent<ShapeTray>();
        tray.Transform.Position = values.trayPosition;
        tray.board = board;
        tray.factory = factory;
        tray.numberOfShapes = values.numberOfShapes;
        tray.trayLength = values.trayLength;
        tray.shapeScale = values.shapeScale;
        tray.shapeDragSpeed = values.shapeDragSpeed;
        tray.shapeDraggingUpOffset = values.shapeDraggingUpOffset;
        tray.shapeSnapbackDuration = values.shapeSnapbackDuration;
        tray.trayEntrySprite = TraySlot;
        tray.trayEntrySize = values.trayEntrySize;
        tray.trayEntryScale = values.trayEntryScale;

        var hud = RectTransform.Create(HudName);
        hud.GameObject.AddComponent<Canvas>();

        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        score.board = board;
        score.scoreText = AddLabel(hud, "Score", new Rect(0f, 30f, 1080f, 170f), 140f, bold: true);
        score.scoreGratificationText = AddLabel(hud, "Score Gain", new Rect(240f, 330f, 600f, 120f), 80f, bold: true);
        AddLabel(hud, "Best Caption", new Rect(800f, 40f, 240f, 50f), 40f, bold: true, alpha: 0.75f).Localize("BEST");
        score.highscoreText = AddLabel(hud, "Highscore", new Rect(800f, 88f, 240f, 70f), 56f, bold: true);

        var saver = BoosterTrayBuilder.Build(runtime, out var boosterTray);
        saver.useSavedGame = useSavedGame;
        var stageCaption = AddLabel(hud, "Stage", new Rect(0f, 192f, 1080f, 60f), 44f, bold: false, alpha: 0.8f);

        var stages = new GameObject("StageManager").AddComponent<StageManager>();
        stages.board = board;
        stages.shapeTray = tray;
        stages.shapeFactory = factory;
        stages.scoreManager = score;
        stages.currentStageText = stageCaption;
        stages.stageTextFormat = Localization.Lookup("STAGE_LABEL", "Stage {0}");

        var rotator = board.GameObject.AddComponent<BoardRotator>();
        rotator.board = board;
        rotator.shapeTray = tray;
        rotator.minSwipe = values.minSwipe;
        rotator.tapOffset = values.tapOffset;
        rotator.tapTimeLimit = values.tapTimeLimit;
        rotator.screenSwipeArea = AddArea(hud, "Swipe Area", values.swipeArea);
        rotator.tapLeftArea = AddArea(hud, "Tap Left Area", values.tapLeftArea);
        rotator.tapRightArea = AddArea(hud, "Tap Right Area", values.tapRightArea);
        // The left arrow turns the board clockwise, the right one counter-clockwise.
        rotator.rotatorHelpers = [AddHelper(rotator.tapLeftArea, TurnClockwise), AddHelper(rotator.tapRightArea, TurnCounterClockwise)];
        rotator.helperChangeStep = values.helperChangeStep;

        // In the order the game starts its parts: stages before the tray deals, the saved game restored before
        // the tray deals (it may bring the pieces), scoring last.
        stages.Init();
        boosterTray.Init(board);
        saver.Init(board, tray, score, boosterTray);
        tray.Init();
        score.Init();

        ConnectTrays(tray, boosterTray, saver);
        GameObject? ending = null;
        // Connected only now: the restore scans a tray that has not dealt yet.
        tray.OnNoMoreMoves += () =>
        {
            tray.BlockInput();
            boosterTray.BlockInput();
            board.BlockRotation();
            saver.SetGameOverFlag(true);
            saver.BlockSave();
            saver.ClearState();
            // Every later scan reports it again; one popup is enough.
            if (!ending.IsAlive()) ending = NoMovesPanel.Open();
        };
        tray.ScanBoard();
    }

    /// <summary>
    /// A piece and a booster are never dragged at once; a booster's effect or an undo may open up moves, so the
    /// tray looks again.
    /// </summary>
    private static void ConnectTrays(ShapeTray tray, BoosterTray boosterTray, GameStateSaver saver)
    {
        tray.OnShapeStartDragging += boosterTray.BlockInput;
        tray.OnShapeStopDragging += boosterTray.UnblockInput;
        boosterTray.OnBoosterStartDragging += tray.BlockInput;
        boosterTray.OnBoosterStopDragging += tray.UnblockInput;
        boosterTray.OnBoosterUsed += booster =>
        {
            if (booster.BoosterType != BoosterType.Undo) tray.ScanBoard();
        };
        saver.OnUndo += () =>
        {
            tray.UnblockInput();
            tray.ScanBoard();
        };
    }

    /// <summary>The selected style's first gradient behind everything.</summary>
    private static void ApplyBackground()
    {
        if (StyleManager.SelectedStyle?.Data.BackgroundColors is not { Length: > 0 } sets) return;
        Shader.SetGlobalColor("ColorTop", sets[0].topColor);
        Shader.SetGlobalColor("ColorCenter", sets[0].middleColor);
        Shader.SetGlobalColor("ColorBottom", sets[0].bottomColor);
    }

    /// <summary>
    /// Where a reference-screen rectangle (from the top left) puts its centre on a canvas whose elements are
    /// anchored to the middle like the camera's view, so interface and world stay in register on any window shape.
    /// </summary>
    private static Vector2 OnCanvas(Rect onReference) => new(
        onReference.center.X - Canvas.ReferenceResolution.X / 2f,
        Canvas.ReferenceResolution.Y / 2f - onReference.center.Y);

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

/// <summary>Escape in the play scene opens the menu (the pause screen will take this over).</summary>
public sealed class ReturnToMenuOnEscape : Component
{
    protected override void OnUpdate()
    {
        if (Input.KeyWentDown(Key.Escape)) SceneManager.LoadScene(GameScenes.MainMenu);
    }
}

/// <summary>Keeps a world area of <see cref="VisibleSize"/> in view whatever the window's shape.</summary>
public sealed class CameraFit : Component
{
    public Vector2 VisibleSize { get; set; } = new(10f, 10f);

    protected override void OnLateUpdate()
    {
        if (GameObject.GetComponent<Camera>() is not { } camera) return;
        camera.OrthographicSize = MathF.Max(VisibleSize.Y / 2f, VisibleSize.X / 2f / camera.Aspect);
    }
}
