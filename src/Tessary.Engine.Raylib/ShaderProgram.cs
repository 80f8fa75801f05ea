using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib;

/// <summary>
/// A shader for what Raylib's batch draws, built once the window exists. One that cannot be built is said once
/// in the log, with what is drawn instead, and everything goes through Raylib's own shader.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// The start of a vertex stage: the batch's vertex inputs as Raylib binds them and the transform it sets, in
    /// the language version every shader here is written in.
    /// </summary>
    public const string VertexStageInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;

        """;

    private readonly Raylib_cs.Shader _shader;

    /// <param name="vertexShader">Null for Raylib's own vertex stage.</param>
    /// <param name="withoutIt">What the log says is drawn when the shader cannot be built.</param>
    public ShaderProgram(string? vertexShader, string fragmentShader, string withoutIt)
    {
        _shader = LoadShaderFromMemory(vertexShader, fragmentShader);
        Loaded = IsBuilt(_shader);
        if (!Loaded) Log.Warning(withoutIt);
    }

    public bool Loaded { get; }

    /// <summary>Whether Raylib built <paramref name="shader"/>: one that fails to build comes back as Raylib's own.</summary>
    public static bool IsBuilt(Raylib_cs.Shader shader) => IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The shader, for meshes drawn outside the batch; none when it could not be built.</summary>
    public Raylib_cs.Shader? Shader => Loaded ? _shader : null;

    /// <summary>What is queued from here on is drawn through this shader, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (Loaded) BeginShaderMode(_shader);
    }

    /// <summary>Back to Raylib's shader.</summary>
    public void End()
    {
        if (Loaded) EndShaderMode();
    }

    public void Dispose()
    {
        if (Loaded) UnloadShader(_shader);
    }
}
