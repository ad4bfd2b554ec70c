using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Fuzz;

/// <summary>One reader under test: it takes any bytes and must neither throw nor keep more than it may.</summary>
internal sealed record Target(string Name, string CorpusFolder, Action<byte[]> Run);

/// <summary>The readers of files a player or a deployer can touch.</summary>
internal static class Targets
{
    /// <summary>Every target; <paramref name="scratch"/> is a folder the file readers may use.</summary>
    public static Target[] All(string scratch) =>
    [
        new("level", "level", LevelFile),
        new("level-start", "level", bytes => LevelStart(bytes, scratch)),
        new("settings", "settings", bytes => Settings(bytes, Path.Combine(scratch, SettingsStore.FileName))),
        new("config", "config", bytes => Config(bytes, Path.Combine(scratch, DeploymentConfig.FileName))),
    ];

    // A file reads as a catalogue or is reported damaged; a catalogue read writes back as itself.
    private static void LevelFile(byte[] bytes)
    {
        List<Map> maps;
        try
        {
            maps = MapFileReader.Read(bytes);
        }
        catch (DamagedLevelFileException)
        {
            return;
        }

        var again = MapFileReader.Read(MapFileWriter.Encode(maps));
        for (int i = 0; i < maps.Count; i++)
        {
            if (!SameRecord(maps[i], again[i]))
            {
                throw new InvalidOperationException($"level {maps[i].Level} changed on a save and a load");
            }
        }
    }

    // The highest win the settings of the start know of.
    private const int StoredMaxWin = 37;

    // Whatever the file, a start gets a playable catalogue that keeps every stored win and is on disk as returned.
    private static void LevelStart(byte[] bytes, string scratch)
    {
        string path = Path.Combine(scratch, "level-start", "DataFile", "MapData.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Reset(path, bytes);
        var start = new LevelFileEnvironment(Path.Combine(scratch, "level-start"), new MemoryDebugLog(), new GameRandom(1), () => StoredMaxWin);
        var files = new FileUtils("DataFile", "MapData.dat", start);
        var maps = files.GetLevels();
        if (maps.Count < FileUtils.LevelCount)
        {
            throw new InvalidOperationException($"a start gave {maps.Count} levels");
        }

        for (int i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            bool playable = map.Level == i + 1 && map.Fruits.Length >= 5 && map.Fruits.AsSpan(0, 5).IndexOfAnyExceptInRange(1, MapFileReader.ColourCount) < 0
                && map.Stars is >= 0 and <= 3 && map.TargetScore > 0 && map.LimitTime > 0f;
            bool progress = i >= StoredMaxWin || (map.Win && !map.Locked && map.Stars >= 1);
            if (!playable || !progress || (i == StoredMaxWin && map.Locked))
            {
                throw new InvalidOperationException($"after a start the record at position {i} is L{map.Level} stars {map.Stars} win {map.Win} locked {map.Locked}");
            }
        }

        var stored = files.LoadListOfMaps() ?? throw new InvalidOperationException("a start left no level file");
        if (stored.Count != maps.Count || Enumerable.Range(0, maps.Count).Any(i => !SameRecord(maps[i], stored[i])))
        {
            throw new InvalidOperationException("the level file is not the catalogue the start gave");
        }
    }

    // Whatever the file, the store opens; what it read it saves and reads back the same.
    private static void Settings(byte[] bytes, string path)
    {
        Reset(path, bytes);
        var log = new MemoryDebugLog();
        var store = new SettingsStore(path, log);
        int maxWin = store.GetInt("MaxWinLevel", -1);
        string language = store.GetString("my_language", "?");
        store.Save();
        var again = new SettingsStore(path, log);
        if (again.GetInt("MaxWinLevel", -1) != maxWin || again.GetString("my_language", "?") != language)
        {
            throw new InvalidOperationException("the settings changed on a save and a load");
        }
    }

    private static void Config(byte[] bytes, string path)
    {
        Reset(path, bytes);
        _ = DeploymentConfig.Load(path, new MemoryDebugLog()).Value("StoreLink");
    }

    private static void Reset(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path)!;
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            File.Delete(file);
        }

        File.WriteAllBytes(path, bytes);
    }

    private static bool SameRecord(Map a, Map b) =>
        a.Level == b.Level && a.TargetScore == b.TargetScore && a.LimitTime.Equals(b.LimitTime) && a.Fruits.AsSpan().SequenceEqual(b.Fruits)
        && a.Freeze == b.Freeze && a.Power1 == b.Power1 && a.Power2 == b.Power2 && a.Power3 == b.Power3
        && a.Stars == b.Stars && a.Locked == b.Locked && a.Win == b.Win && a.HightScore == b.HightScore;
}
