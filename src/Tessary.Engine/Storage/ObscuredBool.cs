/*
 * Holds a true/false value as two ints, the XORed 0 or 1 and its key, and decodes it on every read
 * of Value. The conversions, operators, equality and hash all go through Value, so two trues match
 * whatever their keys. ObscuredBoolConverter saves the two ints and rebuilds the value with
 * FromHidden.
 */
using System.Text.Json.Serialization;

namespace Tessary.Engine;

/// <summary>A boolean kept obscured like <see cref="ObscuredInt"/>. JSON: {"hiddenValue":h,"cryptoKey":k}, true when h XOR k is not 0.</summary>
[JsonConverter(typeof(ObscuredBoolConverter))]
public readonly struct ObscuredBool : IEquatable<ObscuredBool>
{
    internal readonly int hiddenValue;
    internal readonly int cryptoKey;

    public ObscuredBool(bool value) : this(value ? 1 : 0, ObscuringKeys.NextInt()) { }

    private ObscuredBool(int plain, int key)
    {
        cryptoKey = key;
        hiddenValue = plain ^ key;
    }

    internal static ObscuredBool FromHidden(int hidden, int key) => new(hidden ^ key, key);

    /// <summary>
    /// A result other than 0 counts as true: hidden 8 with key 12 gives 4, so true. A default
    /// instance has 0 in both fields and is false.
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
