using System.Numerics;

namespace Tessary.Engine;

/// <summary>
/// An orthographic camera looking along its transform's <see cref="Transform.Forward"/> (+z unless turned),
/// with its transform's up as screen up. <see cref="OrthographicSize"/> is half the view height in world
/// units; the view width follows the runtime's screen aspect. Screen points are pixels with the origin at the
/// bottom left; a screen point's z is a distance from the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Marks the camera <see cref="Main"/> returns ahead of any other.</summary>
    public bool IsMain { get; set; }

    /// <summary>Drawn behind everything where the scene draws no background of its own.</summary>
    public Color BackgroundColor { get; set; } = Color.black;

    /// <summary>A full-screen pass the camera's image goes through on its way to the screen; none draws it as it is.</summary>
    public ScreenEffect? Effect { get; set; }

    /// <summary>The camera marked main, else the first enabled camera; null when the scene has none.</summary>
    public static Camera? Main => Runtime.Current?.MainCamera;

    /// <summary>Width over height of the runtime's screen.</summary>
    public float Aspect
    {
        get
        {
            var size = ScreenSize;
            return (float)size.x / size.y;
        }
    }

    // ----- what the backend draws from -----

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Screen point (pixels, z = distance along forward) to world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Transform.Position + ViewOffset(screen.X, screen.Y) + Transform.Forward * screen.Z;

    /// <summary>The ray through a screen point: it starts on the near plane and runs along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Transform.Forward);

    /// <summary>World point to screen: pixel x and y (origin bottom left) and the depth z along the camera's forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var relative = world - Transform.Position;
        var half = HalfViewSize;
        var size = ScreenSize;
        var across = Vector3.Dot(relative, Transform.Right) / half.X;
        var up = Vector3.Dot(relative, Transform.Up) / half.Y;
        return new Vector3((across + 1f) * 0.5f * size.x, (up + 1f) * 0.5f * size.y, Vector3.Dot(relative, Transform.Forward));
    }

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 HalfViewSize => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>From the view centre to a screen point, in world units across the view plane.</summary>
    private Vector3 ViewOffset(float pixelX, float pixelY)
    {
        var size = ScreenSize;
        var half = HalfViewSize;
        return Transform.Right * ((pixelX / size.x * 2f - 1f) * half.X) + Transform.Up * ((pixelY / size.y * 2f - 1f) * half.Y);
    }

    private Vector2Int ScreenSize => GameObject.Runtime.ScreenSize;

    protected internal override void OnEnable() => GameObject.Runtime.RegisterCamera(this);
    protected internal override void OnDisable() => GameObject.Runtime.UnregisterCamera(this);
}
