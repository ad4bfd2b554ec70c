using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>The headless measure that labels fit by, against the width the window really draws every text at.</summary>
public sealed class TextMeasureWindowTests
{
    [Fact]
    public void The_headless_measure_gives_every_text_the_width_the_window_draws_it_at()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        var fonts = FontSet.FromSystem(Terms.AllTexts);
        using var measure = SkiaTextMeasure.TryCreate(fonts)!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "measure");
        try
        {
            using var renderer = new RaylibRenderer(fonts, new MemoryDebugLog(), OrchardApp.DesignSize);
            var worst = Terms.AllTexts.Distinct().Select(text =>
            {
                var label = renderer.Labels.Get(text, 40f, Rgba.White, Rgba.Transparent, TextAlign.Center);
                float drawn = label.Source.Width - 2 * label.Margin;
                float measured = measure.Width(text, label.Size);
                return (Text: text, Drawn: drawn, Measured: measured);
            }).MaxBy(t => Math.Abs(t.Drawn - t.Measured));

            // The label's picture is a whole number of pixels wide, so up to one more than the text.
            Assert.True(Math.Abs(worst.Drawn - worst.Measured) <= 1.5f, $"\"{worst.Text}\" draws {worst.Drawn} px wide, measured {worst.Measured}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
