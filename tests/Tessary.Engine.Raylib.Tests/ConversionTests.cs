/*
 * Checks the camera, colour, screen position and key code conversions of RaylibConvert, and how
 * DesktopOptions reads a window size and fits it to a screen. The engine has x to the right, y up
 * and z forward, while Raylib is right-handed, so the camera tests compare directions only after
 * both are in Raylib's space. The tests share no state and can run in any order. AssertNear, at
 * the end, also serves CanvasGeometryTests.
 */
using System.Numerics;
using Raylib_cs;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>Conversions into Raylib's conventions; none of these needs a window.</summary>
public class ConversionTests
{
    /// <summary>
    /// Rotations.Euler takes these as x, y and z: no turn, a turn about one axis, then mixed turns,
    /// where a wrong order or sign of the axes would show.
    /// </summary>
    public static TheoryData<float, float, float> CameraTurns => new()
    {
        { 0f, 0f, 0f },
        { 30f, 0f, 0f },
        { 0f, 90f, 0f },
        { 55f, 20f, 45f },
        { -80f, 170f, -30f },
    };

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void Camera_sees_the_engine_world_the_same_way_round(float x, float y, float z)
    {
        // The position is off the origin, so a camera that kept its target fixed, or took it for a
        // direction, would fail.
        var rotation = Rotations.Euler(x, y, z);
        var position = new Vector3(1f, -2f, -10f);
        var camera = RaylibConvert.ToRaylibCamera(position, rotation, 5f);

        // Target is a point, not a direction, so the position is subtracted; normalising makes the
        // distance between them irrelevant.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        // Raylib is right-handed: the screen's right is forward × up.
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        // The expected axes are turned in engine space first and converted afterwards, the same
        // path a drawn point takes.
        var engineRight = RaylibConvert.ToRaylib(Vector3.Transform(Vector3.UnitX, rotation));
        var engineForward = RaylibConvert.ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));

        AssertNear(engineRight, right);
        AssertNear(engineForward, forward);
        // Up is compared without normalising, so the camera has to supply it at unit length.
        AssertNear(RaylibConvert.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation)), camera.Up);
        // The size passed in is half the view's height, while Raylib's orthographic FovY is the
        // whole height: 5 gives 10.
        Assert.Equal(10f, camera.FovY, 4);
        Assert.Equal(CameraProjection.Orthographic, camera.Projection);
    }

    /// <summary>
    /// Guards against a camera that looks the wrong way along z, which would turn the depth order
    /// of the scene around.
    /// </summary>
    [Fact]
    public void A_point_further_along_engine_z_is_further_from_a_camera_looking_along_z()
    {
        var camera = RaylibConvert.ToRaylibCamera(new Vector3(0f, 0f, -10f), Quaternion.Identity, 5f);
        var forward = camera.Target - camera.Position;
        // Forward is not normalised here, so this is a scaled distance; only its sign and order
        // are used.
        float Distance(Vector3 enginePoint) => Vector3.Dot(RaylibConvert.ToRaylib(enginePoint) - camera.Position, forward);

        Assert.True(Distance(new Vector3(0f, 0f, 0f)) > 0f);
        Assert.True(Distance(new Vector3(0f, 0f, 3f)) > Distance(new Vector3(0f, 0f, -3f)));
    }

    /// <summary>
    /// A channel is multiplied by 255 and rounded: 0.5 gives 127.5 and so 128, where cutting off
    /// the fraction would give 127. Values outside 0 to 1 end at 0 or 255 instead of wrapping round
    /// in the byte.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    public void Colour_channels_round_and_clamp_to_bytes(float channel, byte expected)
    {
        // Red and alpha carry the tested value while green stays 0 and blue 255, so swapped
        // channels would fail too.
        Assert.Equal(new Raylib_cs.Color(expected, (byte)0, (byte)255, expected), RaylibConvert.ToRaylib(new Color(channel, 0f, 1f, channel)));
    }

    /// <summary>
    /// Only y changes, to the height less y: 960 - 860 = 100. The same call therefore converts in
    /// both directions, and applying it twice gives the point back.
    /// </summary>
    [Fact]
    public void Screen_y_flips_between_top_left_and_bottom_left_origins()
    {
        Assert.Equal(new Vector2(10f, 960f), RaylibConvert.FlipY(new Vector2(10f, 0f), 960f));
        Assert.Equal(new Vector2(300f, 100f), RaylibConvert.FlipY(new Vector2(300f, 860f), 960f));
        var p = new Vector2(123f, 456f);
        Assert.Equal(p, RaylibConvert.FlipY(RaylibConvert.FlipY(p, 960f), 960f));
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Down, KeyboardKey.Down)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Keys_map_to_raylib_codes(Key key, KeyboardKey expected) =>
        Assert.Equal(expected, RaylibConvert.ToRaylib(key));

    [Fact]
    public void Every_engine_key_has_its_own_raylib_code()
    {
        // None stands for no key, so it is left out before the codes are checked.
        var keys = Enum.GetValues<Key>().Where(static k => k != Key.None).ToArray();
        var codes = keys.Select(RaylibConvert.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, codes);
        // Fewer distinct codes than keys would mean two engine keys answer to one physical key.
        Assert.Equal(keys.Length, codes.Distinct().Count());
    }

    /// <summary>
    /// A width of 0 marks a text that must be refused; the size is then not looked at. Either case
    /// of the x is accepted, but not a space in front, a third number or a side that is not
    /// positive.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("540", 0, 0)]
    [InlineData("0x960", 0, 0)]
    [InlineData("-5x960", 0, 0)]
    [InlineData("axb", 0, 0)]
    [InlineData("540x960x2", 0, 0)]
    [InlineData(" 540x960", 0, 0)]
    public void Window_sizes_parse_from_w_by_h(string text, int width, int height)
    {
        var parsed = DesktopOptions.TryParseSize(text, out var size);
        Assert.Equal(width > 0, parsed);
        if (parsed) Assert.Equal(new Vector2Int(width, height), size);
    }

    /// <summary>
    /// Both sides shrink by the smaller of the two screen-to-window ratios and are rounded down:
    /// for 1080 x 1920 on 1920 x 1080 that is 1080 / 1920 = 0.5625, so the width is 607.5 and
    /// becomes 607.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]     // fits: as asked
    [InlineData(40000, 40000, 1280, 1024, 1024, 1024)] // shrunk to the screen, square kept square
    [InlineData(1080, 1920, 1920, 1080, 607, 1080)]  // portrait on a landscape screen: the height decides
    [InlineData(3000, 500, 1280, 1024, 1280, 213)]   // the width decides
    [InlineData(5000, 5000, 0, 0, 5000, 5000)]       // the screen's size unknown: as asked
    public void A_window_size_beyond_the_screen_shrinks_to_fit_keeping_its_shape(int w, int h, int screenW, int screenH, int fitW, int fitH) =>
        Assert.Equal(new Vector2Int(fitW, fitH), DesktopOptions.FitWithin(new Vector2Int(w, h), new Vector2Int(screenW, screenH)));

    /// <summary>
    /// A NaN in either vector fails as well, since no comparison with NaN is true.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
