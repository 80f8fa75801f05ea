/*
 * Drives the JSON form shared by the obscured types. Read walks the object's members, lets
 * ReadHidden decode the hidden part, and passes both parts to Create; Write takes them from Parts
 * and hands the hidden one to WriteHidden. Derived converters supply only those four steps, so the
 * member names and checks stay in one place.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// Reads and writes the {"hiddenValue":…,"cryptoKey":…} record; a missing member or another token is a format error.
/// Public so that the source-generated JSON contexts of the game can name it; only the engine derives from it.
/// </summary>
public abstract class ObscuredRecordConverter<TValue, THidden> : JsonConverter<TValue>
{
    private const string HiddenMember = "hiddenValue";
    private const string KeyMember = "cryptoKey";

    private protected abstract THidden ReadHidden(ref Utf8JsonReader reader);
    private protected abstract void WriteHidden(Utf8JsonWriter writer, THidden hidden);
    private protected abstract TValue Create(THidden hidden, int key);
    private protected abstract (THidden hidden, int key) Parts(TValue value);

    public override TValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A JSON null becomes the default value, which for ObscuredString is the absent text.
        if (reader.TokenType == JsonTokenType.Null) return default!;
        if (reader.TokenType != JsonTokenType.StartObject) throw Malformed($"found {reader.TokenType}");
        THidden? hidden = default;
        int? key = null;
        // Tracked apart from the value, because null is a valid hidden value for a text and so
        // cannot signal a missing member.
        var hasHidden = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = reader.GetString();
            reader.Read();
            switch (member)
            {
                case HiddenMember:
                    hidden = ReadHidden(ref reader);
                    hasHidden = true;
                    break;
                case KeyMember:
                    key = reader.GetInt32();
                    break;
                default:
                    // Passes over a whole nested object or array; otherwise its closing brace
                    // could end the loop early.
                    reader.Skip();
                    break;
            }
        }
        if (!hasHidden || key is null) throw Malformed($"\"{HiddenMember}\" and \"{KeyMember}\" are both required");
        return Create(hidden!, key.Value);
    }

    public override void Write(Utf8JsonWriter writer, TValue value, JsonSerializerOptions options)
    {
        var (hidden, key) = Parts(value);
        writer.WriteStartObject();
        writer.WritePropertyName(HiddenMember);
        WriteHidden(writer, hidden);
        writer.WriteNumber(KeyMember, key);
        writer.WriteEndObject();
    }

    private static JsonException Malformed(string detail) => new($"Not a valid {typeof(TValue).Name} record: {detail}.");
}
