/*
 * Reads and writes integer vectors as JSON objects through one shared base class. Read collects
 * numbers by axis name into a span and passes it to Create; Write asks Axis for each index in
 * turn. The sealed converters supply the size and both mappings, which must agree on the order x,
 * y, z.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// The integer vectors as {"x":1,"y":2} and {"x":1,"y":2,"z":3}. Their members are properties, which the
/// field-based records of <see cref="JsonUtility"/> would otherwise leave out, writing an empty object.
/// A missing member reads as 0; unknown members are skipped.
/// </summary>
internal abstract class IntVectorJsonConverter<T> : JsonConverter<T>
{
    private static readonly string[] AxisNames = ["x", "y", "z"];

    protected abstract int Dimensions { get; }
    protected abstract T Create(ReadOnlySpan<int> axes);
    protected abstract int Axis(T value, int index);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}.");
        // Sized for the larger vector; the slice at the end hands Create just the first Dimensions
        // entries.
        Span<int> axes = stackalloc int[3];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // An unknown name gives -1. For a two-axis vector "z" gives 2, which fails the check
            // against Dimensions, so its value is skipped as well.
            var index = Array.IndexOf(AxisNames, reader.GetString());
            reader.Read();
            // Skip passes over a whole nested object or array, so an inner closing brace cannot
            // end the loop early.
            if (index >= 0 && index < Dimensions) axes[index] = reader.GetInt32();
            else reader.Skip();
        }
        return Create(axes[..Dimensions]);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (var i = 0; i < Dimensions; i++) writer.WriteNumber(AxisNames[i], Axis(value, i));
        writer.WriteEndObject();
    }
}

internal sealed class Vector2IntJsonConverter : IntVectorJsonConverter<Vector2Int>
{
    protected override int Dimensions => 2;
    protected override Vector2Int Create(ReadOnlySpan<int> axes) => new(axes[0], axes[1]);
    protected override int Axis(Vector2Int value, int index) => index == 0 ? value.x : value.y;
}

internal sealed class Vector3IntJsonConverter : IntVectorJsonConverter<Vector3Int>
{
    protected override int Dimensions => 3;
    protected override Vector3Int Create(ReadOnlySpan<int> axes) => new(axes[0], axes[1], axes[2]);
    protected override int Axis(Vector3Int value, int index) => index switch { 0 => value.x, 1 => value.y, _ => value.z };
}
