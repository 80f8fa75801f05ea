using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// A <see cref="BoxBatch"/> on the GPU: vertex buffers sent again only in frames where the batch changed, drawn
/// through the flat shader in one call per 16,384 faces. The index buffers split each quad as Raylib's vertex batch
/// does (0 1 2, 0 2 3), so the faces come out pixel for pixel as they would through it.
/// </summary>
internal sealed unsafe class BoxMesh : IDisposable
{
    /// <summary>What 16-bit indices reach.</summary>
    private const int SegmentVertices = 65536;
    private const int FirstCapacity = 4096;

    private sealed class Segment
    {
        public Mesh Mesh;
        public int Capacity;
    }

    private readonly List<Segment> _segments = new();
    private readonly Raylib_cs.Shader _ownShader;
    private Raylib_cs.Material _material;

    public BoxMesh(FlatShading flat)
    {
        _material = LoadMaterialDefault();
        _ownShader = _material.Shader;
        if (flat.Shader is { } shader) _material.Shader = shader;
    }

    /// <summary>Draws the batch's faces, sending first those of its vertices changed since it was last sent.</summary>
    public void Draw(BoxBatch batch)
    {
        var positions = batch.Positions;
        var colors = batch.Colors;
        if (positions.Length == 0) return;
        // What Raylib's own batch holds goes first, and the mesh draws outside it.
        Rlgl.DrawRenderBatchActive();
        var changedFrom = batch.ChangedFrom;
        var changedEnd = batch.ChangedFrom + batch.ChangedCount;
        batch.Sent();
        for (var first = 0; first < positions.Length; first += SegmentVertices)
        {
            var count = Math.Min(SegmentVertices, positions.Length - first);
            var index = first / SegmentVertices;
            var fresh = false;
            var segment = SegmentFor(index, count, ref fresh);
            // A new segment takes all its vertices; a kept one the changed ones that fall in it.
            var from = fresh ? first : Math.Max(first, changedFrom);
            var end = fresh ? first + count : Math.Min(first + count, changedEnd);
            if (end > from)
            {
                var offset = from - first;
                var sent = end - from;
                fixed (Vector3* p = positions.Slice(from, sent)) UpdateMeshBuffer(segment.Mesh, 0, p, sent * sizeof(Vector3), offset * sizeof(Vector3));
                fixed (Raylib_cs.Color* c = colors.Slice(from, sent)) UpdateMeshBuffer(segment.Mesh, 3, c, sent * sizeof(Raylib_cs.Color), offset * sizeof(Raylib_cs.Color));
            }
            var drawn = segment.Mesh;
            drawn.TriangleCount = count / 2;
            DrawMesh(drawn, _material, Matrix4x4.Identity);
        }
    }

    /// <summary>The segment at <paramref name="index"/>, grown to hold <paramref name="count"/> vertices; a new one is <paramref name="fresh"/> and needs filling.</summary>
    private Segment SegmentFor(int index, int count, ref bool fresh)
    {
        if (index == _segments.Count) _segments.Add(new Segment());
        var segment = _segments[index];
        if (segment.Capacity >= count) return segment;
        if (segment.Capacity > 0) UnloadMesh(segment.Mesh);
        var capacity = FirstCapacity;
        while (capacity < count) capacity *= 2;
        segment.Mesh = Quads(Math.Min(capacity, SegmentVertices));
        segment.Capacity = segment.Mesh.VertexCount;
        fresh = true;
        return segment;
    }

    /// <summary>A dynamic mesh of <paramref name="vertices"/> corners, four to a quad, with its indices in place.</summary>
    private static Mesh Quads(int vertices)
    {
        var mesh = new Mesh(vertices, vertices / 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = new Span<ushort>(mesh.Indices, vertices / 4 * 6);
        for (var quad = 0; quad < vertices / 4; quad++)
        {
            var corner = (ushort)(quad * 4);
            indices[quad * 6] = corner;
            indices[quad * 6 + 1] = (ushort)(corner + 1);
            indices[quad * 6 + 2] = (ushort)(corner + 2);
            indices[quad * 6 + 3] = corner;
            indices[quad * 6 + 4] = (ushort)(corner + 2);
            indices[quad * 6 + 5] = (ushort)(corner + 3);
        }
        UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var segment in _segments)
            if (segment.Capacity > 0) UnloadMesh(segment.Mesh);
        _segments.Clear();
        // The flat shader is not the material's to unload.
        _material.Shader = _ownShader;
        UnloadMaterial(_material);
    }
}
