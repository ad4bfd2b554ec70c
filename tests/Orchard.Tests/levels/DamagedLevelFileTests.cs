/*
 * Stores unreadable or inconsistent level files and checks that the loader sets them aside under a
 * new name, logs one error and rebuilds 500 levels from the stored highest win. Cases supplies the
 * bytes by name, partly by cutting a good file and partly through ClassicFile with one thing
 * broken. Further tests cover the limits of the stored highest win, repeated damage and a path
 * that cannot be opened as a file.
 */
using System.Text;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Levels;

public sealed class DamagedLevelFileTests
{
    private static Map[] Levels(params int[] numbers) =>
        numbers.Select(n => new Map { Level = n, TargetScore = 1500, LimitTime = 61f, Fruits = [1, 2, 3, 4, 5, 0, 0] }).ToArray();

    /// <summary>
    /// Holds wins for levels 1 to 25, more than the 7 the theory stores in the settings. The cut
    /// versions must still give 7 wins, which shows that nothing is taken from a file that breaks
    /// off, even when just its last byte is gone.
    /// </summary>
    private static readonly byte[] Good = Catalogues.File(Catalogues.WithProgress(50));

    /// <summary>
    /// The null case has four slots: a reference, the null, a reference and one spare null, so only
    /// the null inside the count is out of place. The oversized _size claims 3 items over an array
    /// of 2.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Cases = new()
    {
        ["empty file"] = () => [],
        ["text"] = () => Encoding.UTF8.GetBytes("level 1: 1500 points\n"),
        ["random bytes"] = () => Enumerable.Range(0, 3000).Select(i => (byte)((i * 7919) ^ (i >> 3))).ToArray(),
        ["cut in the middle"] = () => Good[..(Good.Length / 2)],
        ["cut before the end record"] = () => Good[..^1],
        ["a string as root"] = () => new NrbfBuilder().Header(1).ObjectString(1, "MapData").End().ToArray(),
        ["a list of another class"] = () => new ClassicFile(Levels(1, 2)) { ElementClass = "Board" }.Build(),
        ["records before the layout they refer to"] = () => new ClassicFile(Levels(1, 2, 3)) { LayoutLast = true }.Build(),
        ["Level as Int64"] = () => new ClassicFile(Levels(1, 2)) { LevelType = NrbfBuilder.PrimitiveTypes.Int64 }.Build(),
        ["a level missing"] = () => new ClassicFile(Levels(1, 2, 4)).Build(),
        ["levels counted from 0"] = () => new ClassicFile(Levels(0, 1, 2)).Build(),
        ["a null within the count"] = () => new ClassicFile(Levels(1, 2, 3)) { NullAt = 1, SpareCapacity = 1 }.Build(),
        ["_size beyond the array"] = () => new ClassicFile(Levels(1, 2)) { SizeOverride = 3 }.Build(),
        ["too few Fruits"] = () => new ClassicFile([new Map { Level = 1, Fruits = [1, 2, 3] }]).Build(),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_file_is_set_aside_and_the_catalogue_rebuilt_from_the_stored_progress(string damage)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 7 };
        byte[] damaged = Cases[damage]();
        folder.Store(damaged);

        var levels = folder.Open().GetLevels();

        // The copy takes the level file's own path plus a suffix, and the error names it so that a
        // player's file can be found again.
        string keptAs = Assert.Single(folder.Neighbours());
        Assert.StartsWith(folder.LevelPath + ".damaged-", keptAs);
        Assert.Equal(damaged, File.ReadAllBytes(keptAs));
        var error = Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("=== FileUtils === ", error.Message);
        Assert.Contains(keptAs, error.Message);

        Assert.Equal(Enumerable.Range(1, 500), levels.Select(m => m.Level));
        Assert.All(levels.Take(7), m => Assert.True(m.Win && m.Stars >= 1 && !m.Locked, MapFields.Of(m)));
        // Index 7 is level 8, the one after the last stored win: open but not yet won.
        Assert.False(levels[7].Locked || levels[7].Win);
        Assert.All(levels.Skip(8), m => Assert.True(m.Locked && !m.Win, MapFields.Of(m)));
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    /// <summary>
    /// The stored number is held between 0 and 500: -3 counts as no win and 900 as 500. One more
    /// level than the wins is open, so 499 wins open level 500, while 500 wins have no level 501 to
    /// open.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(499, 499)]
    [InlineData(500, 500)]
    [InlineData(900, 500)]
    public void The_rebuilt_catalogue_opens_level_1_and_the_one_after_the_last_win(int storedMaxWin, int won)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = storedMaxWin };
        folder.Store([0xDE, 0xAD]);

        var levels = folder.Open().GetLevels();

        Assert.Equal(won, levels.Count(m => m.Win));
        Assert.All(levels.Take(won), m => Assert.True(m.Win && m.Stars >= 1));
        Assert.Equal(Enumerable.Range(1, Math.Min(won + 1, 500)), levels.Where(m => !m.Locked).Select(m => m.Level));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        using var folder = new LevelFolder();
        folder.Store([1, 2, 3]);
        folder.Open().GetLevels();
        // Replaces the catalogue that the first load rebuilt. The second load follows at once, so
        // the name chosen for the copy has to differ even then.
        folder.Store([4, 5, 6]);

        folder.Open().GetLevels();

        var kept = folder.Neighbours().Select(File.ReadAllBytes).ToArray();
        Assert.Equal(2, kept.Length);
        Assert.Contains(kept, bytes => bytes.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(kept, bytes => bytes.SequenceEqual(new byte[] { 4, 5, 6 }));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_the_game_plays_from_the_settings()
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 9 };
        // A directory in the file's place makes opening fail without touching permissions, and
        // there are no bytes to judge as damaged.
        Directory.CreateDirectory(folder.LevelPath);
        var saver = new FileSaver(background: false);
        var files = folder.Open(saver: saver);

        var levels = files.GetLevels();
        files.SaveAllLevels(levels);

        Assert.Equal(Enumerable.Range(1, 500), levels.Select(m => m.Level));
        Assert.All(levels.Take(9), m => Assert.True(m.Win && !m.Locked, MapFields.Of(m)));
        Assert.True(Directory.Exists(folder.LevelPath));
        Assert.Empty(folder.Neighbours());
        // The save cannot succeed either; its failure is collected from the saver, while the log
        // keeps to a single error.
        Assert.True(saver.TryTakeFailure(out var failure));
        Assert.Equal(folder.LevelPath, failure.Path);
        Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
