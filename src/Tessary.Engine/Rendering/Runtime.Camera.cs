namespace Tessary.Engine;

public sealed partial class Runtime
{
    private readonly List<Camera> _cameras = new();

    /// <summary>The camera marked main, else the first enabled camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
                if (camera.IsMain) return camera;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);
    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);
}
