/*
 * Drives the renderer's shared label texture through growth and a start again, and compares what
 * it holds or shows before and after. Two tests call Get and then Finish directly to fill the
 * texture at a chosen pace; the third mixes such labels with scene labels and compares screenshots
 * of two successive frames. Generation tells when the texture has started again, its height when
 * it has grown. Pixels reads a label's texels back and Worst gives the largest byte difference
 * between two such copies.
 */
using System.Numerics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>The shared label texture as it grows and, full, starts again: every label keeps its picture.</summary>
public sealed unsafe class LabelTexturesWindowTests
{
    private static readonly Rgba Outline = Rgba.FromHex(0x4E342E, 0.85f);
    private static readonly Rgba Fill = Rgba.FromHex(0xFFF59D);

    [Fact]
    public void Labels_keep_their_pixels_while_the_texture_grows_and_after_it_starts_again()
    {
        using var window = TestWindow.Open(540, 960, "label texture");
        var (renderer, _, _) = window.WithCanvas();
        var labels = renderer.Labels;
        var made = new Dictionary<string, byte[]>();
        var heights = new List<int>();
        // The number of labels is not fixed: the loop runs until the generation reaches 2, so the
        // last label is made after a start again.
        for (int i = 0; labels.Generation < 2; i++)
        {
            string text = $"Label {i}";
            int height = labels.Texture.Height;
            labels.Get(text, 150f, Fill, Outline, TextAlign.Left);
            labels.Finish();
            heights.Add(labels.Texture.Height);
            made[text] = Pixels(labels, text);
            // The step from height 0 is the texture's creation, not growth, and there is nothing
            // earlier to compare.
            if (labels.Texture.Height != height && height != 0)
            {
                // Grown: every label made so far reads as it did when it was made.
                foreach (var (earlier, pixels) in made)
                {
                    Assert.True(Worst(pixels, Pixels(labels, earlier)) == 0, $"\"{earlier}\" changed when the texture grew from {height} to {labels.Texture.Height} rows");
                }
            }
        }

        // Distinct keeps the order of first appearance, so this checks the order of growth too; a
        // start again may only use a height already seen.
        Assert.Equal([512, 1024, 2048], heights.Distinct());
        // Made again after the start again, elsewhere in the texture: the same picture but for
        // the rounding of the glyphs' edges there.
        foreach (string text in (string[])["Label 0", "Label 1", $"Label {made.Count / 2}"])
        {
            // Pixels asks for the text again, which makes the label anew if the start again
            // dropped it.
            int worst = Worst(made[text], Pixels(labels, text));
            Assert.True(worst <= 2, $"\"{text}\" made again differs by up to {worst}");
        }
    }

    [Fact]
    public void The_texture_grows_in_frames_that_make_no_label_before_a_label_needs_the_rows()
    {
        using var window = TestWindow.Open(540, 960, "label texture ahead");
        var (renderer, host, _) = window.WithCanvas();
        var labels = renderer.Labels;
        var grownInQuietFrames = new List<int>();
        for (int i = 0; labels.Texture.Height < 2048; i++)
        {
            // One wide label a shelf, a frame's new label as a screen opening makes it.
            int before = labels.Texture.Height;
            labels.Get($"{new string('W', 30)} {i}", 60f, Fill, Outline, TextAlign.Left);
            labels.Finish();
            // Compares the heights around Get and Finish only, before the frame runs, so growth
            // inside RunFrame does not count against the label.
            Assert.True(before == 0 || labels.Texture.Height == before, $"label {i} had to grow the texture from {before} rows itself");
            host.RunFrame();
            if (labels.Texture.Height != before && before != 0)
            {
                grownInQuietFrames.Add(labels.Texture.Height);
            }
        }

        // The first height is missing because the pass that begins at height 0 is not recorded.
        Assert.Equal([1024, 2048], grownInQuietFrames);
    }

    [Fact]
    public void A_frame_whose_new_label_fills_the_texture_shows_every_label_as_the_next_frame_does()
    {
        using var window = TestWindow.Open(540, 960, "label texture full");
        string first = Path.Combine(Path.GetTempPath(), $"orchard-labels-{Guid.NewGuid():N}.png");
        string next = Path.Combine(Path.GetTempPath(), $"orchard-labels-{Guid.NewGuid():N}.png");
        try
        {
            var (renderer, host, canvas) = window.WithCanvas();
            Label round = null!;
            foreach (var (text, y) in (ReadOnlySpan<(string, float)>)[("Round", 600f), ("Score", 200f), ("Best", -200f), ("Tap to play", -600f)])
            {
                var node = host.Scene.Create(text, canvas.Transform);
                node.Transform.LocalPosition = new Vector3(0f, y, 0f);
                var label = node.AddComponent(new Label { Text = text, FontSize = 120f, Align = TextAlign.Center, Color = Fill, Outline = Outline });
                // Keeps the first label, "Round", the one whose text changes in each pass below.
                round ??= label;
            }

            host.RunFrame();
            for (int i = 0; ; i++)
            {
                // A wide label of its own between frames takes a shelf, so the texture fills in a few frames.
                renderer.Labels.Get($"{new string('W', 40)} {i}", 200f, Fill, Outline, TextAlign.Left);
                renderer.Labels.Finish();
                // Read after the wide label is finished, so only a start again inside RunFrame
                // ends the loop; one caused by the wide label itself just leads to another pass.
                int generation = renderer.Labels.Generation;
                round.Text = $"Round {i}";
                // Each pass overwrites the same file, so after the loop it holds the very frame
                // that started the texture again.
                renderer.ScreenshotPath = first;
                host.RunFrame();
                if (renderer.Labels.Generation != generation)
                {
                    break;
                }

                Assert.True(i < 100, "the texture never filled");
            }

            // No text changes between the two frames, so their decoded bytes must be identical.
            renderer.ScreenshotPath = next;
            host.RunFrame();
            using var a = SKBitmap.Decode(first);
            using var b = SKBitmap.Decode(next);
            Assert.True(a.Bytes.AsSpan().SequenceEqual(b.Bytes), "the frame that started the texture again looks other than the next one");
        }
        finally
        {
            // File.Delete does nothing for a missing file, so this also works when the test failed
            // before a screenshot.
            File.Delete(first);
            File.Delete(next);
        }
    }

    private static int Worst(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Bytes are widened to int before subtracting, so 3 - 5 gives 2 here and does not wrap
            // to 254.
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        }

        return worst;
    }

    /// <summary>The texels of a label as the texture holds them now.</summary>
    private static byte[] Pixels(LabelTextures labels, string text)
    {
        var source = labels.Get(text, 150f, Fill, Outline, TextAlign.Left).Source;
        labels.Finish();
        // Copies the texture from graphics memory into an image that the garbage collector does
        // not own, hence the unload in the finally block.
        var image = Raylib.LoadImageFromTexture(labels.Texture);
        try
        {
            // Upside down: the rows from Y on, as many as the height says.
            int width = (int)source.Width, rows = (int)-source.Height, top = (int)source.Y;
            var pixels = new byte[width * rows * 4];
            for (int row = 0; row < rows; row++)
            {
                // Four bytes a texel: with top 10, row 2, image width 1024 and X 8, the row starts
                // at byte (12 * 1024 + 8) * 4 = 49184.
                new ReadOnlySpan<byte>((byte*)image.Data + ((((long)(top + row) * image.Width) + (int)source.X) * 4), width * 4).CopyTo(pixels.AsSpan(row * width * 4));
            }

            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
