using System.Numerics;
using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The interface's pictures and text through one shader, so text next to an icon costs no shader switch. A
/// picture is its texel times the vertex colour; a glyph is read from its font's distance field and turned
/// into coverage over one screen pixel: sharp edges without blur at every size. The glyph quad's vertices
/// carry how many screen pixels one step of the field spans, as the ratio of their normal's first two
/// components (a picture's normal has none along the first), which leaves the shader a multiply and a clamp.
/// </summary>
internal sealed class TexturedShading : IDisposable
{
    private const string VertexShader = ShaderProgram.VertexStageInputs + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragGlyph;
        flat out float fragPixelsPerStep;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragGlyph = vertexNormal.x > 0.0 ? 1.0 : 0.0;
            fragPixelsPerStep = vertexNormal.x > 0.0 ? vertexNormal.y / vertexNormal.x : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The atlas holds 128 at a glyph's edge, more inside, less outside, read back as alpha in 0..1.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragGlyph;
        flat in float fragPixelsPerStep;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const float Edge = 128.0 / 255.0;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 glyph = vec4(1.0, 1.0, 1.0, clamp((texel.a - Edge) * fragPixelsPerStep + 0.5, 0.0, 1.0));
            finalColor = mix(texel, glyph, fragGlyph) * fragColor;
        }
        """;

    /// <summary>Texels from a glyph's edge for a step of 1 in its field: the rasteriser moves 64 of 255 a texel.</summary>
    private const float TexelsPerStep = 255f / 64f;

    /// <summary>
    /// The field reaches two texels either side of the edge. Drawn so small that this is under half a pixel, the
    /// coverage ramp is kept from outgrowing the field's whole range, or its ends would leave a haze over the glyph's
    /// quad: the edges get sharper than a pixel instead.
    /// </summary>
    private const float LeastPixelsPerStep = 1.05f;

    private readonly ShaderProgram _program = new(VertexShader, FragmentShader, "The text shader could not be built; text is drawn from its distance field as it is, with soft edges.");

    /// <summary>What is queued from here on is drawn through this shader, until <see cref="End"/>.</summary>
    public void Begin() => _program.Begin();

    /// <summary>Back to Raylib's shader.</summary>
    public void End() => _program.End();

    /// <summary>The normal of a glyph's vertices, drawn with these texels of its atlas across and down one screen pixel.</summary>
    public static Vector3 Glyph(float texelsAcrossPixel, float texelsDownPixel)
    {
        // The root mean square of the two, as a turned or unevenly scaled glyph has.
        var texelsPerPixel = MathF.Sqrt(0.5f * (texelsAcrossPixel * texelsAcrossPixel + texelsDownPixel * texelsDownPixel));
        return new Vector3(1f, MathF.Max(TexelsPerStep / texelsPerPixel, LeastPixelsPerStep), 0f);
    }

    /// <summary>The normal of a picture's vertices.</summary>
    public static Vector3 Picture => Vector3.UnitZ;

    public void Dispose() => _program.Dispose();
}
