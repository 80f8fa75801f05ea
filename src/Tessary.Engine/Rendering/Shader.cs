/*
 * Forwards to the colour set of whichever runtime Runtime.Require returns.
 */
namespace Tessary.Engine;

/// <summary>Global shader colours for game code.</summary>
public static class Shader
{
    public static void SetGlobalColor(string name, Color color) => Runtime.Require().ShaderGlobals.SetColor(name, color);
    /// <summary>
    /// A name never set gives the default Color.
    /// </summary>
    public static Color GetGlobalColor(string name) => Runtime.Require().ShaderGlobals.GetColor(name);
}
