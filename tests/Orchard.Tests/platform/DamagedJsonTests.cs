/*
 * Feeds damaged JSON files to the settings store and the deployment configuration and checks that
 * both recover alike. Readers pairs each file name with good text and a function that reads one
 * value back; Damage turns good text into broken bytes, and Cases crosses the two tables. A
 * damaged file must read as empty, move aside unchanged and leave one error in the log. Further
 * tests cover a leading byte order mark and a move that fails.
 */
using System.Text;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Platform;

public sealed class DamagedJsonTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each case has its own folder and
    /// finds only its own files in it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orchard-json-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Each reader, with a good file of its own and a way to tell what it read.
    public static readonly Dictionary<string, (string File, string Good, Func<string, IDebugLog, string?> Read)> Readers = new()
    {
        ["settings"] = ("settings.json", """{"int":{"MaxWinLevel":12},"float":{},"string":{"my_language":"French"}}""",
            (path, log) => new SettingsStore(path, log).GetString("my_language", "") is { Length: > 0 } s ? s : null),
        ["config"] = (DeploymentConfig.FileName, """{"StoreLink":"https://example.org/games","my_language":"French"}""",
            (path, log) => DeploymentConfig.Load(path, log).Value("my_language")),
    };

    /// <summary>
    /// The edits search for my_language and French written exactly as in the good texts, without
    /// spaces, so a new reader's text must contain that same pair. Some results, such as the
    /// repeated key or the deep nesting, are still well-formed JSON and must be turned away all the
    /// same. Invalid bytes go through Replace because encoding a string would put replacement
    /// characters in their place.
    /// </summary>
    private static readonly Dictionary<string, Func<string, byte[]>> Damage = new()
    {
        ["a key twice"] = good => Encoding.UTF8.GetBytes(good.Replace("\"my_language\":\"French\"", "\"my_language\":\"French\",\"my_language\":\"German\"")),
        ["invalid UTF-8 in a value"] = good => Replace(good, "French", [0x46, 0xC3, 0x28, 0x72]),
        ["invalid UTF-8 in a key"] = good => Replace(good, "my_language", [0x6D, 0xFF, 0xFE]),
        ["an encoded lone surrogate"] = good => Replace(good, "French", [0xED, 0xA0, 0x80]),
        ["an escaped lone surrogate"] = good => Encoding.UTF8.GetBytes(good.Replace("French", "Fr\\uD800nch")),
        ["nested a thousand deep"] = good => Encoding.UTF8.GetBytes(good.Replace("\"French\"", new string('[', 1000) + new string(']', 1000))),
        ["two megabytes"] = good => Encoding.UTF8.GetBytes(good.Replace("French", new string('x', 2 * 1024 * 1024))),
        ["NUL bytes"] = good => Replace(good, "French", [0, 0, 0]),
        ["cut short"] = good => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]),
    };

    /// <summary>
    /// Only the two names are passed on, and the test looks up the functions by them. Two readers
    /// and nine kinds of damage give 18 cases, and a new entry in either table is crossed with the
    /// other by itself.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string reader in Readers.Keys)
        {
            foreach (string damage in Damage.Keys)
            {
                cases.Add(reader, damage);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_logged_and_read_as_empty(string reader, string damage)
    {
        var (file, good, read) = Readers[reader];
        string path = Path.Combine(_folder, file);
        byte[] damaged = Damage[damage](good);
        File.WriteAllBytes(path, damaged);
        var log = new MemoryDebugLog();

        // Null means the value was not found: the settings reader turns its empty default into
        // null to match the configuration's answer. A half-read file would show up here as French
        // or German.
        Assert.Null(read(path, log));

        Assert.False(File.Exists(path));
        string aside = Assert.Single(Directory.GetFiles(_folder, file + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(aside, Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("config")]
    public void A_byte_order_mark_is_read_past(string reader)
    {
        var (file, good, read) = Readers[reader];
        string path = Path.Combine(_folder, file);
        // The three leading bytes are the UTF-8 byte order mark, written by hand in front of
        // otherwise good text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good)]);
        var log = new MemoryDebugLog();

        Assert.Equal("French", read(path, log));

        Assert.True(File.Exists(path));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_stays_and_the_game_still_starts()
    {
        // Folders under the names it would be moved to make the move fail.
        string path = Path.Combine(_folder, "settings.json");
        File.WriteAllText(path, "{ not json");
        var log = new MemoryDebugLog();
        // The name carries a time stamp in whole seconds, so one folder would block only one
        // second. Five cover the current second and the next four: starting at 12:00:00, the names
        // up to 12:00:04 are taken.
        for (int s = 0; s < 5; s++)
        {
            Directory.CreateDirectory($"{path}.damaged-{DateTime.UtcNow.AddSeconds(s):yyyyMMdd-HHmmss}");
        }

        var store = new SettingsStore(path, log);

        Assert.False(store.HasKey("my_language"));
        Assert.Contains("could not be moved aside", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Swaps the first occurrence of the part, working on bytes so that the new content need not be
    /// valid text. The part must occur in the text: otherwise the index is -1 and the slice throws.
    /// </summary>
    private static byte[] Replace(string good, string part, byte[] with)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(good);
        byte[] find = Encoding.UTF8.GetBytes(part);
        int at = bytes.AsSpan().IndexOf(find);
        return [.. bytes[..at], .. with, .. bytes[(at + find.Length)..]];
    }
}
