using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using Orchard.Platform.Widgets;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>The bottom of a frame that stood still is copied in from where it was kept, and looks just as when drawn.</summary>
public sealed class UnderlayWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-underlay-tests", Guid.NewGuid().ToString("N"));

    public UnderlayWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // Wider than the design: the copy has to land in the letter-boxed middle, over the bars, blended.
    [InlineData(640, 960, false)]
    // The design's own shape: the copy stands for every pixel, copied as it is.
    [InlineData(540, 960, true)]
    public void A_kept_bottom_looks_as_drawn_and_a_change_under_it_shows_at_once(int width, int height, bool asIs)
    {
        using var window = TestWindow.Open(width, height, "underlay");
        var (renderer, host, canvas) = window.WithCanvas();
        var design = OrchardApp.DesignSize;
        Add(host, canvas, "cover", Gradient(64, 64, 255), design, Vector2.Zero, order: 0);
        var panel = Add(host, canvas, "panel", Gradient(32, 32, 150), new Vector2(700f, 500f), new Vector2(-80f, 120f), order: 1);
        Add(host, canvas, "badge", Gradient(16, 16, 220), new Vector2(200f, 200f), new Vector2(150f, -300f), order: 2);

        var drawn = Frame(renderer, host, "drawn");
        host.RunFrames(UnderlayCache.StillFrames - 1);
        Assert.Equal(0, renderer.UnderlayLayers);
        var kept = Frame(renderer, host, "kept");
        Assert.Equal(3, renderer.UnderlayLayers);
        var copied = Frame(renderer, host, "copied");
        Assert.Equal(3, renderer.UnderlayLayers);
        Assert.Equal(asIs, renderer.UnderlayCopiedAsIs);
        AssertSame(drawn, kept, "the frame that kept the bottom");
        AssertSame(drawn, copied, "the frame copied from the kept bottom");

        // The panel moves: that frame draws it afresh at its new place, and once it stood still again it is kept there.
        panel.Transform.LocalPosition = new Vector3(60f, -40f, 0f);
        var moved = Frame(renderer, host, "moved");
        Assert.Equal(0, renderer.UnderlayLayers);
        Assert.True(Differs(copied, moved) > 1000, "the moved panel does not show");
        host.RunFrames(UnderlayCache.StillFrames);
        var copiedAgain = Frame(renderer, host, "copied again");
        Assert.Equal(3, renderer.UnderlayLayers);
        AssertSame(moved, copiedAgain, "the copy after the move");
    }

    private static GameObject Add(GameHost host, GameObject canvas, string name, Picture picture, Vector2 size, Vector2 place, int order)
    {
        var node = host.Scene.Create(name, canvas.Transform);
        node.Transform.LocalPosition = new Vector3(place, 0f);
        node.AddComponent(new Sprite { Picture = picture, Size = size, Order = order });
        return node;
    }

    /// <summary>Colours across and down, at <paramref name="alpha"/>: every pixel of a copy has to land in its place.</summary>
    private static Picture Gradient(int width, int height, byte alpha)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x + y) * 4 % 256), alpha);
            }
        }

        return new Picture($"gradient {width}x{height} {alpha}", width, height, rgba);
    }

    private SKBitmap Frame(RaylibRenderer renderer, GameHost host, string name)
    {
        string shot = Path.Combine(_folder, name + ".png");
        renderer.ScreenshotPath = shot;
        host.RunFrame();
        Assert.True(renderer.ScreenshotSaved, $"the {name} frame was not saved");
        return SKBitmap.Decode(shot);
    }

    private static void AssertSame(SKBitmap expected, SKBitmap actual, string what)
    {
        int differing = Differs(expected, actual);
        Assert.True(differing == 0, $"{what} differs from the drawn frame in {differing} pixels");
    }

    /// <summary>Pixels that differ by more than one step in a channel (blending rounds alike, not to the bit).</summary>
    private static int Differs(SKBitmap a, SKBitmap b)
    {
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) > 1 || Math.Abs(p.Green - q.Green) > 1 || Math.Abs(p.Blue - q.Blue) > 1)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
