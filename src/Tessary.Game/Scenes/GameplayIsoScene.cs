using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene: the tilted board in the selected style, the tray of three pieces below it, the board
/// rotator with its swipe area, tap areas and helper arrows, and the score and stage at the top. Escape goes
/// back to the menu.
/// </summary>
public static class GameplayIsoScene
{
    /// <summary>World height the camera shows on the reference screen, board and tray inside.</summary>
    public const float VisibleHeight = 28.8f;

    public const string HudName = "HUD";

    private static readonly Sprite TraySlot = new("Images/TraySlot");
    private static readonly Sprite TurnClockwise = new("Images/TurnRight");
    private static readonly Sprite TurnCounterClockwise = new("Images/TurnLeft");

    public static void Build(Runtime runtime)
    {
        var values = GameplaySceneValues.Load();

        var camera = BoardSceneBuilder.AddCamera(VisibleHeight / 2f);
        camera.GameObject.AddComponent<CameraScreenScaler>();

        var board = BoardSceneBuilder.Build(values.boardSize);
        board.GameObject.AddComponent<ReturnToMenuOnEscape>();
        new GameObject("Background").AddComponent<BackgroundGradientController>().board = board;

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

        GameObject? ending = null;
        tray.OnNoMoreMoves += () =>
        {
            tray.BlockInput();
            board.BlockRotation();
            // Every later scan reports it again; one popup is enough.
            if (!ending.IsAlive()) ending = NoMovesPanel.Open();
        };

        // In the order the game starts its parts: stages before the tray deals, scoring last.
        stages.Init();
        tray.Init();
        score.Init();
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
