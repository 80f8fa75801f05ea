using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// The interface's pictures and text through one shader, so text next to an icon costs no shader switch. A
/// picture is its texel times the vertex colour; a glyph, marked by its vertices' normal, is read from its
/// font's distance field and turned into coverage over one screen pixel, the pixel's size in texels taken
/// from how fast the texture coordinates change across the screen: sharp edges without blur at every size.
/// </summary>
internal sealed class TexturedShading : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragGlyph;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragGlyph = vertexNormal.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The atlas holds 128 at a glyph's edge and changes by 64 for each texel away from it (the rasteriser's
    // scale), read back as alpha in 0..1. Derivatives are taken for every pixel: they are undefined in a branch.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragGlyph;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const float Edge = 128.0 / 255.0;
        const float TexelsPerStep = 255.0 / 64.0;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 across = dFdx(fragTexCoord) * size;
            vec2 down = dFdy(fragTexCoord) * size;
            float texelsPerPixel = max(sqrt(0.5 * (dot(across, across) + dot(down, down))), 1e-4);
            float pixelsInside = (texel.a - Edge) * TexelsPerStep / texelsPerPixel;
            vec4 glyph = vec4(1.0, 1.0, 1.0, clamp(pixelsInside + 0.5, 0.0, 1.0));
            finalColor = mix(texel, glyph, fragGlyph) * fragColor;
        }
        """;

    private readonly Raylib_cs.Shader _shader;
    private readonly bool _loaded;

    public TexturedShading()
    {
        _shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        _loaded = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_loaded) Log.Warning("The text shader could not be built; text is drawn from its distance field as it is, with soft edges.");
    }

    /// <summary>What is queued from here on is drawn through this shader, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (_loaded) BeginShaderMode(_shader);
    }

    /// <summary>Back to Raylib's shader.</summary>
    public void End()
    {
        if (_loaded) EndShaderMode();
    }

    /// <summary>Whether the vertices that follow are glyphs (else pictures).</summary>
    public static void Glyphs(bool glyphs)
    {
        if (glyphs) Rlgl.Normal3f(1f, 0f, 0f);
        else Rlgl.Normal3f(0f, 0f, 1f);
    }

    public void Dispose()
    {
        if (_loaded) UnloadShader(_shader);
    }
}
