using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>How far the screen's safe area stands in from each window edge, in the parent element's units.</summary>
public readonly record struct SafeAreaInsets(float left, float right, float bottom, float top);

/// <summary>
/// An interface element that follows the screen's safe area: whenever the safe area changes it is laid out
/// again from the insets, measured in its parent's units.
/// </summary>
public abstract class SafeAreaFollower : Component
{
    private Rect _lastSafeArea;
    protected RectTransform _rectTransform = null!;
    protected RectTransform? _parentRectTransform;

    protected override void OnCreate() => _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void OnUpdate()
    {
        var safeArea = Screen.SafeArea;
        if (safeArea == _lastSafeArea) return;
        // Looked up here: the element is usually put under its parent after the component is added.
        _parentRectTransform ??= Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (_parentRectTransform is null) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var scale = _parentRectTransform.Rect.width / screen.X;
        Apply(new SafeAreaInsets(
            scale * safeArea.xMin,
            scale * (screen.X - safeArea.xMax),
            scale * safeArea.yMin,
            scale * (screen.Y - safeArea.yMax)));
        _lastSafeArea = safeArea;
    }

    protected abstract void Apply(SafeAreaInsets insets);
}

/// <summary>A panel that fits itself inside the safe area: it shrinks inside its parent by the insets.</summary>
public sealed class SafeArea : SafeAreaFollower
{
    protected override void Apply(SafeAreaInsets insets)
    {
        _rectTransform.OffsetMin = new Vector2(insets.left, insets.bottom);
        _rectTransform.OffsetMax = new Vector2(-insets.right, -insets.top);
    }
}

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
