/*
 * Checks through the renderer's label count that text prepared ahead costs no new label when it is
 * first shown. The test queues the asked texts on the scene, runs frames until both queues are
 * empty, then steps one Label through the drawn cases and expects the count to stand still. It
 * ends with the digits that a lone "0" brings along.
 */
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;

namespace Orchard.Desktop.Tests;

/// <summary>Labels made before their text first shows: the texts the game asks for ahead, and a counter's other digits.</summary>
public sealed class LabelsAheadWindowTests
{
    private static readonly Rgba Outline = Rgba.FromHex(0x4E342E, 0.85f);
    private static readonly Rgba Orange = Rgba.FromHex(0xFF6F00);
    private static readonly Rgba Pink = Rgba.FromHex(0xFF8A80);

    /// <summary>
    /// The two numbers are the ends of a size range; equal ends, as in 58 to 58, ask for a single
    /// size.
    /// </summary>
    private static readonly TextAhead[] Asked =
    [
        new("300", 20f, 70f, Orange, Outline, TextAlign.Center, Fading: false),
        new("300", 58f, 58f, Orange, Outline, TextAlign.Center, Fading: true),
        new("-5", 20f, 40f, Orange, Outline, TextAlign.Center, Fading: false),
        new("Excellent!", 30f, 150f, Pink, Outline, TextAlign.Center, Fading: false),
    ];

    /// <summary>Text, design pixels, opacity, colour: the ends and the middle of each asked range.</summary>
    private static readonly (string Text, float Size, float Opacity, Rgba Color)[] Drawn =
    [
        ("300", 20f, 1f, Orange), ("300", 41f, 1f, Orange), ("300", 70f, 1f, Orange),
        ("300", 58f, 0.5f, Orange), ("300", 58f, 0.1f, Orange),
        ("-5", 20f, 1f, Orange), ("-5", 40f, 0.4f, Orange),
        ("Excellent!", 30f, 1f, Pink), ("Excellent!", 97f, 1f, Pink), ("Excellent!", 150f, 0.3f, Pink),
    ];

    [Fact]
    public void Labels_asked_ahead_are_made_in_the_next_frames_so_that_showing_them_makes_none()
    {
        using var window = TestWindow.Open(540, 960, "labels ahead");
        var (renderer, host, canvas) = window.WithCanvas();
        foreach (var text in Asked)
        {
            host.Scene.TextsAhead.Add(text);
        }

        host.RunFrame();
        // One frame must make at least one label but no more than eight, so the work is spread
        // over frames.
        Assert.InRange(renderer.Labels.Count, 1, 8);
        host.RunFrames(30);
        Assert.Equal(0, host.Scene.TextsAhead.Waiting);
        Assert.Equal(0, renderer.Labels.Waiting);

        int made = renderer.Labels.Count;
        var label = canvas.AddComponent(new Label { Align = TextAlign.Center });
        foreach (var (text, size, opacity, color) in Drawn)
        {
            label.Text = text;
            label.FontSize = size;
            label.Color = color.WithAlpha(opacity);
            // The outline fades in step with the fill: at opacity 0.5 its alpha is 0.85 * 0.5 =
            // 0.425.
            label.Outline = Outline.WithAlpha(Outline.A * opacity);
            host.RunFrame();
            Assert.True(made == renderer.Labels.Count, $"\"{text}\" at {size} px, opacity {opacity}, made a label");
        }

        // A counter's first digit brings the others of its size and colour.
        label.Text = "0";
        label.Color = Rgba.White;
        label.Outline = Outline;
        host.RunFrames(10);
        // Counted again because "0" in white is a new style whose labels were made in these ten
        // frames.
        made = renderer.Labels.Count;
        // Leaves out 0, so each of the nine digits shown is one that has not been drawn in this
        // style before.
        label.Text = "123456789";
        host.RunFrame();
        Assert.Equal(made, renderer.Labels.Count);
    }
}
