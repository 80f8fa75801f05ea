/*
 * Gives each runtime its own colour set, never replaced afterwards.
 */
namespace Tessary.Engine;

public sealed partial class Runtime
{
    public ShaderGlobals ShaderGlobals { get; } = new();
}
