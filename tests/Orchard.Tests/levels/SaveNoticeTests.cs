/*
 * Checks what the player and the log are told when progress cannot be saved, and what the next
 * start makes of files that disagree. The tests pass a FileSaver with failing or recording steps
 * into a game, win levels through Win, and then read the notice with Shown or the level file with
 * Stored. Tests that make their own folder delete it in a finally block, after the games in the
 * try block are disposed.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Scenes;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public sealed class SaveNoticeTests
{
    [Fact]
    public void A_full_disk_at_a_win_is_logged_and_told_the_game_goes_on_and_the_next_win_saves_both()
    {
        // Failures stay off while the game starts, so that its own start-up writes succeed, and
        // are switched on just before the win.
        var steps = new FailingSteps(SaveStep.WriteTemporary) { Failing = false };
        using var game = TestGame.Start(saves: new FileSaver(background: false, steps));
        string levelFile = Path.Combine(game.DataFolder, "DataFile", "MapData.dat");
        steps.Failing = true;

        Win(game, 1);

        Assert.True(game.Menu.MenuWin!.ActiveSelf);
        Assert.Equal((true, SaveNotice.SaveFailedTerm), Shown(game));
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("{SaveNotice}progress could not be saved: MapData.dat", StringComparison.Ordinal));
        // The win lives in memory only; the file on disk still has level 1 as not won.
        Assert.False(Stored(levelFile, 1).Win);

        steps.Failing = false;
        Win(game, 2);

        // A save writes the whole list of levels, so the second win also brings the first one to
        // disk.
        Assert.True(Stored(levelFile, 1).Win && Stored(levelFile, 2).Win);
        // Still one line in total: the save that worked adds no further notice.
        Assert.Single(game.Log.Lines, l => l.Message.StartsWith("{SaveNotice}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_disk_at_a_level_start_leaves_the_board_playing_and_tells_the_player()
    {
        string folder = Directory.CreateTempSubdirectory("orchard-full-").FullName;
        try
        {
            var steps = new FailingSteps(SaveStep.Flush) { Failing = false };
            var saves = new FileSaver(background: false, steps);
            // The settings share the failing saver, so the write at the level start is the one
            // that fails.
            var settings = new SettingsStore(Path.Combine(folder, "settings.json"), new MemoryDebugLog(), saves);
            using var game = TestGame.Start(dataFolder: folder, settings: settings, saves: saves);
            steps.Failing = true;

            game.Menu.PlayLevel(game.Menu.GetLevel(1)!, false);
            game.Step(90);

            Assert.True(game.Menu.Game.ActiveSelf);
            Assert.True(GameObject.IsPresent(Fruit.FruitMap[3, 3]), "the board was not filled");
            Assert.Equal((true, SaveNotice.SaveFailedTerm), Shown(game));
            Assert.Contains(game.Log.Lines, l => l.Message.StartsWith("{SaveNotice}progress could not be saved: settings.json", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(StorageProblem.ReadOnly, "Progress cannot be saved: the data folder is read-only")]
    [InlineData(StorageProblem.NoPermission, "Progress cannot be saved: no permission for the data folder")]
    [InlineData(StorageProblem.DiskFull, "Progress cannot be saved: the disk is full")]
    [InlineData(StorageProblem.Other, "Progress cannot be saved: the data folder cannot be written")]
    public void Without_a_writable_folder_the_player_is_told_why_once_the_game_shows_and_plays_on_in_memory(StorageProblem problem, string term)
    {
        var saves = new FileSaver(background: false);
        // Saving is turned off before the game starts, so the reason is already known when the
        // notice is due.
        saves.TurnOff(problem);
        using var game = TestGame.Start(saves: saves);
        // Nothing shows at first; the notice waits for StartDelaySeconds, counted below at 60
        // steps a second with two to spare.
        Assert.False(Shown(game).Showing);

        game.Step((int)(SaveNotice.StartDelaySeconds * 60) + 2);

        Assert.Equal((true, term), Shown(game));
        Win(game, 1);
        Assert.True(game.Menu.GetLevel(1)!.Win && !game.Menu.GetLevel(2)!.Locked);
        // An empty folder proves that neither the start nor the win tried to leave a file behind.
        Assert.Empty(Directory.GetFileSystemEntries(game.DataFolder));
    }

    /// <summary>
    /// SyncFolder is left out because by then the rename has put the new level file in place, and
    /// it would not be behind the settings.
    /// </summary>
    public static TheoryData<SaveStep> LevelFileSteps => [SaveStep.CreateFolder, SaveStep.WriteTemporary, SaveStep.Flush, SaveStep.Rename];

    [Theory]
    [MemberData(nameof(LevelFileSteps))]
    public void A_win_whose_level_file_save_failed_while_the_settings_got_through_is_still_won_at_the_next_start(SaveStep step)
    {
        string folder = Directory.CreateTempSubdirectory("orchard-behind-").FullName;
        string settingsFile = Path.Combine(folder, "settings.json");
        try
        {
            // The failure is limited to MapData.dat, so the settings of the same win still reach
            // the disk.
            var steps = new FailingSteps(step, "MapData.dat") { Failing = false };
            var saves = new FileSaver(background: true, steps);
            using (var first = TestGame.Start(dataFolder: folder, settings: new SettingsStore(settingsFile, new MemoryDebugLog(), saves), saves: saves))
            {
                Win(first, 1);
                // Saves run in the background. The first win must be written before failures are
                // switched on, or its own save could be the one stopped.
                saves.Flush();
                steps.Failing = true;
                Win(first, 2);
                saves.Flush();
                Assert.Equal(1, steps.Stopped);
            }

            string levelFile = Path.Combine(folder, "DataFile", "MapData.dat");
            // Has to be read before the second start, which brings the file up to date.
            Assert.False(Stored(levelFile, 2).Win);
            using var second = TestGame.Start(dataFolder: folder, settings: new SettingsStore(settingsFile, new MemoryDebugLog()));

            Assert.Equal(2, second.Menu.MaxWinLevel);
            var (one, two, three) = (second.Menu.GetLevel(1)!, second.Menu.GetLevel(2)!, second.Menu.GetLevel(3)!);
            // Level 1 keeps its three stars from the file. Level 2 is known there only as not won,
            // so no more than one star is asked for.
            Assert.True(one.Win && one.Stars == 3 && two.Win && two.Stars >= 1 && !three.Locked && !three.Win, string.Join(" | ", MapFields.Of([one, two, three])));
            Assert.True(second.Menu.GetLevel(4)!.Locked);
            // The repaired levels are on disk again without another win, so the start itself saved
            // them.
            Assert.True(Stored(levelFile, 2).Win && !Stored(levelFile, 3).Locked);
            // A file that is merely behind must not be treated as damaged and set aside.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(levelFile)!, "*.damaged-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_win_writes_the_level_file_before_the_settings()
    {
        string folder = Directory.CreateTempSubdirectory("orchard-order-").FullName;
        try
        {
            var order = new RecordingSteps();
            var saves = new FileSaver(background: true, order);
            var settings = new SettingsStore(Path.Combine(folder, "settings.json"), new MemoryDebugLog(), saves);
            using var game = TestGame.Start(dataFolder: folder, settings: settings, saves: saves);
            // Waits for the start-up saves and then clears the list, so that only the writes of
            // the win are compared.
            saves.Flush();
            order.Renamed.Clear();

            Win(game, 1);
            saves.Flush();

            Assert.Equal(["MapData.dat", "settings.json"], order.Renamed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Plays a level to a win: starts it, adds twice the target score while the pointer is held,
    /// releases, and steps until the level pauses. The last step gives the game one more frame
    /// before the caller looks at it.
    /// </summary>
    private static void Win(TestGame game, int level)
    {
        game.Menu.StartLevelAtOnce(game.Menu.GetLevel(level)!);
        game.Step(61);
        game.Input.Press(game.CellOnScreen(0, 0));
        game.Step(3);
        game.Level.AddScore(game.Menu.GetLevel(level)!.TargetScore * 2);
        game.Input.Release();
        game.Step();
        game.StepUntil(() => game.Level.IsPause, 20_000);
        game.Step();
    }

    private static (bool Showing, string Term) Shown(TestGame game)
    {
        var notice = game.Host.Scene.FindObjectOfType<Notice>()!;
        return (notice.Panel.ActiveSelf, notice.Text.Term);
    }

    /// <summary>
    /// Reads the file afresh on each call, so it shows what is on disk and not what the game holds.
    /// Level 1 is at index 0.
    /// </summary>
    private static Map Stored(string levelFile, int level) => MapFileReader.Read(File.ReadAllBytes(levelFile))[level - 1];

    private sealed class RecordingSteps : ISaveSteps
    {
        public List<string> Renamed { get; } = [];

        public void Before(SaveStep step, string path)
        {
            if (step == SaveStep.Rename)
            {
                // A background saver calls this from another thread. The tests flush the saver
                // before they touch the list.
                lock (Renamed)
                {
                    Renamed.Add(Path.GetFileName(path));
                }
            }
        }
    }
}
