using BenchmarkDotNet.Attributes;
using Events;
using Tessary.Engine;

namespace Tessary.Bench;

/// <summary>
/// The board's two hot paths: the tray's no-move-left scan of three pieces over every cell in every
/// orientation of a busy board, and one placement that clears a row and a column with its messages.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private HeadlessHost _host = null!;
    private Board _busyBoard = null!;
    private Shape[] _pieces = null!;
    private Board _clearBoard = null!;
    private Shape _cornerFiller = null!;
    private Template _regular = null!;
    private MessageCounter _counter = null!;

    private sealed class MessageCounter : IHandle<LineClearedMessage>, IHandle<ShapePlacedMessage>
    {
        public int Count;
        public void Handle(LineClearedMessage message) => Count++;
        public void Handle(ShapePlacedMessage message) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.Logger.Output = null;
        var templates = TileContentTemplates.Load();
        _regular = templates[TileContent.TileType.Regular];

        _busyBoard = NewBoard("Busy");
        // About half the cells taken in a fixed scatter, so most tests fail late rather than at the first cell.
        var random = new Random(7);
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                if (random.Next(100) < 55) Stack(_busyBoard, x, y, 1 + random.Next(3));
        _pieces =
        [
            Piece(_busyBoard, [new(0, 0), new(1, 0), new(2, 0), new(0, 1), new(1, 1), new(2, 1), new(0, 2), new(1, 2), new(2, 2)]),
            Piece(_busyBoard, [new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(4, 0)]),
            Piece(_busyBoard, [new(0, 0), new(1, 0), new(2, 0), new(1, 1)]),
        ];

        _clearBoard = NewBoard("Clearing");
        _counter = new MessageCounter();
        EventAggregator.Subscribe(_counter);
        _host.Step();
        if (ScanThreePieces() is var fits && (fits == 0 || fits > 20)) throw new InvalidOperationException($"The busy board should leave few places, not {fits}.");
    }

    /// <summary>Row 0 and column 0 full except the corner, each at height 2; a stack of two goes into the corner.</summary>
    [IterationSetup(Target = nameof(PlaceWithRowAndColumnClear))]
    public void FillLines()
    {
        for (var i = 1; i < 8; i++)
        {
            Stack(_clearBoard, i, 0, 2);
            Stack(_clearBoard, 0, i, 2);
        }
        _cornerFiller = Piece(_clearBoard, [new(0, 0)], height: 2);
        // Let the previous iteration's remove animations finish so every iteration starts alike.
        _host.StepSeconds(1.5f);
    }

    [Benchmark]
    public int ScanThreePieces()
    {
        var fits = 0;
        foreach (var piece in _pieces)
            for (var x = 0; x < 8; x++)
                for (var y = 0; y < 8; y++)
                    if (_busyBoard.CanPlaceRotatingShapeAt(piece, new Vector2Int(x, y))) fits++;
        return fits;
    }

    [Benchmark]
    public int PlaceWithRowAndColumnClear()
    {
        var before = _counter.Count;
        _clearBoard.PlaceShapeAt(_cornerFiller, new Vector2Int(0, 0));
        if (_counter.Count - before != 2 || !_clearBoard.IsEmpty) throw new InvalidOperationException("Expected a double clear.");
        return _clearBoard.NumberOfClearedLineTiles;
    }

    private static Board NewBoard(string name)
    {
        var board = new GameObject(name).AddComponent<Board>();
        board.Init();
        return board;
    }

    private void Stack(Board board, int x, int y, int height)
    {
        for (var i = 0; i < height; i++) board.AddTileContentAt(x, y, _regular.Instantiate<TileContent>()!);
    }

    private Shape Piece(Board board, List<Vector2Int> footprint, int height = 1)
    {
        var data = new ShapeData { name = "Bench", baseCoordinates = footprint };
        for (var z = 1; z < height; z++)
            foreach (var cell in footprint) data.AddCoordinate(new Vector3Int(cell.x, cell.y, z));
        var shape = new GameObject("Bench piece").AddComponent<Shape>();
        shape.Init(data, data.Coordinates.Select(_ => _regular).ToList(), board);
        return shape;
    }
}
