using System.Diagnostics;
using System.Text;
using Orchard.Game.Scene;
using Orchard.Platform.Rendering;
using SkiaSharp;
using static Orchard.Desktop.Tests.WindowPictures;
using Orchard.Game;

namespace Orchard.Desktop.Tests;

/// <summary>
/// Draws a chain with the real mouse in the game's own window: the built game runs as a
/// process of its own on the display, xdotool presses, drags and releases the pointer, and
/// ImageMagick's import takes the pictures the test looks at.
/// </summary>
public sealed class ChainWindowTests : IDisposable
{
    // The game runs in a 540 × 960 window: the design at half size.
    private const float WindowScale = 0.5f;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-chain-window", Guid.NewGuid().ToString("N"));
    private int _shots;

    public ChainWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_chain_dragged_with_the_mouse_clears_its_items_on_release()
    {
        RequireTools();
        using var game = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(Program).Assembly.Location, "--level", "3", "--seed", "6", "--size", "540x960", "--data-dir", Path.Combine(_folder, "data") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var log = new StringBuilder();
        void Keep(object sender, DataReceivedEventArgs e)
        {
            lock (log)
            {
                log.AppendLine(e.Data);
            }
        }

        game.OutputDataReceived += Keep;
        game.ErrorDataReceived += Keep;
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string window = FindWindow(game, log);
            using var rest = WaitForRest(window);
            Assert.True(DistinctColours(rest, BoardArea) > 200, "the board looks blank");

            // Markers and the bomb's glow move by themselves; only still cells can show the clear.
            using var later = Shot(window);
            var still = Cells().Where(c => Distance(Patch(rest, c), Patch(later, c)) < 6).ToHashSet();
            var chain = FindChain(rest, still);
            Assert.True(chain is not null, "no three neighbouring still items of one colour were found on the board");

            Xdotool(Drag(window, chain!));
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            int changed;
            do
            {
                using var after = Shot(window);
                Assert.True(DistinctColours(after, BoardArea) > 200, "the board went blank after the release");
                changed = still.Count(c => Distance(Patch(rest, c), Patch(after, c)) > 30);
            }
            while (changed < chain!.Length && DateTime.UtcNow < deadline);

            Assert.True(changed >= chain.Length, $"only {changed} cells changed after releasing the chain {string.Join(" ", chain)}");
            Assert.False(game.HasExited, $"the game quit during the chain: {log}");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }

            game.WaitForExit();
        }
    }

    private static void RequireTools()
    {
        var missing = new List<string>();
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            missing.Add("a display (DISPLAY is not set; run under xvfb-run)");
        }

        foreach (string tool in new[] { "xdotool", "import" })
        {
            bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
            if (!found)
            {
                missing.Add(tool == "import" ? "ImageMagick's import (apt-get install imagemagick)" : "xdotool (apt-get install xdotool)");
            }
        }

        Assert.True(missing.Count == 0, $"the chain window test needs {string.Join(", ", missing)}");
    }

    private static string FindWindow(Process game, StringBuilder log)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, $"the game exited before showing its window: {log}");
            string found = Xdotool(["search", "--all", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Orchard$"], check: false).Trim();
            if (found.Length > 0)
            {
                return found.Split('\n')[0];
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("the game's window did not appear");
    }

    /// <summary>The first picture of a full board whose items have stopped falling.</summary>
    private SKBitmap WaitForRest(string window)
    {
        var deadline = DateTime.UtcNow + Patience;
        SKBitmap? previous = null;
        while (DateTime.UtcNow < deadline)
        {
            var shot = Shot(window);
            if (previous is not null && DistinctColours(shot, BoardArea) > 200
                && Cells().Count(c => Distance(Patch(previous, c), Patch(shot, c)) > 30) == 0)
            {
                previous.Dispose();
                return shot;
            }

            previous?.Dispose();
            previous = shot;
            Thread.Sleep(300);
        }

        previous?.Dispose();
        throw new TimeoutException("the board did not come to rest");
    }

    /// <summary>Three cells, each a neighbour of the next, whose items look alike: the closest such trio.</summary>
    private static (int X, int Y)[]? FindChain(SKBitmap board, HashSet<(int X, int Y)> still)
    {
        (int X, int Y)[]? best = null;
        double bestSpread = 25;
        foreach (var b in still)
        {
            foreach (var a in still.Where(a => Neighbours(a, b)))
            {
                foreach (var c in still.Where(c => c != a && Neighbours(b, c)))
                {
                    var (pa, pb, pc) = (Patch(board, a), Patch(board, b), Patch(board, c));
                    double spread = Math.Max(Distance(pa, pb), Math.Max(Distance(pb, pc), Distance(pa, pc)));
                    if (spread < bestSpread)
                    {
                        bestSpread = spread;
                        best = [a, b, c];
                    }
                }
            }
        }

        return best;
    }

    private static bool Neighbours((int X, int Y) a, (int X, int Y) b) => a != b && Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Y - b.Y) <= 1;

    private static IEnumerable<(int X, int Y)> Cells() => Enumerable.Range(0, 49).Select(i => (i % 7, i / 7));

    /// <summary>Where the item of the cell rests, in window pixels.</summary>
    private static (int X, int Y) Centre((int X, int Y) cell)
    {
        var world = BoardScene.RestingPoint(cell.X, cell.Y);
        float x = (OrchardApp.DesignSize.X / 2f + world.X * BoardScene.PixelsPerUnit) * WindowScale;
        float y = (OrchardApp.DesignSize.Y / 2f - world.Y * BoardScene.PixelsPerUnit) * WindowScale;
        return ((int)MathF.Round(x), (int)MathF.Round(y));
    }

    /// <summary>Press on the first cell, move through the others at a player's pace, release.</summary>
    private static string[] Drag(string window, (int X, int Y)[] cells)
    {
        var args = new List<string>();
        for (int i = 0; i < cells.Length; i++)
        {
            var (x, y) = Centre(cells[i]);
            args.AddRange(["mousemove", "--window", window, $"{x}", $"{y}", "sleep", "0.15"]);
            if (i == 0)
            {
                args.AddRange(["mousedown", "1", "sleep", "0.15"]);
            }
        }

        args.AddRange(["mouseup", "1"]);
        return [.. args];
    }

    private SKBitmap Shot(string window)
    {
        string file = Path.Combine(_folder, $"shot{_shots++}.png");
        Run("import", ["-window", window, file]);
        var bitmap = SKBitmap.Decode(file);
        Assert.True(bitmap is { Width: 540, Height: 960 }, "the window's picture is not 540 × 960");
        return bitmap;
    }

    /// <summary>Mean colour of the middle of a cell.</summary>
    private static (double R, double G, double B) Patch(SKBitmap bitmap, (int X, int Y) cell)
    {
        var (cx, cy) = Centre(cell);
        double r = 0, g = 0, b = 0;
        int n = 0;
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

    private static string Xdotool(string[] args, bool check = true) => Run("xdotool", args, check);

    private static string Run(string tool, string[] args, bool check = true)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), $"{tool} did not finish");
        Assert.True(!check || process.ExitCode == 0, $"{tool} {string.Join(" ", args)} failed: {error}");
        return output;
    }
}
