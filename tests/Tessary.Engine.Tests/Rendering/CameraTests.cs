/*
 * Checks how an orthographic camera maps between screen pixels, rays and world points, and how
 * Camera.Main is chosen. Each test opens a HeadlessHost first, since the camera takes its aspect
 * from the host's screen size, and then builds cameras through MakeCamera. Positions are compared
 * through AssertClose, because the rotations leave small rounding errors.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Places the object before adding the camera. OrthographicSize is half the height of the view
    /// in world units; the half width follows from the screen aspect.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float orthographicSize = 4f)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ScreenPointToRayUsesTheScreenAspectAndStartsOnTheNearPlane()
    {
        // 800 x 400 pixels: the view is twice as wide as high, so 4 units of half height make 8 of half width.
        using var host = new HeadlessHost(screenSize: new Vector2Int(800, 400));
        // The near plane lies 0.5 in front of the camera along +z, so rays start at z = -10 + 0.5
        // = -9.5.
        var camera = MakeCamera(new Vector3(1f, 2f, -10f), Quaternion.Identity);
        camera.NearClipPlane = 0.5f;

        var centre = camera.ScreenPointToRay(new Vector2(400f, 200f));
        AssertClose(new Vector3(1f, 2f, -9.5f), centre.Origin);
        AssertClose(Vector3.UnitZ, centre.Direction);

        // The top right pixel is a full half extent from the centre: x = 1 + 8 = 9 and y = 2 + 4 =
        // 6. Screen y therefore grows upwards.
        var topRight = camera.ScreenPointToRay(new Vector2(800f, 400f));
        AssertClose(new Vector3(9f, 6f, -9.5f), topRight.Origin);

        // Pixel (200, 100) is half way from the centre to the bottom left corner: x = 1 - 4 = -3
        // and y = 2 - 2 = 0.
        var bottomLeftQuarter = camera.ScreenPointToRay(new Vector2(200f, 100f));
        AssertClose(new Vector3(-3f, 0f, -9.5f), bottomLeftQuarter.Origin);
    }

    [Fact]
    public void ScreenAndWorldPointsRoundTripThroughATurnedCamera()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(1080, 1920));
        var camera = MakeCamera(new Vector3(3f, -2f, -7f), Rotations.Euler(25f, -40f, 10f), orthographicSize: 6f);

        var world = new Vector3(1.5f, 0.25f, 4f);
        var screen = camera.WorldToScreenPoint(world);
        AssertClose(world, camera.ScreenToWorldPoint(screen));

        // The depth is the distance along forward, and the ray through the pixel passes through the point.
        AssertClose(world, camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)).GetPoint(screen.Z - camera.NearClipPlane));

        // The same trip the other way, from a pixel at depth 12 to the world and back, so two
        // errors that cancel in one direction can still show.
        var pixel = new Vector3(100f, 1700f, 12f);
        AssertClose(pixel, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(pixel)));
    }

    [Fact]
    public void ScreenUpFollowsTheCameraRollAndTheScreenSizeFollowsTheHost()
    {
        using var host = new HeadlessHost(screenSize: new Vector2Int(400, 400));
        // Rolled a quarter turn counter-clockwise: the top of the screen looks towards world −x.
        var camera = MakeCamera(Vector3.Zero, Rotations.Euler(0f, 0f, 90f), orthographicSize: 2f);
        AssertClose(new Vector3(-2f, 0f, 1f), camera.ScreenToWorldPoint(new Vector3(200f, 400f, 1f)));

        // The camera is not touched here. The half width becomes 2 * 800 / 400 = 4, and the rolled
        // camera's right is world +y, so the middle of the right edge lands on y = 4.
        host.Runtime.SetScreenSize(new Vector2Int(800, 400));
        AssertClose(new Vector3(0f, 4f, 1f), camera.ScreenToWorldPoint(new Vector3(800f, 200f, 1f)));
    }

    [Fact]
    public void MainIsTheMarkedCameraElseTheFirstEnabledOne()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, Camera.Main);

        second.IsMain = true;
        Assert.Same(second, Camera.Main);

        // The mark alone isn't enough: an inactive object's camera is passed over, and the choice
        // falls back to the first one.
        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Null(Camera.Main);
    }
}
