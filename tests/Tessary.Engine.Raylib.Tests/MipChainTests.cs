using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessary.Engine.Raylib.Tests;

/// <summary>The smaller copies of a picture made for drawing it small: every level, each from the one above.</summary>
public unsafe class MipChainTests
{
    [Fact]
    public void Each_level_halves_the_one_above_rounding_each_row_pair_then_the_rows_down_to_one_pixel()
    {
        // 4 x 2, one channel varied (red), the others fixed: rows 0 9 4 4 / 1 0 255 254.
        byte[] reds = [0, 9, 4, 4, 1, 0, 255, 254];
        var rgba = reds.SelectMany(static r => new byte[] { r, 10, 20, 255 }).ToArray();

        var chain = MipChain.Build(rgba, 4, 2);
        try
        {
            Assert.Equal((4, 2, 3, PixelFormat.UncompressedR8G8B8A8), (chain.Width, chain.Height, chain.Mipmaps, chain.Format));
            var data = new ReadOnlySpan<byte>(chain.Data, (8 + 2 + 1) * 4);
            Assert.True(data[..32].SequenceEqual(rgba));
            // (0+9+1)/2 = 5 and (1+0+1)/2 = 1, then (5+1+1)/2 = 3; (4+4+1)/2 = 4 and (255+254+1)/2 = 255, then 130.
            Assert.Equal(new byte[] { 3, 10, 20, 255, 130, 10, 20, 255 }, data.Slice(32, 8).ToArray());
            // (3+130+1)/2 = 67, the lone row paired with itself.
            Assert.Equal(new byte[] { 67, 10, 20, 255 }, data.Slice(40, 4).ToArray());
        }
        finally
        {
            UnloadImage(chain);
        }
    }
}
