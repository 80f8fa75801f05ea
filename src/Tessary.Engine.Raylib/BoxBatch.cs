using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The vertices of the world's opaque boxes, in drawing order, four per face that can show. Each box's faces are
/// worked out once and kept while its placement, mesh, colour and the view stay the same. A face turned to the eye is
/// still left out when another box sits on all of it (the top of a block's joint, under the block). A frame in which
/// the world counted no change costs nothing; one in which only some placements moved (a spinning part) redoes the
/// boxes below them, and those they touch or touched, in place; anything else compares every box. <see cref="Update"/> says when vertices changed; those changed since the batch was last
/// <see cref="Sent"/> (<see cref="ChangedFrom"/>, <see cref="ChangedCount"/>) must go to the GPU again, however many
/// updates that spans. Nothing is allocated once the batch has grown to the largest world drawn.
/// </summary>
internal sealed class BoxBatch
{
    private const int FaceCount = BoxGeometry.FaceCount;

    /// <summary>What one box looked like when its faces were worked out, and those faces.</summary>
    private sealed class Entry
    {
        public Matrix4x4 World;
        public Color Color;
        public MeshKind Kind;
        public bool Unlit;
        public long SeenInUpdate;
        /// <summary>The faces turned to the eye, and of those the ones another box sits on (face f is bit f).</summary>
        public int Facing;
        public int Hidden;
        /// <summary>Where its vertices start in the batch, and how many faces were written there.</summary>
        public int Offset;
        public int WrittenFaces;
        /// <summary>The last pass that looked at it again, and whether its vertices differ since they were written.</summary>
        public long Pass;
        public bool Dirty;
        public readonly Vector3[] Corners = new Vector3[FaceCount * 4];
        public readonly Vector3[] Normals = new Vector3[FaceCount];
        public readonly Raylib_cs.Color[] FaceColors = new Raylib_cs.Color[FaceCount];
        /// <summary>Each face's node among the contacts, -1 where it is not filed.</summary>
        public readonly int[] Nodes = [-1, -1, -1, -1, -1, -1];

        public int Shown => Facing & ~Hidden;

        public int ShownFaces => BitOperations.PopCount((uint)Shown);

        public ReadOnlySpan<Vector3> Face(int face) => Corners.AsSpan(face * 4, 4);

        public bool Shows(MeshRenderer mesh) =>
            mesh.Transform.LocalToWorldMatrix == World && mesh.Material.Color == Color && mesh.Mesh == Kind &&
            mesh.Material.Unlit == Unlit;

        public void Take(MeshRenderer mesh, Vector3 viewForward)
        {
            World = mesh.Transform.LocalToWorldMatrix;
            Color = mesh.Material.Color;
            Kind = mesh.Mesh;
            Unlit = mesh.Material.Unlit;
            Facing = BoxGeometry.Faces(mesh, viewForward, Corners, Normals, FaceColors);
        }
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _spare = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<MeshRenderer> _drawn = new();
    private readonly List<Entry> _current = new();
    private readonly FaceContacts<Entry> _contacts = new();
    /// <summary>The boxes a pass looked at again: those it took anew and those they touch or touched.</summary>
    private readonly List<Entry> _touched = new();
    private long _pass;
    private Vector3 _viewForward;
    private int _unsentFrom = int.MaxValue;
    private int _unsentEnd;
    private long _updates;
    private Vector3[] _positions = new Vector3[BoxGeometry.MaxVisibleFaces * 4 * 64];
    private Raylib_cs.Color[] _colors = new Raylib_cs.Color[BoxGeometry.MaxVisibleFaces * 4 * 64];

    public int VertexCount { get; private set; }

    /// <summary>How many boxes' faces are kept: those of the last update, not of boxes gone since.</summary>
    public int KeptBoxes => _entries.Count;

    /// <summary>Positions in Raylib space; every four make a quad wound towards the eye.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Raylib_cs.Color> Colors => _colors.AsSpan(0, VertexCount);

    /// <summary>The first vertex changed since the batch was last sent.</summary>
    public int ChangedFrom => ChangedCount > 0 ? _unsentFrom : 0;

    /// <summary>How many vertices from <see cref="ChangedFrom"/> changed since the batch was last sent.</summary>
    public int ChangedCount => Math.Max(0, Math.Min(_unsentEnd, VertexCount) - _unsentFrom);

    /// <summary>The GPU holds the vertices as they are now.</summary>
    public void Sent() => (_unsentFrom, _unsentEnd) = (int.MaxValue, 0);

    private void MarkUnsent(int from, int end) => (_unsentFrom, _unsentEnd) = (Math.Min(_unsentFrom, from), Math.Max(_unsentEnd, end));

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
        BeginPass();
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
                Retake(entry, mesh);
                changed = true;
            }
            else if (viewTurned || !entry.Shows(mesh))
            {
                Retake(entry, mesh);
                changed = true;
            }
            entry.SeenInUpdate = _updates;
            _current.Add(entry);
        }
        if (!changed) return false;
        ForgetGone(boxes.Count);
        FindHidden();
        Fill(boxes);
        return true;
    }

    /// <summary>
    /// Only placements moved and renderers changed their look: the boxes they concern, and those these touch or
    /// touched, are redone in place; false when none of them shows any different.
    /// </summary>
    private bool Redo(WorldChanges changes)
    {
        BeginPass();
        var moved = changes.Moved;
        for (var i = 0; i < moved.Count; i++) RedoBelow(moved[i]);
        var altered = changes.Altered;
        for (var i = 0; i < altered.Count; i++)
            if (altered[i] is MeshRenderer mesh) Redo(mesh);
        FindHidden();
        var (from, end, facesKept) = (int.MaxValue, 0, true);
        foreach (var entry in _touched)
        {
            if (!entry.Dirty) continue;
            if (entry.ShownFaces != entry.WrittenFaces) facesKept = false;
            from = Math.Min(from, entry.Offset);
            end = Math.Max(end, entry.Offset + entry.WrittenFaces * 4);
        }
        if (!facesKept) Fill(_drawn);
        else if (end == 0) return false;
        else
        {
            foreach (var entry in _touched)
                if (entry.Dirty) Write(entry);
            MarkUnsent(from, end);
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
        if (_entries.TryGetValue(mesh, out var entry) && !entry.Shows(mesh)) Retake(entry, mesh);
    }

    private void BeginPass()
    {
        _pass++;
        _touched.Clear();
    }

    /// <summary>Works the box's faces out again, and marks it and the boxes it touched before or touches now.</summary>
    private void Retake(Entry entry, MeshRenderer mesh)
    {
        Unfile(entry);
        entry.Take(mesh, _viewForward);
        var (_, faces) = BoxGeometry.Of(entry.Kind);
        for (var f = 0; f < FaceCount; f++)
        {
            if ((faces & (1 << f)) == 0) continue;
            var node = _contacts.Add(entry, f, FaceContacts<Entry>.Centre(entry.Face(f)));
            entry.Nodes[f] = node;
            if (node >= 0) TouchBeside(node);
        }
        Touch(entry);
        entry.Dirty = true;
    }

    /// <summary>Takes the box's faces out of the contacts, marking the boxes that touched it.</summary>
    private void Unfile(Entry entry)
    {
        for (var f = 0; f < FaceCount; f++)
        {
            var node = entry.Nodes[f];
            if (node < 0) continue;
            TouchBeside(node);
            _contacts.Remove(node);
            entry.Nodes[f] = -1;
        }
    }

    private void TouchBeside(int node)
    {
        for (var other = _contacts.FirstBeside(node); other >= 0; other = _contacts.Next(other)) Touch(_contacts.Owner(other));
    }

    private void Touch(Entry entry)
    {
        if (entry.Pass == _pass) return;
        entry.Pass = _pass;
        entry.Dirty = false;
        _touched.Add(entry);
    }

    /// <summary>Which faces of the marked boxes another box sits on now.</summary>
    private void FindHidden()
    {
        foreach (var entry in _touched)
        {
            // Gone since it was marked: a spare now.
            if (entry.SeenInUpdate != _updates) continue;
            var hidden = 0;
            for (var f = 0; f < FaceCount; f++)
                if ((entry.Facing & (1 << f)) != 0 && LiesUnderAnother(entry, f)) hidden |= 1 << f;
            if (hidden == entry.Hidden) continue;
            entry.Hidden = hidden;
            entry.Dirty = true;
        }
    }

    private bool LiesUnderAnother(Entry entry, int face)
    {
        var corners = entry.Face(face);
        for (var node = _contacts.First(FaceContacts<Entry>.Centre(corners)); node >= 0; node = _contacts.Next(node))
        {
            var other = _contacts.Owner(node);
            if (ReferenceEquals(other, entry)) continue;
            var side = _contacts.Face(node);
            if (BoxGeometry.Covers(other.Face(side), other.Normals[side], corners, entry.Normals[face])) return true;
        }
        return false;
    }

    /// <summary>Entries of boxes no longer drawn go back to the spares, so removed blocks are not held on to.</summary>
    private void ForgetGone(int seen)
    {
        if (_entries.Count == seen) return;
        foreach (var (mesh, entry) in _entries)
            if (entry.SeenInUpdate != _updates) _gone.Add(mesh);
        foreach (var mesh in _gone)
        {
            var entry = _entries[mesh];
            Unfile(entry);
            _spare.Push(entry);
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
        var most = boxes.Count * BoxGeometry.MaxVisibleFaces * 4;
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
            count += entry.WrittenFaces * 4;
        }
        VertexCount = count;
        MarkUnsent(0, count);
    }

    private void Write(Entry entry)
    {
        var at = entry.Offset;
        var shown = entry.Shown;
        for (var f = 0; f < FaceCount; f++)
        {
            if ((shown & (1 << f)) == 0) continue;
            entry.Face(f).CopyTo(_positions.AsSpan(at));
            _colors.AsSpan(at, 4).Fill(entry.FaceColors[f]);
            at += 4;
        }
        entry.WrittenFaces = (at - entry.Offset) / 4;
        entry.Dirty = false;
    }
}
