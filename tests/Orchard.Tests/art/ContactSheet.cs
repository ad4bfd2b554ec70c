/*
 * Saves every picture as its own PNG, then draws them all into one grid image. Both paths first
 * turn the raw RGBA bytes into a Skia image; one encodes it as it is, the other scales it onto a
 * shared canvas. Picture names become file names, so they must be distinct and none may be
 * "sheet", or one file would replace another.
 */
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Tests.Art;

/// <summary>Writes pictures as PNG files for a person to look at.</summary>
internal static class ContactSheet
{
    /// <summary>The folder named by ORCHARD_ART_SHEET, or null when no sheet is wanted.</summary>
    public static string? Folder => Environment.GetEnvironmentVariable("ORCHARD_ART_SHEET") is { Length: > 0 } dir ? dir : null;

    /// <summary>Saves each picture as NAME.png and all of them side by side as sheet.png.</summary>
    public static void Write(string folder, IReadOnlyList<Picture> pictures)
    {
        Directory.CreateDirectory(folder);
        foreach (var picture in pictures)
        {
            using var image = ToImage(picture);
            Save(image, Path.Combine(folder, picture.Name + ".png"));
        }

        Save(Overview(pictures), Path.Combine(folder, "sheet.png"));
    }

    private static SKImage ToImage(Picture picture)
    {
        // The bytes are declared as straight alpha, four to a pixel with no row padding, hence the
        // stride of width times 4.
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(picture.Rgba);
        return SKImage.FromPixels(info, data, picture.Width * 4);
    }

    // Pictures scaled into equal cells on a checkerboard, so translucency shows.
    private static SKImage Overview(IReadOnlyList<Picture> pictures)
    {
        const int cell = 200, columns = 10;
        // Rounds up, so 10 pictures take one row and 11 take two.
        int rows = (pictures.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(cell * columns, cell * rows));
        var canvas = surface.Canvas;
        using var dark = new SKPaint { Color = new SKColor(0x55, 0x5A, 0x66) };
        using var light = new SKPaint { Color = new SKColor(0x77, 0x7D, 0x8A) };
        for (int y = 0; y < cell * rows; y += 20)
        {
            for (int x = 0; x < cell * columns; x += 20)
            {
                canvas.DrawRect(x, y, 20, 20, (x / 20 + y / 20) % 2 == 0 ? dark : light);
            }
        }

        for (int i = 0; i < pictures.Count; i++)
        {
            using var image = ToImage(pictures[i]);
            // Fits the picture into 192 pixels and keeps its proportions: 540 × 960 gets min(0.36,
            // 0.2) = 0.2 and becomes 108 × 192. Smaller pictures are enlarged.
            float scale = Math.Min((cell - 8f) / image.Width, (cell - 8f) / image.Height);
            float w = image.Width * scale, h = image.Height * scale;
            // Picture 23 goes to column 3, row 2, centred in the cell that starts at (600, 400).
            float x = i % columns * cell + (cell - w) / 2, y = i / columns * cell + (cell - h) / 2;
            canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        return surface.Snapshot();
    }

    private static void Save(SKImage image, string path)
    {
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
