using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// One board cell: a base plate and a stack of blocks, index 0 resting on the plate. While a block is in the
/// stack its <see cref="TileContent.layerIndex"/> equals its index.
/// </summary>
public class BoardTile : Component
{
    /// <summary>Depth of the base plate mesh in the cell's own units.</summary>
    public const float PlateDepth = 0.1f;

    public int xPos;
    public int yPos;
    public MeshRenderer background = null!;
    public Color backgroundColor = Color.white;
    public Color highlightColor = new(0.55f, 0.95f, 0.55f);
    public Color negativeHighlightColor = new(0.95f, 0.4f, 0.4f);
    public List<TileContent> contents = new();
    public float tileHeight;
    public readonly HashSet<SpecialTile> specialContents = new();

    public event Action<Shape, BoardTile>? OnShapePlaced;
    public event Action<Shape, BoardTile>? OnShapeHighlighted;
    public event Action<List<TileContent>, BoardTile>? OnContentRemoved;
    public event Action<int>? OnTilesClearedBySpecial;

    public bool IsVacant => contents.Count == 0;
    public int StackSize => contents.Count;
    public bool HasSpecialContent => specialContents.Count > 0;

    public void Init(float tileHeight)
    {
        this.tileHeight = tileHeight;
        background.Transform.LocalPosition = new Vector3(0f, 0f, tileHeight * 0.5f + PlateDepth * 0.5f);
    }

    public void AddContent(TileContent content)
    {
        contents.Add(content);
        HandleContent(content, contents.Count - 1);
    }

    /// <summary>Adopts <paramref name="stack"/> as the whole stack; the list is shared, not copied.</summary>
    public void AddContent(List<TileContent> stack)
    {
        contents = stack;
        for (var i = 0; i < stack.Count; i++) HandleContent(stack[i], i);
    }

    public TileContent? RemoveContentItem()
    {
        if (contents.Count == 0) return null;
        var removed = contents[0];
        contents.RemoveAt(0);
        if (removed is SpecialTile special) specialContents.Remove(special);
        OnContentRemoved?.Invoke([removed], this);
        for (var i = 0; i < contents.Count; i++)
        {
            contents[i].DropDown(LayerPosition(i));
            contents[i].SetLayer(i);
        }
        return removed;
    }

    public List<TileContent> RemoveAllContent()
    {
        var removed = new List<TileContent>(contents);
        contents.Clear();
        specialContents.Clear();
        OnContentRemoved?.Invoke(removed, this);
        return removed;
    }

    public List<SpecialTile> RemoveAllSpecialContent()
    {
        var removed = new List<SpecialTile>(specialContents);
        // Highest layer first, so the lower indices stay valid while removing.
        removed.Sort(static (a, b) => b.layerIndex.CompareTo(a.layerIndex));
        foreach (var special in removed) contents.RemoveAt(special.layerIndex);
        removed.Reverse();
        specialContents.Clear();
        OnContentRemoved?.Invoke([.. removed], this);
        return removed;
    }

    /// <summary>Colours each block by its layer; stacks taller than the list wrap around it.</summary>
    public void ChangeColor(IReadOnlyList<Color> colorsByLayer)
    {
        if (colorsByLayer.Count == 0) return;
        for (var i = 0; i < contents.Count; i++) contents[i].TweenColor(colorsByLayer[i % colorsByLayer.Count]);
    }

    public void ChangeBackgroundColor(Color color)
    {
        backgroundColor = color;
        ResetColor();
    }

    public void Highlight() => background.Material.Color = highlightColor;
    public void NegativeHighlight() => background.Material.Color = negativeHighlightColor;
    public void ResetColor() => background.Material.Color = backgroundColor;

    /// <summary>Blocks below <paramref name="lineHeight"/> pulse (they would be cleared); the rest turn see-through.</summary>
    public void ShowPreviewLine(int lineHeight)
    {
        for (var i = 0; i < contents.Count; i++)
        {
            if (i < lineHeight) contents[i].PlayPreviewAnim();
            else contents[i].MakeTransparent();
        }
    }

    public void ClearPreviewLine()
    {
        foreach (var content in contents)
        {
            if (content.IsPlayingPreviewAnim) content.StopPreviewAnim();
            else content.MakeOpaque();
        }
    }

    public void PlaceShape(Shape shape) => OnShapePlaced?.Invoke(shape, this);
    public void HighlightShape(Shape shape) => OnShapeHighlighted?.Invoke(shape, this);

    public List<TileContent.TileType> GetContentTypes()
    {
        var types = new List<TileContent.TileType>(contents.Count);
        foreach (var content in contents) types.Add(content.Type);
        return types;
    }

    /// <summary>The middle of the stack's top face (the plate's, when it has none), in the world: where it is drawn.</summary>
    public Vector3 DrawnTop => Transform.TransformPoint(IsVacant ? Vector3.UnitZ * tileHeight * 0.5f : LayerPosition(StackSize - 1) - Vector3.UnitZ * tileHeight * 0.5f);

    /// <summary>Where a block of layer <paramref name="height"/> rests: higher layers come towards the viewer.</summary>
    public Vector3 LayerPosition(int height) => -Vector3.UnitZ * tileHeight * height;

    private void HandleContent(TileContent content, int height)
    {
        content.Transform.SetParent(Transform, keepWorldPlacement: false);
        content.Transform.LocalPosition = LayerPosition(height);
        content.Transform.LocalRotation = Quaternion.Identity;
        content.Transform.LocalScale = Vector3.One;
        content.SetLayer(height);
        content.MakeOpaque();
        content.PlaceTile(this);
        if (content is SpecialTile special && specialContents.Add(special))
            special.OnTilesCleared += amount => OnTilesClearedBySpecial?.Invoke(amount);
    }
}
