namespace Orchard.Game.Levels;

/// <summary>The level file and the rules that create the levels.</summary>
public sealed partial class FileUtils
{
    private readonly LevelFileEnvironment _environment;

    public FileUtils(string curFolderName, string curFileName, LevelFileEnvironment environment)
    {
        _ = curFolderName;
        _ = curFileName;
        _environment = environment;
    }

    /// <summary>The catalogue (generated until the level file lands).</summary>
    public List<Map> GetLevels() => GenerateDefaultListOfMaps(1, 500, _environment.Random);

    /// <summary>Writes the catalogue (not yet kept on disk).</summary>
    public void SaveAllLevels(List<Map>? ListOfMapsToSave) => _ = ListOfMapsToSave;
}
