using System.Numerics;

namespace Tessary.Engine;

/// <summary>Draws a picture (or a flat rectangle) of <see cref="Size"/> world units in the object's x-y plane.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Higher orders draw later, on top of lower ones.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => GameObject.Runtime.World.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.World.Remove(this);
}
