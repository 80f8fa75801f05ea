namespace Tessary.Engine;

/// <summary>A filled rectangle, optionally with rounded corners and an outline, or a picture.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture, tinted by the colour; none draws a plain (possibly rounded) rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the rounded corners in reference pixels; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness in reference pixels, drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }
}
