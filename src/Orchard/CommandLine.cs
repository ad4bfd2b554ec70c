/*
 * Turns the argument list into an immutable set of options, or stops at the first bad one with a
 * FormatException. Parse walks the arguments once, and each option that takes a value pulls the
 * next argument through a local function and hands it to a checking helper. Rules that involve two
 * options are checked after the walk.
 */
using System.Globalization;

namespace Orchard;

/// <summary>The program's options, read from the command line.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped from each line, so no line of text
    /// may start to the left of them.
    /// </summary>
    public const string Usage = """
        usage: Orchard [options]
          --data-dir DIR       persistent data folder (default: $XDG_DATA_HOME/orchard, else ~/.local/share/orchard)
          --headless           no window and no audio; a simulated 60 Hz clock, as fast as it runs
          --frames N           exit normally after N frames
          --screenshot FILE    with a window: save the last frame as PNG before exiting
          --seed N             seed the shared random generator
          --level N            after start-up, play level N at once
          --log                switch the debug log on
          --debug-keys         developer keys: W wins every level with one star (rewrites your progress)
          --fullscreen         start in full screen (F11 toggles)
          --size WxH           window size in pixels (default fits the screen)
          --version            print the version
          --help               show this text
        """;

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null when the option was not given; a given value is at least 1, as PositiveInt checks it.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public int? Seed { get; init; }

    public int? Level { get; init; }

    public bool Log { get; init; }

    /// <summary>Whether the developer keys work; only ever because the command line asks.</summary>
    public bool DebugKeys { get; init; }

    public bool Fullscreen { get; init; }

    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Parsing goes on after this option, so a bad argument later in the list still throws.
    /// </summary>
    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>Reads the options; a bad option or value throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index, so the value is not read again as an option: in
            // "--frames 60 --log", 60 is taken at index 1 and the loop goes on at 2. Whatever
            // follows is taken, even if it starts with dashes.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");
            // Each case copies the record with one property changed, so a repeated option keeps
            // its last value.
            options = arg switch
            {
                "--data-dir" => options with { DataDir = NonEmpty(arg, Value()) },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                "--screenshot" => options with { Screenshot = NonEmpty(arg, Value()) },
                "--seed" => options with { Seed = AnyInt(arg, Value()) },
                "--level" => options with { Level = PositiveInt(arg, Value()) },
                "--log" => options with { Log = true },
                "--debug-keys" => options with { DebugKeys = true },
                "--fullscreen" => options with { Fullscreen = true },
                "--size" => options with { Size = WindowSize(arg, Value()) },
                "--help" or "-h" => options with { Help = true },
                "--version" => options with { Version = true },
                _ => throw new FormatException($"unknown option {arg}"),
            };
        }

        // Checked after the loop so that the order of the two options does not matter.
        if (options.Headless && options.Screenshot is not null)
        {
            throw new FormatException("--screenshot needs a window; drop --headless");
        }

        return options;
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{option} needs a value") : value;

    /// <summary>
    /// Accepts "-5" and "+5", but no spaces, separators or decimals; a number outside the range of
    /// int fails the same way.
    /// </summary>
    private static int AnyInt(string option, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{option} takes a whole number, not '{value}'");

    private static int PositiveInt(string option, string value)
    {
        int n = AnyInt(option, value);
        return n >= 1 ? n : throw new FormatException($"{option} takes a number from 1 up, not '{value}'");
    }

    private static (int, int) WindowSize(string option, string value)
    {
        var parts = value.Split('x', 'X');
        // No signs or spaces are allowed here, and an empty part, as in "800x", fails to parse.
        // "100x100" is refused because the height is below 160.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            return (w, h);
        }

        throw new FormatException($"{option} takes WIDTHxHEIGHT (at least 90x160), not '{value}'");
    }
}
