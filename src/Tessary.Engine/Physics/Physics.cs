namespace Tessary.Engine;

/// <summary>Ray casts for game code, against the current runtime's colliders.</summary>
public static class Physics
{
    public static RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Runtime.Require().Physics2D.Raycast(ray, maxDistance, layerMask);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Runtime.Require().Physics2D.RaycastAll(ray, maxDistance, layerMask);

    /// <summary>The nearest collider under a screen point (pixels, origin bottom left) as the main camera sees it; null without a camera.</summary>
    public static RaycastHit? RaycastFromScreen(System.Numerics.Vector2 screenPoint, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything) =>
        Camera.Main is { } camera ? Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, layerMask) : null;
}
