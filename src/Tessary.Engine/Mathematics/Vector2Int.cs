/*
 * Adds, subtracts and scales integer pairs component by component into new values, while the
 * attribute routes System.Text.Json through the converter that writes x and y.
 */
namespace Tessary.Engine;

/// <summary>An integer pair: board cells, footprints, screen sizes.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(Vector2IntJsonConverter))]
public readonly record struct Vector2Int(int x, int y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static Vector2Int operator *(Vector2Int a, int k) => new(a.x * k, a.y * k);

    public override string ToString() => $"({x}, {y})";
}
