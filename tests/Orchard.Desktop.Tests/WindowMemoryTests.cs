/*
 * Tests the remembered window at two levels. One test starts the real program again and again on a
 * single data folder, and reads the outcome from settings.json and from the size of its
 * screenshots. The other passes placements straight to WindowMemory.Fit with made-up screens, so
 * it opens no window. In the first test the order of the runs matters, because each one starts
 * from what the run before it stored.
 */
using System.Diagnostics;
using Korvan.App;
using Orchard.Platform.Storage;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>The window opens where and as big as the last run left it, kept on the screens there are.</summary>
public sealed class WindowMemoryTests
{
    [Fact]
    public async Task The_program_started_twice_opens_at_the_size_it_left_and_the_command_line_wins()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-window-memory", Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, await Run(folder, "--size", "500x800"));
            var settings = new SettingsStore(Path.Combine(folder, "settings.json"), new Orchard.Platform.Diagnostics.MemoryDebugLog());
            Assert.Equal((500, 800, 0), (settings.GetInt(PlayerChoices.WindowWidthKey), settings.GetInt(PlayerChoices.WindowHeightKey), settings.GetInt(PlayerChoices.FullScreenKey)));

            string shot = Path.Combine(folder, "again.png");
            // No size is given, so 500 × 800 can only come from what the first run stored.
            Assert.Equal(0, await Run(folder, "--screenshot", shot));
            Assert.Equal((500, 800), SizeOf(shot));

            // The option beats the stored size and also replaces it: the last assertion expects
            // 420 × 720.
            Assert.Equal(0, await Run(folder, "--size", "420x720", "--screenshot", shot));
            Assert.Equal((420, 720), SizeOf(shot));

            // Full screen is remembered too, and the window size to go back to with it.
            Assert.Equal(0, await Run(folder, "--fullscreen"));
            // Started without --fullscreen, so a picture larger than the window shows that the
            // mode was remembered.
            Assert.Equal(0, await Run(folder, "--screenshot", shot));
            var full = SizeOf(shot);
            Assert.True(full.Width > 420 && full.Height > 720, $"{full} is not the whole screen");
            settings = new SettingsStore(Path.Combine(folder, "settings.json"), new Orchard.Platform.Diagnostics.MemoryDebugLog());
            Assert.Equal((420, 720, 1), (settings.GetInt(PlayerChoices.WindowWidthKey), settings.GetInt(PlayerChoices.WindowHeightKey), settings.GetInt(PlayerChoices.FullScreenKey)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The right-hand screen spans 1920 to 3200 across and 0 to 1024 down. A 540 × 960 window at
    /// (3000, 100) is therefore pushed back to 3200 - 540 = 2660 and 1024 - 960 = 64. One larger
    /// than its screen shrinks to the screen's size, and one that lies on no screen goes to the
    /// first screen's corner.
    /// </summary>
    public static TheoryData<string, (int, int, int, int, bool), (int, int, int, int, bool)> Placements => new()
    {
        // name, stored, where it opens on a 1920 × 1080 screen with a 1280 × 1024 one to its right
        { "on the first screen", (100, 50, 540, 960, false), (100, 50, 540, 960, false) },
        { "on the second screen", (2000, 10, 540, 960, true), (2000, 10, 540, 960, true) },
        { "half off the right edge", (3000, 100, 540, 960, false), (2660, 64, 540, 960, false) },
        { "a screen that is gone", (-4000, -3000, 540, 960, false), (0, 0, 540, 960, false) },
        { "bigger than its screen", (1950, 0, 2000, 1400, false), (1920, 0, 1280, 1024, false) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_stored_placement_is_kept_on_the_screens_there_are(string name, (int, int, int, int, bool) stored, (int, int, int, int, bool) opens)
    {
        // The name only labels the case in the test results.
        _ = name;
        ScreenArea[] screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        var (x, y, w, h, full) = stored;
        var fitted = WindowMemory.Fit(new WindowPlacement(x, y, w, h, full), screens);
        Assert.Equal(opens, (fitted.X, fitted.Y, fitted.Width, fitted.Height, fitted.FullScreen));
    }

    private static (int Width, int Height) SizeOf(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        return (bitmap.Width, bitmap.Height);
    }

    private static async Task<int> Run(string folder, params string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        // The frame limit makes the program end by itself; without it the wait below would not
        // return.
        foreach (string option in (string[])["--data-dir", folder, "--frames", "20", .. options])
        {
            start.ArgumentList.Add(option);
        }

        using var process = Process.Start(start)!;
        // Read alongside standard error, so that neither pipe can fill up and stall the program.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        _ = await output;
        // A failed run stops here with its error text as the message, so callers only ever get 0
        // back.
        Assert.True(process.ExitCode == 0, error);
        return process.ExitCode;
    }
}
