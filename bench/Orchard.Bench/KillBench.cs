using System.Diagnostics;
using System.Globalization;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Bench;

/// <summary>
/// Kills a process that saves progress again and again (level file, then settings, on the
/// background saver, as the game does), or that rebuilds a damaged level file, at random
/// moments, and checks after every kill that the next start loses no completed save and no
/// win below "MaxWinLevel".
/// </summary>
internal static class KillBench
{
    private const string MaxWinKey = "MaxWinLevel";

    /// <summary>Runs the kills; arguments: the number of kills (200) and a seed.</summary>
    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var random = new Random(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1);
        string folder = Directory.CreateTempSubdirectory("orchard-kills-").FullName;
        int lost = 0;
        int unreadable = 0;
        int killedDuringWork = 0;
        long saves = 0;
        try
        {
            for (int kill = 0; kill < kills; kill++)
            {
                bool rebuild = kill % 4 == 3;
                int before = LastSave(Start(folder).Levels);
                if (rebuild)
                {
                    // A damaged file for the child to rebuild as it starts: its saves count from 1 again.
                    File.WriteAllBytes(LevelPath(folder), [0xDE, 0xAD, 0xBE, 0xEF]);
                    before = 0;
                }

                int completed = RunAndKill(folder, random.Next(5, 400));
                killedDuringWork += completed > before ? 1 : 0;
                saves += Math.Max(0, completed - before);
                var (levels, maxWin, damaged) = Start(folder);
                unreadable += damaged && !rebuild ? 1 : 0;
                int wonInFile = levels.TakeWhile(m => m.Win).Count();
                if (LastSave(levels) < completed || wonInFile < Math.Max(Math.Min(completed, levels.Count), maxWin))
                {
                    lost++;
                    Console.Error.WriteLine($"kill {kill}: save {completed} completed, settings say {maxWin} won; the file holds save {LastSave(levels)} with {wonInFile} won");
                }
            }

            Console.WriteLine($"kills={kills} after_a_save={killedDuringWork} saves={saves} lost_saves={lost} unreadable_files={unreadable} leftovers={Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Length}");
            return lost == 0 && unreadable == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In the child: save after save as the game makes them, forever. Save n wins level
    /// min(n, 500) and writes n as the best score of level (n mod 500) + 1, so the file tells
    /// which save it holds; each completed save is reported on a line.
    /// </summary>
    public static int Child(string folder)
    {
        var log = new MemoryDebugLog { Enabled = false };
        // The game's own saver: the writes happen on its worker, where the kill finds them.
        var saver = new FileSaver(background: true);
        var settings = new SettingsStore(Path.Combine(folder, SettingsStore.FileName), log, saver);
        var files = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(folder, log, new GameRandom(1), () => settings.GetInt(MaxWinKey, 0), saver));
        var levels = files.GetLevels();
        for (int n = LastSave(levels) + 1; ; n++)
        {
            int won = Math.Min(n, levels.Count);
            levels[won - 1].Win = true;
            levels[won - 1].Stars = Math.Max(levels[won - 1].Stars, 1);
            levels[Math.Min(won, levels.Count - 1)].Locked = false;
            levels[n % levels.Count].HightScore = n;
            files.SaveAllLevels(levels);
            settings.SetInt(MaxWinKey, won);
            settings.Save();
            saver.Flush();
            if (saver.TryTakeFailure(out var failure))
            {
                throw new IOException($"save {n} failed: {failure.Message}");
            }

            Console.WriteLine(n);
        }
    }

    private static int LastSave(List<Map> levels) => levels.Max(m => m.HightScore);

    private static string LevelPath(string folder) => Path.Combine(folder, "DataFile", "MapData.dat");

    // Starts the child and kills it after a while; returns the last win it reported saved.
    private static int RunAndKill(string folder, int afterMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, ["kill-child", folder]) { RedirectStandardOutput = true };
        using var child = Process.Start(start)!;
        int completed = 0;
        var reading = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                Volatile.Write(ref completed, int.Parse(line, CultureInfo.InvariantCulture));
            }
        });
        Thread.Sleep(afterMs);
        child.Kill();
        child.WaitForExit();
        reading.GetAwaiter().GetResult();
        return completed;
    }

    private static (List<Map> Levels, int MaxWin, bool Damaged) Start(string folder)
    {
        var log = new MemoryDebugLog();
        int maxWin = new SettingsStore(Path.Combine(folder, SettingsStore.FileName), log).GetInt(MaxWinKey, 0);
        var levels = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(folder, log, new GameRandom(2), () => maxWin)).GetLevels();
        return (levels, maxWin, log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
