/*
 * Defines value types that keep an int, a bool or a text XORed in memory, together with their JSON
 * converters. Constructing one draws a key from ObscuringKeys and stores only the hidden form and
 * that key; reading Value reverses the XOR, and operators, equality and hashing work on that
 * result. The converters share one record reader and writer, which moves the hidden form and key
 * as they are, so a saved value comes back under the same key. Int and bool use a single XOR,
 * while text uses the byte stream of ObscuringKeys.Scramble.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// An integer kept in memory as value XOR a random key of its own, so a memory scanner does not find the
/// plain number. Behaves as an int in arithmetic and comparisons. JSON: {"hiddenValue":h,"cryptoKey":k}
/// with value = h XOR k.
/// </summary>
[JsonConverter(typeof(ObscuredIntConverter))]
public readonly struct ObscuredInt : IEquatable<ObscuredInt>, IComparable<ObscuredInt>, IFormattable
{
    internal readonly int hiddenValue;
    internal readonly int cryptoKey;

    /// <summary>
    /// Draws a new key for each instance, so two instances of the same number usually differ in
    /// memory.
    /// </summary>
    public ObscuredInt(int value) : this(value, ObscuringKeys.NextInt()) { }

    /// <summary>
    /// Takes the plain value, not the hidden one: 20 with key 7 is stored as 19, and 19 ^ 7 gives
    /// 20.
    /// </summary>
    internal ObscuredInt(int value, int key)
    {
        cryptoKey = key;
        hiddenValue = value ^ key;
    }

    /// <summary>
    /// The XOR here and the one in the constructor cancel out, so the stored fields equal the
    /// arguments.
    /// </summary>
    internal static ObscuredInt FromHidden(int hidden, int key) => new(hidden ^ key, key);

    public int Value => hiddenValue ^ cryptoKey;

    public static implicit operator ObscuredInt(int value) => new(value);
    public static implicit operator int(ObscuredInt value) => value.Value;

    /// <summary>
    /// This and the operators below decode, compute as int and wrap the result under a new key; the
    /// operands stay unchanged.
    /// </summary>
    public static ObscuredInt operator ++(ObscuredInt a) => new(a.Value + 1);
    public static ObscuredInt operator --(ObscuredInt a) => new(a.Value - 1);
    public static ObscuredInt operator -(ObscuredInt a) => new(-a.Value);
    public static ObscuredInt operator +(ObscuredInt a, ObscuredInt b) => new(a.Value + b.Value);
    public static ObscuredInt operator -(ObscuredInt a, ObscuredInt b) => new(a.Value - b.Value);
    public static ObscuredInt operator *(ObscuredInt a, ObscuredInt b) => new(a.Value * b.Value);
    /// <summary>
    /// As with int, a zero divisor throws DivideByZeroException, here and in the remainder.
    /// </summary>
    public static ObscuredInt operator /(ObscuredInt a, ObscuredInt b) => new(a.Value / b.Value);
    public static ObscuredInt operator %(ObscuredInt a, ObscuredInt b) => new(a.Value % b.Value);
    public static bool operator ==(ObscuredInt a, ObscuredInt b) => a.Value == b.Value;
    public static bool operator !=(ObscuredInt a, ObscuredInt b) => a.Value != b.Value;
    public static bool operator <(ObscuredInt a, ObscuredInt b) => a.Value < b.Value;
    public static bool operator >(ObscuredInt a, ObscuredInt b) => a.Value > b.Value;
    public static bool operator <=(ObscuredInt a, ObscuredInt b) => a.Value <= b.Value;
    public static bool operator >=(ObscuredInt a, ObscuredInt b) => a.Value >= b.Value;

    public bool Equals(ObscuredInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredInt other && Equals(other);
    /// <summary>
    /// Must depend on the decoded value alone: comparing or hashing the raw fields would make equal
    /// numbers with different keys look different in a dictionary.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ObscuredInt other) => Value.CompareTo(other.Value);
    /// <summary>
    /// Uses the current culture, as int does by default, so the text is for display; the JSON form
    /// does not pass through here.
    /// </summary>
    public override string ToString() => Value.ToString(CultureInfo.CurrentCulture);
    public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider);
}

/// <summary>A boolean kept obscured like <see cref="ObscuredInt"/>. JSON: {"hiddenValue":h,"cryptoKey":k}, true when h XOR k is not 0.</summary>
[JsonConverter(typeof(ObscuredBoolConverter))]
public readonly struct ObscuredBool : IEquatable<ObscuredBool>
{
    internal readonly int hiddenValue;
    internal readonly int cryptoKey;

    /// <summary>
    /// True is hidden as 1 and false as 0: with key 6, true is stored as 7 and false as 6.
    /// </summary>
    public ObscuredBool(bool value) : this(value ? 1 : 0, ObscuringKeys.NextInt()) { }

    private ObscuredBool(int plain, int key)
    {
        cryptoKey = key;
        hiddenValue = plain ^ key;
    }

    internal static ObscuredBool FromHidden(int hidden, int key) => new(hidden ^ key, key);

    /// <summary>
    /// Tests for nonzero rather than 1, so a record with hidden 4 and key 6 (4 ^ 6 = 2) is also
    /// true.
    /// </summary>
    public bool Value => (hiddenValue ^ cryptoKey) != 0;

    public static implicit operator ObscuredBool(bool value) => new(value);
    public static implicit operator bool(ObscuredBool value) => value.Value;

    public static bool operator !(ObscuredBool a) => !a.Value;
    public static bool operator ==(ObscuredBool a, ObscuredBool b) => a.Value == b.Value;
    public static bool operator !=(ObscuredBool a, ObscuredBool b) => a.Value != b.Value;

    public bool Equals(ObscuredBool other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredBool other && Equals(other);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString();
}

/// <summary>
/// A text kept in memory as its UTF-8 bytes XORed with a stream from a random key of its own; default is
/// the absent (null) text. JSON: {"hiddenValue":"base64 of the XORed bytes" or null,"cryptoKey":k}.
/// </summary>
[JsonConverter(typeof(ObscuredStringConverter))]
public readonly struct ObscuredString : IEquatable<ObscuredString>
{
    /// <summary>
    /// Copies of the struct share this array, so it must not be changed after construction. Null
    /// means the absent text, whose key is then not used for decoding.
    /// </summary>
    internal readonly byte[]? hiddenValue;
    internal readonly int cryptoKey;

    public ObscuredString(string? value)
    {
        cryptoKey = ObscuringKeys.NextInt();
        hiddenValue = value is null ? null : Encoding.UTF8.GetBytes(value);
        // GetBytes returned a new array, so it can be scrambled in place without touching the
        // caller's data.
        if (hiddenValue is not null) ObscuringKeys.Scramble(hiddenValue, cryptoKey);
    }

    private ObscuredString(byte[]? hidden, int key)
    {
        hiddenValue = hidden;
        cryptoKey = key;
    }

    /// <summary>
    /// Expects bytes that are already scrambled with this key, and keeps the array itself without
    /// copying it; the caller must not modify it afterwards.
    /// </summary>
    internal static ObscuredString FromHidden(byte[]? hidden, int key) => new(hidden, key);

    public string? Value
    {
        get
        {
            if (hiddenValue is null) return null;
            // Scramble works in place, so decoding needs a copy. Without it the first read would
            // leave plain bytes in the field and the second would return garbled text.
            var plain = (byte[])hiddenValue.Clone();
            ObscuringKeys.Scramble(plain, cryptoKey);
            return Encoding.UTF8.GetString(plain);
        }
    }

    public static implicit operator ObscuredString(string? value) => new(value);
    public static implicit operator string?(ObscuredString value) => value.Value;

    public static bool operator ==(ObscuredString a, ObscuredString b) => a.Equals(b);
    public static bool operator !=(ObscuredString a, ObscuredString b) => !a.Equals(b);
    // Without these, comparing with a string literal is ambiguous with string's own operators.
    public static bool operator ==(ObscuredString a, string? b) => a.Value == b;
    public static bool operator !=(ObscuredString a, string? b) => a.Value != b;
    public static bool operator ==(string? a, ObscuredString b) => a == b.Value;
    public static bool operator !=(string? a, ObscuredString b) => a != b.Value;

    public bool Equals(ObscuredString other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredString other && Equals(other);
    /// <summary>
    /// Ordinal hashing matches the ordinal comparison of string equality; an absent text hashes to
    /// 0.
    /// </summary>
    public override int GetHashCode() => Value?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => Value ?? "";
}

/// <summary>
/// Supplies the random keys and the reversible byte stream behind the obscured types.
/// </summary>
internal static class ObscuringKeys
{
    /// <summary>
    /// The upper bound is exclusive, so int.MaxValue is never drawn; a key read from JSON may still
    /// have that value.
    /// </summary>
    public static int NextInt() => Random.Shared.Next(int.MinValue, int.MaxValue);

    /// <summary>XORs in place with an xorshift stream seeded by the key; applying it twice restores the data.</summary>
    public static void Scramble(Span<byte> data, int key)
    {
        // Setting the lowest bit keeps the state from being 0, where the shifts would yield 0
        // forever and leave the data unchanged. The unsigned type makes the right shift fill with
        // zeros.
        var state = (uint)key | 1u;
        for (var i = 0; i < data.Length; i++)
        {
            // With key 1 the state goes from 1 to 0x2001, stays there after the right shift, and
            // ends as 0x42021. Its low byte 0x21 turns the first data byte 0x41 into 0x60.
            // Changing a shift or their order would make texts already saved as JSON unreadable.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            data[i] ^= (byte)state;
        }
    }
}

/// <summary>Reads and writes the {"hiddenValue":…,"cryptoKey":…} record; a missing member or another token is a format error.</summary>
internal abstract class ObscuredRecordConverter<TValue, THidden> : JsonConverter<TValue>
{
    private const string HiddenMember = "hiddenValue";
    private const string KeyMember = "cryptoKey";

    protected abstract THidden ReadHidden(ref Utf8JsonReader reader);
    protected abstract void WriteHidden(Utf8JsonWriter writer, THidden hidden);
    protected abstract TValue Create(THidden hidden, int key);
    protected abstract (THidden hidden, int key) Parts(TValue value);

    public override TValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Null yields the default value: 0, false or the absent text.
        if (reader.TokenType == JsonTokenType.Null) return default!;
        if (reader.TokenType != JsonTokenType.StartObject) throw Malformed($"found {reader.TokenType}");
        THidden? hidden = default;
        int? key = null;
        // Needed because a text's hidden value may be present and null.
        var hasHidden = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = reader.GetString();
            // Moves from the member name to its value, which the cases below expect as the current
            // token. If a member is repeated, the last one wins.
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
                    // Consumes an unknown member whole, so the end of a nested object is not taken
                    // for the end of the record.
                    reader.Skip();
                    break;
            }
        }
        if (!hasHidden || key is null) throw Malformed($"\"{HiddenMember}\" and \"{KeyMember}\" are both required");
        return Create(hidden!, key.Value);
    }

    public override void Write(Utf8JsonWriter writer, TValue value, JsonSerializerOptions options)
    {
        // Writes the stored parts without decoding or drawing a new key, so an unchanged value
        // produces the same JSON each time.
        var (hidden, key) = Parts(value);
        writer.WriteStartObject();
        writer.WritePropertyName(HiddenMember);
        WriteHidden(writer, hidden);
        writer.WriteNumber(KeyMember, key);
        writer.WriteEndObject();
    }

    private static JsonException Malformed(string detail) => new($"Not a valid {typeof(TValue).Name} record: {detail}.");
}

/// <summary>
/// Handles the hidden part as a JSON number for the int and bool converters, which add only
/// construction and taking apart.
/// </summary>
internal abstract class ObscuredIntRecordConverter<TValue> : ObscuredRecordConverter<TValue, int>
{
    protected override int ReadHidden(ref Utf8JsonReader reader) => reader.GetInt32();
    protected override void WriteHidden(Utf8JsonWriter writer, int hidden) => writer.WriteNumberValue(hidden);
}

internal sealed class ObscuredIntConverter : ObscuredIntRecordConverter<ObscuredInt>
{
    protected override ObscuredInt Create(int hidden, int key) => ObscuredInt.FromHidden(hidden, key);
    protected override (int hidden, int key) Parts(ObscuredInt value) => (value.hiddenValue, value.cryptoKey);
}

internal sealed class ObscuredBoolConverter : ObscuredIntRecordConverter<ObscuredBool>
{
    protected override ObscuredBool Create(int hidden, int key) => ObscuredBool.FromHidden(hidden, key);
    protected override (int hidden, int key) Parts(ObscuredBool value) => (value.hiddenValue, value.cryptoKey);
}

internal sealed class ObscuredStringConverter : ObscuredRecordConverter<ObscuredString, byte[]?>
{
    /// <summary>
    /// A null token stands for the absent text; a string is decoded from base64 into a new array,
    /// which the resulting ObscuredString then owns.
    /// </summary>
    protected override byte[]? ReadHidden(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.GetBytesFromBase64();

    protected override void WriteHidden(Utf8JsonWriter writer, byte[]? hidden)
    {
        if (hidden is null) writer.WriteNullValue();
        else writer.WriteBase64StringValue(hidden);
    }

    protected override ObscuredString Create(byte[]? hidden, int key) => ObscuredString.FromHidden(hidden, key);
    protected override (byte[]? hidden, int key) Parts(ObscuredString value) => (value.hiddenValue, value.cryptoKey);
}
