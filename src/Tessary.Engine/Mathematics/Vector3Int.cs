/*
 * Adds and subtracts integer triples component by component into new values, with JSON handled by
 * the converter that the attribute names.
 */
namespace Tessary.Engine;

/// <summary>An integer triple: a cell with a layer.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(Vector3IntJsonConverter))]
public readonly record struct Vector3Int(int x, int y, int z)
{
    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public override string ToString() => $"({x}, {y}, {z})";
}
