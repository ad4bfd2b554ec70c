using SkiaSharp;
using static Orchard.Desktop.Tests.WindowPictures;

namespace Orchard.Desktop.Tests;

/// <summary>Runs the game in a real window (Xvfb in CI) and looks at what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_level_renders_a_full_board_and_its_heads_up_display()
    {
        string shot = Path.Combine(_folder, "shot.png");
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        int code = Program.Main(["--level", "3", "--frames", "150", "--size", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);
        Assert.Equal(0, code);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal(540, bitmap.Width);
        Assert.Equal(960, bitmap.Height);

        // Not blank, not one colour: the board area holds many colours, so does the top panel.
        Assert.True(DistinctColours(bitmap, WindowPictures.BoardArea) > 200, "the board looks empty");
        Assert.True(DistinctColours(bitmap, new SKRectI(0, 0, 540, 180)) > 20, "the top panel looks empty");
        var centre = bitmap.GetPixel(270, 550);
        var corner = bitmap.GetPixel(5, 950);
        Assert.NotEqual(centre, corner);
    }
}
