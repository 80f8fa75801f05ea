using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>Small helpers over Raylib's vertex batch, which every shape here is drawn through.</summary>
internal static class Batch
{
    /// <summary>
    /// Flat colour through Raylib's white default texture. Needed before every untextured shape: the batch
    /// keeps the last texture for a following draw of the same kind (glyph quads, then a ring of quads).
    /// </summary>
    public static void Untextured() => Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

    /// <summary>
    /// Both windings from here on. The cull switch holds for whatever the batch draws after it, so what is
    /// queued goes out first.
    /// </summary>
    public static void BeginDoubleSided()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Draws the double-sided shapes queued, then culls back faces again.</summary>
    public static void EndDoubleSided()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The colour of the vertices that follow.</summary>
    public static void Color(Color color)
    {
        var bytes = RaylibConvert.ToRaylib(color);
        BatchVertices.Color4ub(bytes.R, bytes.G, bytes.B, bytes.A);
    }
}
