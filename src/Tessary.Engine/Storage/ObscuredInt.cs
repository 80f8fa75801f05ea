/*
 * Wraps an int so that only its XORed form and the key sit in the fields; the plain number is
 * computed on each read of Value. Conversions, arithmetic, comparisons, hashing and formatting all
 * start from Value, and each arithmetic result is built by the public constructor under a newly
 * drawn key. ObscuredIntConverter saves the two fields and restores them with FromHidden.
 */
using System.Globalization;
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

    public ObscuredInt(int value) : this(value, ObscuringKeys.NextInt()) { }

    /// <summary>
    /// With value 5 and key 12 the hidden value is 9, and 9 ^ 12 gives 5 back.
    /// </summary>
    internal ObscuredInt(int value, int key)
    {
        cryptoKey = key;
        hiddenValue = value ^ key;
    }

    /// <summary>
    /// Decodes first because the constructor expects a plain value; XORing again with the same key
    /// restores exactly the hidden value that was passed in.
    /// </summary>
    internal static ObscuredInt FromHidden(int hidden, int key) => new(hidden ^ key, key);

    public int Value => hiddenValue ^ cryptoKey;

    public static implicit operator ObscuredInt(int value) => new(value);
    public static implicit operator int(ObscuredInt value) => value.Value;

    public static ObscuredInt operator ++(ObscuredInt a) => new(a.Value + 1);
    public static ObscuredInt operator --(ObscuredInt a) => new(a.Value - 1);
    public static ObscuredInt operator -(ObscuredInt a) => new(-a.Value);
    public static ObscuredInt operator +(ObscuredInt a, ObscuredInt b) => new(a.Value + b.Value);
    public static ObscuredInt operator -(ObscuredInt a, ObscuredInt b) => new(a.Value - b.Value);
    public static ObscuredInt operator *(ObscuredInt a, ObscuredInt b) => new(a.Value * b.Value);
    /// <summary>
    /// Division and remainder behave as for int: a divisor of 0 throws DivideByZeroException.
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
    /// Hashes the decoded number, since equal values usually carry different keys and must still
    /// share a hash.
    /// </summary>
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(ObscuredInt other) => Value.CompareTo(other.Value);
    public override string ToString() => Value.ToString(CultureInfo.CurrentCulture);
    public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider);
}
