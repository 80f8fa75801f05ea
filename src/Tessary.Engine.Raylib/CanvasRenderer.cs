using System.Text;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Draws the interface's draw list over the world: rounded rectangles (with outlines), pictures and text,
/// each mapped through its element's own turn and scale, clipped where a mask asks for it. Everything goes
/// through Raylib's vertex batch; nothing here allocates per frame.
/// </summary>
internal sealed class CanvasRenderer(FontSet fonts, TextureCache textures, FlatShading flat, TexturedShading textured)
{
    private readonly Vector2[] _outer = new Vector2[CanvasGeometry.PerimeterPoints];
    private readonly Vector2[] _inner = new Vector2[CanvasGeometry.PerimeterPoints];
    private readonly Vector2[] _fill = new Vector2[CanvasGeometry.FillVertices];

    public void Draw(IReadOnlyList<UIDrawItem> items, int screenHeight)
    {
        if (items.Count == 0) return;
        // Mapping y up to y down mirrors every shape, so the canvas pass draws both windings.
        Batch.BeginDoubleSided();
        Rect? clip = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Clip != clip)
            {
                if (clip is not null) EndScissorMode();
                clip = item.Clip;
                if (clip is { } c) BeginScissorMode((int)c.x, (int)(screenHeight - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }
            switch (item.Graphic)
            {
                case Text text: DrawText(item, text, screenHeight); break;
                case Image { Sprite: { } sprite }: DrawPicture(item, sprite, screenHeight); break;
                case Image image: DrawPanel(item, image, screenHeight); break;
            }
        }
        if (clip is not null) EndScissorMode();
        Use(Shading.Default);
        Batch.EndDoubleSided();
    }

    private enum Shading { Default, Flat, Textured }

    private Shading _shading;

    /// <summary>Panels through the flat shader, pictures and text through the textured one; a switch sends what is queued.</summary>
    private void Use(Shading shading)
    {
        if (shading == _shading) return;
        if (_shading == Shading.Flat) flat.End();
        else if (_shading == Shading.Textured) textured.End();
        _shading = shading;
        if (shading == Shading.Flat) flat.Begin();
        else if (shading == Shading.Textured) textured.Begin();
    }

    private void DrawPanel(in UIDrawItem item, Image image, int screenHeight)
    {
        Use(Shading.Flat);
        var fill = item.Color;
        var outline = image.OutlineWidth > 0f ? image.OutlineColor.WithAlpha(image.OutlineColor.a * item.GroupAlpha) : Color.clear;
        var (rect, radius) = (item.Rect, image.CornerRadius);
        if (outline.a > 0f)
        {
            CanvasGeometry.RoundedRectPerimeter(rect, radius, _outer);
            ToScreen(_outer, item.LocalToScreen, screenHeight);
            (rect, radius) = (CanvasGeometry.Inset(rect, image.OutlineWidth), MathF.Max(0f, radius - image.OutlineWidth));
            CanvasGeometry.RoundedRectPerimeter(rect, radius, _inner);
            ToScreen(_inner, item.LocalToScreen, screenHeight);
            Ring(_outer, _inner, outline);
        }
        if (fill.a <= 0f) return;
        CanvasGeometry.RoundedRectFill(rect, radius, _fill);
        ToScreen(_fill, item.LocalToScreen, screenHeight);
        Triangles(_fill, fill);
    }

    private void DrawPicture(in UIDrawItem item, Sprite sprite, int screenHeight)
    {
        if (textures.Get(sprite) is not { } texture)
        {
            DrawPanel(item, (Image)item.Graphic, screenHeight);
            return;
        }
        var r = item.Rect;
        Use(Shading.Textured);
        TexturedQuad(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMin), item.LocalToScreen, screenHeight, item.Color, glyph: false);
    }

    private void DrawText(in UIDrawItem item, Text text, int screenHeight)
    {
        if (item.Color.a <= 0f) return;
        Use(Shading.Textured);
        var face = fonts.Face(text.Bold);
        var scale = text.FontSize / FontFace.BaseSize;
        // Laying out measured every line, which took its letters into the atlas.
        var lines = text.LinesIn(item.Rect);
        var texture = face.Texture;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var pen = line.TopLeft;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                ref readonly var glyph = ref face.Glyph(rune.Value);
                if (!Rune.IsWhiteSpace(rune))
                {
                    // Glyph offsets run down from the line's top; own units run up.
                    var topLeft = new Vector2(pen.X + glyph.Offset.X * scale, pen.Y - glyph.Offset.Y * scale);
                    var bottomRight = topLeft + new Vector2(glyph.Source.Width, -glyph.Source.Height) * scale;
                    TexturedQuad(texture, glyph.Source, topLeft, bottomRight,
                        item.LocalToScreen, screenHeight, item.Color, glyph: true);
                }
                pen.X += glyph.Advance * scale;
            }
        }
    }

    private static void TexturedQuad(Texture2D texture, Rectangle source,
        Vector2 ownTopLeft, Vector2 ownBottomRight, in Matrix3x2 localToScreen, float screenHeight, Color tint, bool glyph)
    {
        float textureWidth = texture.Width, textureHeight = texture.Height;
        float u0 = source.X / textureWidth, v0 = source.Y / textureHeight;
        float u1 = (source.X + source.Width) / textureWidth, v1 = (source.Y + source.Height) / textureHeight;
        var a = CanvasGeometry.ToRaylibScreen(ownTopLeft, localToScreen, screenHeight);
        var b = CanvasGeometry.ToRaylibScreen(new Vector2(ownTopLeft.X, ownBottomRight.Y), localToScreen, screenHeight);
        var d = CanvasGeometry.ToRaylibScreen(ownBottomRight, localToScreen, screenHeight);
        var e = CanvasGeometry.ToRaylibScreen(new Vector2(ownBottomRight.X, ownTopLeft.Y), localToScreen, screenHeight);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Batch.Color(tint);
        if (glyph) TexturedShading.Glyph(source.Width / Vector2.Distance(a, e), source.Height / Vector2.Distance(a, b));
        else TexturedShading.Picture();
        BatchVertices.TexCoord2f(u0, v0); BatchVertices.Vertex2f(a.X, a.Y);
        BatchVertices.TexCoord2f(u0, v1); BatchVertices.Vertex2f(b.X, b.Y);
        BatchVertices.TexCoord2f(u1, v1); BatchVertices.Vertex2f(d.X, d.Y);
        BatchVertices.TexCoord2f(u1, v0); BatchVertices.Vertex2f(e.X, e.Y);
        Rlgl.End();
    }

    private static void ToScreen(Vector2[] points, in Matrix3x2 localToScreen, float screenHeight)
    {
        for (var i = 0; i < points.Length; i++) points[i] = CanvasGeometry.ToRaylibScreen(points[i], localToScreen, screenHeight);
    }

    private static void Triangles(Vector2[] corners, Color color)
    {
        Rlgl.CheckRenderBatchLimit(corners.Length);
        Batch.Untextured();
        Rlgl.Begin(DrawMode.Triangles);
        Batch.Color(color);
        foreach (var corner in corners) BatchVertices.Vertex2f(corner.X, corner.Y);
        Rlgl.End();
    }

    /// <summary>The band between two outlines of equal point count.</summary>
    private static void Ring(Vector2[] outer, Vector2[] inner, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4 * outer.Length);
        Batch.Untextured();
        Rlgl.Begin(DrawMode.Quads);
        Batch.Color(color);
        for (var i = 0; i < outer.Length; i++)
        {
            var next = (i + 1) % outer.Length;
            BatchVertices.Vertex2f(outer[i].X, outer[i].Y);
            BatchVertices.Vertex2f(inner[i].X, inner[i].Y);
            BatchVertices.Vertex2f(inner[next].X, inner[next].Y);
            BatchVertices.Vertex2f(outer[next].X, outer[next].Y);
        }
        Rlgl.End();
    }
}
