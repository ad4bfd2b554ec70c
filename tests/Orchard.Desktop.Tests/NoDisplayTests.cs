/*
 * Runs the built program as a child process with no usable display and checks its exit code, its
 * single error line, its empty standard output and that it created no data folder.
 */
using System.Diagnostics;

namespace Orchard.Desktop.Tests;

public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot connect to the display :987")]
    public async Task Without_a_display_the_program_says_so_in_one_line_and_exits_1(string? display, string reason)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-cli-tests", Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("3");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);
        // Removed in both cases so that DISPLAY alone decides; the changes touch the child's
        // environment, not that of the test process.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        // Started before standard error is awaited: both pipes are drained together, so the child
        // cannot block on a full one.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(1, process.ExitCode);
        // Only trailing newlines are trimmed, so a second line of output would fail the
        // comparison.
        Assert.Equal($"Orchard: no display: {reason}; use --headless for a run without a window", error.TrimEnd('\n'));
        Assert.Equal("", await output);
        Assert.False(Directory.Exists(folder));
    }
}
