using Orchard.Game.SceneData;
using Orchard.Platform.Media;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>Gives the window the game's icon, painted from the game's art.</summary>
internal static class WindowIcon
{
    private const int Size = 128;

    private static Task<Picture>? _ahead;

    /// <summary>Paints the icon on another core while the window opens; painting it on the graphics thread held the first frame back.</summary>
    public static void PaintAhead() => _ahead ??= Task.Run(() => AppIcon.Paint(Size));

    /// <summary>The icon painted ahead, once, or else painted now.</summary>
    public static unsafe void Apply()
    {
        var picture = Interlocked.Exchange(ref _ahead, null)?.GetAwaiter().GetResult() ?? AppIcon.Paint(Size);
        fixed (byte* pixels = picture.Rgba)
        {
            // The window system copies the pixels, so they need to live only for this call.
            var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
