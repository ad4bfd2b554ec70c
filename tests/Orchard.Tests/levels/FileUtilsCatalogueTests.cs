/*
 * Covers the level catalogue when its file is absent, complete, short, or sound but behind the
 * highest win kept in the settings. A test usually stores a catalogue in a LevelFolder, loads it
 * with GetLevels, and compares the result with the stored maps through MapFields. Loading again
 * with LoadListOfMaps then shows what reached the disk, and the count of the Saved log line shows
 * how often it was written.
 */
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;

namespace Orchard.Tests.Levels;

public sealed class FileUtilsCatalogueTests
{
    private const string Saved = "=== FileUtils === SaveAllLevels ===";

    /// <summary>
    /// Opening must stay free of side effects: no file is created and no line logged until levels
    /// are asked for or saved.
    /// </summary>
    [Fact]
    public void Opening_the_level_file_touches_nothing()
    {
        using var folder = new LevelFolder();

        folder.Open();

        Assert.Empty(Directory.GetFileSystemEntries(folder.DataFolder));
        Assert.Empty(folder.Log.Lines);
    }

    [Fact]
    public void Without_a_file_500_levels_are_generated_and_saved_once_with_only_level_1_open()
    {
        using var folder = new LevelFolder();

        var levels = folder.Open().GetLevels();

        Assert.Equal(Enumerable.Range(1, 500), levels.Select(m => m.Level));
        Assert.Equal([1], levels.Where(m => !m.Locked).Select(m => m.Level));
        Assert.Contains((LogLevel.Info, "=== FileUtils === nothing to load ==="), folder.Log.Lines);
        Assert.Equal(1, folder.LogCount(Saved));
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    /// <summary>
    /// The 640 case shows that 500 is a minimum: a longer catalogue is not cut down.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(640)]
    public void A_complete_catalogue_is_returned_as_stored_and_the_file_is_left_alone(int stored)
    {
        using var folder = new LevelFolder();
        var maps = Catalogues.WithProgress(stored);
        folder.Store(Catalogues.File(maps));
        var stamp = new DateTime(2020, 5, 17, 8, 30, 0, DateTimeKind.Utc);
        // An old time stamp exposes a rewrite that the byte comparison would miss, namely one with
        // identical content.
        File.SetLastWriteTimeUtc(folder.LevelPath, stamp);
        byte[] before = File.ReadAllBytes(folder.LevelPath);

        var levels = folder.Open().GetLevels();

        Assert.Equal(MapFields.Of(maps), MapFields.Of(levels));
        Assert.Equal(before, File.ReadAllBytes(folder.LevelPath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(folder.LevelPath));
        Assert.Equal(0, folder.LogCount(Saved));
    }

    [Theory]
    [InlineData(300)]
    [InlineData(499)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_short_catalogue_keeps_its_levels_and_gets_the_rest_appended_and_saved(int stored)
    {
        using var folder = new LevelFolder();
        var maps = Catalogues.WithProgress(stored);
        folder.Store(Catalogues.File(maps));
        const int seed = 5;

        // The same seed goes to the loader and to the expected list below, so the appended levels
        // must come from one generator run starting at stored + 1; drawing any other random number
        // first would change them.
        var levels = folder.Open(seed).GetLevels();

        Assert.Equal(Enumerable.Range(1, 500), levels.Select(m => m.Level));
        Assert.Equal(MapFields.Of(maps), MapFields.Of(levels.Take(stored)));
        var appended = FileUtils.GenerateDefaultListOfMaps(stored + 1, 500, new GameRandom(seed));
        Assert.Equal(MapFields.Of(appended), MapFields.Of(levels.Skip(stored)));
        // Level 1 is among the appended levels only when nothing was stored, and is then the one
        // left open.
        Assert.All(levels.Skip(stored), m => Assert.Equal(m.Level != 1, m.Locked));
        Assert.Equal(1, folder.LogCount(Saved));
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    // A sound file whose wins stop short of the stored highest win: a level save that failed while the settings' got through.
    [Theory]
    [InlineData(500, 40, 41)]
    [InlineData(500, 0, 3)]
    [InlineData(300, 120, 300)]
    [InlineData(640, 250, 600)]
    public void A_sound_file_behind_the_stored_highest_win_counts_every_level_up_to_it_as_won(int stored, int wonInFile, int storedMaxWin)
    {
        // With 300 stored, 120 won and a highest win of 300, levels 121 to 300 become wins, 301 to
        // 500 are appended and 301 is open. The file still reaches the highest win, so it is not
        // set aside.
        using var folder = new LevelFolder { StoredMaxWinLevel = storedMaxWin };
        // WithProgress wins the first half; the loop takes back what lies past wonInFile, which
        // must therefore be at most half of stored. Level wonInFile + 1 stays open, as after a
        // real last win.
        var maps = Catalogues.WithProgress(stored);
        foreach (var map in maps.Skip(wonInFile))
        {
            (map.Win, map.Stars, map.HightScore, map.Locked) = (false, 0, 0, map.Level > wonInFile + 1);
        }

        folder.Store(Catalogues.File(maps));
        var kept = MapFields.Of(maps);

        var levels = folder.Open().GetLevels();

        Assert.Equal(Enumerable.Range(1, Math.Max(stored, 500)), levels.Select(m => m.Level));
        Assert.Equal(kept.Take(wonInFile), MapFields.Of(levels.Take(wonInFile)));
        // Take before Skip selects levels wonInFile + 1 to storedMaxWin; for 40 and 41 that is
        // level 41 alone.
        Assert.All(levels.Take(storedMaxWin).Skip(wonInFile), m => Assert.True(m.Win && m.Stars == 1 && !m.Locked, MapFields.Of(m)));
        Assert.Equal(Enumerable.Range(1, storedMaxWin + 1), levels.Where(m => !m.Locked).Select(m => m.Level));
        Assert.Empty(folder.Neighbours());
        // One line names the first level that falls short, however many are repaired.
        Assert.Contains($"level file holds no starred win of level {wonInFile + 1} though level {storedMaxWin} was won", Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Error).Message);
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    [Fact]
    public void A_win_below_the_stored_highest_one_without_a_star_gets_the_one_every_win_earns_and_nothing_else_changes()
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 250 };
        var maps = Catalogues.WithProgress(500);
        // Index 19 is level 20, which the helper gave 2 stars.
        maps[19].Stars = 0;
        folder.Store(Catalogues.File(maps));

        var levels = folder.Open().GetLevels();

        // The repair knows only that a win earns at least one star, so 1 is expected here and not
        // the 2 lost above.
        maps[19].Stars = 1;
        Assert.Equal(MapFields.Of(maps), MapFields.Of(levels));
        Assert.Equal(MapFields.Of(maps), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    /// <summary>
    /// Levels 1, 20 and 250 are wins that should be open; 251 is the level the last win opened.
    /// Only the lock may change, so stars and bests must come through intact.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(250)]
    [InlineData(251)]
    public void A_level_up_to_the_one_after_the_stored_highest_win_kept_locked_is_opened_and_nothing_else_changes(int lockedLevel)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 250 };
        var maps = Catalogues.WithProgress(500);
        maps[lockedLevel - 1].Locked = true;
        folder.Store(Catalogues.File(maps));

        var levels = folder.Open().GetLevels();

        maps[lockedLevel - 1].Locked = false;
        Assert.Equal(MapFields.Of(maps), MapFields.Of(levels));
        Assert.Equal(MapFields.Of(maps), MapFields.Of(folder.Open().LoadListOfMaps()!));
        Assert.Contains($"level file keeps level {lockedLevel} locked though level 250 was won", Assert.Single(folder.Log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Saving_no_list_only_says_so()
    {
        using var folder = new LevelFolder();

        // A null list is accepted: it leaves one information line and creates no file.
        folder.Open().SaveAllLevels(null);

        Assert.Equal([(LogLevel.Info, "=== FileUtils === nothing to save ===")], folder.Log.Lines);
        Assert.False(File.Exists(folder.LevelPath));
    }

    [Fact]
    public void Progress_saved_with_the_catalogue_is_there_at_the_next_start()
    {
        using var folder = new LevelFolder();
        var levels = folder.Open().GetLevels();
        levels[0].Win = true;
        levels[0].Stars = 2;
        levels[0].HightScore = 1870;
        levels[1].Locked = false;

        // Saved through one Open and read through another, so the progress has to travel by way of
        // the file.
        folder.Open().SaveAllLevels(levels);
        var next = folder.Open().GetLevels();

        Assert.Equal(MapFields.Of(levels), MapFields.Of(next));
        // One save when the catalogue was generated and one here; the last load finds it complete
        // and adds none.
        Assert.Equal(2, folder.LogCount(Saved));
    }
}
