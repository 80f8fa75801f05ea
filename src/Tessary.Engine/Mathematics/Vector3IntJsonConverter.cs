/*
 * Fits the shared JSON converter to three axes, with index 2 reaching z through the switch's
 * default arm.
 */
namespace Tessary.Engine;

public sealed class Vector3IntJsonConverter : IntVectorJsonConverter<Vector3Int>
{
    private protected override int Dimensions => 3;
    private protected override Vector3Int Create(ReadOnlySpan<int> axes) => new(axes[0], axes[1], axes[2]);
    private protected override int Axis(Vector3Int value, int index) => index switch { 0 => value.x, 1 => value.y, _ => value.z };
}
