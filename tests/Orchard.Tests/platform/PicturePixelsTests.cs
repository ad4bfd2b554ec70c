using Orchard.Platform.Media;

namespace Orchard.Tests.Platform;

/// <summary>Pixels painted when first read, and let go once a renderer keeps its own copy.</summary>
public sealed class PicturePixelsTests
{
    [Fact]
    public void A_picture_that_paints_itself_paints_once_and_again_only_after_letting_its_pixels_go()
    {
        int paints = 0;
        var picture = new Picture("later", 2, 1, () =>
        {
            Interlocked.Increment(ref paints);
            return [1, 2, 3, 255, 4, 5, 6, 128];
        });

        Assert.Equal(0, paints);
        Parallel.For(0, 8, _ => Assert.Equal(4, picture.Rgba[4]));
        Assert.Equal(1, paints);

        picture.ForgetPixels();
        // Drawing asks whether it covers what lies under it every frame: that must not paint it again.
        Assert.False(picture.IsOpaque);
        Assert.Equal(1, paints);
        Assert.Equal([1, 2, 3, 255, 4, 5, 6, 128], picture.Rgba);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_picture_made_from_pixels_keeps_them_and_a_painter_of_the_wrong_size_is_refused()
    {
        byte[] pixels = [9, 9, 9, 255];
        var given = new Picture("given", 1, 1, pixels);
        given.ForgetPixels();
        Assert.Same(pixels, given.Rgba);

        var wrong = new Picture("wrong", 2, 2, () => new byte[4]);
        Assert.Throws<ArgumentException>(() => wrong.Rgba);
    }
}
