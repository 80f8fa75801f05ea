using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The vertices of the world's opaque boxes, in drawing order, four per visible face. Each box's faces are worked
/// out once and kept while its placement, mesh, colour and the view stay the same. A frame in which the world
/// counted no change costs nothing; one in which only some placements moved (a spinning part) redoes the boxes
/// below them in place; anything else compares every box. <see cref="Update"/> says when vertices changed and which
/// (<see cref="ChangedFrom"/>, <see cref="ChangedCount"/>) must be sent to the GPU again. Nothing is allocated once
/// the batch has grown to the largest world drawn.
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
        /// <summary>Where its vertices start in the batch.</summary>
        public int Offset;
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
    // What the redo of a frame's listed changes wrote, and whether every box kept its number of faces.
    private int _redoFrom;
    private int _redoEnd;
    private bool _facesKept;
    private Vector3[] _positions = new Vector3[VerticesPerBox * 64];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[VerticesPerBox * 64];

    public int VertexCount { get; private set; }

    /// <summary>How many boxes' faces are kept: those of the last update, not of boxes gone since.</summary>
    public int KeptBoxes => _entries.Count;

    /// <summary>Positions in Raylib space; every four make a quad wound towards the eye.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Raylib_cs.Color> Colors => _colors.AsSpan(0, VertexCount);

    /// <summary>The first vertex that changed in the last update that returned true.</summary>
    public int ChangedFrom { get; private set; }

    /// <summary>How many vertices from <see cref="ChangedFrom"/> changed in the last update that returned true.</summary>
    public int ChangedCount { get; private set; }

    /// <summary>
    /// Brings the vertices in line with <paramref name="boxes"/> (opaque, in drawing order) after the world's
    /// <paramref name="changes"/> since the last update; true when vertices changed.
    /// </summary>
    public bool Update(IReadOnlyList<MeshRenderer> boxes, Vector3 viewForward, WorldChanges changes)
    {
        var viewTurned = viewForward != _viewForward;
        if (!viewTurned && !changes.Unlisted && boxes.Count == _drawn.Count) return Redo(changes);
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

    /// <summary>
    /// Only placements moved and renderers changed their look: the boxes they concern are redone in place; false when
    /// none of them shows any different.
    /// </summary>
    private bool Redo(WorldChanges changes)
    {
        _redoFrom = int.MaxValue;
        _redoEnd = 0;
        _facesKept = true;
        var moved = changes.Moved;
        for (var i = 0; i < moved.Count; i++) RedoBelow(moved[i]);
        var altered = changes.Altered;
        for (var i = 0; i < altered.Count; i++)
            if (altered[i] is MeshRenderer mesh) Redo(mesh);
        if (!_facesKept) Fill(_drawn);
        else if (_redoEnd == 0) return false;
        else
        {
            ChangedFrom = _redoFrom;
            ChangedCount = _redoEnd - _redoFrom;
        }
        return true;
    }

    private void RedoBelow(Transform transform)
    {
        var go = transform.GameObject;
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer mesh) Redo(mesh);
        for (var i = 0; i < transform.ChildCount; i++) RedoBelow(transform.GetChild(i));
    }

    private void Redo(MeshRenderer mesh)
    {
        // Not kept: see-through, or not drawn.
        if (!_entries.TryGetValue(mesh, out var entry) || entry.Shows(mesh)) return;
        var faces = entry.FaceCount;
        entry.Take(mesh, _viewForward);
        if (entry.FaceCount != faces) _facesKept = false;
        if (!_facesKept) return;
        Write(entry);
        _redoFrom = Math.Min(_redoFrom, entry.Offset);
        _redoEnd = Math.Max(_redoEnd, entry.Offset + entry.FaceCount * 4);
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
        if (!ReferenceEquals(boxes, _drawn))
        {
            _drawn.Clear();
            for (var i = 0; i < boxes.Count; i++) _drawn.Add(boxes[i]);
        }
        var most = boxes.Count * VerticesPerBox;
        if (_positions.Length < most)
        {
            var size = Math.Max(most, _positions.Length * 2);
            _positions = new Vector3[size];
            _colors = new Raylib_cs.Color[size];
        }
        var count = 0;
        for (var i = 0; i < _current.Count; i++)
        {
            var entry = _current[i];
            entry.Offset = count;
            Write(entry);
            count += entry.FaceCount * 4;
        }
        VertexCount = count;
        ChangedFrom = 0;
        ChangedCount = count;
    }

    private void Write(Entry entry)
    {
        var corners = entry.FaceCount * 4;
        entry.Corners.AsSpan(0, corners).CopyTo(_positions.AsSpan(entry.Offset));
        for (var f = 0; f < entry.FaceCount; f++) _colors.AsSpan(entry.Offset + f * 4, 4).Fill(entry.FaceColors[f]);
    }
}
