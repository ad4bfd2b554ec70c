/*
 * Checks that background saving returns to the caller before the disk is touched, writes one file
 * at a time in the order asked, and writes nothing once turned off. GatedSteps plugs into the
 * saver's steps to hold the writer back and record what it does. Each test works in its own
 * temporary folder, deleted afterwards.
 */
using Orchard.Platform.Storage;

namespace Orchard.Tests.Platform;

public sealed class FileSaverTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orchard-saver-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Background_saves_leave_the_caller_at_once_and_reach_the_disk_one_at_a_time_in_order()
    {
        var steps = new GatedSteps();
        var saver = new FileSaver(background: true, steps);
        // Six saves go to three files, so each file is written twice: f0 gets 0 and then 3. The
        // later bytes must win.
        string[] paths = [.. Enumerable.Range(0, 6).Select(i => Path.Combine(_folder, $"f{i % 3}.bin"))];

        // The first write waits at the gate, so the caller provably does not wait for the disk.
        for (int i = 0; i < paths.Length; i++)
        {
            saver.Save(paths[i], [(byte)i]);
        }

        Assert.False(File.Exists(paths[0]));
        // The gate must open before Flush, which waits for the writer that is held there.
        steps.Gate.Set();
        saver.Flush();

        // All six renames are expected, so an earlier save is not skipped when a later one
        // replaces it.
        Assert.Equal(paths, steps.Renamed);
        Assert.Equal(1, steps.MostAtOnce);
        Assert.Equal([[3], [4], [5]], paths[..3].Select(File.ReadAllBytes));
        Assert.False(saver.TryTakeFailure(out _));
    }

    [Fact]
    public void A_saver_turned_off_writes_nothing()
    {
        var saver = new FileSaver(background: true);
        saver.TurnOff(StorageProblem.ReadOnly);

        saver.Save(Path.Combine(_folder, "f.bin"), [1]);
        saver.Flush();

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        Assert.Equal(StorageProblem.ReadOnly, saver.Problem);
    }

    /// <summary>
    /// Counts a save as inside from its CreateFolder step to its SyncFolder step; the highest count
    /// shows whether two saves ever overlapped.
    /// </summary>
    private sealed class GatedSteps : ISaveSteps
    {
        private int _inside;

        public ManualResetEventSlim Gate { get; } = new();

        public List<string> Renamed { get; } = [];

        public int MostAtOnce { get; private set; }

        public void Before(SaveStep step, string path)
        {
            if (step == SaveStep.CreateFolder)
            {
                MostAtOnce = Math.Max(MostAtOnce, Interlocked.Increment(ref _inside));
                // The time limit turns a gate that is never opened into a failed assertion instead
                // of an endless wait.
                Assert.True(Gate.Wait(TimeSpan.FromMinutes(1)));
            }
            else if (step == SaveStep.Rename)
            {
                Renamed.Add(path);
            }
            else if (step == SaveStep.SyncFolder)
            {
                Interlocked.Decrement(ref _inside);
            }
        }
    }
}
