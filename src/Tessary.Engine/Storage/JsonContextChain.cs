using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessary.Engine;

/// <summary>
/// The JSON metadata of a type from the contexts of the assemblies it is made of (the type itself, its elements
/// and its generic arguments), then from the engine's own. A type that no context lists is not supported.
/// </summary>
internal sealed class JsonContextChain : IJsonTypeInfoResolver
{
    public static JsonContextChain Instance { get; } = new();

    private readonly Lock _gate = new();
    private readonly HashSet<Assembly> _looked = [];
    private IJsonTypeInfoResolver[] _contexts = [EngineJsonContext.Default];

    private JsonContextChain() { }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        LookForContexts(type);
        foreach (var context in Volatile.Read(ref _contexts))
            if (context.GetTypeInfo(type, options) is { } info) return info;
        return null;
    }

    private void LookForContexts(Type type)
    {
        if (type.GetElementType() is { } element) LookForContexts(element);
        if (type.IsGenericType)
            foreach (var argument in type.GetGenericArguments()) LookForContexts(argument);
        lock (_gate)
        {
            if (!_looked.Add(type.Assembly)) return;
            if (type.Assembly.GetCustomAttribute<JsonContextAttribute>() is not { } named) return;
            var context = (IJsonTypeInfoResolver)Activator.CreateInstance(named.ContextType)!;
            Volatile.Write(ref _contexts, [context, .. _contexts]);
        }
    }
}
