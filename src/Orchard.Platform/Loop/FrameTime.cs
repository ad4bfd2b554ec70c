namespace Orchard.Platform.Loop;

/// <summary>Game time as the host advances it: one value per frame.</summary>
public sealed class FrameTime
{
    private double _time;

    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since start.</summary>
    public float Time => (float)_time;

    /// <summary>Frames run so far; the frame being run counts.</summary>
    public int FrameCount { get; private set; }

    internal double TimeAsDouble => _time;

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        _time += delta;
        FrameCount++;
    }
}
