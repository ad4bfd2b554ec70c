/*
 * Checks the binary level file from both sides: what saving writes, and what MapFileReader accepts
 * or refuses. Round trips and files built in the layouts of the classic serializer are compared
 * field by field through MapFields. The written file is also decoded with NrbfDecoder and searched
 * for its exact class layout. Cut and altered copies of a good file must end in a loaded catalogue
 * or a DamagedLevelFileException, with no other exception escaping.
 */
using System.Formats.Nrbf;

namespace Orchard.Tests.Levels;

public sealed class MapFileFormatTests
{
    // Odd values in every field, at the edges of what the game can play, and Fruits of other
    // lengths than the generator's seven (only the first five are colours the board reads).
    private static Map[] OddMaps() =>
    [
        new() { Level = 1, TargetScore = int.MaxValue, LimitTime = 61.25f, Fruits = [1, 2, 3, 4, 5, 6, 7, 8, 9], Freeze = 0, Power1 = 2, Power2 = 3, Power3 = 4, Stars = 3, Locked = false, Win = true, HightScore = 123456 },
        new() { Level = 2, TargetScore = 1, LimitTime = float.Epsilon, Fruits = [8, 7, 6, 5, 4], Freeze = 6, Power1 = 49, Power2 = 0, Power3 = 1, Stars = 0, Locked = true, Win = false, HightScore = int.MaxValue },
        new() { Level = 3, TargetScore = 52600, LimitTime = 1059f, Fruits = [2, 4, 5, 6, 7, 0, 0], Freeze = 4, Power1 = 1, Power2 = 4, Power3 = 0, Stars = 2, Locked = true, Win = true, HightScore = 0 },
    ];

    /// <summary>
    /// The backing array of a list may be longer than its count, and the spare slots are stored as
    /// null records whose form depends on how many follow each other: one, up to 255 with a
    /// one-byte count, or more with a four-byte count. Three maps plus 5 spare slots give capacity
    /// 8. Keys must stay unique, because a repeated key here replaces the earlier case silently.
    /// </summary>
    private static readonly Dictionary<string, ClassicFile> ClassicCases = new()
    {
        ["object array, no spare slot"] = new(OddMaps()),
        ["object array, one spare slot (ObjectNull)"] = new(OddMaps()) { SpareCapacity = 1 },
        ["object array, capacity 8 (ObjectNullMultiple256)"] = new(OddMaps()) { SpareCapacity = 5 },
        ["object array, 300 spare slots (ObjectNullMultiple)"] = new(OddMaps()) { SpareCapacity = 300 },
        ["system list with a Map[] BinaryArray"] = new(OddMaps()) { Layout = ItemsLayout.ClassArray, SpareCapacity = 1 },
        ["members in another order"] = new(OddMaps()) { ReverseMembers = true, SpareCapacity = 5 },
        ["library named Assembly-CSharp"] = new(OddMaps()) { LibraryName = MapFileWriter.LibraryName },
    };

    /// <summary>
    /// Theories receive only the name and look the file up, so a new entry in ClassicCases is
    /// tested without further changes.
    /// </summary>
    public static TheoryData<string> ClassicCaseNames => [.. ClassicCases.Keys];

    [Fact]
    public void Every_field_survives_a_save_and_a_load()
    {
        using var folder = new LevelFolder();
        var maps = OddMaps().ToList();

        // A new LevelFolder has no DataFile directory yet, so opening or saving has to create it.
        // Loading goes through a second FileUtils, so the values must come from the file.
        folder.Open().SaveAllLevels(maps);
        var loaded = folder.Open().LoadListOfMaps();

        Assert.NotNull(loaded);
        Assert.Equal(MapFields.Of(maps), MapFields.Of(loaded));
    }

    [Theory]
    [MemberData(nameof(ClassicCaseNames))]
    public void A_file_of_the_classic_serializer_loads(string layout)
    {
        var loaded = MapFileReader.Read(ClassicCases[layout].Build());

        Assert.Equal(MapFields.Of(OddMaps()), MapFields.Of(loaded));
    }

    [Fact]
    public void The_file_is_a_list_of_Map_with_the_members_in_their_order_and_types()
    {
        var maps = Catalogues.WithProgress(20);
        byte[] file = Catalogues.File(maps);

        var list = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file));
        Assert.Equal($"System.Collections.Generic.List`1[[Map, {MapFileWriter.LibraryName}]]", list.TypeName.FullName);
        Assert.Equal(20, list.GetInt32("_size"));
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items"));
        Assert.All(items.GetArray(), item => Assert.Equal("Map", Assert.IsAssignableFrom<ClassRecord>(item).TypeName.FullName));

        // The stored order of the members, which the two byte rows below follow.
        string[] names = ["Level", "TargetScore", "LimitTime", "Fruits", "Freeze", "Power1", "Power2", "Power3", "Stars", "Locked", "Win", "HightScore"];
        var layout = new NrbfBuilder().Text("Map").Int(names.Length);
        foreach (string name in names)
        {
            layout.Text(name);
        }

        // Both rows hold twelve bytes, one per name and in the same order, so adding or moving a
        // member means changing names and both rows at the same position.
        layout.Byte(0).Byte(0).Byte(0).Byte(7).Byte(0).Byte(0).Byte(0).Byte(0).Byte(0).Byte(0).Byte(0).Byte(0);
        layout.Byte(8).Byte(8).Byte(11).Byte(8).Byte(8).Byte(8).Byte(8).Byte(8).Byte(8).Byte(1).Byte(1).Byte(8);
        // The class name cannot stand at the very start, since the stream header comes first; a
        // missing layout gives -1.
        Assert.True(file.AsSpan().IndexOf(layout.ToArray()) > 0, "the Map class layout is not in the file");
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_reported_as_damaged()
    {
        byte[] file = Catalogues.File(Catalogues.WithProgress(40));

        // Stops one short of the full length, which is the good file. Even a file that lacks only
        // its last byte must be refused, and by this exception rather than by a general read
        // error.
        for (int cut = 0; cut < file.Length; cut++)
        {
            var fault = Record.Exception(() => MapFileReader.Read(file[..cut]));
            Assert.True(fault is DamagedLevelFileException, $"cut at {cut} of {file.Length}: {fault?.GetType().Name ?? "loaded"}");
        }
    }

    [Fact]
    public void A_changed_file_either_loads_or_is_reported_as_damaged()
    {
        byte[] good = Catalogues.File(Catalogues.WithProgress(40));

        // Where a byte already has the value, the copy stays good, which is one reason why loading
        // is an accepted outcome.
        foreach (byte value in new byte[] { 0x00, 0x01, 0x7F, 0xFF })
        {
            for (int at = 0; at < good.Length; at++)
            {
                byte[] file = (byte[])good.Clone();
                file[at] = value;
                AssertLoadsOrIsDamaged(file, $"byte {at} set to {value}");
            }
        }

        var random = new Random(11);
        for (int run = 0; run < 2000; run++)
        {
            byte[] file = (byte[])good.Clone();
            // Next excludes its upper bound, so each run makes two to five changes, possibly at
            // the same place twice. The fixed seed lets a failing run number be reproduced.
            for (int n = random.Next(2, 6); n > 0; n--)
            {
                file[random.Next(file.Length)] = (byte)random.Next(256);
            }

            AssertLoadsOrIsDamaged(file, $"random change {run}");
        }
    }

    private static void AssertLoadsOrIsDamaged(byte[] file, string change)
    {
        var fault = Record.Exception(() => MapFileReader.Read(file));
        Assert.True(fault is null or DamagedLevelFileException, $"{change}: {fault}");
    }

    [Fact]
    public void The_level_files_the_fuzzing_starts_from_read_as_catalogues()
    {
        string folder = Path.Combine(RepositoryRoot(), "tests", "fuzz-corpus", "level");

        var counts = Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => MapFileReader.Read(File.ReadAllBytes(f)).Count);

        // The counts follow the ordinal order of the file names, so adding or renaming a file in
        // the folder means updating this list.
        Assert.Equal([500, 3, 3], counts);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. At the drive root
        // Parent is null, and the exception ends the search with a clear message.
        var at = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(at.FullName, "Orchard.slnx")))
        {
            at = at.Parent ?? throw new DirectoryNotFoundException("no Orchard.slnx above the test binaries");
        }

        return at.FullName;
    }
}
