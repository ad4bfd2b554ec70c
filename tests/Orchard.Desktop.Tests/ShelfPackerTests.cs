namespace Orchard.Desktop.Tests;

public class ShelfPackerTests
{
    [Theory]
    // Along the shelf, then a new shelf below the tallest, then full.
    [InlineData(0, 0, new[] { 0, 0, 40, 0, 0, 30, -1, -1 }, 59)]
    // A margin inside each cell, so neighbours and the edges keep it free.
    [InlineData(2, 0, new[] { 2, 2, 2, 26, -1, -1, -1, -1 }, 58)]
    // A gap after each cell that the atlas's edge need not hold.
    [InlineData(0, 1, new[] { 0, 0, 41, 0, 0, 31, -1, -1 }, 61)]
    public void Rectangles_go_left_to_right_and_a_full_row_starts_a_shelf_below(int margin, int gap, int[] places, int usedHeight)
    {
        var packer = new ShelfPacker(80, 60, margin, gap);
        (int Width, int Height)[] sizes = [(40, 20), (39, 30), (50, 29), (31, 10)];
        for (int i = 0; i < sizes.Length; i++)
        {
            bool placed = packer.TryReserve(sizes[i].Width, sizes[i].Height, out int x, out int y);
            Assert.Equal(places[2 * i] >= 0, placed);
            Assert.Equal(placed ? (places[2 * i], places[2 * i + 1]) : (0, 0), (x, y));
        }

        // Down to where the last shelf started or, when it holds a cell, its tallest cell and gap end.
        Assert.Equal(usedHeight, packer.UsedHeight);

        packer.Clear();
        Assert.True(packer.TryReserve(80 - 2 * margin, 60 - 2 * margin, out int fx, out int fy));
        Assert.Equal((margin, margin), (fx, fy));
    }
}
