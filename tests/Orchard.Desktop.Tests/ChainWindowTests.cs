/*
 * Plays a level in a real window, finds a chain through `BoardChains`, drags over it and compares
 * pictures taken before and after. `WindowRun` steps the program's loop while the test waits on
 * conditions. `Patch` reduces each cell to one mean colour, and `Distance` tells whether that
 * colour changed. The pictures go with the test's folder in `Dispose`.
 */
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using SkiaSharp;
using static Orchard.Desktop.Tests.WindowPictures;

namespace Orchard.Desktop.Tests;

/// <summary>
/// Draws a chain with the system pointer in the game's own window: xdotool presses, drags
/// through three items of one colour and releases while the window's loop runs frame by frame,
/// and the window's pictures before and after show the items gone from their cells.
/// </summary>
public sealed class ChainWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public ChainWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_chain_dragged_with_the_mouse_clears_its_items_on_release()
    {
        Assert.True(XWindow.Available(), "the window tests need xdotool");
        using var run = WindowRun.Open(Path.Combine(_folder, "data"), "--seed", "6");
        run.UntilMainWindow();
        Assert.True(run.App.TryPlayLevelAtOnce(3));
        var level = run.Level;
        // Items must lie still before their places are read, since the drag uses points taken once
        // and would miss items that keep falling.
        run.Until(() => level.LevelStarted && BoardChains.AtRest(level), "the board to come to rest");
        var chain = BoardChains.Find();
        Assert.True(chain is not null, "no three neighbouring items of one colour on the board");
        // Computed before the drag, because the items are gone afterwards and the same points are
        // needed to compare the cells.
        var points = BoardChains.OnScreen(level, chain!);
        using var before = run.Shot("chain-before");
        Assert.True(DistinctColours(before, BoardArea) > 200, "the board looks blank");

        run.RealDrag(points, () => chain!.All(item => !GameObject.IsPresent(item)), "the chain's items to be gone");
        using var after = run.Shot("chain-after");
        Assert.True(DistinctColours(after, BoardArea) > 200, "the board went blank after the release");
        // Turns design points into picture pixels: a picture 540 wide for a design width of 1080
        // would give 0.5.
        float scale = after.Width / run.Host.Scene.DesignSize.X;
        // A cell counts as unchanged up to a distance of 30, so (200, 120, 40) against (200, 120,
        // 70) still fails the test.
        var unchanged = points.Where(p => Distance(Patch(before, p * scale), Patch(after, p * scale)) <= 30).ToList();
        Assert.True(unchanged.Count == 0, $"the chain's cells at {string.Join(" ", unchanged)} look as before the release");
    }

    /// <summary>Mean colour of the middle of a cell.</summary>
    private static (double R, double G, double B) Patch(SKBitmap bitmap, System.Numerics.Vector2 centre)
    {
        int cx = (int)centre.X, cy = (int)centre.Y;
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Both ends are included, so 17 × 17 = 289 pixels are averaged, which evens out small
        // details.
        for (int y = cy - 8; y <= cy + 8; y++)
        {
            for (int x = cx - 8; x <= cx + 8; x++)
            {
                var p = bitmap.GetPixel(x, y);
                r += p.Red;
                g += p.Green;
                b += p.Blue;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
}
