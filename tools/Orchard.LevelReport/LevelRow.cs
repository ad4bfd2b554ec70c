using System.Globalization;
using System.Text;

namespace Orchard.LevelReport;

/// <summary>One level under one policy, over all its runs: the report's CSV line.</summary>
public sealed record LevelRow(int Level, int Target, float Time, string Policy, int Runs, int Wins, double MeanStars, double MeanRatio, double P10Ratio, double P90Ratio, double MeanChain, double SpecialsPerRun, int Crashed)
{
    public const string Header = "level,target,time,policy,runs,wins,mean_stars,mean_score_ratio,p10_score_ratio,p90_score_ratio,mean_chain_length,specials_per_run,crashed";

    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

    /// <summary>The rows of every level and policy, in level order, the policies in <paramref name="policies"/>' order; a row whose runs all crashed says so with no figures.</summary>
    public static IReadOnlyList<LevelRow> From(ReportRuns report, IReadOnlyList<string> policies)
    {
        var crashed = report.Crashes.GroupBy(c => (c.Task.Level, c.Task.Policy)).ToDictionary(g => g.Key, g => g.Count());
        var played = report.Runs.ToLookup(r => (r.Level, r.Policy));
        // Target and time come from the catalogue in the workers, so a row without runs borrows them from its level's other rows.
        var levels = report.Runs.ToLookup(r => r.Level);
        var rows = new List<LevelRow>();
        foreach (var key in played.Select(g => g.Key).Union(crashed.Keys))
        {
            var runs = played[key].ToList();
            var any = levels[key.Level].FirstOrDefault();
            var ratios = runs.Select(r => r.Target > 0 ? (double)r.Score / r.Target : 0).Order().ToArray();
            int chains = runs.Sum(r => r.Chains);
            rows.Add(runs.Count == 0
                ? new LevelRow(key.Level, any?.Target ?? 0, any?.Time ?? 0, key.Policy, 0, 0, 0, 0, 0, 0, 0, 0, crashed[key])
                : new LevelRow(
                    key.Level, runs[0].Target, runs[0].Time, key.Policy, runs.Count, runs.Count(r => r.Won),
                    runs.Average(r => r.Stars), ratios.Average(), Percentile(ratios, 0.1), Percentile(ratios, 0.9),
                    chains == 0 ? 0 : (double)runs.Sum(r => r.ChainItems) / chains, runs.Average(r => r.Specials),
                    crashed.GetValueOrDefault(key)));
        }

        return [.. rows.OrderBy(r => r.Level).ThenBy(r => policies.ToList().IndexOf(r.Policy))];
    }

    /// <summary>The CSV, invariant culture, fixed decimals: the same runs give the same bytes.</summary>
    public static string Csv(IEnumerable<LevelRow> rows)
    {
        var csv = new StringBuilder(Header).Append('\n');
        foreach (var r in rows)
        {
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"{r.Level},{r.Target},{r.Time:0.##},{r.Policy},{r.Runs},{r.Wins},{r.MeanStars:F2},{r.MeanRatio:F3},{r.P10Ratio:F3},{r.P90Ratio:F3},{r.MeanChain:F2},{r.SpecialsPerRun:F2},{r.Crashed}\n"));
        }

        return csv.ToString();
    }

    /// <summary>Every run on its own line, for a closer look.</summary>
    public static string RunsCsv(ReportRuns report)
    {
        var csv = new StringBuilder("level,policy,run,seed,target,score,stars,won,chains,chain_items,specials\n");
        foreach (var r in report.Runs)
        {
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"{r.Level},{r.Policy},{r.Run},{r.Seed},{r.Target},{r.Score},{r.Stars},{(r.Won ? 1 : 0)},{r.Chains},{r.ChainItems},{r.Specials}\n"));
        }

        return csv.ToString();
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
