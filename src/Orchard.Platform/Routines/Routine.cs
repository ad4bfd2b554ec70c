using Orchard.Platform.Scenes;

namespace Orchard.Platform.Routines;

/// <summary>One running waiting routine: steps of an iterator, resumed by the host between frames.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>The component that started it; hiding or destroying its object ends the routine.</summary>
    public Component Owner { get; }

    /// <summary>The routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal IEnumerator<Wait?> Steps { get; }

    internal Wait? Current { get; set; }

    internal double ResumeAt { get; set; }

    internal int LastStepFrame { get; set; }

    /// <summary>Inside one of its own steps: disposing now would run its finally blocks re-entrantly.</summary>
    internal bool IsStepping { get; set; }

    internal bool IsDisposed { get; set; }
}
