using System.Diagnostics;
using System.Globalization;

namespace Orchard.Fuzz;

/// <summary>
/// Mutation fuzzing of the file readers, in process: starts from the corpus, changes inputs at
/// random, and stops at the first input that makes a reader throw what it must not or
/// allocate more than <see cref="MemoryBound"/>. Usage: Orchard.Fuzz [--seconds N] [--seed N]
/// [--corpus DIR] [--findings DIR] [target...]; the targets are level, level-start (a start of the game on the file), settings and config.
/// </summary>
public static class Program
{
    /// <summary>What one reader may allocate for one input under 1 MB.</summary>
    public const long MemoryBound = 64L * 1024 * 1024;

    private const int MaxInputBytes = 1024 * 1024;

    public static int Main(string[] args)
    {
        double seconds = 10;
        int seed = Environment.TickCount;
        string corpus = Path.Combine("tests", "fuzz-corpus");
        string findings = Path.Combine(Path.GetTempPath(), "orchard-fuzz-findings");
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--corpus": corpus = args[++i]; break;
                case "--findings": findings = args[++i]; break;
                default: names.Add(args[i]); break;
            }
        }

        string scratch = Directory.CreateTempSubdirectory("orchard-fuzz-").FullName;
        try
        {
            var targets = Targets.All(scratch).Where(t => names.Count == 0 || names.Contains(t.Name)).ToArray();
            var budget = TimeSpan.FromSeconds(seconds / targets.Length);
            int failed = 0;
            foreach (var target in targets)
            {
                failed += Fuzz(target, Path.Combine(corpus, target.CorpusFolder), findings, seed, budget) ? 0 : 1;
            }

            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static bool Fuzz(Target target, string corpusFolder, string findings, int seed, TimeSpan budget)
    {
        var inputs = Directory.Exists(corpusFolder) ? Directory.GetFiles(corpusFolder).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList() : [];
        if (inputs.Count == 0)
        {
            Console.Error.WriteLine($"fuzz {target.Name}: no corpus in {corpusFolder}");
            return false;
        }

        var mutator = new Mutator(seed);
        var random = new Random(seed);
        long runs = 0;
        long mostAllocated = 0;
        bool Survives(byte[] input)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            string? fault = null;
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                fault = e.ToString();
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            mostAllocated = Math.Max(mostAllocated, allocated);
            runs++;
            fault ??= allocated > MemoryBound ? $"{allocated} bytes allocated for an input of {input.Length}" : null;
            if (fault is null)
            {
                return true;
            }

            Directory.CreateDirectory(findings);
            string kept = Path.Combine(findings, $"{target.Name}-{seed}-{runs}.bin");
            File.WriteAllBytes(kept, input);
            Console.Error.WriteLine($"fuzz {target.Name}: finding after {runs} runs, kept as {kept}:\n{fault}");
            return false;
        }

        // The corpus as it is first, then changed copies of it until the time is up.
        var clock = Stopwatch.StartNew();
        if (!inputs.All(Survives))
        {
            return false;
        }

        while (clock.Elapsed < budget)
        {
            byte[] input = mutator.Mutate(inputs[random.Next(inputs.Count)], inputs[random.Next(inputs.Count)]);
            if (input.Length <= MaxInputBytes && !Survives(input))
            {
                return false;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz target={target.Name} seed={seed} runs={runs} seconds={clock.Elapsed.TotalSeconds:F1} corpus={inputs.Count} most_allocated_mib={mostAllocated / 1048576.0:F2} findings=0"));
        return true;
    }
}
