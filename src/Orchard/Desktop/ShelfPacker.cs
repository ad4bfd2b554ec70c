namespace Orchard.Desktop;

/// <summary>
/// Places rectangles in an atlas shelf by shelf: left to right along a shelf, a new shelf below
/// the tallest one when the row is full.
/// </summary>
/// <param name="width">The atlas's width.</param>
/// <param name="height">The atlas's height.</param>
/// <param name="margin">Free pixels kept on every side of a rectangle, inside its cell.</param>
/// <param name="gap">Free pixels after a cell, to the right and below, that the edges of the atlas need not hold.</param>
internal sealed class ShelfPacker(int width, int height, int margin, int gap)
{
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>How far down the shelves reach so far, margins and gaps included.</summary>
    public int UsedHeight => _shelfY + _shelfHeight;

    /// <summary>Reserves a place for a rectangle of the given size; false when the atlas is full.</summary>
    public bool TryReserve(int rectangleWidth, int rectangleHeight, out int x, out int y)
    {
        int cellWidth = rectangleWidth + 2 * margin;
        int cellHeight = rectangleHeight + 2 * margin;
        if (_shelfX + cellWidth > width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_shelfY + cellHeight > height)
        {
            x = y = 0;
            return false;
        }

        x = _shelfX + margin;
        y = _shelfY + margin;
        _shelfX += cellWidth + gap;
        _shelfHeight = Math.Max(_shelfHeight, cellHeight + gap);
        return true;
    }

    /// <summary>Makes the whole atlas free again.</summary>
    public void Clear()
    {
        _shelfX = 0;
        _shelfY = 0;
        _shelfHeight = 0;
    }
}
