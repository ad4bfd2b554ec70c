namespace Orchard.Desktop.Tests;

/// <summary>The icon the window system shows for the game's window: the title bar's, the task bar's, the switcher's.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-icon-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_window_carries_the_apple_icon()
    {
        using var run = WindowRun.Open(Path.Combine(_folder, "data"));
        var (width, height, argb) = run.Window().Icon();

        Assert.Equal((128, 128), (width, height));
        // The same marks as the painted icon's: clear corners and the apple's red in the middle.
        Assert.Equal(0u, argb[0] >> 24);
        Assert.Equal(0u, argb[^1] >> 24);
        uint middle = argb[(height * 11 / 20 * width) + (width / 2)];
        (uint a, uint r, uint g, uint b) = (middle >> 24, (middle >> 16) & 0xFF, (middle >> 8) & 0xFF, middle & 0xFF);
        Assert.True(a == 255 && r > 150 && g < 110 && b < 110, $"the middle of the window's icon is {middle:X8}, not the apple's red");
    }
}
