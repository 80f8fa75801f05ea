namespace Tessary.Engine;

/// <summary>A surface colour; alpha below 1 makes it translucent (drawn after opaque surfaces, back to front).</summary>
public sealed class Material(Color color)
{
    public Material() : this(Color.white) { }

    private Color _color = color;
    private bool _unlit;
    private int _drawnBy;

    public Color Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            Changed();
        }
    }

    /// <summary>Unlit materials ignore the light (markers, flat interface pieces in the world).</summary>
    public bool Unlit
    {
        get => _unlit;
        set
        {
            if (value == _unlit) return;
            _unlit = value;
            Changed();
        }
    }

    /// <summary>Renderers in the world drawing with this material: one enabled on an active object counts itself in and out.</summary>
    internal void DrawnByOneMore() => _drawnBy++;

    internal void DrawnByOneFewer() => _drawnBy--;

    // A material knows no renderer, only how many draw with it: a change counts in the world of the runtime at work
    // when one of them shows it.
    private void Changed()
    {
        if (_drawnBy > 0) Runtime.Current?.World.Changed();
    }

    public bool IsTranslucent => Color.a < 0.999f;

    public Material Clone() => new(Color) { Unlit = Unlit };
}
