/*
 * Turns the command line into an immutable set of options. Parsing starts from the property
 * defaults and replaces them one argument at a time through copies, so an absent option keeps its
 * default and a repeated one takes its last value. The private helpers check each value and throw
 * FormatException, whose message the program prints above the usage text.
 */
using System.Globalization;

namespace Orchard.LevelReport;

/// <summary>The report's options, read from the command line.</summary>
public sealed record ReportOptions
{
    /// <summary>
    /// The defaults quoted here are typed by hand, so a changed initialiser below, or a changed
    /// Pace.Human, needs the same change in this text.
    /// </summary>
    public const string Usage = """
        usage: Orchard.LevelReport [options]
          --seed N          seed of the generated catalogue and of every run (default 1)
          --levels A-B      levels to play, e.g. 1-500, 7, 1-20,100 or 30-500/10 (every 10th
                            level from 30 to 500) (default 1-500)
          --runs N          runs per level, the policies taking turns (default 10: five
                            greedy, five casual)
          --jobs N          worker processes (default: the machine's cores)
          --policies LIST   greedy,casual (default both)
          --think S         seconds the bot looks at the board before each chain (default 0.8)
          --drag N          cells per second the finger moves along a chain (default 6)
          --out DIR         folder for levels.csv, runs.csv and levels.png (default level-report)
          --paint           paint the game's pictures in every worker, as the window does;
                            the bots never look at them, so the report is the same, only
                            slower to start (default: blank pictures of the same sizes)
          --help            show this text
        """;

    public int Seed { get; init; } = 1;

    public IReadOnlyList<int> Levels { get; init; } = [.. Enumerable.Range(1, 500)];

    /// <summary>Runs per level, shared by the policies in turn.</summary>
    public int Runs { get; init; } = 10;

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public IReadOnlyList<string> Policies { get; init; } = PolicyNames.All;

    public Pace Pace { get; init; } = Pace.Human;

    public string Output { get; init; } = "level-report";

    /// <summary>The workers paint the art as the window does, instead of leaving it blank.</summary>
    public bool PaintArt { get; init; }

    /// <summary>
    /// Looked at only after the whole line has parsed, so --help followed by an unknown option
    /// still ends in the error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Reads the options; a bad one throws <see cref="FormatException"/> with a one-line reason.</summary>
    public static ReportOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ReportOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Advances the loop's own index, so the value is not read as an option next. For
            // "--seed 7" at i = 0 it returns args[1] and leaves i at 1, and the loop goes on at 2.
            // The next argument is taken whatever it looks like, even with leading dashes.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");
            // The think and drag cases copy the pace gathered so far, so giving both keeps both,
            // in either order.
            o = arg switch
            {
                "--seed" => o with { Seed = Int(arg, Value(), int.MinValue) },
                "--levels" => o with { Levels = LevelList(Value()) },
                "--runs" => o with { Runs = Int(arg, Value(), 1) },
                "--jobs" => o with { Jobs = Int(arg, Value(), 1) },
                "--policies" => o with { Policies = PolicyList(Value()) },
                "--think" => o with { Pace = o.Pace with { ThinkSeconds = Number(arg, Value(), 0) } },
                "--drag" => o with { Pace = o.Pace with { CellsPerSecond = Number(arg, Value(), 0.5) } },
                "--out" => o with { Output = Value() },
                "--paint" => o with { PaintArt = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException($"unknown option {arg}"),
            };
        }

        return o;
    }

    /// <summary>
    /// Only digits and a leading sign pass: "1,000", " 5" and numbers too large for an int are
    /// refused. A minimum of int.MinValue means no lower limit, and the message then leaves out the
    /// range.
    /// </summary>
    private static int Int(string option, string value, int min) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n
            : throw new FormatException($"{option} takes a whole number{(min > int.MinValue ? $" from {min} up" : "")}, not '{value}'");

    /// <summary>
    /// NaN fails the comparison with the minimum; infinity passes it and needs the separate finite
    /// check.
    /// </summary>
    private static double Number(string option, string value, double min) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && n >= min && double.IsFinite(n)
            ? n
            : throw new FormatException($"{option} takes a number from {min.ToString(CultureInfo.InvariantCulture)} up, not '{value}'");

    private static int[] LevelList(string value)
    {
        // Sorted and free of duplicates, so overlapping ranges list a level once: "5,1-5" gives 1
        // to 5.
        var levels = new SortedSet<int>();
        foreach (string part in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] stepped = part.Split('/');
            string[] ends = stepped[0].Split('-');
            // A single number is a range of one. "5-" and "-5" fail here, as one end is empty.
            int from = Int("--levels", ends[0], 1), to = ends.Length == 2 ? Int("--levels", ends[1], 1) : from;
            int step = stepped.Length == 2 ? Int("--levels", stepped[1], 1) : 1;
            if (ends.Length > 2 || stepped.Length > 2 || to < from)
            {
                throw new FormatException($"--levels takes ranges like 1-500 or 30-500/10, not '{part}'");
            }

            // Counts from the lower end, so the upper end is included only when the step lands on
            // it: 1-10/4 gives 1, 5, 9.
            for (int level = from; level <= to; level += step)
            {
                levels.Add(level);
            }
        }

        // Reached with an empty set when the value holds nothing but commas.
        return levels.Count > 0 ? [.. levels] : throw new FormatException("--levels names no level");
    }

    private static string[] PolicyList(string value)
    {
        string[] names = value.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (string name in names)
        {
            // Called for its exception on an unknown name; the policy it builds is dropped.
            PolicyNames.Create(name);
        }

        // The order given is kept, and it matters: it sets whose turn comes first in each level's
        // runs and how the report's rows are ordered.
        return names.Length > 0 ? [.. names.Distinct()] : throw new FormatException("--policies names no policy");
    }
}
