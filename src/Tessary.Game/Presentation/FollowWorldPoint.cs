using System.Numerics;
using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Keeps an interface element over a point of the world as the main camera shows it, <see cref="offset"/>
/// reference pixels away, whatever the window's shape. Its parent must fill its canvas.
/// </summary>
public sealed class FollowWorldPoint : Component
{
    public Transform? target;
    public Vector2 offset;

    private RectTransform? _rect;
    private Canvas? _canvas;

    protected override void OnStart()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
    }

    protected override void OnLateUpdate()
    {
        if (!target.IsAlive() || Camera.Main is not { } camera || _rect is null || _canvas is null) return;
        var screen = camera.WorldToScreenPoint(target.Position);
        var size = GameObject.Runtime.ScreenSize;
        var fromCentre = new Vector2(screen.X - size.x / 2f, screen.Y - size.y / 2f) / _canvas.ScaleFactor;
        _rect.AnchoredPosition = fromCentre + offset;
    }
}
