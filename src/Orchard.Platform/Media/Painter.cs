using SkiaSharp;

namespace Orchard.Platform.Media;

/// <summary>Bakes a vector drawing into a <see cref="Picture"/> with SkiaSharp.</summary>
public static class Painter
{
    /// <summary>
    /// Runs <paramref name="draw"/> on a transparent canvas of the given size and returns the
    /// pixels as straight-alpha RGBA.
    /// </summary>
    public static Picture Paint(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, Pixels(name, width, height, draw));

    /// <summary>The same picture, painted when its pixels are first read, and again whenever they are read after being let go.</summary>
    public static Picture PaintLater(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, () => Pixels(name, width, height, draw));

    private static byte[] Pixels(string name, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {width}x{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        var rgba = new byte[width * height * 4];
        // Pinned: the collector must not move the array while Skia writes into it.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, 0, 0))
            {
                throw new InvalidOperationException($"cannot read the pixels of {name}");
            }
        }
        finally
        {
            handle.Free();
        }

        return rgba;
    }
}
