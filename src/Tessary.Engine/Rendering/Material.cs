namespace Tessary.Engine;

/// <summary>A surface colour; alpha below 1 makes it translucent (drawn after opaque surfaces, back to front).</summary>
public sealed class Material(Color color)
{
    public Material() : this(Color.white) { }

    public Color Color { get; set; } = color;

    /// <summary>Unlit materials ignore the light (markers, flat interface pieces in the world).</summary>
    public bool Unlit { get; set; }

    public bool IsTranslucent => Color.a < 0.999f;

    public Material Clone() => new(Color) { Unlit = Unlit };
}
