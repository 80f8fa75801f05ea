using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Draws the 3D part of a frame: the background gradient, then every mesh renderer and sprite seen by the
/// main camera. All meshes go through Raylib's vertex batch with per-face lighting done here, so a whole
/// board of blocks costs a couple of draw calls: one for opaque surfaces, one for the translucent ones,
/// which are sorted back to front and drawn without writing depth.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures)
{
    // Corner i of a box has x, y, z from bits 0, 1, 2 (0 = low side, 1 = high side).
    // Each face lists its corners counter-clockwise seen from outside, in a right-handed reading.
    private static readonly int[][] FaceCorners =
    [
        [1, 3, 7, 5], // +x
        [0, 4, 6, 2], // -x
        [2, 6, 7, 3], // +y
        [0, 1, 5, 4], // -y
        [4, 5, 7, 6], // +z
        [0, 2, 3, 1], // -z
    ];

    private const int AllFaces = 0b111111;
    private const int ZFaces = 0b110000;

    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _faceNormals = new Vector3[6];

    public void DrawBackground(ShaderGlobals globals, int width, int height)
    {
        var fallback = new Color(0.12f, 0.14f, 0.2f);
        var top = RaylibConvert.ToRaylib(globals.GetColor("ColorTop", fallback));
        var center = RaylibConvert.ToRaylib(globals.GetColor("ColorCenter", fallback));
        var bottom = RaylibConvert.ToRaylib(globals.GetColor("ColorBottom", fallback));
        var half = height / 2;
        DrawRectangleGradientV(0, 0, width, half, top, center);
        DrawRectangleGradientV(0, half, width, height - half, center, bottom);
    }

    public void DrawWorld(Runtime runtime, in WorldView view)
    {
        _meshes.Clear();
        _sprites.Clear();
        var roots = runtime.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
        if (_meshes.Count == 0 && _sprites.Count == 0) return;

        BeginMode3D(RaylibConvert.ToRaylibCamera(view.Position, view.Rotation, view.OrthographicSize));

        Rlgl.Begin(DrawMode.Quads);
        var translucent = 0;
        EnsureSortCapacity(_meshes.Count);
        for (var i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (mesh.Material.IsTranslucent)
            {
                _sortKeys[translucent] = -Depth(view, mesh.Transform.Position);
                _sortItems[translucent++] = i;
                continue;
            }
            EmitMesh(mesh);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        Rlgl.DisableDepthMask();
        if (translucent > 0)
        {
            Array.Sort(_sortKeys, _sortItems, 0, translucent);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < translucent; i++) EmitMesh(_meshes[_sortItems[i]]);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        DrawSprites(view);
        Rlgl.EnableDepthMask();

        EndMode3D();
    }

    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.Enabled: _meshes.Add(mesh); break;
                case SpriteRenderer sprite when sprite.Enabled: _sprites.Add(sprite); break;
            }
        }
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Collect(transform.GetChild(i).GameObject);
    }

    private static float Depth(in WorldView view, Vector3 position) =>
        Vector3.Dot(position - view.Position, Vector3.Transform(Vector3.UnitZ, view.Rotation));

    private void EnsureSortCapacity(int count)
    {
        if (_sortKeys.Length >= count) return;
        var size = Math.Max(count, _sortKeys.Length * 2);
        _sortKeys = new float[size];
        _sortItems = new int[size];
    }

    private void EmitMesh(MeshRenderer mesh)
    {
        var (half, faces) = mesh.Mesh switch
        {
            MeshKind.Plate => (new Vector3(0.5f, 0.5f, 0.05f), AllFaces),
            MeshKind.Quad => (new Vector3(0.5f, 0.5f, 0f), ZFaces),
            _ => (new Vector3(0.5f), AllFaces),
        };
        EmitBox(mesh.Transform.LocalToWorldMatrix, half, faces, mesh.Material.Color, mesh.Material.Unlit);
    }

    private void EmitBox(in Matrix4x4 world, Vector3 half, int faces, Color color, bool unlit)
    {
        Rlgl.CheckRenderBatchLimit(24);
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            _corners[i] = RaylibConvert.ToRaylib(Vector3.Transform(local, world));
        }

        // World images of the local axes; a face's normal is the cross product of the other two (the cofactor
        // rule), which stays right under uneven scale.
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        var nx = SafeNormal(Vector3.Cross(ay, az), ax);
        var ny = SafeNormal(Vector3.Cross(az, ax), ay);
        var nz = SafeNormal(Vector3.Cross(ax, ay), az);
        _faceNormals[0] = nx; _faceNormals[1] = -nx;
        _faceNormals[2] = ny; _faceNormals[3] = -ny;
        _faceNormals[4] = nz; _faceNormals[5] = -nz;

        // Mirroring z into Raylib's space flips the winding, unless the object is itself mirrored.
        var reverse = Vector3.Dot(Vector3.Cross(ax, ay), az) > 0f;
        for (var f = 0; f < 6; f++)
        {
            if ((faces & (1 << f)) == 0) continue;
            var shaded = unlit ? color : Lighting.Shade(color, Lighting.FaceBrightness(_faceNormals[f]));
            Rlgl.Color4ub(RaylibConvert.ToByte(shaded.r), RaylibConvert.ToByte(shaded.g), RaylibConvert.ToByte(shaded.b), RaylibConvert.ToByte(shaded.a));
            var corners = FaceCorners[f];
            for (var k = 0; k < 4; k++)
            {
                var c = _corners[corners[reverse ? 3 - k : k]];
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
            }
        }
    }

    private static Vector3 SafeNormal(Vector3 normal, Vector3 outward)
    {
        var length = normal.Length();
        if (length < 1e-12f) return Vector3.Zero;
        normal /= length;
        return Vector3.Dot(normal, outward) < 0f ? -normal : normal;
    }

    private void DrawSprites(in WorldView view)
    {
        if (_sprites.Count == 0) return;
        EnsureSortCapacity(_sprites.Count);
        for (var i = 0; i < _sprites.Count; i++)
        {
            // Sorting order first, then far to near within an order.
            _sortKeys[i] = _sprites[i].SortingOrder * 1e6f - Depth(view, _sprites[i].Transform.Position);
            _sortItems[i] = i;
        }
        Array.Sort(_sortKeys, _sortItems, 0, _sprites.Count);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _sprites.Count; i++) DrawSprite(_sprites[_sortItems[i]]);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        var world = sprite.Transform.LocalToWorldMatrix;
        var half = sprite.Size * 0.5f;
        var texture = sprite.Sprite is { } picture ? textures.Get(picture.Path) : null;
        var color = RaylibConvert.ToRaylib(sprite.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        SpriteCorner(world, -half.X, -half.Y, 0f, 1f);
        SpriteCorner(world, half.X, -half.Y, 1f, 1f);
        SpriteCorner(world, half.X, half.Y, 1f, 0f);
        SpriteCorner(world, -half.X, half.Y, 0f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void SpriteCorner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/// <summary>Where the main camera looks from, in engine world space.</summary>
internal readonly record struct WorldView(Vector3 Position, Quaternion Rotation, float OrthographicSize);
