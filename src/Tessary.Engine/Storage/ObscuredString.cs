using System.Text;
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>
/// A text kept in memory as its UTF-8 bytes XORed with a stream from a random key of its own; default is
/// the absent (null) text. JSON: {"hiddenValue":"base64 of the XORed bytes" or null,"cryptoKey":k}.
/// </summary>
[JsonConverter(typeof(ObscuredStringConverter))]
public readonly struct ObscuredString : IEquatable<ObscuredString>
{
    internal readonly byte[]? hiddenValue;
    internal readonly int cryptoKey;

    public ObscuredString(string? value)
    {
        cryptoKey = ObscuringKeys.NextInt();
        hiddenValue = value is null ? null : Encoding.UTF8.GetBytes(value);
        if (hiddenValue is not null) ObscuringKeys.Scramble(hiddenValue, cryptoKey);
    }

    private ObscuredString(byte[]? hidden, int key)
    {
        hiddenValue = hidden;
        cryptoKey = key;
    }

    internal static ObscuredString FromHidden(byte[]? hidden, int key) => new(hidden, key);

    public string? Value
    {
        get
        {
            if (hiddenValue is null) return null;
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
    public override int GetHashCode() => Value?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => Value ?? "";
}
