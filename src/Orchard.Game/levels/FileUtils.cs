using Orchard.Platform.Storage;

/// <summary>The level file and the rules that create the levels.</summary>
public sealed partial class FileUtils
{
    /// <summary>Levels in a complete catalogue.</summary>
    internal const int LevelCount = 500;

    /// <summary>A level file larger than this is not read: twelve thousand levels fit in it.</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    private const string LogPrefix = "=== FileUtils === ";

    private readonly string _path;
    private readonly string _folderName;
    private readonly LevelFileEnvironment _environment;

    // Set when the file is there but could not be read: it is left alone for the whole run.
    private string? _leftAlone;

    /// <summary>A level file at <c>&lt;data folder&gt;/<paramref name="curFolderName"/>/<paramref name="curFileName"/></c>; touches no file.</summary>
    public FileUtils(string curFolderName, string curFileName, LevelFileEnvironment environment)
    {
        _folderName = curFolderName;
        _environment = environment;
        _path = $"{environment.DataFolder}/{_folderName}/{curFileName}";
    }

    /// <summary>
    /// The catalogue: loaded, completed to <see cref="LevelCount"/> levels when shorter, created
    /// when missing, rebuilt when the file cannot be read or has lost progress the settings know
    /// of. Saved whenever it is not as loaded. Called once at start-up, before any save.
    /// </summary>
    public List<Map> GetLevels()
    {
        int leftovers = AtomicFile.RemoveLeftovers(_path);
        if (leftovers > 0)
        {
            _environment.Log.Info($"{LogPrefix}removed {leftovers} unfinished save(s) ===");
        }

        List<Map>? maps;
        try
        {
            maps = LoadListOfMaps();
        }
        catch (DamagedLevelFileException fault)
        {
            return Rebuild($"level file unreadable ({fault.Message})", fault.Readable, fault.Slots, keepAside: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing says the content is bad, so it is neither moved nor overwritten.
            _leftAlone = e.Message;
            _environment.Log.Error($"{LogPrefix}level file could not be opened ({e.Message}); it is left as it is and this run plays from the settings without saving levels ===");
            return RebuiltCatalogue([], 0, _environment.StoredMaxWinLevel());
        }

        int won = _environment.StoredMaxWinLevel();
        if (maps is null)
        {
            if (won > 0)
            {
                return Rebuild($"no level file though level {won} was won", [], 0, keepAside: false);
            }

            maps = GenerateDefaultListOfMaps(1, LevelCount, _environment.Random);
        }
        else if (maps.Count < won)
        {
            return Rebuild($"level file holds {maps.Count} levels though level {won} was won", [.. maps.Select(m => new ReadableRecord(m, true))], maps.Count, keepAside: true);
        }
        else if (BehindTheSettings(maps, won) is { } behind)
        {
            // A save of the level file failed (a full disk) while the smaller settings got through.
            return Rebuild(behind, [.. maps.Select(m => new ReadableRecord(m, true))], maps.Count, keepAside: false);
        }
        else if (maps.Count >= LevelCount)
        {
            return maps;
        }
        else
        {
            maps.AddRange(GenerateDefaultListOfMaps(maps.Count + 1, LevelCount, _environment.Random));
        }

        SaveAllLevels(maps);
        return maps;
    }

    /// <summary>
    /// Replaces the level file with <paramref name="ListOfMapsToSave"/>; the old file stays whole
    /// until the new one is. The list is encoded now, the file written by the saver.
    /// </summary>
    public void SaveAllLevels(List<Map>? ListOfMapsToSave)
    {
        if (ListOfMapsToSave is null)
        {
            _environment.Log.Info(LogPrefix + "nothing to save ===");
            return;
        }

        _environment.Log.Info(LogPrefix + "SaveAllLevels ===");
        if (_leftAlone is not null)
        {
            _environment.Saves.Report(new SaveFailure(_path, StorageProblem.Other, $"the level file could not be opened at start ({_leftAlone})"));
            return;
        }

        _environment.Saves.Save(_path, MapFileWriter.Encode(ListOfMapsToSave));
    }

    /// <summary>
    /// The stored catalogue, or null when there is no file. Throws <see cref="DamagedLevelFileException"/>
    /// when the file is not a sound list of levels numbered from 1.
    /// </summary>
    internal List<Map>? LoadListOfMaps()
    {
        if (GuardedFile.IsMissing(_path))
        {
            return NothingToLoad();
        }

        byte[] bytes;
        try
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
            {
                throw new DamagedLevelFileException($"{file.Length} bytes, more than any catalogue", [], 0);
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return NothingToLoad();
        }

        return MapFileReader.Read(bytes);
    }

    private List<Map>? NothingToLoad()
    {
        _environment.Log.Info(LogPrefix + "nothing to load ===");
        return null;
    }

    // A copy of the damaged file is on disk before the rebuilt one replaces it, so a crash at
    // any moment leaves the old file or its copy. Without a copy the damaged file stays where
    // it is and the game plays on with the rebuilt catalogue in memory.
    private List<Map> Rebuild(string reason, IReadOnlyList<ReadableRecord> readable, int slots, bool keepAside)
    {
        var maps = RebuiltCatalogue(readable, slots, _environment.StoredMaxWinLevel());
        if (!keepAside)
        {
            _environment.Log.Error($"{LogPrefix}{reason}; the catalogue was rebuilt from the settings ===");
            SaveAllLevels(maps);
            return maps;
        }

        try
        {
            string keptAs = AtomicFile.CopyAside(_path, DateTime.UtcNow, _environment.Saves.Steps);
            _environment.Log.Error($"{LogPrefix}{reason}, set aside as {keptAs} ===");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _environment.Log.Error($"{LogPrefix}{reason}; it could not be set aside ({e.Message}), so the game goes on with the rebuilt catalogue unsaved ===");
            return maps;
        }

        SaveAllLevels(maps);
        return maps;
    }

    // What the file still tells is kept: sound records whole, the progress of the others by
    // level number. The settings know how far the player got, so levels up to there count as
    // won (with the one star every win earns); a level the file lost is open after a win.
    private List<Map> RebuiltCatalogue(IReadOnlyList<ReadableRecord> readable, int slots, int storedMaxWin)
    {
        int bound = Math.Max(LevelCount, slots);
        var found = new Dictionary<int, ReadableRecord>();
        foreach (var entry in readable)
        {
            int level = entry.Record.Level;
            if (level < 1 || level > bound)
            {
                continue;
            }

            found[level] = found.TryGetValue(level, out var earlier) ? Better(earlier, entry) : entry;
        }

        int last = Math.Max(LevelCount, found.Count == 0 ? 0 : found.Keys.Max());
        var maps = GenerateDefaultListOfMaps(1, last, _environment.Random);
        int won = Math.Clamp(storedMaxWin, 0, last);
        for (int i = 0; i < last; i++)
        {
            var map = maps[i];
            bool fromFile = found.TryGetValue(i + 1, out var kept);
            if (fromFile)
            {
                if (kept.WholeDefinition)
                {
                    map = maps[i] = kept.Record;
                }
                else
                {
                    map.Locked = kept.Record.Locked;
                    map.Win = kept.Record.Win;
                    map.Stars = kept.Record.Stars;
                    map.HightScore = kept.Record.HightScore;
                }
            }

            // Every win earns a star, so a won level without one lost part of its progress too.
            if (i < won)
            {
                map.Win = true;
                map.Stars = Math.Max(map.Stars, 1);
            }

            // Every level up to the highest win was played, and that win opened the one after it.
            if (i <= won || (!fromFile && maps[i - 1].Win))
            {
                map.Locked = false;
            }
        }

        return maps;
    }

    // Why a readable file is behind the settings' highest win, or null when it is not.
    private static string? BehindTheSettings(List<Map> maps, int won) =>
        maps.FindIndex(0, won, m => !m.Win || m.Stars < 1) is var lost and >= 0 ? $"level file holds no starred win of level {lost + 1} though level {won} was won"
        : maps.FindIndex(0, Math.Min(won + 1, maps.Count), m => m.Locked) is var locked and >= 0 ? $"level file keeps level {locked + 1} locked though level {won} was won"
        : null;

    // Two records claim one level: the progress of both counts.
    private static ReadableRecord Better(ReadableRecord a, ReadableRecord b)
    {
        var keep = a.WholeDefinition || !b.WholeDefinition ? a : b;
        var other = keep.Record == a.Record ? b.Record : a.Record;
        keep.Record.Win |= other.Win;
        keep.Record.Locked &= other.Locked;
        keep.Record.Stars = Math.Max(keep.Record.Stars, other.Stars);
        keep.Record.HightScore = Math.Max(keep.Record.HightScore, other.HightScore);
        return keep;
    }
}
