using Orchard.Platform.Storage;

namespace Orchard.Tests.Support;

/// <summary>Stops saves at one step as a full disk does, while <see cref="Failing"/> is on; only those of <paramref name="fileName"/> when one is given.</summary>
internal sealed class FailingSteps(SaveStep at, string? fileName = null) : ISaveSteps
{
    // ENOSPC, as .NET reports it on Linux.
    public const int NoSpace = 28;

    public bool Failing { get; set; } = true;

    public int Stopped { get; private set; }

    public void Before(SaveStep step, string path)
    {
        if (Failing && step == at && (fileName is null || Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)))
        {
            Stopped++;
            throw new IOException("No space left on device", NoSpace);
        }
    }
}
