using Raylib_cs;

namespace Tessary.Engine.Raylib;

/// <summary>
/// Untextured surfaces through a shader that writes the vertex colour and nothing else. Raylib's own shader
/// samples its one-pixel white texture for every pixel, which gives the same colour but is most of what a flat
/// surface costs under a software GL. Opaque surfaces are drawn without blending as well: at full opacity the
/// blend gives the surface's own colour, yet reads back every pixel it covers.
/// </summary>
internal sealed class FlatShading : IDisposable
{
    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly ShaderProgram _program = new(null, FragmentShader, "The flat-colour shader could not be built; flat surfaces are drawn through the default shader.");
    private bool _opaque;

    /// <summary>The shader, for meshes drawn outside Raylib's vertex batch; none when it could not be built.</summary>
    public Raylib_cs.Shader? Shader => _program.Shader;

    /// <summary>
    /// What is queued from here on is drawn flat, until <see cref="End"/> or a textured draw's
    /// <see cref="EndShaderMode"/>; <paramref name="opaque"/> when every colour that follows has full opacity.
    /// </summary>
    public void Begin(bool opaque = false)
    {
        _program.Begin();
        Blend(opaque);
    }

    /// <summary>Back to Raylib's shader, with blending.</summary>
    public void End()
    {
        Blend(opaque: false);
        _program.End();
    }

    private void Blend(bool opaque)
    {
        if (opaque == _opaque) return;
        // The blend switch holds for whatever the batch draws after it, so what is queued goes out first.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        _opaque = opaque;
    }

    public void Dispose() => _program.Dispose();
}
