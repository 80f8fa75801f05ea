using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Box faces filed by where their centre lies, so that faces pressed against each other are found without
/// comparing every pair: two faces that touch over the same area share their centre. Centres are rounded to a
/// fine grid; two that fall either side of a grid line are simply not found together, which only costs a face
/// drawn that could have been left out. Nothing is allocated once the largest world has been filed.
/// </summary>
internal sealed class FaceContacts<TOwner> where TOwner : class
{
    /// <summary>Grid steps per world unit.</summary>
    private const float Grid = 256f;

    private readonly record struct Cell(int X, int Y, int Z);

    private readonly Dictionary<Cell, int> _first = new();
    private TOwner?[] _owners = new TOwner?[256];
    private int[] _faces = new int[256];
    private int[] _next = new int[256];
    private Cell[] _cells = new Cell[256];
    private int _used;
    private int _free = -1;

    /// <summary>The face's centre, the middle of its diagonal (its corners go round it).</summary>
    public static Vector3 Centre(ReadOnlySpan<Vector3> corners) => (corners[0] + corners[2]) * 0.5f;

    /// <summary>Files face <paramref name="face"/> of <paramref name="owner"/>; returns its node, or -1 for a centre off any grid.</summary>
    public int Add(TOwner owner, int face, Vector3 centre)
    {
        if (!CellOf(centre, out var cell)) return -1;
        var node = NewNode();
        _owners[node] = owner;
        _faces[node] = face;
        _cells[node] = cell;
        _next[node] = _first.TryGetValue(cell, out var head) ? head : -1;
        _first[cell] = node;
        return node;
    }

    public void Remove(int node)
    {
        var cell = _cells[node];
        var head = _first[cell];
        if (head == node)
        {
            if (_next[node] < 0) _first.Remove(cell);
            else _first[cell] = _next[node];
        }
        else
        {
            var before = head;
            while (_next[before] != node) before = _next[before];
            _next[before] = _next[node];
        }
        _owners[node] = null;
        _next[node] = _free;
        _free = node;
    }

    /// <summary>The first node filed at the centre, -1 when there is none; the rest follow through <see cref="Next"/>.</summary>
    public int First(Vector3 centre) => CellOf(centre, out var cell) && _first.TryGetValue(cell, out var head) ? head : -1;

    /// <summary>The first node filed where <paramref name="node"/> is.</summary>
    public int FirstBeside(int node) => _first[_cells[node]];

    public int Next(int node) => _next[node];

    public TOwner Owner(int node) => _owners[node]!;

    public int Face(int node) => _faces[node];

    private static bool CellOf(Vector3 centre, out Cell cell)
    {
        var scaled = centre * Grid;
        const float reach = int.MaxValue / 2f;
        if (!(MathF.Abs(scaled.X) < reach && MathF.Abs(scaled.Y) < reach && MathF.Abs(scaled.Z) < reach))
        {
            cell = default;
            return false;
        }
        cell = new Cell((int)MathF.Round(scaled.X), (int)MathF.Round(scaled.Y), (int)MathF.Round(scaled.Z));
        return true;
    }

    private int NewNode()
    {
        if (_free >= 0)
        {
            var reused = _free;
            _free = _next[reused];
            return reused;
        }
        if (_used == _owners.Length)
        {
            var size = _used * 2;
            Array.Resize(ref _owners, size);
            Array.Resize(ref _faces, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _cells, size);
        }
        return _used++;
    }
}
