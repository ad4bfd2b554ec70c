using Orchard.LevelReport;

namespace Orchard.LevelReport.Tests;

/// <summary>Short reports played by real worker processes.</summary>
public sealed class ReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-levelreport-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_short_report_agrees_with_the_levels_and_is_the_same_for_any_number_of_workers_and_with_painted_art()
    {
        var options = Options("three-jobs") with { Jobs = 3 };
        var runs = new Coordinator(options).Run();
        Assert.Empty(runs.Crashes);
        Program.Write(options, runs);

        // The catalogue's first three levels: targets and times from its table and formula.
        var rows = ReadCsv(Path.Combine(options.Output, "levels.csv"));
        Assert.Equal(["1,1500,61,greedy", "1,1500,61,casual", "2,1600,63,greedy", "2,1600,63,casual", "3,1700,65,greedy", "3,1700,65,casual"], rows.Select(r => string.Join(',', r[..4])));
        // Three runs a level: the policies take turns, greedy first.
        Assert.Equal(["2", "1", "2", "1", "2", "1"], rows.Select(r => r[4]));
        foreach (var run in runs.Runs)
        {
            // What the result window said agrees with the target: a win at 100 %, stars at 100, 135 and 175 %.
            Assert.Equal(run.Score >= run.Target, run.Won);
            int earned = run.Score >= run.Target * 1.75f ? 3 : run.Score >= run.Target * 1.35f ? 2 : run.Score >= run.Target ? 1 : 0;
            Assert.True(run.Stars >= earned, $"level {run.Level} {run.Policy}: {run.Score} of {run.Target} shows {run.Stars} stars");
            Assert.True(run.Chains > 10 && run.ChainItems >= 2 * run.Chains, $"level {run.Level} {run.Policy}: {run.Chains} chains of {run.ChainItems} items");
        }

        Assert.True(File.Exists(Path.Combine(options.Output, "levels.png")));
        // The bots read the board, never its pixels: painting the art must change nothing.
        var alone = Options("one-job-painted") with { Jobs = 1, PaintArt = true };
        Program.Write(alone, new Coordinator(alone).Run());
        Assert.Equal(File.ReadAllBytes(Path.Combine(options.Output, "levels.csv")), File.ReadAllBytes(Path.Combine(alone.Output, "levels.csv")));
    }

    [Fact]
    public void A_killed_worker_is_reported_with_its_run_and_the_report_completes()
    {
        // One worker, so the run after the kill is known: level 2's second, casual's only one.
        var options = Options("killed") with { Jobs = 1 };
        int killed = 0;
        var coordinator = new Coordinator(options)
        {
            ResultReceived = (worker, result) =>
            {
                if (result.Level == 2 && Interlocked.Exchange(ref killed, 1) == 0)
                {
                    worker.Kill();
                    worker.WaitForExit();
                }
            },
        };
        var runs = coordinator.Run();

        var crash = Assert.Single(runs.Crashes);
        Assert.Equal(RunTask.For(options.Seed, 2, 1, "casual"), crash.Task);
        Assert.Equal(3 * 3 - 1, runs.Runs.Count);
        Assert.Equal(6, runs.Runs.Count(r => r.Level != 2));
        Assert.Contains(runs.Runs, r => r.Level == 2 && r.Run == 2);
        Program.Write(options, runs);
        // Level 2's casual row keeps its place with no runs and the crash.
        var level2 = ReadCsv(Path.Combine(options.Output, "levels.csv")).Where(r => r[0] == "2").Select(r => $"{string.Join(',', r[..5])} crashed {r[^1]}");
        Assert.Equal(["2,1600,63,greedy,2 crashed 0", "2,1600,63,casual,0 crashed 1"], level2);
    }

    private ReportOptions Options(string name) => new() { Levels = [1, 2, 3], Runs = 3, Seed = 5, Output = Path.Combine(_folder, name) };

    private static List<string[]> ReadCsv(string path) => [.. File.ReadAllLines(path).Skip(1).Select(l => l.Split(','))];
}
