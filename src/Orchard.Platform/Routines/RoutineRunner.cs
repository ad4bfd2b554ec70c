using Orchard.Platform.Loop;
using Orchard.Platform.Scene;

namespace Orchard.Platform.Routines;

/// <summary>Keeps the running routines and resumes those whose wait is over, once per frame.</summary>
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
            routine.IsDone = true;
            return routine;
        }

        _running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        routine.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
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
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            routine.IsDone = true;
            _onError(e);
            return;
        }

        if (!more || routine.IsDone)
        {
            routine.IsDone = true;
            return;
        }

        routine.Current = routine.Steps.Current;
        if (routine.Current is { Kind: WaitKind.Seconds } wait)
        {
            routine.ResumeAt = _time.TimeAsDouble + wait.Seconds;
        }
    }
}
