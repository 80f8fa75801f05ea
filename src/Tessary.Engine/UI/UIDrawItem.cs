using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// One element to draw, in draw order: its graphic, where it goes and what it looks like this frame.
/// The backend maps <see cref="Rect"/> (the element's own units) through <see cref="LocalToScreen"/> and,
/// when <see cref="Clip"/> is set, draws only inside that window-pixel rectangle. Lengths given in
/// reference pixels (font size, corner radius, outline width) scale by <see cref="Scale"/>; text lines come
/// from <see cref="Text.Lines"/>, in the same own units. <see cref="Color"/> is the fill with tint and
/// group opacity applied; other colours (an outline) take <see cref="GroupAlpha"/> on their alpha.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Matrix3x2 LocalToScreen, Color Color, float GroupAlpha, Rect? Clip)
{
    /// <summary>May the pointer stop here: a raycast target in groups that block, not faded out.</summary>
    internal bool Hittable { get; init; }

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 ScreenPivot => LocalToScreen.Translation;

    /// <summary>The turn on screen in degrees, counter-clockwise as the player sees it.</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    /// <summary>Window pixels per own unit along the element's x and y.</summary>
    public Vector2 Scale => new(new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(), new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());
}
