using System.Numerics;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The faces of a box placed by an engine world matrix, in Raylib's space, each wound counter-clockwise
/// as seen from outside (Raylib culls the other side), with its world normal for lighting.
/// </summary>
internal static class BoxGeometry
{
    public const int FaceCount = 6;
    public const int AllFaces = 0b111111;

    /// <summary>Only the two faces of zero depth: a quad seen from either side.</summary>
    public const int ZFaces = 0b110000;

    // Corner i has x, y, z from bits 0, 1, 2 (0 = low side, 1 = high side). Each face lists its corners
    // counter-clockwise seen from outside in a right-handed reading: +x, -x, +y, -y, +z, -z.
    private static ReadOnlySpan<byte> FaceCorners =>
    [
        1, 3, 7, 5,
        0, 4, 6, 2,
        2, 6, 7, 3,
        0, 1, 5, 4,
        4, 5, 7, 6,
        0, 2, 3, 1,
    ];

    /// <summary>Opposite faces never both face the eye, so a box shows at most three.</summary>
    public const int MaxVisibleFaces = 3;

    /// <summary>
    /// The faces of <paramref name="mesh"/>'s box turned towards the eye, lit: four corners each (Raylib space) into
    /// <paramref name="corners"/> and a colour each into <paramref name="colors"/>; returns how many. The view is
    /// orthographic, so a face whose normal points along the view direction is one the GPU would cull anyway, and
    /// leaving it out halves what is drawn.
    /// </summary>
    public static int VisibleFaces(MeshRenderer mesh, Vector3 viewForward, Span<Vector3> corners, Span<Raylib_cs.Color> colors)
    {
        Span<Vector3> quads = stackalloc Vector3[FaceCount * 4];
        Span<Vector3> normals = stackalloc Vector3[FaceCount];
        Span<Raylib_cs.Color> lit = stackalloc Raylib_cs.Color[FaceCount];
        var facing = Faces(mesh, viewForward, quads, normals, lit);
        var count = 0;
        for (var f = 0; f < FaceCount; f++)
        {
            if ((facing & (1 << f)) == 0) continue;
            colors[count] = lit[f];
            quads.Slice(f * 4, 4).CopyTo(corners.Slice(count * 4, 4));
            count++;
        }
        return count;
    }

    /// <summary>
    /// Every face of <paramref name="mesh"/>'s box (<see cref="Build"/>), and the lit colour of each face turned
    /// towards the eye; returns those faces as bits (face f is bit f).
    /// </summary>
    public static int Faces(MeshRenderer mesh, Vector3 viewForward, Span<Vector3> quads, Span<Vector3> normals, Span<Raylib_cs.Color> colors)
    {
        var (half, faces) = Of(mesh.Mesh);
        Build(mesh.Transform.LocalToWorldMatrix, half, quads, normals);
        var material = mesh.Material;
        var facing = 0;
        for (var f = 0; f < FaceCount; f++)
        {
            if ((faces & (1 << f)) == 0 || Vector3.Dot(normals[f], viewForward) >= 0f) continue;
            var shaded = material.Unlit ? material.Color : Lighting.Shade(material.Color, Lighting.FaceBrightness(normals[f]));
            colors[f] = RaylibConvert.ToRaylib(shaded);
            facing |= 1 << f;
        }
        return facing;
    }

    /// <summary>How far (world units) a face may stand off the face it lies on, and stick out past its edges.</summary>
    private const float ContactTolerance = 1e-4f;

    /// <summary>
    /// True when <paramref name="face"/> lies flat on <paramref name="cover"/> within its edges, the two turned
    /// towards each other: the box behind <paramref name="cover"/> then sits on the face and hides all of it.
    /// Corners are four to a face, going round it; normals in any one space both.
    /// </summary>
    public static bool Covers(ReadOnlySpan<Vector3> cover, Vector3 coverNormal, ReadOnlySpan<Vector3> face, Vector3 faceNormal)
    {
        if (Vector3.Dot(coverNormal, faceNormal) > -0.9999f) return false;
        var origin = cover[0];
        var u = cover[1] - origin;
        var v = cover[3] - origin;
        var across = Vector3.Cross(u, v);
        var area = across.Length();
        var (uu, uv, vv) = (Vector3.Dot(u, u), Vector3.Dot(u, v), Vector3.Dot(v, v));
        var determinant = uu * vv - uv * uv;
        if (area < 1e-9f || determinant < 1e-12f) return false;
        var plane = across / area;
        var (slackU, slackV) = (ContactTolerance / MathF.Sqrt(uu), ContactTolerance / MathF.Sqrt(vv));
        for (var k = 0; k < 4; k++)
        {
            var offset = face[k] - origin;
            if (MathF.Abs(Vector3.Dot(offset, plane)) > ContactTolerance) return false;
            var (alongU, alongV) = (Vector3.Dot(offset, u), Vector3.Dot(offset, v));
            var s = (vv * alongU - uv * alongV) / determinant;
            var t = (uu * alongV - uv * alongU) / determinant;
            if (s < -slackU || s > 1f + slackU || t < -slackV || t > 1f + slackV) return false;
        }
        return true;
    }

    public static (Vector3 halfExtents, int faces) Of(MeshKind kind) => kind switch
    {
        MeshKind.Plate => (new Vector3(0.5f, 0.5f, 0.05f), AllFaces),
        MeshKind.Quad => (new Vector3(0.5f, 0.5f, 0f), ZFaces),
        _ => (new Vector3(0.5f), AllFaces),
    };

    /// <summary>
    /// Fills <paramref name="quads"/> (4 corners per face, Raylib space) and <paramref name="normals"/>
    /// (engine world, unit length) for all six faces of a box of <paramref name="half"/> extents.
    /// </summary>
    public static void Build(in Matrix4x4 world, Vector3 half, Span<Vector3> quads, Span<Vector3> normals)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners[i] = RaylibConvert.ToRaylib(Vector3.Transform(local, world));
        }

        // World images of the local axes; a face's normal is the cross product of the other two (the
        // cofactor rule), which stays right under uneven scale.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var nx = OutwardUnit(Vector3.Cross(ay, az), ax);
        var ny = OutwardUnit(Vector3.Cross(az, ax), ay);
        var nz = OutwardUnit(Vector3.Cross(ax, ay), az);
        normals[0] = nx; normals[1] = -nx;
        normals[2] = ny; normals[3] = -ny;
        normals[4] = nz; normals[5] = -nz;

        // Mirroring z into Raylib's space turns the winding round, unless the object is mirrored itself.
        var reverse = Vector3.Dot(Vector3.Cross(ax, ay), az) > 0f;
        var order = FaceCorners;
        for (var f = 0; f < FaceCount; f++)
        for (var k = 0; k < 4; k++)
            quads[f * 4 + k] = corners[order[f * 4 + (reverse ? 3 - k : k)]];
    }

    private static Vector3 OutwardUnit(Vector3 normal, Vector3 outward)
    {
        var length = normal.Length();
        if (length < 1e-12f) return Vector3.Zero;
        normal /= length;
        return Vector3.Dot(normal, outward) < 0f ? -normal : normal;
    }
}
