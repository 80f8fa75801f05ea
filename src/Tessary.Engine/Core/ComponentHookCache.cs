/*
 * Finds by reflection which per-frame methods a component type overrides and keeps the answer per
 * type, so attaching another component of that type costs only a lookup.
 */
namespace Tessary.Engine;

internal static class ComponentHookCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Component.OnUpdate))) hooks |= ComponentHooks.Update;
        if (Overrides(t, nameof(Component.OnLateUpdate))) hooks |= ComponentHooks.LateUpdate;
        return hooks;
    });

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's own types, which the published build keeps whole.")]
    private static bool Overrides(Type type, string method)
    {
        // NonPublic is needed because the hooks are protected internal.
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from a base class counts too: its DeclaringType is that base, not
        // Component.
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
