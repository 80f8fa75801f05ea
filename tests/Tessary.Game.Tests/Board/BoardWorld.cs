using Events;
using Tessary.Engine;

namespace Tessary.Game.Tests.Board;

/// <summary>
/// A headless game with one initialised board and block templates, plus helpers to stack blocks and to
/// build pieces. Records the hub messages this board publishes.
/// </summary>
internal sealed class BoardWorld : IDisposable, IHandle<LineClearedMessage>, IHandle<ShapePlacedMessage>, IHandle<BoardEmptiedMessage>
{
    public static readonly TileContentData RegularData = new() { name = "Regular", type = TileContent.TileType.Regular };
    public static readonly TileContentData BombData = new() { name = "Bomb", type = TileContent.TileType.Bomb, color = new Color(0.1f, 0.1f, 0.1f) };

    public readonly Template Regular = new("Test/Regular", () => TileContentTemplates.Build(RegularData).GameObject);
    public readonly Template Bomb = new("Test/Bomb", () => TileContentTemplates.Build(BombData).GameObject);

    public HeadlessHost Host { get; } = new();
    public Tessary.Board Board { get; }
    public List<object> Messages { get; } = new();
    public List<string> Journal { get; } = new();

    public BoardWorld(int size = 8, Action<Tessary.Board>? configure = null)
    {
        Board = new GameObject("Board").AddComponent<Tessary.Board>();
        Board.Size = size;
        configure?.Invoke(Board);
        Board.Init();
        EventAggregator.Subscribe(this);
    }

    public int Size => Board.Size;

    public BoardTile Cell(int x, int y) => Board.GetTileAt(x, y)!;

    /// <summary>Puts <paramref name="height"/> regular blocks on the cell, as a restored game would.</summary>
    public void Stack(int x, int y, int height, bool bombOnTop = false)
    {
        for (var i = 0; i < height; i++)
        {
            var template = bombOnTop && i == height - 1 ? Bomb : Regular;
            Board.AddTileContentAt(x, y, template.Instantiate().GetComponent<TileContent>()!);
        }
    }

    /// <summary>Fills every cell of row y with <paramref name="heights"/>[x] blocks; 0 leaves it vacant.</summary>
    public void StackRow(int y, params int[] heights)
    {
        for (var x = 0; x < heights.Length; x++) Stack(x, y, heights[x]);
    }

    /// <summary>A piece with one stack per footprint position, of the given heights (1 when omitted).</summary>
    public Shape Piece(IReadOnlyList<Vector2Int> footprint, IReadOnlyList<int>? heights = null, Vector2Int? bombAt = null)
    {
        var data = new ShapeData { name = "Piece", baseCoordinates = footprint.ToList() };
        var maxHeight = heights?.Max() ?? 1;
        for (var z = 1; z < maxHeight; z++)
            for (var i = 0; i < footprint.Count; i++)
                if ((heights?[i] ?? 1) > z) data.AddCoordinate(new Vector3Int(footprint[i].x, footprint[i].y, z));
        var templates = data.Coordinates.Select(c =>
            bombAt is { } bomb && c.x == bomb.x && c.y == bomb.y && c.z == (heights?[footprint.ToList().IndexOf(bomb)] ?? 1) - 1 ? Bomb : Regular).ToList();
        if (bombAt is { } special) data.AddSpecialTile(special, TileContent.TileType.Bomb);
        var shape = new GameObject("Piece").AddComponent<Shape>();
        shape.Init(data, templates, Board);
        return shape;
    }

    public static Vector2Int[] Cells(params (int x, int y)[] cells) => cells.Select(c => new Vector2Int(c.x, c.y)).ToArray();

    public int[] StackSizes(int y) => Enumerable.Range(0, Size).Select(x => Cell(x, y).StackSize).ToArray();

    public int BlocksOnBoard()
    {
        var sum = 0;
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
                sum += Board.GetTileAt(x, y)?.StackSize ?? 0;
        return sum;
    }

    public T Single<T>() => Assert.Single(Messages.OfType<T>());

    public void Handle(LineClearedMessage message)
    {
        if (message.board != Board) return;
        Messages.Add(message);
        Journal.Add(nameof(LineClearedMessage));
    }

    public void Handle(ShapePlacedMessage message)
    {
        if (message.shape?.board != Board) return;
        Messages.Add(message);
        Journal.Add(nameof(ShapePlacedMessage));
    }

    // Emptied messages carry no board; only this test's thread publishes for this board, but others may too.
    public void Handle(BoardEmptiedMessage message)
    {
        if (Runtime.Current != Host.Runtime) return;
        Messages.Add(message);
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe(this);
        Host.Dispose();
    }
}
