using Orchard.Platform.Storage;

/// <summary>The level file and the rules that create the levels.</summary>
public sealed partial class FileUtils
{
    /// <summary>Levels in a complete catalogue.</summary>
    internal const int LevelCount = 500;

    private const string LogPrefix = "=== FileUtils === ";

    private readonly string _path;
    private readonly string _folderName;
    private readonly LevelFileEnvironment _environment;

    /// <summary>A level file at <c>&lt;data folder&gt;/<paramref name="curFolderName"/>/<paramref name="curFileName"/></c>; touches no file.</summary>
    public FileUtils(string curFolderName, string curFileName, LevelFileEnvironment environment)
    {
        _folderName = curFolderName;
        _environment = environment;
        _path = $"{environment.DataFolder}/{_folderName}/{curFileName}";
    }

    /// <summary>
    /// The catalogue: loaded, completed to <see cref="LevelCount"/> levels when shorter, created
    /// when missing, rebuilt when the file cannot be read. Saved whenever it is not as loaded.
    /// </summary>
    public List<Map> GetLevels()
    {
        List<Map>? maps;
        try
        {
            maps = LoadListOfMaps();
        }
        catch (InvalidDataException fault)
        {
            return RebuildFromDamagedFile(fault);
        }

        if (maps is null)
        {
            maps = GenerateDefaultListOfMaps(1, LevelCount, _environment.Random);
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

    /// <summary>Replaces the level file with <paramref name="ListOfMapsToSave"/>; the old file stays whole until the new one is.</summary>
    public void SaveAllLevels(List<Map>? ListOfMapsToSave)
    {
        if (ListOfMapsToSave is null)
        {
            _environment.Log.Info(LogPrefix + "nothing to save ===");
            return;
        }

        _environment.Log.Info(LogPrefix + "SaveAllLevels ===");
        byte[] bytes = MapFileWriter.Encode(ListOfMapsToSave);
        AtomicFile.Write(_path, stream => stream.Write(bytes));
    }

    /// <summary>
    /// The stored catalogue, or null when there is no file. Throws <see cref="InvalidDataException"/>
    /// when the file is not a list of levels numbered from 1.
    /// </summary>
    internal List<Map>? LoadListOfMaps()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            _environment.Log.Info(LogPrefix + "nothing to load ===");
            return null;
        }

        return MapFileReader.Read(bytes);
    }

    // The progress inside the file is gone; the settings still know how far the player got,
    // so those levels count as won (with the one star every win earns) and the next is open.
    private List<Map> RebuildFromDamagedFile(InvalidDataException fault)
    {
        string keptAs = AtomicFile.SetAside(_path, DateTime.UtcNow);
        _environment.Log.Error($"{LogPrefix}level file unreadable ({fault.Message}), set aside as {keptAs} ===");

        var maps = GenerateDefaultListOfMaps(1, LevelCount, _environment.Random);
        int won = Math.Clamp(_environment.StoredMaxWinLevel(), 0, LevelCount);
        for (int i = 0; i < won; i++)
        {
            maps[i].Win = true;
            maps[i].Stars = 1;
            maps[i].Locked = false;
        }

        if (won < LevelCount)
        {
            maps[won].Locked = false;
        }

        SaveAllLevels(maps);
        return maps;
    }
}
