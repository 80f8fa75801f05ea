namespace Tessary.Engine;

/// <summary>Bit masks of collision layers: layer n is bit 1 &lt;&lt; n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    public static int Of(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
