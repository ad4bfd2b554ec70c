using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Orchard.Platform.Storage;

/// <summary>
/// File writes that leave either the old or the new complete file, whatever happens during
/// the write: the bytes go to a temporary file of its own in the same folder, which is flushed
/// to disk and renamed over the target, and then the folder is synced so the rename holds.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Suffix of every temporary file next to a target.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="write"/>'s output to <paramref name="path"/> atomically, creating the folder.</summary>
    public static void Write(string path, Action<Stream> write, ISaveSteps? steps = null)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException($"no folder in {path}", nameof(path));
        steps?.Before(SaveStep.CreateFolder, fullPath);
        Directory.CreateDirectory(folder);

        // A name of its own, so two writers of one target never share a temporary file.
        string temp = $"{fullPath}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                steps?.Before(SaveStep.WriteTemporary, temp);
                write(stream);
                steps?.Before(SaveStep.Flush, temp);
                stream.Flush(flushToDisk: true);
            }

            steps?.Before(SaveStep.Rename, fullPath);
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        steps?.Before(SaveStep.SyncFolder, folder);
        SyncFolder(folder);
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically.</summary>
    public static void WriteAllBytes(string path, byte[] bytes, ISaveSteps? steps = null) => Write(path, s => s.Write(bytes), steps);

    /// <summary>
    /// Moves a file that cannot be read out of the way, under a new name in the same folder
    /// ("name.damaged-YYYYMMDD-HHMMSS", numbered when taken), and returns that name.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        File.Move(path, target);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
        return target;
    }

    /// <summary>
    /// Keeps a copy of a file that cannot be read under the name <see cref="SetAside"/> would
    /// give it, on disk before this returns, and leaves the file itself in place for whatever
    /// replaces it; a crash at any point leaves the file or its copy.
    /// </summary>
    public static string CopyAside(string path, DateTime utcNow, ISaveSteps? steps = null)
    {
        string target = AsideName(path, utcNow);
        steps?.Before(SaveStep.CopyAside, target);
        File.Copy(path, target);
        using (var copy = new FileStream(target, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            copy.Flush(flushToDisk: true);
        }

        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target))!);
        return target;
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the
    /// program ended during them; returns how many. Only call it while no write of the path runs.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }

        string name = Path.GetFileName(fullPath);
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, name + "*" + TempSuffix))
            {
                if (LeftoverName().IsMatch(Path.GetFileName(file)[name.Length..]) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot be saved to either; the leftovers harm nothing.
        }

        return removed;
    }

    // Syncing the folder makes a rename in it survive a power loss; only POSIX systems allow it.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        int fd = Posix.Open(folder, OperatingSystem.IsLinux() ? Posix.ReadOnlyDirectoryLinux : 0);
        if (fd < 0)
        {
            throw new IOException($"the folder {folder} could not be opened to sync it (errno {Marshal.GetLastPInvokeError()})");
        }

        try
        {
            if (Posix.Fsync(fd) != 0)
            {
                throw new IOException($"the folder {folder} could not be synced (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            _ = Posix.Close(fd);
        }
    }

    private static string AsideName(string path, DateTime utcNow)
    {
        string baseName = $"{path}.damaged-{utcNow:yyyyMMdd-HHmmss}";
        string target = baseName;
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{baseName}-{n}";
        }

        return target;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to remove.
            return false;
        }
    }

    // What follows the target's name in a temporary file: ".tmp", or ".<32 hex digits>.tmp".
    [GeneratedRegex(@"^(\.[0-9a-f]{32})?\.tmp$")]
    private static partial Regex LeftoverName();

    private static class Posix
    {
        // O_RDONLY | O_DIRECTORY on Linux.
        public const int ReadOnlyDirectoryLinux = 0x10000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}

/// <summary>The steps of a save, in order, as <see cref="ISaveSteps"/> sees them.</summary>
public enum SaveStep
{
    CreateFolder,
    WriteTemporary,
    Flush,
    Rename,
    SyncFolder,
    CopyAside,
}

/// <summary>Told before each step of a save; throwing stops the save there, as a full disk or a crash would.</summary>
public interface ISaveSteps
{
    /// <summary>The save is about to take <paramref name="step"/> on <paramref name="path"/>.</summary>
    void Before(SaveStep step, string path);
}
