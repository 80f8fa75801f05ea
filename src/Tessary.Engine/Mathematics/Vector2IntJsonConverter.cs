namespace Tessary.Engine;

internal sealed class Vector2IntJsonConverter : IntVectorJsonConverter<Vector2Int>
{
    protected override int Dimensions => 2;
    protected override Vector2Int Create(ReadOnlySpan<int> axes) => new(axes[0], axes[1]);
    protected override int Axis(Vector2Int value, int index) => index == 0 ? value.x : value.y;
}
