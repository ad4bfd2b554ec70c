/*
 * Checks how the level loader copes with files whose declared sizes, nesting or field values are
 * absurd. Cases maps a readable name to a builder; a theory receives the name, builds the bytes,
 * stores them in a LevelFolder and calls GetLevels on it. The assertions then cover the memory
 * allocated, the copy set aside and how much progress survives. Progress can come from the records
 * or from StoredMaxWinLevel, and the two agree by design: the fixture wins the first 250 of 500
 * levels, and the folders loading it usually store 250.
 */
using System.Text;
using Orchard.Platform.Diagnostics;

namespace Orchard.Tests.Levels;

public sealed class CraftedLevelFileTests
{
    // Far more than reading, checking and rebuilding a real catalogue takes, far less than a declared count would.
    private const long MemoryBound = 64L * 1024 * 1024;

    private static readonly byte[] Good = Catalogues.File(Catalogues.WithProgress(500));

    /// <summary>
    /// The values are functions, so a file is built when its case runs, and several theories can
    /// share one by name; a name used below must match a key exactly or the lookup throws. Position
    /// 137 is level 138, well inside the 250 won levels. The slot counts of the megabyte cases
    /// follow from the record sizes: a reference takes 5 bytes, so 200,000 make 1,000,000, and an
    /// empty string object takes 6, so 165,000 make 990,000.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Cases = new()
    {
        ["_items of 2^31 slots, nearly all one null run"] = () => new ClassicFile(Levels(3)) { SpareCapacity = int.MaxValue - 3 }.Build(),
        ["_items of 2^31 slots in the array record"] = () => Patch(Good, [7, 3, 0, 0, 0, 0, 1, 0, 0, 0], int.MaxValue),
        ["Fruits of 2^31 entries"] = () => Patch(Good, [15, 5, 0, 0, 0], int.MaxValue),
        ["a class of 2^31 members"] = () => Patch(Good, [4, 0, 0, 0, 3, (byte)'M', (byte)'a', (byte)'p'], int.MaxValue),
        ["_size of 2^31"] = () => new ClassicFile(Levels(3)) { SizeOverride = int.MaxValue }.Build(),
        ["a library name of 2 GB"] = () => new NrbfBuilder().Header(1).Byte(12).Int(2).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).Text("Map").End().ToArray(),
        ["a string length of six bytes"] = () => new NrbfBuilder().Header(1).Byte(6).Int(1).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x01).End().ToArray(),
        ["a rectangular array of 65536 × 65536"] = () => new NrbfBuilder().Header(1).Byte(7).Int(1).Byte(2).Int(2).Int(65536).Int(65536).Byte(0).Byte(8).End().ToArray(),
        ["a null run longer than its array"] = () => new NrbfBuilder().Header(1).ArraySingleObject(1, 4).Nulls(int.MaxValue).End().ToArray(),
        ["records nested 100,000 deep"] = () => Deep(100_000),
        ["Level as Int64"] = () => new ClassicFile(Levels(3)) { LevelType = NrbfBuilder.PrimitiveTypes.Int64 }.Build(),
        ["a string where the list belongs"] = () => new NrbfBuilder().Header(1).ObjectString(1, new string('x', 5000)).End().ToArray(),
        ["colour 0"] = () => With(137, m => m.Fruits = [0, 2, 3, 4, 5, 0, 0]),
        ["colour 99"] = () => With(137, m => m.Fruits = [1, 2, 3, 4, 99, 0, 0]),
        ["four Fruits"] = () => With(137, m => m.Fruits = [1, 2, 3, 4]),
        ["four stars"] = () => With(137, m => m.Stars = 4),
        ["a negative best"] = () => With(137, m => m.HightScore = -1),
        ["-1 ice items"] = () => With(137, m => m.Freeze = -1),
        ["200 bombs"] = () => With(137, m => m.Power1 = 200),
        ["no time"] = () => With(137, m => m.LimitTime = float.NaN),
        ["a target of 0"] = () => With(137, m => m.TargetScore = 0),
        ["level 0 among the levels"] = () => With(137, m => m.Level = 0),
        ["_size cut from 500 to 244"] = () => Patch(Good, [9, 3, 0, 0, 0], 244, after: 5),
        ["a file of 5 MB"] = () => new byte[5 * 1024 * 1024],
        ["a megabyte of single nulls"] = () => Many(1_000_000, (b, _) => b.Byte(10)),
        ["a megabyte of short strings"] = () => Many(165_000, (b, id) => b.ObjectString(id, "")),
        ["a megabyte of empty classes"] = () => Many(65_000, (b, id) => b.ClassWithMembersAndTypes(id, "M", 2)),
        ["a megabyte of small classes"] = () => Many(43_000, (b, id) => b.ClassWithMembersAndTypes(id, "M", 2, new NrbfBuilder.Member("a", NrbfBuilder.BinaryTypes.Primitive, NrbfBuilder.PrimitiveTypes.Int32)).Int(id)),
        ["a megabyte of empty objects of one class"] = () => Many(110_000, (b, id) => _ = id == 3 ? b.ClassWithMembersAndTypes(id, "M", 2) : b.ClassWithId(id, 3)),
        ["a megabyte of references"] = () => Many(200_000, (b, id) => _ = id == 3 ? b.ObjectString(id, "s") : b.Reference(3)),
    };

    /// <summary>
    /// Hands out names alone, so listing the cases builds no file.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_crafted_file_is_kept_aside_within_a_small_memory_bound_and_the_game_goes_on(string craft)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 250 };
        byte[] crafted = Cases[craft]();
        folder.Store(crafted);

        // Read after the crafted file is built and stored, so that opening and loading are what is
        // measured. The counter adds up what this thread allocates and does not drop on a
        // collection, so a huge buffer released at once still counts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var levels = folder.Open().GetLevels();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < MemoryBound, $"{allocated / 1024 / 1024} MB allocated");
        // Exactly one file stands beside the level file, byte for byte what was stored.
        Assert.Equal(crafted, File.ReadAllBytes(Assert.Single(folder.Neighbours())));
        Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(Enumerable.Range(1, 500), levels.Select(m => m.Level));
        Assert.All(levels.Take(250), m => Assert.True(m.Win && m.Stars >= 1 && !m.Locked, MapFields.Of(m)));
        Assert.All(levels, m => Assert.True(m.Fruits.Take(5).All(c => c is >= 1 and <= 8) && m.Stars is >= 0 and <= 3, MapFields.Of(m)));
        // A second load from disk must give the same maps, which shows that the rebuilt catalogue
        // was saved and is itself accepted.
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    public static TheoryData<string> BadRecords => ["colour 99", "four Fruits", "-1 ice items", "no time", "a target of 0"];

    /// <summary>
    /// These cases spoil what defines a level, not its progress. The damage is done after
    /// WithProgress has worked out the best scores, so even a target of 0 leaves level 138 with its
    /// old target plus 37 × 137 as its best.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void One_bad_definition_among_500_keeps_the_progress_of_every_level(string craft)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 250 };
        folder.Store(Cases[craft]());

        var levels = folder.Open().GetLevels();

        // A new call with the same default seed gives the undamaged progress to compare with.
        Assert.Equal(Progress(Catalogues.WithProgress(500)), Progress(levels));
        Assert.Contains("level 138 has a definition the game cannot play", folder.Log.Lines.Single(l => l.Level == LogLevel.Error).Message);
    }

    /// <summary>
    /// The shortened _size runs with a stored highest win of 0 as well: the settings can then
    /// restore nothing, so the wins of levels 245 to 250 have to come from the records past the
    /// declared size.
    /// </summary>
    [Theory]
    [InlineData("level 0 among the levels", 250)]
    [InlineData("four stars", 250)]
    [InlineData("a negative best", 250)]
    [InlineData("_size cut from 500 to 244", 250)]
    [InlineData("_size cut from 500 to 244", 0)]
    public void A_record_whose_progress_is_lost_falls_back_on_the_settings_and_no_other_record_loses_any(string craft, int storedMaxWin)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = storedMaxWin };
        folder.Store(Cases[craft]());
        var stored = Progress(Catalogues.WithProgress(500));

        var levels = Progress(folder.Open().GetLevels());

        // Compares lock, win, stars and best together, so a level restored from the settings with
        // another star count or best counts as changed. One such level is allowed, the damaged
        // one.
        int lost = Enumerable.Range(0, 500).Count(i => levels[i] != stored[i]);
        Assert.True(lost <= 1, $"{lost} levels changed");
        Assert.True(levels[137].Win, levels[137].ToString());
    }

    /// <summary>
    /// Of 600 levels the first 300 are won, so the 244 kept are all wins, but the list ends before
    /// the stored highest win of 300. Levels 245 to 300 come back with the single star the settings
    /// can vouch for, 301 is open and 302 locked.
    /// </summary>
    [Fact]
    public void A_whole_but_short_catalogue_below_the_highest_win_is_rebuilt_keeping_its_records()
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 300 };
        var stored = Catalogues.WithProgress(600)[..244];
        folder.Store(Catalogues.File(stored));

        var levels = folder.Open().GetLevels();

        Assert.Equal(MapFields.Of(stored), MapFields.Of(levels.Take(244)));
        Assert.All(levels.Skip(244).Take(56), m => Assert.True(m.Win && m.Stars == 1 && !m.Locked, MapFields.Of(m)));
        Assert.False(levels[300].Locked);
        Assert.True(levels[301].Locked);
        Assert.Single(folder.Neighbours());
    }

    /// <summary>
    /// Playable levels numbered from 1 without gaps, so that the one thing a case breaks is the
    /// only reason to refuse the file.
    /// </summary>
    private static Map[] Levels(int count) =>
        Enumerable.Range(1, count).Select(n => new Map { Level = n, TargetScore = 1500, LimitTime = 61f, Fruits = [1, 2, 3, 4, 5, 0, 0] }).ToArray();

    private static (bool Locked, bool Win, int Stars, int Best)[] Progress(IEnumerable<Map> maps) =>
        maps.Select(m => (m.Locked, m.Win, m.Stars, m.HightScore)).ToArray();

    /// <summary>
    /// Works on a new catalogue each time, so damage cannot leak into another case. The file is
    /// encoded after the damage and is well formed; only the value is wrong.
    /// </summary>
    private static byte[] With(int position, Action<Map> damage)
    {
        var maps = Catalogues.WithProgress(500);
        damage(maps[position]);
        return Catalogues.File(maps);
    }

    // Overwrites the four bytes that follow the first occurrence of a pattern (or `after` bytes into it).
    private static byte[] Patch(byte[] file, byte[] pattern, int value, int? after = null)
    {
        // Good is shared by several cases, hence the copy.
        byte[] copy = (byte[])file.Clone();
        int at = copy.AsSpan().IndexOf(pattern);
        // Without this check a missing pattern would give -1, and a five-byte pattern would then
        // overwrite bytes 4 to 7 unnoticed.
        Assert.True(at >= 0, "pattern not in the file");
        BitConverter.TryWriteBytes(copy.AsSpan(at + (after ?? pattern.Length)), value);
        return copy;
    }

    // An array of many slots, each filled by one small record.
    private static byte[] Many(int count, Action<NrbfBuilder, int> slot)
    {
        var b = new NrbfBuilder().Header(1).Library(2, "L").ArraySingleObject(1, count);
        for (int i = 0; i < count; i++)
        {
            // Ids start at 3 because the array is 1 and the library 2; builders that need a shared
            // first record test for id 3.
            slot(b, i + 3);
        }

        return b.End().ToArray();
    }

    // Arrays of one object, each holding the next: every record opens another before it ends.
    private static byte[] Deep(int depth)
    {
        var b = new NrbfBuilder().Header(1);
        for (int id = 1; id <= depth; id++)
        {
            b.ArraySingleObject(id, 1);
        }

        // Fills the innermost slot: Deep(3) writes arrays 1, 2 and 3, then string 4. A reader that
        // recursed once per record could exhaust the stack, which .NET does not let a test catch.
        b.ObjectString(depth + 1, Encoding.ASCII.GetString([65]));
        return b.End().ToArray();
    }
}
