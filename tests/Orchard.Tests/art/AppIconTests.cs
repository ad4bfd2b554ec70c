/*
 * Decodes the generated icon again and judges the result, first the pixels of single PNGs, then
 * the directory and images of an ICO that packs several sizes.
 */
using System.Buffers.Binary;
using Orchard.Game.SceneData;
using SkiaSharp;

namespace Orchard.Tests.Art;

public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void The_icon_is_a_tile_with_the_red_apple_in_the_middle_and_clear_corners(int size)
    {
        using var bitmap = SKBitmap.Decode(AppIcon.Png(size));
        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bitmap.GetPixel(size - 1, size - 1).Alpha);
        // The sample sits at or just below the centre: row 281 for size 512, row 8 for size 16.
        var middle = bitmap.GetPixel(size / 2, size * 11 / 20);
        Assert.Equal(255, middle.Alpha);
        Assert.True(middle.Red > 150 && middle.Green < 110 && middle.Blue < 110, $"the middle is {middle}, not the apple's red");
    }

    [Fact]
    public void The_ico_lists_each_size_with_a_png_that_decodes_to_it()
    {
        int[] sizes = [16, 32, 256];
        byte[] ico = AppIcon.Ico(sizes);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // Entries of 16 bytes follow the 6-byte header; the second one starts at byte 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width has one byte, so 256 is stored as 0 while 32 stays 32.
            Assert.Equal(sizes[i] % 256, entry[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal(sizes[i], image.Width);
        }

        // 512 has no value in that one-byte width.
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Ico([512]));
    }
}
