using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessary.Engine;

/// <summary>
/// JSON for game records, field-based: public instance fields and the non-public ones marked
/// <see cref="System.Text.Json.Serialization.JsonIncludeAttribute"/>, never properties, static or
/// <see cref="System.Text.Json.Serialization.JsonIgnoreAttribute"/> fields. Members carry the field names as written,
/// in declaration order (base class fields first). Enums are written as their numbers. The metadata comes from
/// the source-generated context of the record's assembly (<see cref="JsonContextAttribute"/>); malformed text
/// throws <see cref="JsonException"/>, a type no context lists <see cref="NotSupportedException"/>.
/// </summary>
public static class JsonUtility
{
    private static readonly IJsonTypeInfoResolver Records = JsonContextChain.Instance.WithAddedModifier(FieldsOnly);
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    public static string ToJson(object? obj, bool indented = false) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, (indented ? Indented : Compact).GetTypeInfo(obj.GetType()));

    public static T FromJson<T>(string text) =>
        JsonSerializer.Deserialize(text, Compact.TypeInfo<T>()) ?? throw new JsonException($"The JSON text is null, not a {typeof(T).Name}.");

    /// <summary>
    /// Writes and reads back a fresh <typeparamref name="T"/>, so that the serializer's metadata and code for the
    /// type are built before its first real use (on a worker, beside other start-up work). Nothing is stored.
    /// </summary>
    public static void Prepare<T>() where T : new() => FromJson<T>(ToJson(new T(), indented: true));

    /// <summary>The metadata of <typeparamref name="T"/> that <paramref name="options"/> resolve.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>(this JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        // The generated metadata keeps its fields only where the options include fields too.
        var options = new JsonSerializerOptions { WriteIndented = indented, IndentSize = 4, IncludeFields = true, TypeInfoResolver = Records };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Keeps an object's fields, dropping its properties, base class fields first, each class's in declaration order.</summary>
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var fields = info.Properties
            .Select(static member => (member, field: member.AttributeProvider as FieldInfo))
            .Where(static entry => entry.field is not null)
            .OrderBy(static entry => Depth(entry.field!.DeclaringType!))
            .ThenBy(static entry => DeclarationIndex(entry.field!))
            .Select(static entry => entry.member)
            .ToList();
        info.Properties.Clear();
        foreach (var member in fields) info.Properties.Add(member);
    }

    /// <summary>
    /// The field's place among its class's own fields. Reflection lists them in declaration order, under the JIT
    /// and in the ahead-of-time build alike, where a field has no metadata token to order by.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The fields the serializer's metadata names are kept with their class.")]
    private static int DeclarationIndex(FieldInfo field) =>
        Array.FindIndex(field.DeclaringType!.GetFields(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
            declared => declared.Name == field.Name);

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }
}
