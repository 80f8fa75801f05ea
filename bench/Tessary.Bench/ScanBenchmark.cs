using BenchmarkDotNet.Attributes;
using Tessary.Engine;

namespace Tessary.Bench;

/// <summary>
/// The tray's end-of-move scan: three five-cell pieces tried at every cell in all four orientations on a
/// busy 8 × 8 board where none of them fits, so every placement test runs to the end.
/// </summary>
[MemoryDiagnoser]
public class ScanBenchmark
{
    private HeadlessHost _host = null!;
    private ShapeTray _tray = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.Logger.Output = null;
        // A normal game's 8 × 8 board, not the first game's tutorial.
        PlayerDataManager.SetTutorialCompleted();
        GameScenes.Register(_host.Runtime);
        _host.Runtime.LoadSceneImmediately(GameScenes.GameplayIso);
        _host.Step();
        // Through the game's own reference, wherever the scene puts the tray.
        _tray = GameManager.Instance!.shapeTray;
        var board = _tray.board;
        var factory = _tray.factory;

        ShapeData Kind(string name, params (int x, int y)[] cells) =>
            new() { name = name, baseDifficulty = cells.Length, appearanceRate = 1, baseCoordinates = cells.Select(static c => new Vector2Int(c.x, c.y)).ToList() };
        _tray.OverrideCurrentShapes(
        [
            Kind("Line5", (0, 0), (1, 0), (2, 0), (3, 0), (4, 0)),
            Kind("LargeCorner", (0, 0), (0, 1), (0, 2), (1, 2), (2, 2)),
            Kind("Plus", (1, 0), (0, 1), (1, 1), (2, 1), (1, 2)),
        ], shouldReload: true);

        // A chequer of stacks, one to three high: no two neighbouring cells are free.
        var regular = factory.tilePrefabs[TileContent.TileType.Regular];
        for (var x = 0; x < board.Size; x++)
            for (var y = 0; y < board.Size; y++)
                if ((x + y) % 2 == 0)
                    for (var layer = 0; layer <= (x * 3 + y) % 3; layer++)
                        board.AddTileContentAt(x, y, regular.Instantiate().GetComponent<TileContent>()!);
        _host.Step(60);

        var moves = 0;
        _tray.OnNoMoreMoves += () => moves++;
        _tray.ScanBoard();
        // A figure for a scan that stops early, or for another board, would be worthless.
        if (moves != 1 || _tray.currentShapes.Count != 3 || _tray.currentShapes.Any(static s => !s.isDeactivated))
            throw new InvalidOperationException("The benchmark board did not build as intended.");
    }

    [Benchmark]
    public void Scan() => _tray.ScanBoard();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
