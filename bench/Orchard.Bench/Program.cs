/*
 * Runs the benchmark named by the first argument, passing on what follows it, and makes its result
 * the process's exit code.
 */
namespace Orchard.Bench;

/// <summary>Benchmarks: <c>frame</c>, <c>startup</c>, <c>catalogue</c>, <c>lookup</c>, <c>kills</c> (with its child, <c>kill-child</c>), <c>bot</c> and <c>music</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "frame":
                return FrameBench.Run(args[1..]);
            // StartupBench starts this program again with "startup minimal N" for its yardstick,
            // so this name must match the one it passes.
            case "startup":
                return StartupBench.Run(args[1..]);
            case "catalogue":
                return CatalogueBench.Run(args[1..]);
            case "lookup":
                return LookupBench.Run(args[1..]);
            case "kills":
                return KillBench.Run(args[1..]);
            case "bot":
                return BotBench.Run(args[1..]);
            case "music":
                return MusicBench.Run(args[1..]);
            case "kill-child":
                return KillBench.Child(args[1]);
            // An empty command line also lands here, since FirstOrDefault then gives null; exit
            // code 2 tells callers nothing ran.
            default:
                Console.Error.WriteLine("usage: Orchard.Bench frame|startup|catalogue|lookup|kills|bot|music");
                return 2;
        }
    }
}
