/*
 * Builds the runtime's resource store on first access, then reuses it.
 */
namespace Tessary.Engine;

public sealed partial class Runtime
{
    private ResourceStore? _resources;

    public ResourceStore Resources => _resources ??= new ResourceStore(Logger);
}
