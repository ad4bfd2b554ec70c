using System.Collections.Concurrent;

namespace Orchard.Platform.Storage;

/// <summary>
/// Writes whole files atomically, one at a time and in the order they were asked for, either
/// at once or on a background worker so the frame never waits for the disk. A write that fails
/// is kept for <see cref="TryTakeFailure"/> and never thrown at the caller; the next save of
/// the same file simply tries again.
/// </summary>
public sealed class FileSaver
{
    private readonly bool _background;
    private readonly object _gate = new();
    private readonly Queue<(string Path, byte[] Bytes)> _pending = new();
    private readonly ConcurrentQueue<SaveFailure> _failures = new();
    private bool _draining;

    /// <summary>A saver that writes on the calling thread (<paramref name="background"/> false) or on a worker.</summary>
    public FileSaver(bool background, ISaveSteps? steps = null)
    {
        _background = background;
        Steps = steps;
    }

    /// <summary>What is told of every step of a save; none in the game.</summary>
    public ISaveSteps? Steps { get; }

    /// <summary>Why nothing can be saved, once <see cref="TurnOff"/> said so; none while saves are on.</summary>
    public StorageProblem? Problem { get; private set; }

    /// <summary>Stops every save for the rest of the run: the game goes on in memory.</summary>
    public void TurnOff(StorageProblem problem) => Problem = problem;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically, now or after the writes asked for before.</summary>
    public void Save(string path, byte[] bytes)
    {
        if (Problem is not null)
        {
            return;
        }

        if (!_background)
        {
            Write(path, bytes);
            return;
        }

        lock (_gate)
        {
            _pending.Enqueue((path, bytes));
            if (_draining)
            {
                return;
            }

            _draining = true;
        }

        ThreadPool.QueueUserWorkItem(_ => Drain());
    }

    /// <summary>Returns once every write asked for so far has ended.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_draining)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Counts a save that its owner held back, so it is told like one that failed.</summary>
    public void Report(SaveFailure failure) => _failures.Enqueue(failure);

    /// <summary>The oldest write that failed and was not taken yet.</summary>
    public bool TryTakeFailure(out SaveFailure failure) => _failures.TryDequeue(out failure);

    private void Drain()
    {
        while (true)
        {
            (string Path, byte[] Bytes) next;
            lock (_gate)
            {
                if (!_pending.TryDequeue(out next))
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }

            Write(next.Path, next.Bytes);
        }
    }

    private void Write(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, Steps);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failures.Enqueue(new SaveFailure(path, StorageProblems.Of(e), e.Message));
        }
    }
}

/// <summary>A save that did not reach the disk.</summary>
/// <param name="Path">The file that keeps its old content.</param>
/// <param name="Problem">What stood in the way.</param>
/// <param name="Message">The system's words for it, for the log.</param>
public readonly record struct SaveFailure(string Path, StorageProblem Problem, string Message);
