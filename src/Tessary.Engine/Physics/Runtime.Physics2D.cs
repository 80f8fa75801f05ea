/*
 * Gives each runtime its own collider list, created with it.
 */
namespace Tessary.Engine;

public sealed partial class Runtime
{
    public PhysicsWorld Physics2D { get; } = new();
}
