/*
 * Gives each runtime its own template registry, empty until templates are registered.
 */
namespace Tessary.Engine;

public sealed partial class Runtime
{
    public TemplateRegistry Templates { get; } = new();
}
