/*
 * Uploads two tiny textures with their smaller sizes through TextureStorage, then checks them in
 * two ways: by reading the largest size back and by drawing one to the screen. The window has to
 * be open first, since uploading, reading and drawing all need its GL context. Upload and Read
 * carry the bytes across between managed arrays and native memory.
 */
using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>Textures uploaded with their whole chain of smaller sizes in one storage, as the pictures and fonts are.</summary>
public sealed unsafe class TextureStorageWindowTests
{
    [Fact]
    public void A_chain_uploads_as_given_and_grey_alpha_draws_its_grey_in_every_colour()
    {
        using var window = TestWindow.Open(64, 64, "storage");
        // 5 × 3, then 2 × 1 and 1 × 1; and a grey-alpha 3 × 2, then 1 × 1.
        byte[] rgba = [.. Enumerable.Range(0, (15 + 2 + 1) * 4).Select(i => (byte)(i * 3))];
        // Pairs of grey and alpha: six pixels for the 3 × 2 size, from 10 at the top left to 250
        // at the bottom right, then a single 7 for the 1 × 1.
        byte[] grey = [10, 255, 60, 255, 110, 255, 160, 255, 210, 255, 250, 255, 7, 255];
        var colour = Upload(rgba, 5, 3, 3, PixelFormat.UncompressedR8G8B8A8);
        var greyAlpha = Upload(grey, 3, 2, 2, PixelFormat.UncompressedGrayAlpha);
        Assert.Equal((5, 3, 3), (colour.Width, colour.Height, colour.Mipmaps));
        Assert.Equal(rgba[..(15 * 4)], Read(colour, 15 * 4));
        Assert.Equal(grey[..(6 * 2)], Read(greyAlpha, 6 * 2));

        // Point filtering keeps neighbouring greys from mixing, so exact values can be expected.
        Raylib.SetTextureFilter(greyAlpha, TextureFilter.Point);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(greyAlpha, 0, 0, Color.White);
        // Drawing only queues the texture; without this flush the screen would be read before it
        // was drawn.
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Assert.Equal((10, 10, 10), Rgb(Raylib.GetImageColor(screen, 0, 0)));
            Assert.Equal((250, 250, 250), Rgb(Raylib.GetImageColor(screen, 2, 1)));
        }
        finally
        {
            Raylib.UnloadImage(screen);
            Raylib.UnloadTexture(colour);
            Raylib.UnloadTexture(greyAlpha);
        }
    }

    private static Texture2D Upload(byte[] chain, int width, int height, int levels, PixelFormat format)
    {
        // The array is pinned only inside this block, so the pointer must not be used after it.
        fixed (byte* data = chain)
        {
            var texture = TextureStorage.TryUpload(data, width, height, levels, format);
            Assert.True(texture is { Id: > 0 }, "the window library gave no GL functions for whole-chain storage");
            return texture!.Value;
        }
    }

    private static byte[] Read(Texture2D texture, int bytes)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Copied out before the native image is freed; the count must not exceed the image's
            // own bytes.
            return new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int R, int G, int B) Rgb(Color c) => (c.R, c.G, c.B);
}
