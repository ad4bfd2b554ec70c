using System.Collections.Concurrent;

namespace Orchard.Platform.Loop;

/// <summary>
/// Hands work from any thread to the game's main thread: platform callbacks post here and
/// the host runs what was posted at one fixed point of each frame, right after the input.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _posted = new();

    /// <summary>Queues <paramref name="work"/> for the next drain; safe from any thread.</summary>
    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Runs what was posted before this call, oldest first; work posted meanwhile waits for the next frame.</summary>
    public void Drain(Action<Exception> onError)
    {
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
