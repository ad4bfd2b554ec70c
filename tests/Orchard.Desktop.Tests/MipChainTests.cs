namespace Orchard.Desktop.Tests;

public unsafe class MipChainTests
{
    private static void Fill(byte[] chain, int width, int height)
    {
        fixed (byte* p = chain)
        {
            MipChain.Fill(p, width, height);
        }
    }

    [Theory]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(4, 4, new[] { 16, 4, 1 })]
    // Halves round down and stop at one pixel, as the graphics library reads them.
    [InlineData(5, 3, new[] { 15, 2, 1 })]
    [InlineData(1, 8, new[] { 8, 4, 2, 1 })]
    public void Every_level_halves_the_one_before_down_to_one_pixel(int width, int height, int[] pixelsPerLevel)
    {
        long size = MipChain.Size(width, height, out int levels);
        Assert.Equal(pixelsPerLevel.Length, levels);
        Assert.Equal(pixelsPerLevel.Sum() * 4, size);
    }

    [Fact]
    public void A_smaller_pixel_is_the_mean_of_the_four_it_covers_and_an_odd_edge_is_clamped()
    {
        // 3 × 2: one opaque red pixel among transparent ones, premultiplied.
        byte[] picture = new byte[3 * 2 * 4];
        picture[0] = 200;
        picture[3] = 200;
        picture[(2 * 4) + 1] = 100;
        picture[(2 * 4) + 3] = 100;
        byte[] chain = new byte[MipChain.Size(3, 2, out _)];
        picture.CopyTo(chain, 0);
        Fill(chain, 3, 2);
        // Level 1 is 1 × 1 and covers the left 2 × 2; the third column is not read.
        Assert.Equal([50, 0, 0, 50], chain[24..28]);
    }
}
