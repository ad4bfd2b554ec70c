using Orchard.Platform.Storage;

namespace Orchard.Tests.Support;

/// <summary>Stops saves at one step as a full disk does, while <see cref="Failing"/> is on.</summary>
internal sealed class FailingSteps(SaveStep at) : ISaveSteps
{
    // ENOSPC, as .NET reports it on Linux.
    public const int NoSpace = 28;

    public bool Failing { get; set; } = true;

    public int Stopped { get; private set; }

    public void Before(SaveStep step, string path)
    {
        if (Failing && step == at)
        {
            Stopped++;
            throw new IOException("No space left on device", NoSpace);
        }
    }
}
