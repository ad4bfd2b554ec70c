using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>Numbers drawn digit by digit, against the same numbers drawn as one label each.</summary>
public sealed class NumberLabelWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Design pixels between the two copies of a text: 160 window pixels.</summary>
    private const float Apart = 320f;

    /// <summary>Just under opaque: drawn as one label, with the same tint.</summary>
    private const float AlmostOpaque = 0.999f;

    public static TheoryData<string, float, TextAlign, bool, bool> Numbers => new()
    {
        // text, size, alignment, outlined, both copies set as numbers (else as texts)
        { "1120", 96f, TextAlign.Center, true, false },
        { "7", 144f, TextAlign.Center, true, false },
        { "1234567890", 72f, TextAlign.Left, true, false },
        { "1700", 72f, TextAlign.Right, true, false },
        { "20", 54f, TextAlign.Center, false, false },
        { "1000", 36f, TextAlign.Center, true, false },
        { "1120", 96f, TextAlign.Center, true, true },
        { "123456789", 72f, TextAlign.Right, true, true },
        { "305", 54f, TextAlign.Left, false, true },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_drawn_digit_by_digit_looks_as_its_one_label_and_another_of_its_digits_makes_no_label(string text, float size, TextAlign align, bool outlined, bool asNumbers)
    {
        using var window = TestWindow.Open(Width, Height, "numbers");
        string shot = Path.Combine(Path.GetTempPath(), $"orchard-numbers-{Guid.NewGuid():N}.png");
        try
        {
            var (renderer, host, canvas) = window.WithCanvas();
            var outline = outlined ? Rgba.FromHex(0x4E342E) : Rgba.Transparent;
            var digits = Text(canvas.Transform, text, size, align, Rgba.FromHex(0xFFF59D), outline, y: Apart / 2f);
            var whole = Text(canvas.Transform, text, size, align, Rgba.FromHex(0xFFF59D, AlmostOpaque), outline, y: -Apart / 2f);
            if (asNumbers)
            {
                digits.SetNumber(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
                whole.SetNumber(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
            }

            host.RunFrame();
            renderer.ScreenshotPath = shot;
            host.RunFrame();
            Assert.True(renderer.ScreenshotSaved);

            using var picture = SKBitmap.Decode(shot);
            var (mean, worst) = Difference(picture, top: Height / 2 - 160, shift: (int)(Apart * Width / OrchardApp.DesignSize.X));
            Assert.True(mean < 1.5 && worst < 100, $"\"{text}\" digit by digit differs from its label by {mean:0.00} on average, {worst} at most");

            // Other numbers of the same digits, size and colour take the labels there are (the
            // style's other digits are made ahead meanwhile: they are let be first).
            host.RunFrames(10);
            Assert.Equal(0, renderer.Labels.Waiting);
            int labels = renderer.Labels.Count;
            foreach (string other in (string[])[new string([.. text.Reverse()]), text[1..] + text[..1], text[..1]])
            {
                if (asNumbers)
                {
                    digits.SetNumber(int.Parse(other, System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    digits.Text = other;
                }

                host.RunFrame();
            }

            Assert.Equal(labels, renderer.Labels.Count);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static Label Text(Orchard.Platform.Scenes.Transform parent, string text, float size, TextAlign align, Rgba color, Rgba outline, float y)
    {
        var node = parent.GameObject.Scene.Create(text, parent);
        node.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return node.AddComponent(new Label { Text = text, FontSize = size, Align = align, Color = color, Outline = outline });
    }

    /// <summary>The mean and the largest difference of any channel between the band of rows from <paramref name="top"/> and the band <paramref name="shift"/> rows lower.</summary>
    private static (double Mean, int Worst) Difference(SKBitmap picture, int top, int shift)
    {
        long sum = 0;
        int worst = 0;
        int n = 0;
        for (int y = top; y < top + shift; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var a = picture.GetPixel(x, y);
                var b = picture.GetPixel(x, y + shift);
                foreach (int d in (int[])[Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)])
                {
                    sum += d;
                    worst = Math.Max(worst, d);
                    n++;
                }
            }
        }

        return (sum / (double)n, worst);
    }
}
