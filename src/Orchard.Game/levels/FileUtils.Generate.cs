using Orchard.Platform.Core;

/// <summary>The rules that create the levels of a new catalogue from tables and random draws.</summary>
public sealed partial class FileUtils
{
    /// <summary>Target scores of levels 1 to 21.</summary>
    internal static readonly int[] TargetTable =
        [1500, 1600, 1700, 1800, 2000, 2200, 2300, 2600, 2900, 3000, 3200, 3300, 3600, 3800, 4000, 4200, 4300, 4400, 4500, 4600, 4700];

    /// <summary>Ice-covered items of levels 1 to 21.</summary>
    internal static readonly int[] FreezeTable =
        [1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4];

    private static readonly int[] ColourPool = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// New records for the levels <paramref name="firstLevelNumber"/> to
    /// <paramref name="lastLevelNumber"/>, both included, in level order.
    /// </summary>
    internal static List<Map> GenerateDefaultListOfMaps(int firstLevelNumber, int lastLevelNumber, GameRandom random)
    {
        // One colour set per level up to the last, also for the levels below the first:
        // the draws stay in step with a catalogue generated from level 1.
        var colourSets = new int[Math.Max(lastLevelNumber, 0)][];
        for (int k = 0; k < colourSets.Length; k++)
        {
            colourSets[k] = DrawColourSet(random);
        }

        var maps = new List<Map>();
        for (int i = firstLevelNumber - 1; i <= lastLevelNumber - 1; i++)
        {
            var map = new Map
            {
                Level = i + 1,
                LimitTime = 2f * i + 61f,
                Fruits = colourSets[i],
                Power3 = 0,
                Stars = 0,
                Win = false,
            };
            if (i <= 20)
            {
                map.TargetScore = TargetTable[i];
                map.Freeze = FreezeTable[i];
                if (i >= 16)
                {
                    map.Power1 = random.Range(1, 3);
                    map.Power2 = random.Range(2, 5);
                    map.Locked = true;
                }
                else
                {
                    map.Power1 = random.Range(0, 2);
                    map.Power2 = random.Range(0, 2);
                    map.Locked = i != 0;
                }
            }
            else
            {
                map.TargetScore = TargetTable[20] + 100 * i - 2000;
                map.Freeze = random.Range(4, 7);
                map.Power1 = random.Range(1, 3);
                map.Power2 = random.Range(2, 5);
                map.Locked = true;
            }

            maps.Add(map);
        }

        return maps;
    }

    /// <summary>Three distinct pool indices drawn, then the walk that skips them.</summary>
    internal static int[] DrawColourSet(GameRandom random)
    {
        Span<int> drawn = stackalloc int[3];
        int held = 0;
        while (held < 3)
        {
            int candidate = random.Range(0, ColourPool.Length);
            if (!drawn[..held].Contains(candidate))
            {
                drawn[held++] = candidate;
            }
        }

        return WalkColourSet(drawn);
    }

    /// <summary>
    /// The colour ids for three drawn pool indices: five slots, each skipping a drawn index
    /// once when the walk lands on it; the last two slots stay 0.
    /// </summary>
    internal static int[] WalkColourSet(ReadOnlySpan<int> drawn)
    {
        var fruits = new int[ColourPool.Length - 1];
        int p = 0;
        for (int s = 0; s < 5; s++)
        {
            if (drawn.Contains(p))
            {
                p++;
            }

            fruits[s] = ColourPool[p];
            p++;
        }

        return fruits;
    }
}
