namespace Orchard;

/// <summary>The desktop program.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
