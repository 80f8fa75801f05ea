using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// The integer vectors as {"x":1,"y":2} and {"x":1,"y":2,"z":3}. Their members are properties, which the
/// field-based records of <see cref="JsonUtility"/> would otherwise leave out, writing an empty object.
/// A missing member reads as 0; unknown members are skipped. Public so that the source-generated JSON contexts of
/// the game can name it; only the engine derives from it.
/// </summary>
public abstract class IntVectorJsonConverter<T> : JsonConverter<T>
{
    private static readonly string[] AxisNames = ["x", "y", "z"];

    private protected abstract int Dimensions { get; }
    private protected abstract T Create(ReadOnlySpan<int> axes);
    private protected abstract int Axis(T value, int index);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}, found {reader.TokenType}.");
        Span<int> axes = stackalloc int[3];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var index = Array.IndexOf(AxisNames, reader.GetString());
            reader.Read();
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
