/*
 * Wins level 1 in one game, closes it, and starts a second game on the same data folder and
 * settings file to see what was carried over. Each run gets its own SettingsStore, so the second
 * store has to take its values from the file.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class ProgressAcrossRestartsTests
{
    [Fact]
    public void A_level_won_in_one_run_is_still_won_in_the_next()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        string settingsFile = Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(folder);
        try
        {
            // The block form of using disposes the first game before the second one opens the same
            // files.
            using (var first = TestGame.Start(seed: 1, dataFolder: folder, settings: new SettingsStore(settingsFile, new MemoryDebugLog())))
            {
                var level = first.Menu.GetLevel(1)!;
                first.Menu.StartLevelAtOnce(level);
                first.Step(61);
                first.Input.Press(first.CellOnScreen(0, 0));
                first.Step(3);
                first.Level.AddScore(2700);
                first.Input.Release();
                first.Step();
                first.StepUntil(() => first.Level.IsPause, 5000);
                Assert.True(first.Menu.MenuWin!.ActiveSelf);
            }

            // The next run reads the same folder: new host, new catalogue object, same files.
            var settings = new SettingsStore(settingsFile, new MemoryDebugLog());
            using var second = TestGame.Start(seed: 2, dataFolder: folder, settings: settings);
            var won = second.Menu.GetLevel(1)!;
            Assert.True(won.Win);
            Assert.Equal(3, won.Stars);
            Assert.True(won.HightScore >= 2700);
            // Level 2 open and level 3 still locked show that one win unlocks just the level after
            // it.
            Assert.False(second.Menu.GetLevel(2)!.Locked);
            Assert.True(second.Menu.GetLevel(3)!.Locked);
            Assert.Equal(1, second.Menu.MaxWinLevel);
            Assert.Equal(500, second.Menu.Maps.Count);
        }
        finally
        {
            // The second game is disposed as the try block ends, before this delete runs, and the
            // folder goes even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
