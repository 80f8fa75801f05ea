namespace Tessary.Engine;

/// <summary>A drawn interface element: an image or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.white;

    /// <summary>The colour's opacity alone (fades).</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Multiplies the colour; set by button and toggle looks so they never overwrite a designer colour or a fade.</summary>
    public Color Tint { get; internal set; } = Color.white;

    /// <summary>False: the pointer passes through this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.On(GameObject);

    /// <summary>Where this graphic is in the draw list of the layout numbered <see cref="DrawnInLayout"/>.</summary>
    internal int DrawIndex;
    internal long DrawnInLayout;

    protected internal override void OnCreate() => RectTransform.On(GameObject);
}
