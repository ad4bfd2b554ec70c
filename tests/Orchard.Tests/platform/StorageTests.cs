/*
 * Exercises SettingsStore and AtomicFile on real files, in a folder that belongs to one test case
 * and is deleted in Dispose. Tests judge a save by the text on disk or by opening a second store
 * on the same path, which plays the part of a restart. Damaged copies and temporary files are put
 * beside the file they belong to, so several tests list the folder to see what was added, kept or
 * removed.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Settings_keep_the_three_types_apart_across_a_restart()
    {
        string path = Path.Combine(_folder, "settings.json");
        var store = new SettingsStore(path, new MemoryDebugLog());
        store.SetInt("a", 42);
        // This reuses the key of the int above. Each type has its own key space, so 42 must
        // survive.
        store.SetFloat("a", 0.1f);
        store.SetString("b", "Français\n\"quoted\"");
        store.Save();

        // A new store has to get its values from disk; asking the first one would pass even if
        // Save wrote nothing.
        var again = new SettingsStore(path, new MemoryDebugLog());
        Assert.Equal(42, again.GetInt("a"));
        Assert.Equal(0.1f, again.GetFloat("a"));
        Assert.Equal("Français\n\"quoted\"", again.GetString("b"));
        // "b" exists as a string, so the int lookup finds nothing and returns the given default,
        // 7. HasKey, which takes no type, still reports the key.
        Assert.Equal(7, again.GetInt("b", 7));
        Assert.True(again.HasKey("b"));
        Assert.False(again.HasKey("c"));
    }

    [Fact]
    public void The_settings_file_keeps_its_layout_key_order_and_escapes()
    {
        string path = Path.Combine(_folder, "settings.json");
        var store = new SettingsStore(path, new MemoryDebugLog());
        // The keys go in unsorted. The file lists them in ordinal order, where "Z" (0x5A) comes
        // before "a" (0x61), so "Zed" is first.
        store.SetInt("b", 2);
        store.SetInt("a", -1);
        store.SetInt("Zed", 7);
        store.SetFloat("vol", 0.1f);
        // Floats are stored as JSON strings. This one becomes 3.4E+38, whose plus sign is then
        // escaped.
        store.SetFloat("big", 3.4e38f);
        store.SetString("lang", "中文");
        store.SetString("q", "say \"hi\" <&> 'é'+\\\n");
        store.Save();

        // As every earlier version of the game wrote it: a reader of old files reads the new ones.
        Assert.Equal(
            """
            {
              "int": {
                "Zed": 7,
                "a": -1,
                "b": 2
              },
              "float": {
                "big": "3.4E\u002B38",
                "vol": "0.1"
              },
              "string": {
                "lang": "\u4E2D\u6587",
                "q": "say \u0022hi\u0022 \u003C\u0026\u003E \u0027\u00E9\u0027\u002B\\\n"
              }
            }
            """.ReplaceLineEndings("\n"),
            File.ReadAllText(path));
    }

    /// <summary>
    /// The third case is valid JSON with a string where an int belongs: one wrong value sets the
    /// whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"int\": {\"a\": \"x\"}, \"float\": {}, \"string\": {}}")]
    [InlineData("")]
    public void A_damaged_settings_file_is_kept_aside_and_reported(string content)
    {
        string path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, content);
        var log = new MemoryDebugLog();
        var store = new SettingsStore(path, log);
        // The damage does not make the constructor throw; the store starts out empty.
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside, StringComparison.Ordinal));
        // The store stays usable after the damage, and its next save makes a new file at the
        // original path.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(path, log).GetInt("a"));
    }

    // What a running game may leave in its folder while another program looks at its settings.
    [Theory]
    [InlineData("{\"int\":{},\"float\":{},\"string\":{\"a\":\"kept\"}}", "kept")]
    [InlineData("{ not json", "")]
    [InlineData(null, "")]
    public void A_look_at_a_settings_file_reads_it_and_changes_nothing_in_its_folder(string? content, string value)
    {
        string path = Path.Combine(_folder, "settings.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        // A save of the running game, half written.
        File.WriteAllText(path + ".1" + AtomicFile.TempSuffix, "{");
        // Taken after the half-written file is in place, so removing that file would also count as
        // a change. GetFiles promises no order, hence the sorting.
        var before = Directory.GetFiles(_folder).Order().ToArray();

        var store = SettingsStore.Peek(path);
        // A peeked store accepts values and a call to Save, but nothing may reach the folder.
        store.SetString("b", "not written");
        store.Save();

        Assert.Equal(value, store.GetString("a"));
        Assert.Equal(before, Directory.GetFiles(_folder).Order());
        // A missing file counts as empty text here; the comparison of file lists above shows
        // whether one was created.
        Assert.Equal(content ?? "", File.Exists(path) ? File.ReadAllText(path) : "");
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file()
    {
        string path = Path.Combine(_folder, "f.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        // The writer fails after two bytes are out, and its exception must reach the caller.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write([9, 9]);
            throw new IOException("disk full");
        }));
        // Had the bytes gone straight to the target, it would now begin with 9, 9.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_folder, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Setting_aside_twice_in_one_second_keeps_both()
    {
        string path = Path.Combine(_folder, "f.bin");
        // Both calls get the same time, so a name made from the time alone would collide and one
        // copy would be lost.
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(path, "one");
        string first = AtomicFile.SetAside(path, now);
        File.WriteAllText(path, "two");
        string second = AtomicFile.SetAside(path, now);
        Assert.NotEqual(first, second);
        Assert.Equal("one", File.ReadAllText(first));
        Assert.Equal("two", File.ReadAllText(second));
    }
}
