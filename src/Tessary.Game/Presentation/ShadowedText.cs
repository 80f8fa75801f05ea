using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Large bold words straight on the backdrop, over a dark copy a little lower, so they read on every style.</summary>
public sealed class ShadowedText : Component
{
    public Text face = null!;
    public Text shadow = null!;

    public string Value
    {
        get => face.Value;
        set => face.Value = shadow.Value = value;
    }

    public static ShadowedText Build(RectTransform parent, string name, float fontSize, Color color, Vector2 position, Vector2 size)
    {
        var holder = ViewKit.Element(parent, name, size, position);
        var shadow = ViewKit.Label(holder, "Shadow", "", fontSize, Palette.TextShadow, new Vector2(0f, -fontSize * 0.07f), size, bold: true);
        var face = ViewKit.Label(holder, "Face", "", fontSize, color, Vector2.Zero, size, bold: true);
        return holder.GameObject.AddComponent(new ShadowedText { face = face, shadow = shadow });
    }
}
