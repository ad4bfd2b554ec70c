namespace Orchard.Platform.Routines;

/// <summary>
/// What a waiting routine waits for before its next step. Yield null (or
/// <see cref="NextFrame"/>) to wait one frame. Components keep the waits they use in fields,
/// so a running routine allocates nothing.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, float seconds, Routine? routine)
    {
        Kind = kind;
        Seconds = seconds;
        Routine = routine;
    }

    /// <summary>Wait until the next frame.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0f, null);

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal Routine? Routine { get; }

    /// <summary>Wait <paramref name="seconds"/> of game time.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Wait until <paramref name="routine"/> has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, routine);
}

/// <summary>Kinds of wait.</summary>
internal enum WaitKind
{
    NextFrame,
    Seconds,
    Routine,
}
