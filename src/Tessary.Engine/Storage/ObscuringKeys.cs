namespace Tessary.Engine;

internal static class ObscuringKeys
{
    public static int NextInt() => Random.Shared.Next(int.MinValue, int.MaxValue);

    /// <summary>XORs in place with an xorshift stream seeded by the key; applying it twice restores the data.</summary>
    public static void Scramble(Span<byte> data, int key)
    {
        var state = (uint)key | 1u;
        for (var i = 0; i < data.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            data[i] ^= (byte)state;
        }
    }
}
