using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Anchors (0..1 of the parent) give
/// the corners the element follows, the size delta is added to the anchored span, the pivot is the
/// point the anchored position places (and the point scale and rotation turn about).
/// The anchored position is the truth: the layout writes the object's local x and y from it, while the
/// transform's local rotation (about z) and scale stay the object's own.
/// All lengths are in the units of the canvas (reference pixels); screen values are window pixels with the
/// origin at the bottom left, like the pointer.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scale applied on top of the transform's, owned by pressed looks so they never fight a tween on the transform.</summary>
    internal float FeedbackScale { get; set; } = 1f;

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Makes a new interface object under <paramref name="parent"/> (local placement kept).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return rect;
    }

    /// <summary>The rectangle on <paramref name="go"/>, added when it has none yet.</summary>
    internal static RectTransform On(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Full width of the parent, hung from its top edge <paramref name="depth"/> units down: a row of a list.</summary>
    internal void HangFromTop(float depth)
    {
        AnchorMin = new Vector2(0f, 1f);
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 1f);
        AnchoredPosition = new Vector2(0f, -depth);
        SizeDelta = SizeDelta with { X = 0f };
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>The element's rectangle in its parent's units (before its own rotation and scale).</summary>
    public Rect RectInParent
    {
        get
        {
            ResolveParent(out var parentRect, out _);
            Place(parentRect, out var rect, out _, out var position);
            return rect with { x = rect.x + position.X, y = rect.y + position.Y };
        }
    }

    /// <summary>Maps the element's own units to window pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Resolve(out _, out var toScreen);
            return toScreen;
        }
    }

    /// <summary>Window-pixel bounds of the element (of its turned corners, if rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var rect, out var toScreen);
            return ScreenBounds(rect, toScreen);
        }
    }

    /// <summary>True when the window point lies on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Resolve(out var rect, out var toScreen);
        return Contains(rect, toScreen, screenPoint);
    }

    internal static void Corners(Rect rect, Matrix3x2 toScreen, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(rect.min, toScreen);
        corners[1] = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toScreen);
        corners[2] = Vector2.Transform(rect.max, toScreen);
        corners[3] = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toScreen);
    }

    internal static Rect ScreenBounds(Rect rect, Matrix3x2 toScreen)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(rect, toScreen, corners);
        var low = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var high = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.MinMax(low, high);
    }

    internal static bool Contains(Rect rect, Matrix3x2 toScreen, Vector2 screenPoint) =>
        Matrix3x2.Invert(toScreen, out var toLocal) && rect.Contains(Vector2.Transform(screenPoint, toLocal));

    /// <summary>Own rectangle and mapping to the screen, worked out fresh through the parents.</summary>
    internal void Resolve(out Rect rect, out Matrix3x2 toScreen)
    {
        if (GetComponent<Canvas>() is { IsRoot: true } canvas)
        {
            canvas.RootPlacement(out rect, out toScreen);
            return;
        }
        ResolveParent(out var parentRect, out var parentToScreen);
        Place(parentRect, out rect, out var local, out _);
        toScreen = local * parentToScreen;
    }

    private void ResolveParent(out Rect parentRect, out Matrix3x2 parentToScreen)
    {
        if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } parent)
        {
            parent.Resolve(out parentRect, out parentToScreen);
            return;
        }
        // Outside any canvas: the window itself, one unit a pixel.
        var screen = GameObject.Runtime.ScreenSize;
        parentRect = new Rect(0f, 0f, screen.x, screen.y);
        parentToScreen = Matrix3x2.Identity;
    }

    /// <summary>Places the element in its parent's rectangle: its own rectangle, its local mapping, its pivot's position.</summary>
    internal void Place(Rect parentRect, out Rect rect, out Matrix3x2 local, out Vector2 position)
    {
        var size = parentRect.size * (AnchorMax - AnchorMin) + SizeDelta;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var anchorPoint = parentRect.min + parentRect.size * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
        position = anchorPoint + AnchoredPosition;
        var scale = Transform.LocalScale;
        local = Matrix3x2.CreateScale(scale.X * FeedbackScale, scale.Y * FeedbackScale) *
                Matrix3x2.CreateRotation(TurnAboutZ(Transform.LocalRotation)) *
                Matrix3x2.CreateTranslation(position);
    }

    /// <summary>The turn of a rotation seen from the viewer, radians, counter-clockwise positive.</summary>
    internal static float TurnAboutZ(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>Writes the laid-out position into the transform, so world placement reads as window pixels.</summary>
    internal void SyncTransform(Vector2 position)
    {
        var current = Transform.LocalPosition;
        if (current.X != position.X || current.Y != position.Y)
            Transform.LocalPosition = new Vector3(position, current.Z);
    }
}
