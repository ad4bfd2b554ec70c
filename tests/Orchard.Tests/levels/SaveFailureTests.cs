/*
 * Stops saves and rebuilds of the level file at chosen steps and checks that no stored progress is
 * lost. FailingSteps makes the FileSaver fail at one step, while the kill test lays out the
 * leftover files by hand. Each test then opens the folder again, without the failing saver, and
 * compares what is loaded with what should have survived.
 */
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public sealed class SaveFailureTests
{
    public static TheoryData<SaveStep> SaveSteps => [SaveStep.CreateFolder, SaveStep.WriteTemporary, SaveStep.Flush, SaveStep.Rename, SaveStep.SyncFolder];

    /// <summary>
    /// A rebuild has one step more than a plain save: the damaged file is first copied aside.
    /// </summary>
    public static TheoryData<SaveStep> RebuildSteps => [SaveStep.CopyAside, SaveStep.CreateFolder, SaveStep.WriteTemporary, SaveStep.Flush, SaveStep.Rename, SaveStep.SyncFolder];

    [Theory]
    [MemberData(nameof(SaveSteps))]
    public void A_save_stopped_at_any_step_keeps_the_last_completed_save_and_the_next_save_gets_through(SaveStep step)
    {
        using var folder = new LevelFolder();
        var completed = Catalogues.WithProgress(500);
        folder.Open().SaveAllLevels(completed);
        var steps = new FailingSteps(step);
        // Without background work the save has run and failed by the time SaveAllLevels returns,
        // so the failure can be taken straight away.
        var saver = new FileSaver(background: false, steps);
        var files = folder.Open(saver: saver);
        var next = Catalogues.WithProgress(500, seed: 3);

        files.SaveAllLevels(next);

        Assert.True(saver.TryTakeFailure(out var failure));
        Assert.Equal(StorageProblem.DiskFull, failure.Problem);
        var kept = MapFields.Of(folder.Open().LoadListOfMaps()!);
        // Past the rename the new file is in place; before it the old one is.
        Assert.Equal(step == SaveStep.SyncFolder ? MapFields.Of(next) : MapFields.Of(completed), kept);
        // A failed save must leave nothing beside the level file, not even its temporary file.
        Assert.Empty(folder.Neighbours());

        // The same saver is used again, which shows that one failure does not block later saves.
        steps.Failing = false;
        files.SaveAllLevels(next);
        Assert.False(saver.TryTakeFailure(out _));
        Assert.Equal(MapFields.Of(next), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    [Theory]
    [MemberData(nameof(RebuildSteps))]
    public void A_rebuild_stopped_at_any_step_loses_no_win_and_the_next_start_finishes_it(SaveStep step)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 120 };
        // Only the first 20,000 bytes are kept, so the file breaks off in the middle. The stored
        // highest win of 120 tells the rebuild which levels were won.
        byte[] damaged = Catalogues.File(Catalogues.WithProgress(500))[..20_000];
        folder.Store(damaged);
        var saver = new FileSaver(background: false, new FailingSteps(step));

        // The first start rebuilds with a failing step, the second with a working saver. Both must
        // hand the player levels 1 to 120 as won.
        var during = folder.Open(saver: saver).GetLevels();
        var after = folder.Open().GetLevels();

        foreach (var levels in new[] { during, after })
        {
            Assert.All(levels.Take(120), m => Assert.True(m.Win && !m.Locked, MapFields.Of(m)));
        }

        // The damaged bytes are never gone: in place, or in a copy beside the new file.
        Assert.Contains(folder.Neighbours().Append(folder.LevelPath), f => File.ReadAllBytes(f).SequenceEqual(damaged));
        // Loading from disk gives the same levels, so the second start did finish the rebuild and
        // save it.
        Assert.Equal(MapFields.Of(after), MapFields.Of(folder.Open().LoadListOfMaps()!));
        Assert.DoesNotContain(folder.Neighbours(), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    // What a kill leaves at each moment of a rebuild: a copy cut short, a temporary file cut
    // short, or (as an older build did) the damaged file moved away and nothing in its place.
    public static TheoryData<string> KillStates => ["copy cut short", "copy whole, new file cut short", "no level file at all"];

    [Theory]
    [MemberData(nameof(KillStates))]
    public void A_rebuild_killed_at_any_moment_loses_no_win_below_the_highest_stored_one(string state)
    {
        using var folder = new LevelFolder { StoredMaxWinLevel = 120 };
        byte[] damaged = Catalogues.File(Catalogues.WithProgress(500))[..20_000];
        byte[] rebuilt = Catalogues.File(Catalogues.WithProgress(500, seed: 4));
        folder.Store(damaged);
        string aside = folder.LevelPath + ".damaged-20260101-000000";
        switch (state)
        {
            case "copy cut short":
                File.WriteAllBytes(aside, damaged[..777]);
                break;
            case "copy whole, new file cut short":
                File.WriteAllBytes(aside, damaged);
                File.WriteAllBytes(folder.LevelPath + ".0123456789abcdef0123456789abcdef" + AtomicFile.TempSuffix, rebuilt[..5000]);
                break;
            // Stands for "no level file at all": the damaged bytes exist only under the other
            // name.
            default:
                File.Move(folder.LevelPath, aside);
                break;
        }

        var levels = folder.Open().GetLevels();

        Assert.All(levels.Take(120), m => Assert.True(m.Win && m.Stars >= 1 && !m.Locked, MapFields.Of(m)));
        // Index 120 is level 121, the one after the highest win, which must be open to play.
        Assert.False(levels[120].Locked);
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
        Assert.DoesNotContain(folder.Neighbours(), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }
}
