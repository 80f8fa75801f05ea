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
internal sealed class CanvasRenderer(FontSet fonts, TextureCache textures, FlatShading flat, TexturedShading textured, PanelShading panels)
{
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

    private enum Shading { Default, Flat, Panel, Textured }

    private Shading _shading;

    /// <summary>Panels through the panel shader (flat where it could not be built), pictures and text through the textured one; a switch sends what is queued.</summary>
    private void Use(Shading shading)
    {
        if (shading == _shading) return;
        if (_shading == Shading.Flat) flat.End();
        else if (_shading == Shading.Panel) panels.End();
        else if (_shading == Shading.Textured) textured.End();
        _shading = shading;
        if (shading == Shading.Flat) flat.Begin();
        else if (shading == Shading.Panel) panels.Begin();
        else if (shading == Shading.Textured) textured.Begin();
    }

    /// <summary>The outline is a ring inside the edge, the fill what it leaves; without the panel shader, square and unoutlined.</summary>
    private void DrawPanel(in UIDrawItem item, Image image, int screenHeight)
    {
        var fill = item.Color;
        if (!panels.Loaded)
        {
            if (fill.a <= 0f) return;
            Use(Shading.Flat);
            SquarePanel(item.Rect, fill, item.LocalToScreen, screenHeight);
            return;
        }
        Use(Shading.Panel);
        var outline = image.OutlineWidth > 0f ? image.OutlineColor.WithAlpha(image.OutlineColor.a * item.GroupAlpha) : Color.clear;
        var (rect, radius) = (item.Rect, CanvasGeometry.ClampedRadius(item.Rect, image.CornerRadius));
        if (outline.a > 0f)
        {
            PanelShading.Queue(rect, radius, image.OutlineWidth, outline, item.LocalToScreen, screenHeight);
            (rect, radius) = (CanvasGeometry.Inset(rect, image.OutlineWidth), MathF.Max(0f, radius - image.OutlineWidth));
        }
        if (fill.a > 0f) PanelShading.Queue(rect, radius, 0f, fill, item.LocalToScreen, screenHeight);
    }

    private static void SquarePanel(Rect rect, Color color, in Matrix3x2 localToScreen, float screenHeight)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Batch.Untextured();
        Rlgl.Begin(DrawMode.Quads);
        Batch.Color(color);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(rect.xMin, rect.yMax), new(rect.xMin, rect.yMin), new(rect.xMax, rect.yMin), new(rect.xMax, rect.yMax)])
        {
            var onScreen = CanvasGeometry.ToRaylibScreen(corner, localToScreen, screenHeight);
            BatchVertices.Vertex2f(onScreen.X, onScreen.Y);
        }
        Rlgl.End();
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
}
