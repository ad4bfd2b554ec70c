using System.Text;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Storage;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orchard-data-dir-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> BadFolders => new()
    {
        { "a file", "is a file, not a folder" },
        { "/dev/null", "is a file, not a folder" },
        { "inside a file", "lies inside the file" },
        { "a name of 300 letters", "the path is too long" },
        { "a path of 5000 letters", "the path is too long" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_one_is_one_line_the_usage_and_exit_2(string kind, string reason)
    {
        string file = Path.Combine(_folder, "notes.txt");
        File.WriteAllText(file, "x");
        string dataDir = kind switch
        {
            "a file" => file,
            "/dev/null" => "/dev/null",
            "inside a file" => Path.Combine(file, "orchard"),
            "a name of 300 letters" => Path.Combine(_folder, new string('n', 300)),
            _ => Path.Combine(_folder, string.Join('/', Enumerable.Repeat(new string('p', 99), 50))),
        };

        var (code, error) = Run(["--headless", "--frames", "5", "--data-dir", dataDir]);

        Assert.Equal(2, code);
        var lines = error.Split('\n');
        Assert.StartsWith("Orchard: --data-dir", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.StartsWith("usage: Orchard", lines[1]);
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_and_exits_1()
    {
        using var first = DataFolderLock.Acquire(_folder);
        Assert.False(first.HeldElsewhere);

        var (code, error) = Run(["--headless", "--frames", "5", "--data-dir", _folder]);

        Assert.Equal(1, code);
        Assert.Equal($"Orchard: the game is already running with the data folder {_folder}", error.TrimEnd('\n'));
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_has_ended()
    {
        Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", _folder]).Code);
        Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", _folder]).Code);
        Assert.True(File.Exists(Path.Combine(_folder, "DataFile", "MapData.dat")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_starts_the_game_in_memory_and_logs_it_once()
    {
        // Even root cannot create a folder in /sys.
        var (code, error) = Run(["--headless", "--frames", "90", "--log", "--data-dir", "/sys/orchard-" + Guid.NewGuid().ToString("N")]);

        Assert.Equal(0, code);
        Assert.Single(error.Split('\n'), l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_a_folder_that_cannot_be_written_shows_the_notice_over_the_main_window()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        string normal = Path.Combine(_folder, "normal.png");
        string readOnly = Path.Combine(_folder, "read-only.png");
        string[] window = ["--frames", "70", "--size", "540x960", "--screenshot"];

        foreach (var (shot, dataDir) in new[] { (normal, Path.Combine(_folder, "data")), (readOnly, "/sys/orchard-" + Guid.NewGuid().ToString("N")) })
        {
            var (code, error) = Run([.. window, shot, "--data-dir", dataDir]);
            Assert.True(code == 0, $"exit {code} with the data folder {dataDir}: {error}");
        }

        // The notice is a dark panel low on the main window, where the hills are otherwise.
        var toast = new SKRectI(70, 812, 470, 868);
        Assert.True(DarkShare(normal, toast) < 0.2, $"{DarkShare(normal, toast):P0} dark without a notice");
        Assert.True(DarkShare(readOnly, toast) > 0.5, $"{DarkShare(readOnly, toast):P0} dark: no notice over the main window");
    }

    private const string GoodSettings = """{"int":{"MaxWinLevel":12},"float":{},"string":{}}""";

    private const string GoodConfig = """{"StoreLink":"https://example.org/games"}""";

    // The damage that once stopped the game at start, in the file it was found in.
    public static TheoryData<string, string> DamagedAtStart => new()
    {
        { "settings.json", "a key twice" },
        { "settings.json", "an escaped lone surrogate" },
        { "config.json", "invalid UTF-8" },
        { "config.json", "an encoded lone surrogate" },
        { "config.json", "a key twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedAtStart))]
    public void A_damaged_settings_or_configuration_file_is_kept_aside_and_the_game_starts(string file, string damage)
    {
        string good = file == "settings.json" ? GoodSettings : GoodConfig;
        byte[] damaged = damage switch
        {
            "a key twice" => Encoding.UTF8.GetBytes(good.Replace("{\"", "{\"Twice\":1,\"Twice\":2,\"", StringComparison.Ordinal)),
            "an escaped lone surrogate" => Encoding.UTF8.GetBytes(good.Replace("\"string\":{}", "\"string\":{\"my_language\":\"\\uDC00\"}", StringComparison.Ordinal)),
            "invalid UTF-8" => [.. Encoding.UTF8.GetBytes(good)[..^2], 0xC3, 0x28, (byte)'"', (byte)'}'],
            _ => [.. Encoding.UTF8.GetBytes(good)[..^2], 0xED, 0xA0, 0x80, (byte)'"', (byte)'}'],
        };
        File.WriteAllBytes(Path.Combine(_folder, file), damaged);

        var (code, error) = Run(["--headless", "--frames", "30", "--log", "--data-dir", _folder]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.False(File.Exists(Path.Combine(_folder, file)) && File.ReadAllBytes(Path.Combine(_folder, file)).SequenceEqual(damaged));
        string aside = Assert.Single(Directory.GetFiles(_folder, file + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(error.Split('\n'), l => l.Contains($"kept as {aside}", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_with_a_byte_order_mark_are_read_and_a_missing_level_file_is_rebuilt_from_the_highest_win()
    {
        byte[] bom = [0xEF, 0xBB, 0xBF];
        File.WriteAllBytes(Path.Combine(_folder, "settings.json"), [.. bom, .. Encoding.UTF8.GetBytes(GoodSettings)]);
        File.WriteAllBytes(Path.Combine(_folder, "config.json"), [.. bom, .. Encoding.UTF8.GetBytes(GoodConfig)]);

        var (code, error) = Run(["--headless", "--frames", "30", "--log", "--data-dir", _folder]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        var levels = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(_folder, new MemoryDebugLog(), new GameRandom(1), () => 0)).GetLevels();
        Assert.Equal(Enumerable.Range(1, 13), levels.Where(m => !m.Locked).Select(m => m.Level));
        Assert.Equal(12, levels.Count(m => m.Win));
    }

    private static double DarkShare(string png, SKRectI area)
    {
        using var bitmap = SKBitmap.Decode(png);
        int dark = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                var c = bitmap.GetPixel(x, y);
                dark += c.Red + c.Green + c.Blue < 3 * 80 ? 1 : 0;
            }
        }

        return (double)dark / (area.Width * area.Height);
    }

    private static (int Code, string Error) Run(string[] args)
    {
        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }
}
