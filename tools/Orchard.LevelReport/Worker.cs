using System.Globalization;
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.LevelReport;

/// <summary>
/// One game in one process (the game keeps its board and controllers in statics): reads tasks
/// ("level run policy seed") from standard input, plays each and writes one result line for it.
/// </summary>
public static class Worker
{
    /// <summary>The first word of a result line.</summary>
    public const string ResultTag = "result";

    /// <param name="paintArt">Paints the game's pictures as the window does; else they are blank, as nobody looks at them.</param>
    public static int Run(int catalogueSeed, Pace pace, bool paintArt, TextReader tasks, TextWriter results)
    {
        var art = paintArt ? Painted(OrchardApp.Art) : GameArt.Blank();
        var policies = PolicyNames.All.ToDictionary(n => n, PolicyNames.Create);
        while (tasks.ReadLine() is { } line)
        {
            var task = RunTask.Parse(line);
            results.WriteLine(Format(PlayOnNewGame(task, catalogueSeed, pace, art, policies.TryGetValue(task.Policy, out var p) ? p : PolicyNames.Create(task.Policy))));
            results.Flush();
        }

        return 0;
    }

    /// <summary>Every picture painted at once on all cores, as the window does at start.</summary>
    private static GameArt Painted(GameArt art)
    {
        Parallel.ForEach(art.All, picture => _ = picture.Rgba);
        return art;
    }

    /// <summary>
    /// Plays one run on a game of its own, as if the game had just been installed: nothing of
    /// the runs before it (saved progress, the physics world, the item pools) can reach it, so a
    /// result is the same whichever runs a worker played first. The warm code is what is shared.
    /// </summary>
    private static RunResult PlayOnNewGame(RunTask task, int catalogueSeed, Pace pace, GameArt art, IPolicy policy)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-levelreport", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var log = new TextDebugLog(TextWriter.Null) { Enabled = false };
            var services = new PlatformServices(log, new SettingsStore(), folder, new GameRandom(catalogueSeed))
            {
                Localization = new Localization(Terms.All),
                Urls = new RecordingUrlOpener(log),
                Share = new RecordingShareSheet(),
                Screen = new FixedScreen(),
            };
            var input = new ScriptedInput();
            var app = OrchardApp.Create(services, new FixedStepClock(), input, art: art);
            app.Host.RethrowErrors = true;
            app.Host.RunFrame();
            return new LevelPlayer(app, input, pace).Play(task.Level, task.Run, policy, task.Seed);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A result as one line of tab-separated fields after <see cref="ResultTag"/>.</summary>
    public static string Format(RunResult r) => string.Join('\t', ResultTag, r.Level, r.Run, r.Policy, r.Seed, r.Target, r.Time.ToString("R", CultureInfo.InvariantCulture), r.Score, r.Stars, r.Won ? 1 : 0, r.Chains, r.ChainItems, r.Specials);

    /// <summary>Reads a line written by <see cref="Format"/>; null for any other line.</summary>
    public static RunResult? ParseResult(string line)
    {
        string[] f = line.Split('\t');
        if (f.Length != 13 || f[0] != ResultTag)
        {
            return null;
        }

        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        return new RunResult(I(1), I(2), f[3], I(4), I(5), float.Parse(f[6], CultureInfo.InvariantCulture), I(7), I(8), I(9) == 1, I(10), I(11), I(12));
    }
}

/// <summary>One run to play: a level, the run's number, the policy and the seed of the run's random draws.</summary>
public sealed record RunTask(int Level, int Run, string Policy, int Seed)
{
    /// <summary>The seed of a run, fixed by the report's seed and the run's place, whichever worker plays it.</summary>
    public static RunTask For(int reportSeed, int level, int run, string policy)
    {
        // A small mixing hash (FNV-1a over the four numbers): stable across runs and machines.
        uint h = 2166136261;
        foreach (int v in new[] { reportSeed, level, run, PolicyIndex(policy) })
        {
            h = (h ^ (uint)v) * 16777619;
        }

        return new RunTask(level, run, policy, (int)(h & 0x7FFFFFFF));
    }

    /// <summary>A level's runs: the policies take turns, so an odd count gives the first policy one run more.</summary>
    public static IEnumerable<RunTask> ForLevel(int reportSeed, int level, int runs, IReadOnlyList<string> policies) =>
        Enumerable.Range(0, runs).Select(run => For(reportSeed, level, run, policies[run % policies.Count]));

    public static RunTask Parse(string line)
    {
        string[] f = line.Split(' ');
        return f.Length == 4
            ? new RunTask(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture), f[2], int.Parse(f[3], CultureInfo.InvariantCulture))
            : throw new FormatException($"a task is 'level run policy seed', not '{line}'");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Level} {Run} {Policy} {Seed}");

    private static int PolicyIndex(string policy)
    {
        int i = PolicyNames.All.ToList().IndexOf(policy);
        return i >= 0 ? i : policy.Length;
    }
}
