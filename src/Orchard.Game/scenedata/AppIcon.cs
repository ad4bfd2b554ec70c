using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.SceneData;

/// <summary>The game's icon for windows, desktop menus and the Windows executable.</summary>
public static class AppIcon
{
    /// <summary>The sizes of the PNG set: the freedesktop icon theme's usual ones.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon at <paramref name="size"/> pixels a side, straight-alpha RGBA.</summary>
    public static Picture Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return Painter.Paint($"AppIcon{size}", size, size, c =>
        {
            c.Scale(size / (float)AppIconArt.Size);
            AppIconArt.Draw(c);
        });
    }

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        var picture = Paint(size);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, picture.Rgba);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows .ico of PNG images, one for each of <paramref name="sizes"/> (1–256).</summary>
    public static byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(s => s is >= 1 and <= 256 ? Png(s) : throw new ArgumentOutOfRangeException(nameof(sizes), s, "an .ico holds images of 1 to 256 pixels")).ToArray();
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            // 256 is written as 0: the directory has one byte per side.
            w.Write((byte)(sizes[i] % 256));
            w.Write((byte)(sizes[i] % 256));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }

        foreach (byte[] image in images)
        {
            w.Write(image);
        }

        w.Flush();
        return file.ToArray();
    }
}
