/*
 * Runs the game through `Program.Main` with good, locked, damaged and unwritable data folders, and
 * checks the exit code, the error text and the files left behind. `Run` swaps the process-wide
 * `Console.Error` for the length of a call, so these tests can't overlap. For a second copy, the
 * test holds `DataFolderLock` itself while the game starts. Window tests need a display and judge
 * screenshots by their share of dark or differing pixels. The test of the second copy's words
 * starts no game and measures the texts instead.
 */
using System.Text;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Game.SceneData;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orchard-data-dir-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The cases hold names instead of paths, because the temporary folder belongs to the test
    /// instance and doesn't exist when this static data is built.
    /// </summary>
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
        // The 300 letters exceed the 255 bytes Linux file systems commonly allow for one name. In
        // the last case each name of 99 letters is allowed, but 50 of them with 49 slashes make
        // 4999 characters, over Linux's limit of 4096 for a path.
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
        // The note is still the only entry, so a refused start created nothing in the folder.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_in_one_line_and_exits_1()
    {
        // Held until the test ends, so the game started below in the same process finds the folder
        // taken.
        using var first = DataFolderLock.Acquire(_folder);
        Assert.False(first.HeldElsewhere);

        var (code, error) = Run(["--headless", "--frames", "5", "--data-dir", _folder]);

        Assert.Equal(1, code);
        // The whole error output is compared, so a usage text after this line would fail the test,
        // unlike with a bad folder.
        Assert.Equal($"Orchard: the game is already running with the data folder {_folder}", error.TrimEnd('\n'));
        // Only the lock file is there: the second copy leaves before it writes settings or levels.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_copy_started_with_a_display_tells_it_in_a_window_too()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        using var first = DataFolderLock.Acquire(_folder);
        string shot = Path.Combine(Path.GetTempPath(), $"orchard-second-{Guid.NewGuid():N}.png");

        // Without `--headless` the refusal also opens a window, and the screenshot shows what it
        // drew.
        var (code, error) = Run(["--frames", "5", "--screenshot", shot, "--data-dir", _folder]);

        Assert.Equal(1, code);
        Assert.Contains($"Orchard: the game is already running with the data folder {_folder}", error);
        using var bitmap = SKBitmap.Decode(shot);
        File.Delete(shot);
        // Dark letters on the light paper: the message was drawn, not an empty window.
        double dark = DarkShare(bitmap, new SKRectI(0, 0, bitmap.Width, bitmap.Height));
        // The lower bound rules out an empty window, the upper one a window that is mostly dark.
        Assert.True(dark is > 0.02 and < 0.5, $"{dark:P0} dark: the window shows no message");
    }

    [Fact]
    public void The_second_copys_window_speaks_the_language_stored_in_the_folder()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        using var first = DataFolderLock.Acquire(_folder);
        var shots = new List<SKBitmap>();
        try
        {
            foreach (string language in (string[])["English", "Russian", "Chinese"])
            {
                // The lock is held, yet the settings file can still be replaced, and each start
                // must read the language anew.
                File.WriteAllText(Path.Combine(_folder, "settings.json"), "{\"int\":{},\"float\":{},\"string\":{\"my_language\":\"" + language + "\"}}");
                string shot = Path.Combine(Path.GetTempPath(), $"orchard-second-{Guid.NewGuid():N}.png");
                Assert.Equal(1, Run(["--frames", "5", "--screenshot", shot, "--data-dir", _folder]).Code);
                // The pictures are kept until the loop ends, because the later ones are compared
                // with the English one at index 0.
                shots.Add(SKBitmap.Decode(shot));
                File.Delete(shot);
                double dark = DarkShare(shots[^1], new SKRectI(0, 0, shots[^1].Width, shots[^1].Height));
                // Chinese strokes are thin: a message in any language darkens more than a few pixels in a thousand.
                Assert.True(dark is > 0.005 and < 0.5, $"{language}: {dark:P1} dark, the window shows no message");
            }

            // Another language, other words: each window differs from the English one.
            Assert.All(shots.Skip(1), shot => Assert.True(Differing(shots[0], shot) > 0.02, "the window speaks English whatever the stored language"));
        }
        finally
        {
            shots.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void The_second_copys_words_fit_its_window_in_every_language_with_every_glyph_in_its_font()
    {
        // The fonts are chosen for the texts of all languages together, so one set has to cover
        // every glyph checked below.
        var fonts = FontSet.FromSystem(Terms.AllTexts);
        using var measure = SkiaTextMeasure.TryCreate(fonts);
        Assert.True(measure is not null, "fontconfig found no font");
        // Problems are gathered over all languages and reported together, instead of stopping at
        // the first.
        var problems = new List<string>();
        foreach (var (language, texts) in Terms.All)
        {
            // The terms, sizes and boxes come from the window's own constants, so a change of its
            // layout is measured here too.
            foreach (var (term, size, box) in new[] { (AlreadyRunningWindow.TitleTerm, AlreadyRunningWindow.TitleSize, AlreadyRunningWindow.TitleBox), (AlreadyRunningWindow.HintTerm, AlreadyRunningWindow.HintSize, AlreadyRunningWindow.HintBox) })
            {
                string text = texts[term];
                if (TextLayout.Fit(text, size, box, 0.6f, measure!).Overflows)
                {
                    problems.Add($"{language}: \"{text}\" overflows {box.X}×{box.Y}");
                }

                // Each character the fonts lack is reported by its code, since it might not be
                // readable in the test's output either.
                problems.AddRange(measure!.Missing(text).Select(c => $"{language}: no U+{c:X4} for \"{text}\""));
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_has_ended()
    {
        Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", _folder]).Code);
        // This run can only return 0 if the first gave up its lock before `Main` returned, as both
        // share one process.
        Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", _folder]).Code);
        Assert.True(File.Exists(Path.Combine(_folder, "DataFile", "MapData.dat")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_starts_the_game_in_memory_and_logs_it_once()
    {
        // Even root cannot create a folder in /sys.
        var (code, error) = Run(["--headless", "--frames", "90", "--log", "--data-dir", "/sys/orchard-" + Guid.NewGuid().ToString("N")]);

        Assert.Equal(0, code);
        // The run lasts 90 frames, so a warning repeated at each failed save would give more than
        // one line.
        Assert.Single(error.Split('\n'), l => l.Contains("progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_a_folder_that_cannot_be_written_shows_the_notice_over_the_main_window()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        string normal = Path.Combine(_folder, "normal.png");
        string readOnly = Path.Combine(_folder, "read-only.png");
        // `--screenshot` stands last because its value, the picture's path, is put right after it
        // in the loop.
        string[] window = ["--frames", "70", "--size", "540x960", "--screenshot"];

        // Both runs differ only in the data folder, so the normal picture shows how dark the area
        // is without a notice.
        foreach (var (shot, dataDir) in new[] { (normal, Path.Combine(_folder, "data")), (readOnly, "/sys/orchard-" + Guid.NewGuid().ToString("N")) })
        {
            var (code, error) = Run([.. window, shot, "--data-dir", dataDir]);
            Assert.True(code == 0, $"exit {code} with the data folder {dataDir}: {error}");
        }

        // The notice is a dark panel high on the main window, over the sky and the fruit row under the title.
        var toast = new SKRectI(70, 214, 470, 272);
        Assert.True(DarkShare(normal, toast) < 0.2, $"{DarkShare(normal, toast):P0} dark without a notice");
        Assert.True(DarkShare(readOnly, toast) > 0.5, $"{DarkShare(readOnly, toast):P0} dark: no notice over the main window");
    }

    /// <summary>
    /// Level 12 as the highest win is what the byte order mark test relies on: it expects 12 levels
    /// won and 13 open.
    /// </summary>
    private const string GoodSettings = """{"int":{"MaxWinLevel":12},"float":{},"string":{}}""";

    /// <summary>
    /// The text has to end in a quote and a brace, because the damage below cuts off these two
    /// bytes and adds them again after the bad ones.
    /// </summary>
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
        // Each damage leaves the rest of the JSON in shape. The doubled key goes in after every
        // `{"`, so also into the inner object of the settings. The escape is written as six plain
        // characters, so that file is valid UTF-8. 0xC3 needs a continuation byte, which 0x28 is
        // not, and 0xED 0xA0 0x80 would encode a surrogate, which UTF-8 forbids.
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
        // The game may write a new file under the old name or leave none, but the damaged bytes
        // must not stay there.
        Assert.False(File.Exists(Path.Combine(_folder, file)) && File.ReadAllBytes(Path.Combine(_folder, file)).SequenceEqual(damaged));
        string aside = Assert.Single(Directory.GetFiles(_folder, file + ".damaged-*"));
        // The copy must match byte for byte, so that nothing the player had is lost by setting it
        // aside.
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
        // A file set aside here would mean that the mark was taken for damage.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        var levels = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(_folder, new MemoryDebugLog(), new GameRandom(1), () => 0)).GetLevels();
        // Winning levels 1 to 12 also opens the next one, so 13 levels are unlocked.
        Assert.Equal(Enumerable.Range(1, 13), levels.Where(m => !m.Locked).Select(m => m.Level));
        Assert.Equal(12, levels.Count(m => m.Win));
    }

    // The share of pixels that differ clearly between two pictures of one size.
    private static double Differing(SKBitmap a, SKBitmap b)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // The three channel differences are added: 31 in each makes 93 and counts, 30 in
                // each makes exactly 90 and doesn't. The loops follow the first picture's size, so
                // the second must be at least as large.
                differing += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90 ? 1 : 0;
            }
        }

        return (double)differing / (a.Width * a.Height);
    }

    private static double DarkShare(string png, SKRectI area)
    {
        using var bitmap = SKBitmap.Decode(png);
        return DarkShare(bitmap, area);
    }

    private static double DarkShare(SKBitmap bitmap, SKRectI area)
    {
        int dark = 0;
        // `Bottom` and `Right` are exclusive, so the loops visit exactly the Width × Height pixels
        // the count is divided by.
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                var c = bitmap.GetPixel(x, y);
                // Dark means a channel sum below 240, whatever the hue: (79, 80, 80) counts, (80,
                // 80, 80) doesn't.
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
            // Tuple elements are evaluated from left to right, so the error text is read only
            // after `Main` has returned; in the other order it would be empty.
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }
}
