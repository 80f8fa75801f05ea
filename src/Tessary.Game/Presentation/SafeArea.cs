using System.Numerics;

namespace Tessary;

/// <summary>A panel that fits itself inside the safe area: it shrinks inside its parent by the insets.</summary>
public sealed class SafeArea : SafeAreaFollower
{
    protected override void Apply(SafeAreaInsets insets)
    {
        _rectTransform.OffsetMin = new Vector2(insets.left, insets.bottom);
        _rectTransform.OffsetMax = new Vector2(-insets.right, -insets.top);
    }
}
