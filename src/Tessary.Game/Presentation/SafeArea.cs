using System.Numerics;

namespace Tessary;

/// <summary>How far the screen's safe area stands in from each window edge, in the parent element's units.</summary>
public readonly record struct SafeAreaInsets(float left, float right, float bottom, float top);

/// <summary>A panel that fits itself inside the safe area: it shrinks inside its parent by the insets.</summary>
public sealed class SafeArea : SafeAreaFollower
{
    protected override void Apply(SafeAreaInsets insets)
    {
        _rectTransform.OffsetMin = new Vector2(insets.left, insets.bottom);
        _rectTransform.OffsetMax = new Vector2(-insets.right, -insets.top);
    }
}
