/*
 * Runs in one of two roles, chosen by the arguments. As a worker it hands standard input and
 * output to the task loop and plays games. Otherwise it parses the options, lets the coordinator
 * gather all runs, and only then writes the files and prints a summary. Bad options end with exit
 * code 2 and the usage text.
 */
using System.Diagnostics;
using System.Globalization;

namespace Orchard.LevelReport;

/// <summary>The level report: plays the catalogue's levels with bots in worker processes and writes a CSV and a chart.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Checked before the option parser, which knows no --worker and would refuse it. The four
        // values are positional: catalogue seed, think seconds, cells per second, and the word
        // paint or anything else for blank art.
        if (args.Length == 5 && args[0] == "--worker")
        {
            var c = CultureInfo.InvariantCulture;
            return Worker.Run(int.Parse(args[1], c), new Pace(double.Parse(args[2], c), double.Parse(args[3], c)), args[4] == "paint", Console.In, Console.Out);
        }

        ReportOptions options;
        try
        {
            options = ReportOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Orchard.LevelReport: {e.Message}");
            Console.Error.WriteLine(ReportOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(ReportOptions.Usage);
            return 0;
        }

        var clock = Stopwatch.StartNew();
        // Progress goes to standard error, so standard output carries only the closing summary
        // line.
        var bar = new ProgressBar(Console.Error);
        var runs = new Coordinator(options) { Progress = bar.Report }.Run();
        clock.Stop();
        string csv = Write(options, runs);
        // Crashed runs are only listed here; the exit code stays 0.
        foreach (var crash in runs.Crashes)
        {
            Console.Error.WriteLine($"worker crashed: level {crash.Task.Level}, run {crash.Task.Run}, {crash.Task.Policy}, seed {crash.Task.Seed}: {crash.Reason}");
        }

        int played = runs.Runs.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{played} runs in {clock.Elapsed.TotalSeconds:F1} s ({played / clock.Elapsed.TotalSeconds:F1} runs/s, {options.Jobs} workers), {runs.Crashes.Count} crashed; wrote {csv}"));
        return 0;
    }

    /// <summary>Writes levels.csv, runs.csv and levels.png into the output folder; returns the CSV's path.</summary>
    public static string Write(ReportOptions options, ReportRuns runs)
    {
        Directory.CreateDirectory(options.Output);
        // The CSV and the chart share these rows, so their figures agree.
        var rows = LevelRow.From(runs, options.Policies);
        string csv = Path.Combine(options.Output, "levels.csv");
        File.WriteAllText(csv, LevelRow.Csv(rows));
        File.WriteAllText(Path.Combine(options.Output, "runs.csv"), LevelRow.RunsCsv(runs));
        Chart.Save(rows, options.Policies, Path.Combine(options.Output, "levels.png"));
        return csv;
    }
}
