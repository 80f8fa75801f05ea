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
        _rect.AnchoredPosition = FromCanvasCentre(target.Position, camera, _canvas) + offset;
    }

    /// <summary>Where the camera shows <paramref name="world"/>, in reference pixels from the centre of <paramref name="canvas"/>.</summary>
    public static Vector2 FromCanvasCentre(Vector3 world, Camera camera, Canvas? canvas)
    {
        var screen = camera.WorldToScreenPoint(world);
        var size = camera.GameObject.Runtime.ScreenSize;
        return new Vector2(screen.X - size.x / 2f, screen.Y - size.y / 2f) / (canvas?.ScaleFactor ?? 1f);
    }
}
