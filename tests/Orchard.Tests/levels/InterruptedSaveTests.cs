/*
 * Checks that a catalogue on disk is replaced whole or not at all. Each test works in its own
 * LevelFolder, where the first GetLevels creates the file that serves as the old save. The tests
 * then leave a partial temporary file, make a write fail, pass bad records or save normally, and
 * compare what is on disk afterwards.
 */
using Orchard.Platform.Storage;

namespace Orchard.Tests.Levels;

public sealed class InterruptedSaveTests
{
    // Where the new file stops, in thousandths of its length.
    public static TheoryData<int> CutPoints => [0, 1, 20, 250, 500, 750, 999, 1000];

    /// <summary>
    /// At 1000 the temporary file is complete, yet the old catalogue must still be the one loaded,
    /// because a save counts only once it is renamed.
    /// </summary>
    [Theory]
    [MemberData(nameof(CutPoints))]
    public void A_crash_before_the_rename_leaves_the_old_catalogue(int permille)
    {
        using var folder = new LevelFolder();
        var old = folder.Open().GetLevels();
        byte[] next = NextSave(old);

        // What a crash mid-save leaves behind: the temporary file, cut short.
        File.WriteAllBytes(folder.LevelPath + AtomicFile.TempSuffix, next[..Cut(next, permille)]);
        var levels = folder.Open().GetLevels();

        Assert.Equal(MapFields.Of(old), MapFields.Of(levels));
        // Open uses the same seed by default, so a regenerated catalogue could equal the old one;
        // this also shows that the level file was not set aside as damaged.
        Assert.DoesNotContain(folder.Neighbours(), f => f.Contains(".damaged-"));
    }

    [Theory]
    [MemberData(nameof(CutPoints))]
    public void A_write_that_fails_part_way_leaves_the_old_catalogue_and_no_temporary_file(int permille)
    {
        using var folder = new LevelFolder();
        var old = folder.Open().GetLevels();
        byte[] next = NextSave(old);

        Assert.Throws<IOException>(() => AtomicFile.Write(folder.LevelPath, stream =>
        {
            stream.Write(next, 0, Cut(next, permille));
            // Thrown after the bytes are written, so even the full-length case fails before the
            // file can be put in place.
            throw new IOException("No space left on device");
        }));

        Assert.Equal(MapFields.Of(old), MapFields.Of(folder.Open().LoadListOfMaps()!));
        Assert.Empty(folder.Neighbours());
    }

    [Fact]
    public void A_save_puts_a_new_file_in_place_instead_of_rewriting_the_old_one()
    {
        using var folder = new LevelFolder();
        var levels = folder.Open().GetLevels();
        byte[] before = File.ReadAllBytes(folder.LevelPath);
        // The sharing flags let the save write, rename or delete while this handle is open. A
        // rewrite in place would therefore show up in what the handle reads.
        using var oldFile = new FileStream(folder.LevelPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        levels[0].Win = true;

        folder.Open().SaveAllLevels(levels);

        // The handle still reads the old file whole: a crash during the save could not have cut it.
        var seen = new MemoryStream();
        oldFile.CopyTo(seen);
        Assert.Equal(before, seen.ToArray());
        Assert.True(folder.Open().LoadListOfMaps()![0].Win);
    }

    [Theory]
    [InlineData(AtomicFile.TempSuffix)]
    [InlineData(".0123456789abcdef0123456789abcdef" + AtomicFile.TempSuffix)]
    public void The_start_after_a_crash_removes_the_leftover_and_the_next_save_replaces_the_old_file(string leftoverSuffix)
    {
        using var folder = new LevelFolder();
        folder.Open().GetLevels();
        File.WriteAllBytes(folder.LevelPath + leftoverSuffix, [0x00, 0x01, 0x02]);
        // An unrelated neighbour with the same prefix must survive, so the clean-up may match only
        // temporary file names.
        File.WriteAllBytes(folder.LevelPath + ".notes.txt", [0x07]);

        var files = folder.Open();
        var levels = files.GetLevels();
        levels[0].Win = true;
        levels[1].Locked = false;
        files.SaveAllLevels(levels);

        Assert.Equal([folder.LevelPath + ".notes.txt"], folder.Neighbours());
        Assert.Equal(MapFields.Of(levels), MapFields.Of(folder.Open().LoadListOfMaps()!));
    }

    [Fact]
    public void A_catalogue_with_a_hole_is_refused_before_the_file_is_touched()
    {
        using var folder = new LevelFolder();
        var levels = folder.Open().GetLevels();
        byte[] before = File.ReadAllBytes(folder.LevelPath);

        Assert.Throws<ArgumentException>(() => folder.Open().SaveAllLevels([levels[0], null!, levels[2]]));
        levels[3].Fruits = null!;
        Assert.Throws<ArgumentException>(() => folder.Open().SaveAllLevels(levels));

        Assert.Equal(before, File.ReadAllBytes(folder.LevelPath));
        Assert.Empty(folder.Neighbours());
    }

    private static byte[] NextSave(List<Map> old)
    {
        var next = Catalogues.WithProgress(500, seed: 99);
        // If both catalogues were equal, the callers could not tell an old file that was kept from
        // one that was replaced.
        Assert.NotEqual(MapFields.Of(old), MapFields.Of(next));
        return Catalogues.File(next);
    }

    /// <summary>
    /// Widens to long before multiplying so that a large length cannot overflow; the division
    /// rounds down. 0 gives an empty file and 1000 the whole of it.
    /// </summary>
    private static int Cut(byte[] bytes, int permille) => (int)((long)bytes.Length * permille / 1000);
}
