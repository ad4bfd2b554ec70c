namespace Orchard.Platform.Storage;

/// <summary>Why the game cannot keep what it saves.</summary>
public enum StorageProblem
{
    /// <summary>The folder or the file system does not allow writing.</summary>
    ReadOnly,

    /// <summary>The user has no right to write there.</summary>
    NoPermission,

    /// <summary>The disk is full.</summary>
    DiskFull,

    /// <summary>Anything else the system refused.</summary>
    Other,
}

/// <summary>Tells the storage problem behind a failed file operation.</summary>
public static class StorageProblems
{
    // POSIX error numbers as .NET reports them on Unix, and the Windows codes for the same.
    private const int NoSpaceErrno = 28;
    private const int ReadOnlyFileSystemErrno = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtect = unchecked((int)0x80070013);

    /// <summary>The problem behind <paramref name="failure"/>.</summary>
    public static StorageProblem Of(Exception failure) => failure switch
    {
        UnauthorizedAccessException => StorageProblem.NoPermission,
        IOException { HResult: NoSpaceErrno or WindowsDiskFull or WindowsHandleDiskFull } => StorageProblem.DiskFull,
        IOException { HResult: ReadOnlyFileSystemErrno or WindowsWriteProtect } => StorageProblem.ReadOnly,
        _ => StorageProblem.Other,
    };
}
