using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The vertices of the world's opaque boxes, in drawing order, four per visible face. Each box's faces are worked
/// out once and kept while its placement, mesh, colour and the view stay the same, so a frame in which the board
/// stands still costs one comparison per box; <see cref="Update"/> says when the vertices changed and must be sent
/// to the GPU again. Nothing is allocated once the batch has grown to the largest world drawn.
/// </summary>
internal sealed class BoxBatch
{
    private const int VerticesPerBox = BoxGeometry.MaxVisibleFaces * 4;

    /// <summary>What one box looked like when its faces were worked out, and those faces.</summary>
    private sealed class Entry
    {
        public Matrix4x4 World;
        public Color Color;
        public MeshKind Kind;
        public bool Unlit;
        public long SeenInUpdate;
        public int FaceCount;
        public readonly Vector3[] Corners = new Vector3[VerticesPerBox];
        public readonly Raylib_cs.Color[] FaceColors = new Raylib_cs.Color[BoxGeometry.MaxVisibleFaces];

        public bool Shows(MeshRenderer mesh) =>
            mesh.Transform.LocalToWorldMatrix == World && mesh.Material.Color == Color && mesh.Mesh == Kind &&
            mesh.Material.Unlit == Unlit;

        public void Take(MeshRenderer mesh, Vector3 viewForward)
        {
            World = mesh.Transform.LocalToWorldMatrix;
            Color = mesh.Material.Color;
            Kind = mesh.Mesh;
            Unlit = mesh.Material.Unlit;
            FaceCount = BoxGeometry.VisibleFaces(mesh, viewForward, Corners, FaceColors);
        }
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _spare = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<MeshRenderer> _drawn = new();
    private readonly List<Entry> _current = new();
    private Vector3 _viewForward;
    private long _updates;
    private long _worldVersion = -1;
    private Vector3[] _positions = new Vector3[VerticesPerBox * 64];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[VerticesPerBox * 64];

    public int VertexCount { get; private set; }

    /// <summary>How many boxes' faces are kept: those of the last update, not of boxes gone since.</summary>
    public int KeptBoxes => _entries.Count;

    /// <summary>Positions in Raylib space; every four make a quad wound towards the eye.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Raylib_cs.Color> Colors => _colors.AsSpan(0, VertexCount);

    /// <summary>
    /// Brings the vertices in line with <paramref name="boxes"/> (opaque, in drawing order) of a world at
    /// <paramref name="worldVersion"/>; true when they changed. A world that counted no change since the last
    /// update is not read again.
    /// </summary>
    public bool Update(IReadOnlyList<MeshRenderer> boxes, Vector3 viewForward, long worldVersion)
    {
        var viewTurned = viewForward != _viewForward;
        if (!viewTurned && worldVersion == _worldVersion && boxes.Count == _drawn.Count) return false;
        _worldVersion = worldVersion;
        _updates++;
        _viewForward = viewForward;
        var changed = viewTurned || boxes.Count != _drawn.Count;
        _current.Clear();
        for (var i = 0; i < boxes.Count; i++)
        {
            var mesh = boxes[i];
            if (!changed && !ReferenceEquals(_drawn[i], mesh)) changed = true;
            if (!_entries.TryGetValue(mesh, out var entry))
            {
                entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
                _entries.Add(mesh, entry);
                entry.Take(mesh, viewForward);
                changed = true;
            }
            else if (viewTurned || !entry.Shows(mesh))
            {
                entry.Take(mesh, viewForward);
                changed = true;
            }
            entry.SeenInUpdate = _updates;
            _current.Add(entry);
        }
        if (!changed) return false;
        ForgetGone(boxes.Count);
        Fill(boxes);
        return true;
    }

    /// <summary>Entries of boxes no longer drawn go back to the spares, so removed blocks are not held on to.</summary>
    private void ForgetGone(int seen)
    {
        if (_entries.Count == seen) return;
        foreach (var (mesh, entry) in _entries)
            if (entry.SeenInUpdate != _updates) _gone.Add(mesh);
        foreach (var mesh in _gone)
        {
            _spare.Push(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _gone.Clear();
    }

    private void Fill(IReadOnlyList<MeshRenderer> boxes)
    {
        _drawn.Clear();
        var most = boxes.Count * VerticesPerBox;
        if (_positions.Length < most)
        {
            var size = Math.Max(most, _positions.Length * 2);
            _positions = new Vector3[size];
            _colors = new Raylib_cs.Color[size];
        }
        var count = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            _drawn.Add(boxes[i]);
            var entry = _current[i];
            var corners = entry.FaceCount * 4;
            entry.Corners.AsSpan(0, corners).CopyTo(_positions.AsSpan(count));
            for (var f = 0; f < entry.FaceCount; f++) _colors.AsSpan(count + f * 4, 4).Fill(entry.FaceColors[f]);
            count += corners;
        }
        VertexCount = count;
    }
}
