using Orchard.Platform.Core;

namespace Orchard.Tests.Levels;

/// <summary>Catalogues as a player leaves them: generated levels with progress on the first half.</summary>
internal static class Catalogues
{
    public static List<Map> WithProgress(int count, int seed = 7)
    {
        var maps = FileUtils.GenerateDefaultListOfMaps(1, count, new GameRandom(seed));
        for (int i = 0; i < count / 2; i++)
        {
            maps[i].Win = true;
            maps[i].Locked = false;
            maps[i].Stars = 1 + (i % 3);
            maps[i].HightScore = maps[i].TargetScore + (37 * i);
        }

        // The last win opened the level after it.
        if (count / 2 < count)
        {
            maps[count / 2].Locked = false;
        }

        return maps;
    }

    /// <summary>The file our writer makes of <paramref name="maps"/>.</summary>
    public static byte[] File(List<Map> maps) => MapFileWriter.Encode(maps);
}
