namespace Orchard.Bench;

/// <summary>Benchmarks: <c>frame</c> and <c>catalogue</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "frame":
                return FrameBench.Run(args[1..]);
            case "catalogue":
                return CatalogueBench.Run(args[1..]);
            default:
                Console.Error.WriteLine("usage: Orchard.Bench frame|catalogue");
                return 2;
        }
    }
}
