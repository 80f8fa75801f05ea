using System.Numerics;

namespace Tessary;

/// <summary>
/// A bar that covers the unsafe margin on one side of the screen. It anchors itself along that edge of its
/// parent and takes the margin's thickness.
/// </summary>
public sealed class BlackArea : SafeAreaFollower
{
    public enum Side
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
    }

    public Side side;

    protected override void OnStart()
    {
        var (anchorMin, anchorMax) = side switch
        {
            Side.Top => (new Vector2(0f, 1f), Vector2.One),
            Side.Bottom => (Vector2.Zero, new Vector2(1f, 0f)),
            Side.Left => (Vector2.Zero, new Vector2(0f, 1f)),
            _ => (new Vector2(1f, 0f), Vector2.One),
        };
        _rectTransform.AnchorMin = anchorMin;
        _rectTransform.AnchorMax = anchorMax;
        // The pivot on the edge, so the bar grows inwards from it.
        _rectTransform.Pivot = (anchorMin + anchorMax) / 2f;
        _rectTransform.AnchoredPosition = Vector2.Zero;
        _rectTransform.SizeDelta = Vector2.Zero;
    }

    protected override void Apply(SafeAreaInsets insets)
    {
        var size = _rectTransform.SizeDelta;
        _rectTransform.SizeDelta = side switch
        {
            Side.Top => size with { Y = insets.top },
            Side.Bottom => size with { Y = insets.bottom },
            Side.Left => size with { X = insets.left },
            _ => size with { X = insets.right },
        };
    }
}
