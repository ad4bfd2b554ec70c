namespace Orchard.Platform.Storage;

/// <summary>
/// The claim of one running game on its data folder: an exclusive lock on a file inside it,
/// held until the process ends, so a second copy on the same folder cannot overwrite the
/// first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "orchard.lock";

    // What .NET reports when another process holds the lock: a sharing violation on Windows,
    // the errno of a refused non-blocking flock (EWOULDBLOCK) on Linux and on macOS.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;

    private readonly FileStream? _handle;

    private DataFolderLock(FileStream? handle, StorageProblem? problem, bool heldElsewhere)
    {
        _handle = handle;
        Problem = problem;
        HeldElsewhere = heldElsewhere;
    }

    /// <summary>Another running game holds the folder.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why the folder cannot be written, when it cannot; then nothing is locked, since nothing can be overwritten.</summary>
    public StorageProblem? Problem { get; }

    /// <summary>The system's words for <see cref="Problem"/>, for the log.</summary>
    public string? ProblemMessage { get; private init; }

    /// <summary>Creates <paramref name="folder"/> when missing and claims it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var handle = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(handle, null, false);
        }
        catch (IOException e) when (e.HResult == SharingViolation
            || (OperatingSystem.IsLinux() && e.HResult == WouldBlockLinux)
            || (OperatingSystem.IsMacOS() && e.HResult == WouldBlockMac))
        {
            return new DataFolderLock(null, null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, StorageProblems.Of(e), false) { ProblemMessage = e.Message };
        }
    }

    public void Dispose() => _handle?.Dispose();
}
