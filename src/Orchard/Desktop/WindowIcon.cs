using Orchard.Game.SceneData;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>Gives the window the game's icon, painted from the game's art.</summary>
internal static class WindowIcon
{
    private const int Size = 128;

    public static unsafe void Apply()
    {
        var picture = AppIcon.Paint(Size);
        fixed (byte* pixels = picture.Rgba)
        {
            // The window system copies the pixels, so they need to live only for this call.
            var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
