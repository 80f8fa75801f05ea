using Tessary.Engine;

namespace Tessary;

/// <summary>
/// Keeps the whole design screen in view on a window of any shape. The camera's orthographic size, as set
/// when this is added, is the view for a screen of <see cref="targetWidth"/> × <see cref="targetHeight"/>;
/// a window narrower than that widens the view so nothing falls off the sides, and a wider one shows more
/// on the sides at the same height, as the interface canvas does.
/// </summary>
public sealed class CameraScreenScaler : Component
{
    /// <summary>The design screen in pixels.</summary>
    public float targetHeight = Canvas.ReferenceResolution.Y;
    public float targetWidth = Canvas.ReferenceResolution.X;

    private Camera? _camera;
    private float _designSize;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Error($"{nameof(CameraScreenScaler)} on \"{Name}\" has no camera to fit.");
            return;
        }
        _designSize = _camera.OrthographicSize;
        Fit(GameObject.Runtime.ScreenSize);
        GameObject.Runtime.ScreenResized += Fit;
    }

    protected override void OnDestroy()
    {
        if (_camera is not null) GameObject.Runtime.ScreenResized -= Fit;
    }

    private void Fit(Vector2Int screen)
    {
        var designAspect = targetWidth / targetHeight;
        var screenAspect = (float)screen.x / screen.y;
        _camera!.OrthographicSize = _designSize * MathF.Max(1f, designAspect / screenAspect);
    }
}
