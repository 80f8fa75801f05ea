using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// The root of an interface drawn over the world. Root canvases draw by ascending <see cref="SortOrder"/>
/// (equal orders in the order they were enabled), each depth first in child order, so later siblings are
/// on top. A canvas under another canvas is laid out and drawn as part of that one, unless it overrides the
/// sorting.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    internal long enableSequence;

    public int SortOrder { get; set; }

    /// <summary>
    /// Under another canvas: laid out there, but drawn (and hit) as a layer of its own by <see cref="SortOrder"/>,
    /// above what lower orders draw, rather than in its parent's child order. Popups set it, so nothing their
    /// parent shows later comes out on top of them.
    /// </summary>
    public bool OverrideSorting { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public RectTransform RectTransform => RectTransform.On(GameObject);

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = GameObject.Runtime.ScreenSize;
            var byWidth = screen.x / ReferenceResolution.X;
            var byHeight = screen.y / ReferenceResolution.Y;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(byWidth, byHeight);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match));
        }
    }

    /// <summary>No canvas above it: it covers the window on its own.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>A root canvas covers the window, centred, in reference units.</summary>
    internal void RootPlacement(out Rect rect, out Matrix3x2 toScreen)
    {
        var screen = GameObject.Runtime.ScreenSize;
        var scale = ScaleFactor;
        var size = new Vector2(screen.x, screen.y) / scale;
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen.x * 0.5f, screen.y * 0.5f);
    }

    /// <summary>Keeps the transform of a root canvas matching the window, so world placement of elements reads as pixels.</summary>
    internal void SyncRootTransform()
    {
        var screen = GameObject.Runtime.ScreenSize;
        var scale = ScaleFactor;
        var t = Transform;
        var position = new Vector3(screen.x * 0.5f, screen.y * 0.5f, t.LocalPosition.Z);
        if (t.LocalPosition != position) t.LocalPosition = position;
        var scale3 = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scale3) t.LocalScale = scale3;
        var rect = RectTransform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(screen.x, screen.y) / scale;
    }

    protected internal override void OnCreate() => RectTransform.On(GameObject);
    protected internal override void OnEnable() => GameObject.Runtime.UI.Register(this);
    protected internal override void OnDisable() => GameObject.Runtime.UI.Unregister(this);
}
