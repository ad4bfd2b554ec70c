using System.Text;

namespace Orchard;

/// <summary>Checks a data folder given on the command line before anything is written there.</summary>
internal static class DataFolderOption
{
    // The limits of Linux and of most file systems, in bytes of the UTF-8 name.
    private const int MaxPathBytes = 4095;
    private const int MaxNameBytes = 255;

    /// <summary>Why <paramref name="path"/> cannot be a data folder, in one line; none when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir '{path}' is not a valid path";
        }

        if (Encoding.UTF8.GetByteCount(full) > MaxPathBytes
            || full.Split(Path.DirectorySeparatorChar).Any(name => Encoding.UTF8.GetByteCount(name) > MaxNameBytes))
        {
            return "--data-dir: the path is too long";
        }

        // The folder, or the nearest part of the path that exists, must be a folder.
        for (string? at = full; at is not null; at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
            {
                return null;
            }

            if (File.Exists(at))
            {
                return at == full ? $"--data-dir {path} is a file, not a folder" : $"--data-dir {path} lies inside the file {at}";
            }
        }

        return null;
    }
}
