namespace Tessary.Engine;

/// <summary>
/// Stacks the active children top to bottom, each across the full width at its own height, and makes
/// this rectangle exactly as tall as the stack.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    public RectTransform RectTransform => RectTransform.On(GameObject);

    protected internal override void OnCreate() => RectTransform.On(GameObject);

    internal void Arrange()
    {
        var offset = PaddingTop;
        var placed = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } item) continue;
            if (placed++ > 0) offset += Spacing;
            item.HangFromTop(offset);
            offset += item.SizeDelta.Y;
        }
        var own = RectTransform;
        own.SizeDelta = own.SizeDelta with { Y = offset + PaddingBottom };
    }
}
