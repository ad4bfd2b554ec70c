using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Levels;

/// <summary>A throw-away data folder with the level file the menu uses, and a log to inspect.</summary>
internal sealed class LevelFolder : IDisposable
{
    public LevelFolder()
    {
        DataFolder = Directory.CreateTempSubdirectory("orchard-levels-").FullName;
        LevelPath = $"{DataFolder}/DataFile/MapData.dat";
    }

    public string DataFolder { get; }

    public string LevelPath { get; }

    public MemoryDebugLog Log { get; } = new();

    /// <summary>What the settings say about the highest level won.</summary>
    public int StoredMaxWinLevel { get; set; }

    /// <summary>A fresh <see cref="FileUtils"/> on this folder, as the menu creates it at start-up.</summary>
    public FileUtils Open(int seed = 1, FileSaver? saver = null) =>
        new("DataFile", "MapData.dat", new LevelFileEnvironment(DataFolder, Log, new GameRandom(seed), () => StoredMaxWinLevel, saver));

    /// <summary>Puts <paramref name="bytes"/> where the level file belongs.</summary>
    public void Store(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LevelPath)!);
        File.WriteAllBytes(LevelPath, bytes);
    }

    /// <summary>Files beside the level file other than itself.</summary>
    public string[] Neighbours() =>
        Directory.GetFiles(Path.GetDirectoryName(LevelPath)!).Where(f => Path.GetFileName(f) != "MapData.dat").ToArray();

    public int LogCount(string message) => Log.Lines.Count(l => l.Message == message);

    public void Dispose() => Directory.Delete(DataFolder, recursive: true);
}
