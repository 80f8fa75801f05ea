/*
 * Fits the shared JSON converter to two axes: Read ends in Create, Write calls Axis with 0 and 1.
 */
namespace Tessary.Engine;

public sealed class Vector2IntJsonConverter : IntVectorJsonConverter<Vector2Int>
{
    private protected override int Dimensions => 2;
    private protected override Vector2Int Create(ReadOnlySpan<int> axes) => new(axes[0], axes[1]);
    private protected override int Axis(Vector2Int value, int index) => index == 0 ? value.x : value.y;
}
