/*
 * Checks three decorative components, each on a bare object in a headless host: the polygons drawn
 * on a key press, the spinner, and the kaleidoscope camera effect. The polygons' sizes and heights
 * vary, so they are checked against ranges and steps, not fixed values.
 */
using System.Numerics;
using Tessary.Engine;

namespace Tessary.Game.Tests.Presentation;

public sealed class DecorationTests
{
    [Fact]
    public void Eight_presses_keep_seven_polygons_and_the_oldest_fades_out_within_a_second()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Lines").AddComponent<LineV>();
        var made = new List<LineRenderer>();
        for (var press = 0; press < 8; press++)
        {
            host.Input.TapKey(Key.L);
            host.Step(2);
            // The newest polygon is last in the list, so made records them in order of pressing.
            made.Add(owner.LineRenderers[^1]);
        }

        Assert.Equal(made.Skip(1), owner.LineRenderers);
        var oldest = made[0];
        host.StepSeconds(0.5f);
        Assert.True(oldest.IsAlive());
        // Strictly between nothing and full width: half a second in, the oldest is thinning,
        // neither untouched nor gone.
        Assert.InRange(oldest.Width, 0.001f, owner.LineWidth - 0.001f);
        host.StepSeconds(0.6f);
        Assert.False(oldest.IsAlive());

        foreach (var line in owner.LineRenderers)
        {
            Assert.Equal(LineV.LineName, line.Name);
            Assert.Equal(LineV.LineDisplayLayer, line.GameObject.Layer);
            Assert.True(line.Loop);
            Assert.Equal(4, line.Positions.Length);
            // The radius must be a whole number from 1 to 14, and all four corners must lie at
            // that distance from the centre.
            var radius = line.Positions[0].Length();
            Assert.True(radius >= 1f && radius < 15f && MathF.Abs(radius - MathF.Round(radius)) < 1e-4f, $"radius {radius}");
            Assert.All(line.Positions.ToArray(), p => Assert.Equal(radius, p.Length(), 1e-4f));
            // A multiple of 4 along the owner's up axis, from -20 to 16.
            var height = line.Transform.LocalPosition.Y;
            Assert.True(height % 4f == 0f && height is >= -20f and <= 16f, $"height {height}");
        }
    }

    [Fact]
    public void The_spinner_turns_about_the_world_up_axis_by_its_speed_every_frame_whatever_the_frame_time()
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 20f);
        var tilted = new GameObject("Tilted");
        tilted.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);
        var spinning = new GameObject("Spinning");
        spinning.Transform.SetParent(tilted.Transform, keepWorldPlacement: false);
        var start = spinning.Transform.Rotation;
        spinning.AddComponent<ObjectSpinner>().rotSpeed = 3f;

        // Ten frames at speed 3 turn it 30 degrees. Scaled by the frame time of 0.05 seconds it
        // would be only 1.5.
        host.Step(10);

        // Multiplying from the left turns about the world's up axis; the tilted parent makes the
        // object's local up differ, so a local turn would fail.
        var expected = Rotations.AngleAxis(30f, Vector3.UnitY) * start;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinning.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void The_kaleidoscope_pass_is_made_once_and_follows_its_camera_on_and_off()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var blit = camera.GameObject.AddComponent<KaleidoscopeBlit>();

        var effect = Assert.IsType<ScreenEffect>(camera.Effect);
        Assert.Equal((KaleidoscopeBlit.SegmentsInput, 6f), effect.GetFloat(0));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", effect.ShaderPath + ".fs")), "the shader is not shipped");
        blit.Enabled = false;
        Assert.Null(camera.Effect);
        blit.Enabled = true;
        // The same object has to return, so switching off and on builds no second effect.
        Assert.Same(effect, camera.Effect);
    }
}
