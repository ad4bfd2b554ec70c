using System.Diagnostics;
using System.Globalization;

namespace Orchard.LevelReport;

/// <summary>One line on the terminal, redrawn in place: levels and runs done, runs per second, time left.</summary>
public sealed class ProgressBar(TextWriter terminal)
{
    private const int Width = 30;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _lock = new();
    private long _lastDrawn = -1000;

    public void Report(ReportProgress progress)
    {
        var (done, total) = (progress.Runs, progress.TotalRuns);
        lock (_lock)
        {
            long now = _clock.ElapsedMilliseconds;
            if (done < total && now - _lastDrawn < 250)
            {
                return;
            }

            _lastDrawn = now;
            double seconds = Math.Max(0.001, now / 1000.0);
            double rate = done / seconds;
            int filled = total == 0 ? Width : done * Width / total;
            // The longest levels go first, so this errs on the long side early on.
            string left = rate > 0 ? Clock(TimeSpan.FromSeconds((total - done) / rate)) : "--:--";
            terminal.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {progress.Levels}/{progress.TotalLevels} levels  {done}/{total} runs  {rate:F1} runs/s  {left} left "));
            if (done == total)
            {
                terminal.WriteLine();
            }

            terminal.Flush();
        }
    }

    private static string Clock(TimeSpan t) => string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}");
}
