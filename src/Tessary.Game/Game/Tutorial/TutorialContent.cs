using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The shipped tutorial, as designer data: a 6 × 6 board laid out so that each lesson has exactly what it
/// needs, the two pieces it deals, and the seven lessons with their texts, targets and pauses.
/// </summary>
/// <remarks>
/// Cells are (column, row from the top) in the board's starting orientation. The lessons, in order:
/// 1. a flat three-long piece completes the bottom row;
/// 2. one swipe to the left (or the Right arrow key) turns the board a quarter clockwise;
/// 3. that turn made the right column the bottom row: a two-long piece completes it;
/// 4. the drill bores out the four-block tower at (1, 1);
/// 5. the detonator sets off the bombs on (3, 1) and (1, 3);
/// 6. the undo takes the detonation back;
/// 7. the end screen, whose PLAY button starts the first real game.
/// </remarks>
public static class TutorialContent
{
    public const int BoardSize = 6;

    /// <summary>Stack heights by row from the top, column by column.</summary>
    private static readonly int[][] Heights =
    [
        [0, 0, 0, 0, 1, 1],
        [0, 4, 0, 2, 0, 1],
        [1, 0, 0, 0, 1, 0],
        [2, 1, 0, 1, 0, 0],
        [1, 1, 0, 0, 0, 1],
        [1, 0, 0, 0, 1, 2],
    ];

    private static readonly Vector2Int[] Bombs = [new(3, 1), new(1, 3)];
    public static readonly Vector2Int FirstPieceCell = new(1, 5);
    /// <summary>The second piece's origin; after the turn it is the bottom row's third cell.</summary>
    public static readonly Vector2Int SecondPieceCell = new(5, 3);
    public static readonly Vector2Int TowerCell = new(1, 1);
    public static readonly Vector2Int DetonatorCell = new(3, 1);

    /// <summary>One swipe: a quarter turn clockwise.</summary>
    public const int TurnedRotation = 1;

    /// <summary>Half a second per text change: the game's default second is slow between quick lessons.</summary>
    private const float TextFadeSeconds = 0.5f;

    /// <summary>The pointer demonstrations hover this far above their targets, in world units.</summary>
    private const float BoardPointerOffset = 0.3f;
    private const float BoosterPointerOffset = 1.2f;

    public readonly record struct SceneParts(
        GameManager GameManager, Board Board, ShapeTray ShapeTray, BoosterTray BoosterTray, ScoreManager ScoreManager, GameObject GameHud, RectTransform Hud);

    /// <summary>The tutorial of the play scene. Its texts, pointers and end screen stay hidden unless it runs.</summary>
    public static TutorialManager Build(SceneParts scene)
    {
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        tutorial.boardSize = BoardSize;
        tutorial.showTutorial = true;
        tutorial.textFadeDuration = TextFadeSeconds;
        tutorial.gameManager = scene.GameManager;
        tutorial.scoreManager = scene.ScoreManager;
        tutorial.boosterTray = scene.BoosterTray;
        tutorial.gameHUD = scene.GameHud;
        tutorial.boardData = BoardData();
        foreach (var bomb in Bombs) tutorial.specialTiles.Add(new TutorialManager.SpecialTileConfig { type = TileContent.TileType.Bomb, coord = bomb });
        tutorial.shapes =
        [
            Piece("Line3Horizontal", [(0, 0), (1, 0), (2, 0)], []),
            // A second layer on one block: the cleared row leaves it standing, which shows how stacks clear.
            Piece("Line2Horizontal", [(0, 0), (1, 0)], [new Vector3Int(1, 0, 1)]),
        ];
        // Nothing of the tutorial is built for a player who has done it.
        if (PlayerDataManager.IsTutorialComplete) return tutorial;

        AddTexts(tutorial, scene.Hud);
        var steps = tutorial.tutorialSteps;
        steps.Add(ShapeStep(tutorial, scene, 1, FirstPieceCell, blockTrayAtEnd: true));
        steps.Add(Swipe(tutorial, scene));
        steps.Add(ShapeStep(tutorial, scene, 3, SecondPieceCell, blockTrayAtEnd: true));
        steps.Add(BoosterStep<DrillPlaceStep, DrillBooster>(tutorial, scene, 4, TowerCell, delay: 1.6f));
        steps.Add(BoosterStep<DetonatorPlaceStep, DetonatorBooster>(tutorial, scene, 5, DetonatorCell, delay: 1.4f));
        steps.Add(Undo(tutorial, scene));
        steps.Add(EndScreen(tutorial, scene));
        foreach (var step in steps) step.GameObject.SetActive(false);
        return tutorial;
    }

    private static IntGrid BoardData()
    {
        var grid = new IntGrid(BoardSize, BoardSize, 0);
        for (var y = 0; y < BoardSize; y++)
            for (var x = 0; x < BoardSize; x++)
                grid[x, y] = Heights[y][x];
        return grid;
    }

    private static TutorialManager.ShapeConfig Piece(string name, (int x, int y)[] footprint, List<Vector3Int> extra) => new()
    {
        shapeData = new ShapeDataObject { name = name, data = ShapeData.Flat(name, footprint) },
        extraCoords = extra,
    };

    /// <summary>Counter, title and description across the top of the screen, where the hidden bar and score were.</summary>
    private static void AddTexts(TutorialManager tutorial, RectTransform hud)
    {
        var area = ViewKit.Fill(hud, "Tutorial Texts");
        var top = Canvas.ReferenceResolution.Y / 2f;
        // Narrow enough to leave the top right corner to the skip button.
        tutorial.stepText = ViewKit.Label(area, "Step", "", 42f, Palette.Energy, new Vector2(0f, top - 70f), new Vector2(400f, 60f), bold: true);
        tutorial.titleText = ViewKit.Label(area, "Title", "", 80f, Palette.OnDark, new Vector2(0f, top - 150f), new Vector2(1000f, 100f), bold: true);
        tutorial.descriptionText = ViewKit.Label(area, "Description", "", 46f, Palette.OnDark, new Vector2(0f, top - 275f), new Vector2(1000f, 150f));
        foreach (var text in new[] { tutorial.stepText, tutorial.titleText, tutorial.descriptionText }) text.GameObject.SetActive(false);
        var right = Canvas.ReferenceResolution.X / 2f;
        tutorial.skipButton = ViewKit.Button(area, "Skip", Localization.Lookup("TUTORIAL_SKIP", "Skip"), ButtonStyle.Secondary,
            new Vector2(right - 180f, top - 58f), new Vector2(280f, 76f));
        tutorial.skipButton.GameObject.SetActive(false);
    }

    private static T Step<T>(TutorialManager tutorial, int lesson, float delay) where T : BaseTutorialStep, new()
    {
        var step = new GameObject("Step " + lesson + " " + typeof(T).Name);
        step.Transform.SetParent(tutorial.Transform, keepWorldPlacement: false);
        return step.AddComponent(new T
        {
            titleText = Localization.Lookup($"TUTORIAL_{lesson}_TITLE"),
            descriptionText = Localization.Lookup($"TUTORIAL_{lesson}_DESC"),
            delayToNextStep = delay,
        });
    }

    private static void AddPointer(BaseArrowPointerStep step, float upOffset)
    {
        step.arrowAnimator = TutorialArrow.Build(step.Transform);
        step.arrowUpOffset = upOffset;
    }

    private static ShapePlaceStep ShapeStep(TutorialManager tutorial, SceneParts scene, int lesson, Vector2Int cell, bool blockTrayAtEnd)
    {
        var step = Step<ShapePlaceStep>(tutorial, lesson, delay: 1f);
        step.board = scene.Board;
        step.shapeTray = scene.ShapeTray;
        step.placeCoords = cell;
        step.highlightTileCoords = cell;
        step.blockTrayAtEnd = blockTrayAtEnd;
        AddPointer(step, BoardPointerOffset);
        step.arrow = step.arrowAnimator.GameObject;
        return step;
    }

    private static TStep BoosterStep<TStep, TBooster>(TutorialManager tutorial, SceneParts scene, int lesson, Vector2Int cell, float delay)
        where TStep : BaseBoosterPlaceStep<TBooster>, new() where TBooster : BaseBooster
    {
        var step = Step<TStep>(tutorial, lesson, delay);
        step.board = scene.Board;
        step.boosterTray = scene.BoosterTray;
        step.placeCoords = cell;
        AddPointer(step, BoardPointerOffset);
        step.arrow = step.arrowAnimator.GameObject;
        return step;
    }

    private static SwipeStep Swipe(TutorialManager tutorial, SceneParts scene)
    {
        var step = Step<SwipeStep>(tutorial, 2, delay: 0.8f);
        // In front of the board's middle, so the sliding pointer crosses the whole field.
        step.Transform.Position = scene.Board.Transform.Position + new Vector3(0f, 0f, -3f);
        step.board = scene.Board;
        step.targetRotation = TurnedRotation;
        step.swipeLeft = true;
        step.arrowAnimator = TutorialArrow.Build(step.Transform);
        step.arrow = step.arrowAnimator.GameObject;
        return step;
    }

    private static UndoUseStep Undo(TutorialManager tutorial, SceneParts scene)
    {
        var step = Step<UndoUseStep>(tutorial, 6, delay: 0.8f);
        step.boosterTray = scene.BoosterTray;
        // Upright, pointing down at the booster below it.
        AddPointer(step, BoosterPointerOffset);
        return step;
    }

    private static ScreenStep EndScreen(TutorialManager tutorial, SceneParts scene)
    {
        var step = Step<ScreenStep>(tutorial, 7, delay: 0f);
        step.board = scene.Board;
        step.shapeTray = scene.ShapeTray;
        step.boosterTray = scene.BoosterTray;
        var popup = ViewKit.Popup("Tutorial End", new Vector2(920f, 700f), Localization.Lookup("TUTORIAL_END_TITLE", "You're ready!"));
        ViewKit.Body(popup.Panel, Localization.Lookup("TUTORIAL_END_BODY"), 200f, 220f);
        step.playButton = ViewKit.Button(popup.Panel, "Play", Localization.Lookup("TUTORIAL_PLAY", "PLAY"), ButtonStyle.Positive, new Vector2(0f, -215f));
        step.endScreen = popup.Root;
        popup.Root.SetActive(false);
        return step;
    }
}
