/*
 * Checks the arithmetic of drawing boxes, shading their faces and summing up frame times. Both box
 * tests run over the same placements: one looks at all six faces from BoxGeometry.Build, the other
 * at those VisibleFaces picks for a view. Corners come out in Raylib's space but normals in the
 * engine's, so a vector is converted before the two are compared. The lighting and statistics
 * tests stand alone.
 */
using System.Numerics;
using Tessary.Engine;
using Tessary.Engine.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>Box faces, lighting and frame statistics: the arithmetic behind a frame, without a window.</summary>
public class DrawingMathTests
{
    /// <summary>
    /// Each matrix scales, then turns, then moves, as row vectors are multiplied from the left. The
    /// mirrored one has a negative determinant, which reverses the winding of every face unless the
    /// corner order makes up for it.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "identity", Matrix4x4.Identity },
        { "tilted board", Matrix4x4.CreateFromQuaternion(Rotations.Euler(55f, 0f, 45f)) * Matrix4x4.CreateTranslation(2f, -1f, 3f) },
        { "uneven scale", Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10f, 20f, 30f)) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, 40f, 0f)) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Every_face_winds_counter_clockwise_from_outside_and_its_normal_points_out(string name, Matrix4x4 world)
    {
        // Four corners for each of six faces, face f starting at f * 4, and one normal a face.
        var quads = new Vector3[24];
        var normals = new Vector3[6];
        BoxGeometry.Build(world, new Vector3(0.5f, 0.5f, 0.05f), quads, normals);
        var centre = RaylibConvert.ToRaylib(world.Translation);

        for (var f = 0; f < 6; f++)
        {
            var a = quads[f * 4];
            // In a right-handed space the cross product of two successive edges points at the
            // viewer who sees the corners run counter-clockwise, so it must point away from the
            // box's centre.
            var winding = Vector3.Cross(quads[f * 4 + 1] - a, quads[f * 4 + 2] - a);
            var faceCentre = (quads[f * 4] + quads[f * 4 + 1] + quads[f * 4 + 2] + quads[f * 4 + 3]) / 4f;
            Assert.True(Vector3.Dot(winding, faceCentre - centre) > 0f, $"{name}: face {f} is wound inwards");
            // The lighting normal (engine space) points the same way as the face, once mirrored into Raylib's space.
            Assert.True(Vector3.Dot(RaylibConvert.ToRaylib(normals[f]), faceCentre - centre) > 0f, $"{name}: normal {f} points in");
            // Uneven scaling stretches a turned normal, so it has to be brought back to unit
            // length or the lighting would change with the box's size.
            Assert.Equal(1f, normals[f].Length(), 4);
        }
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_box_sends_only_the_faces_wound_towards_the_eye_at_most_three_and_all_three_seen_aslant(string name, Matrix4x4 world)
    {
        using var host = new HeadlessHost();
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        // The renderer takes its placement from its Transform, so the matrix is split into the
        // parts that are set there. This loses nothing, as no placement has shear.
        Matrix4x4.Decompose(world, out var scale, out var rotation, out var translation);
        box.Transform.LocalScale = scale;
        box.Transform.LocalRotation = rotation;
        box.Transform.LocalPosition = translation;
        var corners = new Vector3[BoxGeometry.MaxVisibleFaces * 4];
        var colors = new Raylib_cs.Color[BoxGeometry.MaxVisibleFaces];

        foreach (var view in new[] { Vector3.UnitZ, Vector3.Normalize(new Vector3(0.3f, -0.5f, 0.8f)), Vector3.Normalize(new Vector3(-0.7f, 0.6f, -0.4f)) })
        {
            // The view is the direction of looking, from the eye into the scene, in engine space.
            // A face turned to the eye therefore has a winding that points against it, hence the
            // negative dot product below.
            var faces = BoxGeometry.VisibleFaces(box, view, corners, colors);
            var eye = RaylibConvert.ToRaylib(view);
            for (var f = 0; f < faces; f++)
            {
                var a = corners[f * 4];
                Assert.True(Vector3.Dot(Vector3.Cross(corners[f * 4 + 1] - a, corners[f * 4 + 2] - a), eye) < 0f, $"{name}: face {f} is wound away from the eye");
            }
            // Straight along z a box may show a single face, so the count is checked only for the
            // slanted views, where three sides are seen.
            if (view != Vector3.UnitZ) Assert.Equal(3, faces);
        }
    }

    [Fact]
    public void Top_and_the_two_visible_sides_of_a_board_block_shade_differently()
    {
        var board = Rotations.Euler(55f, 0f, 45f);
        // Stacks grow towards −z; the sides the player sees face −x and −y of the board.
        var top = Lighting.FaceBrightness(Vector3.Transform(-Vector3.UnitZ, board));
        // The sides need a clear step of 0.1 between them, not just different values, so that the
        // edges of a block stay visible.
        var left = Lighting.FaceBrightness(Vector3.Transform(-Vector3.UnitX, board));
        var right = Lighting.FaceBrightness(Vector3.Transform(-Vector3.UnitY, board));

        Assert.True(top > left + 0.1f && left > right + 0.1f, $"top {top}, left {left}, right {right}");
        Assert.True(right >= Lighting.Ambient && top <= 1f);
    }

    [Fact]
    public void Statistics_report_nearest_rank_median_p99_and_maximum_of_drawn_frames_and_count_the_unchanged()
    {
        // 7919 leaves 119 when divided by 200, which shares no factor with 200, so the sort keys
        // are all different and the order is the same in every run.
        var stats = new FrameStats();
        // 1..200 ms, shuffled, so the summary must sort.
        foreach (var ms in Enumerable.Range(1, 200).OrderBy(static i => (i * 7919) % 200)) stats.Add(ms);
        stats.AddUnchanged();
        // Nearest rank picks a value that was measured: rank 0.5 * 200 = 100 and rank 0.99 * 200 =
        // 198, where averaging the middle pair would give 100.5. The unchanged frame is not among
        // the 200, and with no frames at all the summary is zeros.
        Assert.Equal("frames=200 work_median_ms=100.00 work_p99_ms=198.00 work_max_ms=200.00 unchanged=1", stats.Summary());
        Assert.Equal("frames=0 work_median_ms=0.00 work_p99_ms=0.00 work_max_ms=0.00 unchanged=0", new FrameStats().Summary());
    }
}
