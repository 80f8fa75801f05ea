using Tessary.Engine;

namespace Tessary;

/// <summary>
/// The play scene with a game already under way, laid out the way a restored game is: stacks of one to three
/// blocks, a bomb, a score in the third stage, and a tray whose first piece completes the bottom row. Used to
/// look at the game mid-play (screenshots, the window smoke tests) without playing up to it first.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Stack heights by row (from the top), column by column; 0 is a vacant cell.</summary>
    private static readonly int[][] Heights =
    [
        [0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 1, 0],
        [0, 0, 0, 0, 0, 1, 2, 0],
        [1, 0, 0, 0, 0, 1, 2, 0],
        [2, 1, 0, 0, 0, 0, 1, 0],
        [2, 2, 1, 0, 0, 1, 3, 1],
        [3, 2, 1, 0, 1, 2, 2, 1],
        [3, 2, 2, 0, 0, 0, 2, 2],
    ];

    /// <summary>
    /// A board of tall stacks on every cell but three in the bottom row, where the first tray piece still fits:
    /// the most there is to draw in a game, for measuring frames.
    /// </summary>
    private static readonly int[][] TallHeights = Enumerable.Range(0, 8)
        .Select(y => Enumerable.Range(0, 8).Select(x => y == 7 && x is >= 3 and <= 5 ? 0 : 4 + (x + 2 * y) % 3).ToArray())
        .ToArray();

    /// <summary>The one bomb, on top of its stack.</summary>
    private static readonly Vector2Int BombCell = new(6, 5);

    public const int Score = 465;

    /// <summary>Where the first tray piece completes the bottom row: the cell under its origin.</summary>
    public static readonly Vector2Int CompletingCell = new(3, 7);

    public static void Build(Runtime runtime) => Build(runtime, Heights);

    /// <summary>The same game on the board of <see cref="TallHeights"/>.</summary>
    public static void BuildTall(Runtime runtime) => Build(runtime, TallHeights);

    private static void Build(Runtime runtime, int[][] heights)
    {
        var parts = GameplayIsoScene.Build(runtime, new GameplayIsoScene.Options
        {
            UseSavedGame = false,
            Tutorial = null,
            FirstPieces = [Raised("Line3Horizontal", [(0, 0), (1, 0), (2, 0)], [(0, 0), (1, 0)]),
                Raised("SmallCornerDownRight", [(0, 0), (1, 0), (1, 1)], [(1, 1)]),
                Raised("Square2", [(0, 0), (1, 0), (0, 1), (1, 1)], [])],
        });
        var tray = parts.ShapeTray;
        var board = parts.Board;
        var regular = tray.factory.tilePrefabs[TileContent.TileType.Regular];
        var bomb = tray.factory.tilePrefabs[TileContent.TileType.Bomb];
        for (var y = 0; y < heights.Length; y++)
        {
            for (var x = 0; x < heights[y].Length; x++)
            {
                for (var layer = 0; layer < heights[y][x]; layer++)
                {
                    var template = new Vector2Int(x, y) == BombCell && layer == heights[y][x] - 1 ? bomb : regular;
                    board.AddTileContentAt(x, y, template.Instantiate().GetComponent<TileContent>()!);
                }
            }
        }
        if (Styles.StyleManager.SelectedStyle is { } style) board.ChangeStyle(style);

        parts.ScoreManager.SetCurrentScore(Score, updateText: true);
        tray.ScanBoard();
    }

    /// <summary>A completed record: the footprint with one layer-1 block on each of <paramref name="raised"/>.</summary>
    private static ShapeData Raised(string name, (int x, int y)[] footprint, (int x, int y)[] raised)
    {
        var record = ShapeData.Flat(name, footprint);
        foreach (var (x, y) in raised)
        {
            record.AddCoordinate(new Vector3Int(x, y, 1));
            record.IncreaseDifficulty(1);
        }
        record.CompleteShape();
        return record;
    }
}
