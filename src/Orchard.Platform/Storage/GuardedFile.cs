using System.Text.Json;

namespace Orchard.Platform.Storage;

/// <summary>How reading a file the player or the deployer can touch ended.</summary>
public enum FileReadOutcome
{
    /// <summary>Read and understood.</summary>
    Read,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The system would not let it be read; it stays as it is.</summary>
    Unreadable,

    /// <summary>Its content cannot be used; it was kept aside when that was possible.</summary>
    Damaged,
}

/// <summary>What <see cref="GuardedFile.Read{T}"/> found.</summary>
/// <param name="Value">The parsed content when <paramref name="Outcome"/> is <see cref="FileReadOutcome.Read"/>.</param>
/// <param name="Outcome">How the read ended.</param>
/// <param name="Reason">Why the file could not be used, in words that quote nothing of its content.</param>
/// <param name="KeptAs">Where a damaged file was kept; none when it could not be moved.</param>
public readonly record struct FileRead<T>(T? Value, FileReadOutcome Outcome, string? Reason = null, string? KeptAs = null);

/// <summary>
/// The one way the game reads a file that anyone may have edited: bounded in size, a UTF-8
/// byte order mark allowed, every failure of the parser turned into a damaged file that is
/// kept aside, so no content of a file can stop the game from starting.
/// </summary>
public static class GuardedFile
{
    /// <summary>A settings or configuration file is never bigger than this.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Parse options shared by the readers: a key twice in one object makes the file damaged.</summary>
    public static readonly JsonDocumentOptions Json = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Nothing, not even a folder, stands at <paramref name="path"/>. Asked before a read: a first
    /// start finds no files, and the process's first exception cost some 25 ms before the window opened.
    /// </summary>
    public static bool IsMissing(string path) => !File.Exists(path) && !Directory.Exists(path);

    /// <summary>
    /// Reads <paramref name="path"/> and gives its bytes, without a byte order mark, to
    /// <paramref name="parse"/>; a file that is only looked at (<paramref name="keepAside"/> false) stays where it is even when damaged.
    /// </summary>
    public static FileRead<T> Read<T>(string path, Func<ReadOnlyMemory<byte>, T> parse, bool keepAside = true)
    {
        if (IsMissing(path))
        {
            return new FileRead<T>(default, FileReadOutcome.Missing);
        }

        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxBytes)
            {
                return Damaged<T>(path, $"it is {file.Length} bytes, more than {MaxBytes}", keepAside);
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileRead<T>(default, FileReadOutcome.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead<T>(default, FileReadOutcome.Unreadable, e.GetType().Name);
        }

        var content = bytes.AsMemory();
        if (content.Span.StartsWith(Utf8Bom))
        {
            content = content[Utf8Bom.Length..];
        }

        try
        {
            return new FileRead<T>(parse(content), FileReadOutcome.Read);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Damaged<T>(path, Describe(e), keepAside);
        }
    }

    // A parser's own message may quote the file, which may hold a secret: only the place, or our own words.
    private static string Describe(Exception e) => e switch
    {
        JsonException json => $"it is not JSON (line {json.LineNumber}, byte {json.BytePositionInLine})",
        FormatException => e.Message,
        _ => $"it holds what cannot be read ({e.GetType().Name})",
    };

    private static FileRead<T> Damaged<T>(string path, string reason, bool keepAside)
    {
        if (!keepAside)
        {
            return new FileRead<T>(default, FileReadOutcome.Damaged, reason);
        }

        try
        {
            return new FileRead<T>(default, FileReadOutcome.Damaged, reason, AtomicFile.SetAside(path, DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead<T>(default, FileReadOutcome.Damaged, $"{reason}; it could not be moved aside ({e.GetType().Name})");
        }
    }
}
