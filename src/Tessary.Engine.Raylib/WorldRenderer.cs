using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Draws the 3D part of a frame: the background gradient, then every mesh renderer and sprite seen by the
/// main camera, with per-face lighting done here. The opaque boxes are kept on the GPU and only those the world's
/// changes concern are redone and sent again, so a board at rest costs a draw call; the translucent ones go
/// through Raylib's vertex batch, sorted back to front and drawn without writing depth.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures, FlatShading flat) : IDisposable
{
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<MeshRenderer> _translucent = new();
    private readonly WorldChanges _changes = new();
    private readonly BoxBatch _boxes = new();
    private readonly BoxMesh _boxMesh = new(flat);
    private Vector3[] _linePoints = new Vector3[16];
    private Vector3[] _lineLeft = new Vector3[16];
    private Vector3[] _lineRight = new Vector3[16];
    private float[] _sortKeys = new float[64];
    private int[] _sortItems = new int[64];
    private readonly Vector3[] _faceCorners = new Vector3[BoxGeometry.MaxVisibleFaces * 4];
    private readonly Raylib_cs.Color[] _faceColors = new Raylib_cs.Color[BoxGeometry.MaxVisibleFaces];

    /// <summary>The camera's background colour, then the style's three-colour gradient where the game set one.</summary>
    public void DrawBackground(ShaderGlobals globals, Camera? camera, int width, int height)
    {
        var clear = RaylibConvert.ToRaylib((camera?.BackgroundColor ?? Color.black).WithAlpha(1f));
        if (!globals.HasColor("ColorTop") && !globals.HasColor("ColorCenter") && !globals.HasColor("ColorBottom"))
        {
            ScreenClear.Clear(clear);
            return;
        }
        var top = GradientColor(globals, "ColorTop", clear);
        var center = GradientColor(globals, "ColorCenter", clear);
        var bottom = GradientColor(globals, "ColorBottom", clear);
        // An opaque gradient covers every pixel: it needs no clear under it, nor blending.
        var opaque = top.A == 255 && center.A == 255 && bottom.A == 255;
        if (opaque) ScreenClear.ClearDepth();
        else ScreenClear.Clear(clear);
        var half = height / 2;
        flat.Begin(opaque);
        DrawRectangleGradientV(0, 0, width, half, top, center);
        DrawRectangleGradientV(0, half, width, height - half, center, bottom);
        flat.End();
    }

    private static Raylib_cs.Color GradientColor(ShaderGlobals globals, string name, Raylib_cs.Color fallback) =>
        globals.HasColor(name) ? RaylibConvert.ToRaylib(globals.GetColor(name, Color.black)) : fallback;

    /// <summary>The boxes (meshes) of the last world prepared, for the statistics: what a frame is measured at.</summary>
    public int BoxesDrawn { get; private set; }

    /// <summary>
    /// The work of the next <see cref="DrawWorld"/> that needs no GL, from the world as it is now: which boxes are
    /// see-through, and the opaque ones' faces. It can run while the driver still draws the frame before.
    /// </summary>
    public void Prepare(WorldContents world, Camera view)
    {
        BoxesDrawn = world.Meshes.Count;
        if (world.IsEmpty) return;
        world.TakeChanges(_changes);
        // Which boxes are see-through changes only with renderers coming and going or materials changing.
        if (_changes.Unlisted) Split(world.Meshes);
        _boxes.Update(_opaque, view.Transform.Forward, _changes);
    }

    /// <summary>Draws the world as last <see cref="Prepare"/>d.</summary>
    public void DrawWorld(WorldContents world, Camera view)
    {
        if (world.IsEmpty) return;

        var eye = new Eye(view.Position, view.Transform.Forward);
        Rlgl.SetClipPlanes(view.NearClipPlane, view.FarClipPlane);
        BeginMode3D(RaylibConvert.ToRaylibCamera(view.Position, view.Rotation, view.OrthographicSize));

        var translucent = _translucent.Count;
        EnsureSortCapacity(translucent);
        for (var i = 0; i < translucent; i++)
        {
            _sortKeys[i] = -eye.Depth(_translucent[i].Transform.Position);
            _sortItems[i] = i;
        }
        flat.Begin(opaque: true);
        _boxMesh.Draw(_boxes);
        flat.Begin();
        DrawLines(world.Lines, eye.Forward);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (translucent > 0)
        {
            Array.Sort(_sortKeys, _sortItems, 0, translucent);
            Batch.Untextured();
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < translucent; i++) EmitMesh(_translucent[_sortItems[i]], eye.Forward);
            Rlgl.End();
        }
        flat.End();
        Rlgl.DrawRenderBatchActive();
        DrawSprites(world.Sprites, eye);
        Rlgl.EnableDepthMask();

        EndMode3D();
    }

    private void Split(IReadOnlyList<MeshRenderer> meshes)
    {
        _opaque.Clear();
        _translucent.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i];
            (mesh.Material.IsTranslucent ? _translucent : _opaque).Add(mesh);
        }
    }

    /// <summary>The camera's eye and viewing direction, read once a frame.</summary>
    private readonly record struct Eye(Vector3 Position, Vector3 Forward)
    {
        public float Depth(Vector3 point) => Vector3.Dot(point - Position, Forward);
    }

    private void EnsureSortCapacity(int count)
    {
        if (_sortKeys.Length >= count) return;
        var size = Math.Max(count, _sortKeys.Length * 2);
        _sortKeys = new float[size];
        _sortItems = new int[size];
    }

    private void EmitMesh(MeshRenderer mesh, Vector3 viewForward)
    {
        var faces = BoxGeometry.VisibleFaces(mesh, viewForward, _faceCorners, _faceColors);
        Rlgl.CheckRenderBatchLimit(faces * 4);
        for (var f = 0; f < faces; f++)
        {
            var color = _faceColors[f];
            BatchVertices.Color4ub(color.R, color.G, color.B, color.A);
            for (var k = 0; k < 4; k++)
            {
                var c = _faceCorners[f * 4 + k];
                BatchVertices.Vertex3f(c.X, c.Y, c.Z);
            }
        }
    }

    /// <summary>Ribbons face the camera, so either winding may face it: drawn without culling.</summary>
    private void DrawLines(IReadOnlyList<LineRenderer> lines, Vector3 viewForward)
    {
        if (lines.Count == 0) return;
        Batch.BeginDoubleSided();
        Batch.Untextured();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < lines.Count; i++) EmitLine(lines[i], viewForward);
        Rlgl.End();
        Batch.EndDoubleSided();
    }

    private void EmitLine(LineRenderer line, Vector3 viewForward)
    {
        var local = line.Positions;
        var count = local.Length;
        if (count < 2 || line.Width <= 0f) return;
        if (_linePoints.Length < count)
        {
            _linePoints = new Vector3[count];
            _lineLeft = new Vector3[count];
            _lineRight = new Vector3[count];
        }
        var world = line.Transform.LocalToWorldMatrix;
        for (var i = 0; i < count; i++) _linePoints[i] = Vector3.Transform(local[i], world);
        LineGeometry.Build(_linePoints.AsSpan(0, count), line.Loop, line.Width, viewForward, _lineLeft, _lineRight);
        var segments = line.Loop ? count : count - 1;
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Batch.Color(line.Material.Color);
        for (var s = 0; s < segments; s++)
        {
            var next = (s + 1) % count;
            LineVertex(_lineLeft[s]);
            LineVertex(_lineRight[s]);
            LineVertex(_lineRight[next]);
            LineVertex(_lineLeft[next]);
        }
    }

    private static void LineVertex(Vector3 world)
    {
        var p = RaylibConvert.ToRaylib(world);
        BatchVertices.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprites(IReadOnlyList<SpriteRenderer> sprites, Eye eye)
    {
        if (sprites.Count == 0) return;
        EnsureSortCapacity(sprites.Count);
        for (var i = 0; i < sprites.Count; i++)
        {
            // Sorting order first, then far to near within an order.
            _sortKeys[i] = sprites[i].SortingOrder * 1e6f - eye.Depth(sprites[i].Transform.Position);
            _sortItems[i] = i;
        }
        Array.Sort(_sortKeys, _sortItems, 0, sprites.Count);
        // Pictures show from both sides.
        Batch.BeginDoubleSided();
        for (var i = 0; i < sprites.Count; i++) DrawSprite(sprites[_sortItems[i]]);
        Batch.EndDoubleSided();
    }

    private void DrawSprite(SpriteRenderer sprite)
    {
        var world = sprite.Transform.LocalToWorldMatrix;
        var half = sprite.Size * 0.5f;
        var texture = sprite.Sprite is { } picture ? textures.Get(picture) : null;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Batch.Color(sprite.Color);
        SpriteCorner(world, -half.X, -half.Y, 0f, 1f);
        SpriteCorner(world, half.X, -half.Y, 1f, 1f);
        SpriteCorner(world, half.X, half.Y, 1f, 0f);
        SpriteCorner(world, -half.X, half.Y, 0f, 0f);
        Rlgl.End();
    }

    private static void SpriteCorner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = RaylibConvert.ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), world));
        BatchVertices.TexCoord2f(u, v);
        BatchVertices.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => _boxMesh.Dispose();
}
