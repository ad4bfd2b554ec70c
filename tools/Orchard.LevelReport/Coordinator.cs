using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orchard.LevelReport;

/// <summary>A run that did not finish because its worker died, with what the worker said last.</summary>
public sealed record Crash(RunTask Task, string Reason);

/// <summary>How far a report has come.</summary>
public readonly record struct ReportProgress(int Runs, int TotalRuns, int Levels, int TotalLevels);

/// <summary>Everything the workers sent back, in a fixed order, and the runs lost to crashes.</summary>
public sealed record ReportRuns(IReadOnlyList<RunResult> Runs, IReadOnlyList<Crash> Crashes);

/// <summary>
/// Hands the runs to worker processes, longest levels first, and collects the results. A worker
/// plays each run on a new game, so a result never depends on what the worker played before nor
/// on the number of workers, and a worker lives for the whole report: it starts and warms its
/// code once. A worker that dies loses only the run it was playing; a new one plays on.
/// </summary>
public sealed class Coordinator(ReportOptions options)
{
    /// <summary>Called with the worker's process after each result it sends; the tests use it to kill a worker mid-report.</summary>
    public Action<Process, RunResult>? ResultReceived { get; init; }

    /// <summary>Called as results arrive, with the runs and the levels done so far and in all.</summary>
    public Action<ReportProgress>? Progress { get; init; }

    public ReportRuns Run()
    {
        // The longest runs first, so no long one starts last while the other workers wait.
        var tasks = new ConcurrentQueue<RunTask>(options.Levels.OrderByDescending(l => l)
            .SelectMany(level => RunTask.ForLevel(options.Seed, level, options.Runs, options.Policies)));
        var left = tasks.GroupBy(t => t.Level).ToDictionary(g => g.Key, g => new StrongBox<int>(g.Count()));
        int total = tasks.Count, levelsDone = 0, done = 0;
        var results = new ConcurrentBag<RunResult>();
        var crashes = new ConcurrentBag<Crash>();
        var workers = Enumerable.Range(0, Math.Min(options.Jobs, total)).Select(_ => new Thread(() =>
        {
            while (!tasks.IsEmpty)
            {
                Serve(tasks, result =>
                {
                    results.Add(result);
                    Report(result.Level);
                }, crash =>
                {
                    crashes.Add(crash);
                    Report(crash.Task.Level);
                });
            }
        }) { IsBackground = true }).ToList();
        void Report(int level)
        {
            int levelsNow = Interlocked.Decrement(ref left[level].Value) == 0 ? Interlocked.Increment(ref levelsDone) : Volatile.Read(ref levelsDone);
            Progress?.Invoke(new ReportProgress(Interlocked.Increment(ref done), total, levelsNow, left.Count));
        }

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return new ReportRuns(
            [.. results.OrderBy(r => r.Level).ThenBy(r => PolicyOrder(r.Policy)).ThenBy(r => r.Run)],
            [.. crashes.OrderBy(c => c.Task.Level).ThenBy(c => PolicyOrder(c.Task.Policy)).ThenBy(c => c.Task.Run)]);
    }

    /// <summary>The command that starts a worker: this program again, with --worker.</summary>
    public ProcessStartInfo WorkerCommand()
    {
        // The program's own launcher beside its assembly, else the assembly under dotnet.
        string assembly = typeof(Coordinator).Assembly.Location;
        string launcher = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        var start = new ProcessStartInfo(File.Exists(launcher) ? launcher : "dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!File.Exists(launcher))
        {
            start.ArgumentList.Add(assembly);
        }

        foreach (string arg in new[] { "--worker", options.Seed.ToString(CultureInfo.InvariantCulture), options.Pace.ThinkSeconds.ToString("R", CultureInfo.InvariantCulture), options.Pace.CellsPerSecond.ToString("R", CultureInfo.InvariantCulture), options.PaintArt ? "paint" : "blank" })
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private int PolicyOrder(string policy) => options.Policies.ToList().IndexOf(policy);

    /// <summary>Plays <paramref name="tasks"/> on one worker process until they are done or the worker dies.</summary>
    private void Serve(ConcurrentQueue<RunTask> tasks, Action<RunResult> onResult, Action<Crash> onCrash)
    {
        using var process = Process.Start(WorkerCommand()) ?? throw new InvalidOperationException("cannot start a worker");
        var errors = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data is { Length: > 0 } line)
                {
                    errors.Enqueue(line);
                    if (errors.Count > 12)
                    {
                        errors.Dequeue();
                    }
                }
            }
        };
        process.BeginErrorReadLine();
        try
        {
            while (tasks.TryDequeue(out var task))
            {
                RunResult? result = null;
                try
                {
                    process.StandardInput.WriteLine(task.ToString());
                    process.StandardInput.Flush();
                    result = process.StandardOutput.ReadLine() is { } line ? Worker.ParseResult(line) : null;
                }
                catch (IOException)
                {
                }

                if (result is null)
                {
                    process.WaitForExit(5000);
                    string said;
                    lock (errors)
                    {
                        said = string.Join(" | ", errors);
                    }

                    string code = process.HasExited ? $"exit code {process.ExitCode}" : "no answer";
                    onCrash(new Crash(task, said.Length > 0 ? $"{code}: {said}" : code));
                    return;
                }

                onResult(result);
                ResultReceived?.Invoke(process, result);
            }

            process.StandardInput.Close();
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }
}
