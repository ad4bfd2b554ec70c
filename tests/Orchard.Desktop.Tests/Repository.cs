namespace Orchard.Desktop.Tests;

/// <summary>Finds the checkout the tests were built from.</summary>
internal static class Repository
{
    /// <summary>The folder that holds Orchard.slnx, found upwards from the test binaries.</summary>
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orchard.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Orchard.slnx above {AppContext.BaseDirectory}");
    }
}
