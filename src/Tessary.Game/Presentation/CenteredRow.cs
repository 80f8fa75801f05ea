using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>Spaces its shown children evenly along a row centred on itself, so a hidden one leaves no gap.</summary>
public sealed class CenteredRow : Component
{
    /// <summary>Reference pixels from one child's centre to the next.</summary>
    public float Pitch { get; set; } = 200f;

    private int _arrangedCount = -1;

    protected override void OnStart() => Arrange();

    /// <summary>Only a change in how many children show moves them, so steady frames do no work.</summary>
    protected override void OnUpdate()
    {
        if (ShownCount() != _arrangedCount) Arrange();
    }

    public void Arrange()
    {
        var count = ShownCount();
        _arrangedCount = count;
        var placed = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new Vector2((placed++ - (count - 1) * 0.5f) * Pitch, rect.AnchoredPosition.Y);
        }
    }

    private int ShownCount()
    {
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.ActiveSelf) count++;
        return count;
    }
}
