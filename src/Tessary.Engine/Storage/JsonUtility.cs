using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessary.Engine;

/// <summary>
/// JSON for game records, field-based: public instance fields and private ones marked
/// <see cref="SerializeFieldAttribute"/>, never properties, static or <see cref="NonSerializedAttribute"/>
/// fields. Members carry the field names as written, in declaration order (base class fields first).
/// Enums are written as their numbers. System.Text.Json underneath; malformed text throws <see cref="JsonException"/>.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    public static string ToJson(object? obj, bool indented = false) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), indented ? Indented : Compact);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    public static T FromJson<T>(string text) =>
        JsonSerializer.Deserialize<T>(text, Compact) ?? throw new JsonException($"The JSON text is null, not a {typeof(T).Name}.");

    /// <summary>
    /// Writes and reads back a fresh <typeparamref name="T"/> on a worker thread, so that the serializer's
    /// metadata and code for the type are built before its first real use, beside other start-up work.
    /// Nothing is stored.
    /// </summary>
    public static Task PrepareAsync<T>() where T : new() => Task.Run(static () => FromJson<T>(ToJson(new T(), indented: true)));

    /// <summary>Sets the fields of <paramref name="target"/> that the text names; the others keep their values.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    public static void FromJsonOverwrite(string text, object target)
    {
        var type = target.GetType();
        if (type.IsValueType) throw new ArgumentException("A boxed struct cannot be overwritten in place; use FromJson.", nameof(target));
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object for {type.Name}, found {document.RootElement.ValueKind}.");
        foreach (var member in Compact.GetTypeInfo(type).Properties)
        {
            if (member.Set is { } set && document.RootElement.TryGetProperty(member.Name, out var element))
                set(target, element.Deserialize(member.PropertyType, Compact));
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IndentSize = 4,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseFields } },
        };
        options.MakeReadOnly();
        return options;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's own types, which the published build keeps whole.")]
    private static void UseFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        foreach (var field in SerializedFields(info.Type))
        {
            var member = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            member.Get = field.GetValue;
            if (!field.IsInitOnly) member.Set = field.SetValue;
            info.Properties.Add(member);
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The game's own types, which the published build keeps whole.")]
    private static IEnumerable<FieldInfo> SerializedFields(Type type)
    {
        var lineage = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) lineage.Push(t);
        foreach (var t in lineage)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var field in declared.OrderBy(static f => f.MetadataToken))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))) yield return field;
            }
        }
    }
}
