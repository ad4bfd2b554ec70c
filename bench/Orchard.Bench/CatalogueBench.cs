using System.Diagnostics;
using System.Globalization;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Bench;

/// <summary>Generating, saving and loading the level catalogue.</summary>
internal static class CatalogueBench
{
    // Long enough for the tiered JIT to swap in optimised code for the decoder: after a few
    // hundred runs alone the load still ran its first quick code, several times slower.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    /// <summary>Prints the medians; an optional first argument sets the number of measured runs (20).</summary>
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        string dataFolder = Directory.CreateTempSubdirectory("orchard-bench-").FullName;
        try
        {
            var random = new GameRandom(1);
            var files = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(dataFolder, new MemoryDebugLog { Enabled = false }, random, () => 0));
            string levelPath = $"{dataFolder}/DataFile/MapData.dat";
            var maps = FileUtils.GenerateDefaultListOfMaps(1, FileUtils.LevelCount, random);
            files.SaveAllLevels(maps);
            byte[] sameSize = new byte[new FileInfo(levelPath).Length];
            string barePath = $"{dataFolder}/bare.dat";

            Action[] steps =
            [
                () => FileUtils.GenerateDefaultListOfMaps(1, FileUtils.LevelCount, random),
                () => files.SaveAllLevels(maps),
                () => WriteFlushRename(barePath, sameSize),
                () => files.LoadListOfMaps(),
                () => AtomicFile.WriteAllBytes(barePath, sameSize),
            ];
            WarmUp(steps);
            double[] medians = Medians(runs, steps);

            Console.WriteLine($"runs={runs} warm_up_s={WarmUpTime.TotalSeconds} levels={maps.Count}");
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"generate_ms={medians[0]:F3} save_ms={medians[1]:F3} flush_ms={medians[2]:F3} load_ms={medians[3]:F3} sync_ms={medians[4]:F3} bytes={sameSize.Length}"));
            return 0;
        }
        finally
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    // What any safe save costs at the least: the yardstick for the level file's own overhead.
    // sync_ms is the same bytes through the game's atomic write, which also syncs the folder.
    private static void WriteFlushRename(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static void WarmUp(Action[] steps)
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < WarmUpTime)
        {
            foreach (var step in steps)
            {
                step();
            }
        }
    }

    // The steps take turns, so a disk whose flushes slow down and speed up again (a busy
    // machine) weighs on the save and on its yardsticks alike.
    private static double[] Medians(int runs, Action[] steps)
    {
        var times = new double[steps.Length][];
        for (int s = 0; s < steps.Length; s++)
        {
            times[s] = new double[runs];
        }

        for (int i = 0; i < runs; i++)
        {
            for (int s = 0; s < steps.Length; s++)
            {
                long start = Stopwatch.GetTimestamp();
                steps[s]();
                times[s][i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        return [.. times.Select(Median)];
    }

    private static double Median(double[] times)
    {
        Array.Sort(times);
        int runs = times.Length;
        return runs % 2 == 1 ? times[runs / 2] : (times[(runs / 2) - 1] + times[runs / 2]) / 2;
    }
}
