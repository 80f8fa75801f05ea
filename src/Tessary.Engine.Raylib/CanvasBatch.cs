using System.Numerics;
using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>How a canvas quad is shaded.</summary>
internal enum CanvasShading { Default, Flat, Panel, Textured }

/// <summary>What a canvas item is drawn with: its shading, its texture and the clip it is cut to.</summary>
internal readonly record struct CanvasState(CanvasShading Shading, uint Texture, Rect? Clip);

/// <summary>One quad of a canvas item, in Raylib's screen pixels, as the batch takes it.</summary>
internal struct CanvasQuad
{
    public Vector2 A, B, C, D;
    public Vector2 UvA, UvB, UvC, UvD;
    public Vector3 Normal;
    public Raylib_cs.Color Color;

    /// <summary>The vertices' third component where the shading reads one; NaN leaves the batch's own.</summary>
    public float Depth;
}

/// <summary>
/// The frame's interface as quads, item by item, drawn in an order that keeps each drawing state together: a
/// software GL sets up each separate draw anew, and a button's label between two buttons split them into three.
/// An item goes into the first layer above every item it overlaps that is drawn differently (into the same layer
/// as one drawn alike), and each layer is drawn state by state. So what overlaps is drawn in the order the list
/// paints it, and the picture is the same.
/// </summary>
internal sealed class CanvasBatch
{
    private struct Item
    {
        public CanvasState State;
        public int First;
        public int Count;
        public Vector2 Low;
        public Vector2 High;
        public int Layer;
    }

    private CanvasQuad[] _quads = new CanvasQuad[512];
    private int _quadCount;
    private Item[] _items = new Item[128];
    private int _itemCount;
    private long[] _order = new long[128];
    private readonly List<(int Layer, CanvasState State)> _groups = new();

    /// <summary>Items in the order to draw them, after <see cref="Order"/>.</summary>
    public int Count => _itemCount;

    public void Clear()
    {
        _quadCount = 0;
        _itemCount = 0;
    }

    /// <summary>Starts an item: the quads added until the next one are its.</summary>
    public void BeginItem(CanvasState state)
    {
        DropEmptyLastItem();
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new Item { State = state, First = _quadCount, Low = new Vector2(float.MaxValue), High = new Vector2(float.MinValue) };
    }

    /// <summary>An item that added no quads (nothing of it shows) takes no place in the order.</summary>
    private void DropEmptyLastItem()
    {
        if (_itemCount > 0 && _items[_itemCount - 1].Count == 0) _itemCount--;
    }

    public void Add(in CanvasQuad quad)
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount++] = quad;
        ref var item = ref _items[_itemCount - 1];
        item.Count++;
        item.Low = Vector2.Min(item.Low, Vector2.Min(Vector2.Min(quad.A, quad.B), Vector2.Min(quad.C, quad.D)));
        item.High = Vector2.Max(item.High, Vector2.Max(Vector2.Max(quad.A, quad.B), Vector2.Max(quad.C, quad.D)));
    }

    /// <summary>Layers the items and sorts them into drawing order; items without quads are left out.</summary>
    public void Order()
    {
        DropEmptyLastItem();
        _groups.Clear();
        if (_order.Length < _itemCount) _order = new long[_items.Length];
        for (var i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            var layer = 0;
            for (var j = 0; j < i; j++)
            {
                ref readonly var below = ref _items[j];
                if (item.Low.X >= below.High.X || below.Low.X >= item.High.X || item.Low.Y >= below.High.Y || below.Low.Y >= item.High.Y) continue;
                layer = Math.Max(layer, below.State == item.State ? below.Layer : below.Layer + 1);
            }
            item.Layer = layer;
            // Within a layer, states go in the order they first came.
            var group = _groups.IndexOf((layer, item.State));
            if (group < 0)
            {
                group = _groups.Count;
                _groups.Add((layer, item.State));
            }
            _order[i] = ((long)layer << 42) | ((long)GroupRank(group) << 21) | (long)i;
        }
        Array.Sort(_order, 0, _itemCount);
    }

    /// <summary>A group's place among the groups of its layer.</summary>
    private int GroupRank(int group)
    {
        var layer = _groups[group].Layer;
        var rank = 0;
        for (var g = 0; g < group; g++)
            if (_groups[g].Layer == layer) rank++;
        return rank;
    }

    /// <summary>The state of the item drawn <paramref name="place"/>th.</summary>
    public CanvasState StateAt(int place) => _items[ItemIndexAt(place)].State;

    /// <summary>Queues the quads of the item drawn <paramref name="place"/>th into Raylib's batch, under the shading already set.</summary>
    public void Emit(int place)
    {
        ref readonly var item = ref _items[ItemIndexAt(place)];
        for (var q = item.First; q < item.First + item.Count; q++)
        {
            ref readonly var quad = ref _quads[q];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(item.State.Texture);
            Rlgl.Begin(DrawMode.Quads);
            BatchVertices.Color4ub(quad.Color.R, quad.Color.G, quad.Color.B, quad.Color.A);
            BatchVertices.Normal3f(quad.Normal.X, quad.Normal.Y, quad.Normal.Z);
            Vertex(quad.A, quad.UvA, quad.Depth);
            Vertex(quad.B, quad.UvB, quad.Depth);
            Vertex(quad.C, quad.UvC, quad.Depth);
            Vertex(quad.D, quad.UvD, quad.Depth);
            Rlgl.End();
        }
    }

    /// <summary>Which item is drawn <paramref name="place"/>th, counted among the items with quads in the order they began.</summary>
    public int ItemIndexAt(int place) => (int)(_order[place] & ((1L << 21) - 1));

    private static void Vertex(Vector2 position, Vector2 uv, float depth)
    {
        BatchVertices.TexCoord2f(uv.X, uv.Y);
        if (float.IsNaN(depth)) BatchVertices.Vertex2f(position.X, position.Y);
        else BatchVertices.Vertex3f(position.X, position.Y, depth);
    }
}
