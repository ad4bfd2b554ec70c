using SkiaSharp;
using static Orchard.Desktop.Tests.WindowPictures;

namespace Orchard.Desktop.Tests;

/// <summary>A window wider than the design shows the background, blurred and dimmed, beside the game, not black bars.</summary>
public sealed class LetterboxWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public LetterboxWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void The_bars_beside_the_game_show_its_background_blurred(string screen)
    {
        string shot = Path.Combine(_folder, screen + ".png");
        string[] level = screen == "level" ? ["--level", "3"] : [];
        int code = Program.Main([.. level, "--frames", "90", "--size", "1200x700", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);
        Assert.Equal(0, code);
        using var bitmap = SKBitmap.Decode(shot);

        // The design is 394 pixels wide in the middle; the bars are the 400 pixels on each side.
        var left = new SKRectI(0, 0, 380, 700);
        int colours = DistinctColours(bitmap, left);
        // A flat bar has one colour; the blurred picture shades across it.
        Assert.True(colours > 8, $"the bar has {colours} colours, {bitmap.GetPixel(150, 40)} {bitmap.GetPixel(150, 660)}");
        var top = bitmap.GetPixel(150, 40);
        var bottom = bitmap.GetPixel(150, 660);
        Assert.True(top.Red + top.Green + top.Blue > 150, $"the bar's top is {top}, nearly black");
        // Sky above, grass below: the background's own picture, not a flat fill.
        Assert.True(top.Blue > bottom.Blue, $"top {top} and bottom {bottom} of the bar look alike");
    }
}
