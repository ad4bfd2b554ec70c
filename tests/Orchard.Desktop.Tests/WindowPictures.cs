using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>What the window tests measure in the pictures of a 540 × 960 window.</summary>
internal static class WindowPictures
{
    /// <summary>The board's part of the window.</summary>
    public static readonly SKRectI BoardArea = new(20, 330, 520, 770);

    /// <summary>Colours in <paramref name="area"/>, five bits a channel, every second pixel.</summary>
    public static int DistinctColours(SKBitmap bitmap, SKRectI area)
    {
        var colours = new HashSet<uint>();
        for (int y = area.Top; y < area.Bottom; y += 2)
        {
            for (int x = area.Left; x < area.Right; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                colours.Add((uint)((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | (c.Blue >> 3)));
            }
        }

        return colours.Count;
    }
}
