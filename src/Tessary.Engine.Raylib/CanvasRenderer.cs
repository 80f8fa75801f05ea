using System.Text;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Draws the interface's draw list over the world: rounded rectangles (with outlines), pictures and text,
/// each mapped through its element's own turn and scale, clipped where a mask asks for it. The items become
/// quads first, which <see cref="CanvasBatch"/> puts in an order of few drawing states; everything goes
/// through Raylib's vertex batch; nothing here allocates per frame.
/// </summary>
internal sealed class CanvasRenderer(FontSet fonts, TextureCache textures, FlatShading flat, TexturedShading textured, PanelShading panels)
{
    private readonly CanvasBatch _batch = new();
    private readonly uint _white = Rlgl.GetTextureIdDefault();

    /// <summary>The items as quads in drawing order, for the next <see cref="Draw"/>: no GL, so it can run while the driver still draws the frame before.</summary>
    public void Prepare(IReadOnlyList<UIDrawItem> items, int screenHeight)
    {
        _batch.Clear();
        if (items.Count == 0) return;
        // Taking new letters into an atlas makes it again and moves the letters already there: every text's
        // letters are in before the first quad points into an atlas.
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { Graphic: Text text } item) text.LinesIn(item.Rect);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case Text text: AddText(item, text, screenHeight); break;
                case Image { Sprite: { } sprite }: AddPicture(item, sprite, screenHeight); break;
                case Image image: AddPanel(item, image, screenHeight); break;
            }
        }
        _batch.Order();
    }

    /// <summary>Draws what was last <see cref="Prepare"/>d.</summary>
    public void Draw(int screenHeight)
    {
        if (_batch.Count == 0) return;
        // Mapping y up to y down mirrors every shape, so the canvas pass draws both windings.
        Batch.BeginDoubleSided();
        Rect? clip = null;
        for (var place = 0; place < _batch.Count; place++)
        {
            var state = _batch.StateAt(place);
            if (state.Clip != clip)
            {
                // Raylib sends what is queued before the scissor changes.
                if (clip is not null) EndScissorMode();
                clip = state.Clip;
                if (clip is { } c) BeginScissorMode((int)c.x, (int)(screenHeight - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
            }
            Use(state.Shading);
            _batch.Emit(place);
        }
        Use(CanvasShading.Default);
        if (clip is not null) EndScissorMode();
        Batch.EndDoubleSided();
    }

    private CanvasShading _shading;

    /// <summary>A switch of shader sends what is queued.</summary>
    private void Use(CanvasShading shading)
    {
        if (shading == _shading) return;
        if (_shading == CanvasShading.Flat) flat.End();
        else if (_shading == CanvasShading.Panel) panels.End();
        else if (_shading == CanvasShading.Textured) textured.End();
        _shading = shading;
        if (shading == CanvasShading.Flat) flat.Begin();
        else if (shading == CanvasShading.Panel) panels.Begin();
        else if (shading == CanvasShading.Textured) textured.Begin();
    }

    /// <summary>
    /// Through the panel shader, the outline a ring inside the edge and the fill what it leaves; where that shader
    /// could not be built, flat, square and without the outline.
    /// </summary>
    private void AddPanel(in UIDrawItem item, Image image, int screenHeight)
    {
        var fill = item.Color;
        if (!panels.Loaded)
        {
            _batch.BeginItem(new CanvasState(CanvasShading.Flat, _white, item.Clip));
            if (fill.a > 0f) _batch.Add(Quad(item.Rect, default, Vector3.UnitZ, item.LocalToScreen, screenHeight, fill));
            return;
        }
        _batch.BeginItem(new CanvasState(CanvasShading.Panel, _white, item.Clip));
        var outline = image.OutlineWidth > 0f ? image.OutlineColor.WithAlpha(image.OutlineColor.a * item.GroupAlpha) : Color.clear;
        var (rect, radius) = (item.Rect, CanvasGeometry.ClampedRadius(item.Rect, image.CornerRadius));
        if (outline.a > 0f)
        {
            if (PanelShading.Quad(rect, radius, image.OutlineWidth, outline, item.LocalToScreen, screenHeight, out var ring)) _batch.Add(ring);
            (rect, radius) = (CanvasGeometry.Inset(rect, image.OutlineWidth), MathF.Max(0f, radius - image.OutlineWidth));
        }
        if (fill.a > 0f && PanelShading.Quad(rect, radius, 0f, fill, item.LocalToScreen, screenHeight, out var inside)) _batch.Add(inside);
    }

    private void AddPicture(in UIDrawItem item, Sprite sprite, int screenHeight)
    {
        if (textures.Get(sprite) is not { } texture)
        {
            AddPanel(item, (Image)item.Graphic, screenHeight);
            return;
        }
        _batch.BeginItem(new CanvasState(CanvasShading.Textured, texture.Id, item.Clip));
        var uv = Rect.MinMax(Vector2.Zero, Vector2.One);
        _batch.Add(Quad(item.Rect, uv, TexturedShading.Picture, item.LocalToScreen, screenHeight, item.Color));
    }

    private void AddText(in UIDrawItem item, Text text, int screenHeight)
    {
        if (item.Color.a <= 0f) return;
        var lines = text.LinesIn(item.Rect);
        var scale = text.LaidOutFontSize / FontFace.BaseSize;
        FontFace? drawing = null;
        var atlas = Vector2.One;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var pen = line.TopLeft;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                var face = fonts.FaceFor(text.Bold, rune.Value);
                ref readonly var glyph = ref face.Glyph(rune.Value);
                if (!Rune.IsWhiteSpace(rune))
                {
                    // A letter of another face's atlas starts a run of its own.
                    if (face != drawing)
                    {
                        drawing = face;
                        var texture = face.Texture;
                        _batch.BeginItem(new CanvasState(CanvasShading.Textured, texture.Id, item.Clip));
                        atlas = new Vector2(texture.Width, texture.Height);
                    }
                    // Glyph offsets run down from the line's top; own units run up.
                    var topLeft = new Vector2(pen.X + glyph.Offset.X * scale, pen.Y - glyph.Offset.Y * scale);
                    var size = new Vector2(glyph.Source.Width, glyph.Source.Height);
                    var own = Rect.MinMax(topLeft - new Vector2(0f, size.Y * scale), topLeft + new Vector2(size.X * scale, 0f));
                    var source = new Vector2(glyph.Source.X, glyph.Source.Y);
                    var quad = Quad(own, Rect.MinMax(source / atlas, (source + size) / atlas), default, item.LocalToScreen, screenHeight, item.Color);
                    // The field's texels across and down one screen pixel.
                    quad.Normal = TexturedShading.Glyph(size.X / Vector2.Distance(quad.A, quad.D), size.Y / Vector2.Distance(quad.A, quad.B));
                    _batch.Add(quad);
                }
                pen.X += glyph.Advance * scale;
            }
        }
    }

    /// <summary>
    /// The quad over <paramref name="own"/> (own units), its corners from the top left counter-clockwise as the
    /// player sees them, each with its corner of <paramref name="uv"/> (top left at the minimum).
    /// </summary>
    private static CanvasQuad Quad(Rect own, Rect uv, Vector3 normal, in Matrix3x2 localToScreen, float screenHeight, Color color) => new()
    {
        A = CanvasGeometry.ToRaylibScreen(new Vector2(own.xMin, own.yMax), localToScreen, screenHeight),
        B = CanvasGeometry.ToRaylibScreen(new Vector2(own.xMin, own.yMin), localToScreen, screenHeight),
        C = CanvasGeometry.ToRaylibScreen(new Vector2(own.xMax, own.yMin), localToScreen, screenHeight),
        D = CanvasGeometry.ToRaylibScreen(new Vector2(own.xMax, own.yMax), localToScreen, screenHeight),
        UvA = new Vector2(uv.xMin, uv.yMin),
        UvB = new Vector2(uv.xMin, uv.yMax),
        UvC = new Vector2(uv.xMax, uv.yMax),
        UvD = new Vector2(uv.xMax, uv.yMin),
        Normal = normal,
        Color = RaylibConvert.ToRaylib(color),
        Depth = float.NaN,
    };
}
