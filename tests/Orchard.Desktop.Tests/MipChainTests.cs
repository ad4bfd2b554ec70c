namespace Orchard.Desktop.Tests;

public unsafe class MipChainTests
{
    private static void Fill(byte[] chain, int width, int height, int pixelBytes)
    {
        fixed (byte* p = chain)
        {
            MipChain.Fill(p, width, height, pixelBytes);
        }
    }

    [Theory]
    [InlineData(1, 1, 4, new[] { 1 })]
    [InlineData(4, 4, 4, new[] { 16, 4, 1 })]
    // Halves round down and stop at one pixel, as the graphics library reads them.
    [InlineData(5, 3, 4, new[] { 15, 2, 1 })]
    [InlineData(1, 8, 4, new[] { 8, 4, 2, 1 })]
    // A font atlas: white and coverage, two bytes a pixel.
    [InlineData(8, 4, 2, new[] { 32, 8, 2, 1 })]
    public void Every_level_halves_the_one_before_down_to_one_pixel(int width, int height, int pixelBytes, int[] pixelsPerLevel)
    {
        long size = MipChain.Size(width, height, pixelBytes, out int levels);
        Assert.Equal(pixelsPerLevel.Length, levels);
        Assert.Equal(pixelsPerLevel.Sum() * pixelBytes, size);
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
        byte[] chain = new byte[MipChain.Size(3, 2, 4, out _)];
        picture.CopyTo(chain, 0);
        Fill(chain, 3, 2, 4);
        // Level 1 is 1 × 1 and covers the left 2 × 2; the third column is not read.
        Assert.Equal([50, 0, 0, 50], chain[24..28]);
    }

    [Fact]
    public void Two_byte_pixels_are_averaged_byte_by_byte_without_reaching_into_their_neighbours()
    {
        // 4 × 2 of white with coverage: full in the left half, none in the right.
        byte[] atlas = [255, 255, 255, 255, 255, 0, 255, 0, 255, 255, 255, 255, 255, 0, 255, 0];
        byte[] chain = new byte[MipChain.Size(4, 2, 2, out _)];
        atlas.CopyTo(chain, 0);
        Fill(chain, 4, 2, 2);
        // Level 1 is 2 × 1: the left pixel keeps its coverage, the right one has none; level 2 halves it.
        Assert.Equal([255, 255, 255, 0, 255, 128], chain[16..22]);
    }
}
