namespace Orchard.Platform.Storage;

/// <summary>
/// File writes that leave either the old or the new complete file, whatever happens during
/// the write: the bytes go to a temporary file in the same folder, which is flushed to disk
/// and then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file next to the target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="write"/>'s output to <paramref name="path"/> atomically, creating the folder.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException($"no folder in {path}", nameof(path));
        Directory.CreateDirectory(folder);
        string temp = fullPath + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>
    /// Moves a file that cannot be read out of the way, under a new name in the same folder
    /// ("name.damaged-YYYYMMDD-HHMMSS", numbered when taken), and returns that name.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        string baseName = $"{path}.damaged-{utcNow:yyyyMMdd-HHmmss}";
        string target = baseName;
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{baseName}-{n}";
        }

        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The temporary file is overwritten by the next write anyway.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
