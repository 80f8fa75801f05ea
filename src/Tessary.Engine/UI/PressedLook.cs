namespace Tessary.Engine;

/// <summary>How a selectable shows that it is hovered, pressed or disabled.</summary>
[Flags]
public enum PressedLook
{
    None = 0,
    /// <summary>Tints the target graphic with the state's colour.</summary>
    ColorTint = 1,
    /// <summary>Scales the element by <see cref="Selectable.PressedScale"/> while pressed.</summary>
    Scale = 2,
}
