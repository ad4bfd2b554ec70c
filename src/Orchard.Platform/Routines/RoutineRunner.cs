using Orchard.Platform.Loop;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Routines;

/// <summary>
/// Keeps the running routines and resumes those whose wait is over, once per frame. A routine
/// that ends, fails, is stopped or loses its object is disposed, so its <c>finally</c> blocks run.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = [];
    private readonly FrameTime _time;
    private readonly Action<Exception> _onError;

    internal RoutineRunner(FrameTime time, Action<Exception> onError)
    {
        _time = time;
        _onError = onError;
    }

    /// <summary>Number of routines not yet ended.</summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait?> steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.IsActiveAndEnabled)
        {
            // A hidden object runs no routines: the routine ends before its first step.
            End(routine);
            return routine;
        }

        _running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine) => End(routine);

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                End(_running[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over, then drops the ended ones.</summary>
    internal void ResumeDue()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (!routine.IsDone && routine.LastStepFrame != _time.FrameCount && IsDue(routine))
            {
                Step(routine);
            }
        }

        _running.RemoveAll(static r => r.IsDone);
    }

    private bool IsDue(Routine routine)
    {
        var wait = routine.Current;
        if (wait is null)
        {
            return true;
        }

        return wait.Kind switch
        {
            WaitKind.Seconds => _time.TimeAsDouble >= routine.ResumeAt,
            WaitKind.Routine => wait.Routine!.IsDone,
            _ => true,
        };
    }

    private void Step(Routine routine)
    {
        routine.LastStepFrame = _time.FrameCount;
        bool more;
        routine.IsStepping = true;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            routine.IsStepping = false;
            End(routine);
            _onError(e);
            return;
        }

        routine.IsStepping = false;
        if (!more || routine.IsDone)
        {
            End(routine);
            return;
        }

        routine.Current = routine.Steps.Current;
        if (routine.Current is { Kind: WaitKind.Seconds } wait)
        {
            routine.ResumeAt = _time.TimeAsDouble + wait.Seconds;
        }
    }

    /// <summary>Marks the routine done and disposes it, unless it is inside its own step: then <see cref="Step"/> does once the step returns.</summary>
    private void End(Routine routine)
    {
        routine.IsDone = true;
        if (routine.IsStepping || routine.IsDisposed)
        {
            return;
        }

        routine.IsDisposed = true;
        try
        {
            routine.Steps.Dispose();
        }
        catch (Exception e)
        {
            _onError(e);
        }
    }
}
