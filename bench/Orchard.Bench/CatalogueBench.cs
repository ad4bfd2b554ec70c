namespace Orchard.Bench;

/// <summary>Generating, saving and loading the level catalogue.</summary>
internal static class CatalogueBench
{
    public static int Run(string[] args) => 0;
}
