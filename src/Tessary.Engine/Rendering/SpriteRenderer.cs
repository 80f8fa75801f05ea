using System.Numerics;

namespace Tessary.Engine;

/// <summary>Draws a picture (or a flat rectangle) of <see cref="Size"/> world units in the object's x-y plane.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _color = Color.white;
    private Vector2 _size = Vector2.One;
    private int _sortingOrder;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetDrawn(ref _sprite, value);
    }

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    public Vector2 Size
    {
        get => _size;
        set => SetDrawn(ref _size, value);
    }

    /// <summary>Higher orders draw later, on top of lower ones.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetDrawn(ref _sortingOrder, value);
    }

    protected internal override void OnEnable() => GameObject.Runtime.World.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.World.Remove(this);
}
