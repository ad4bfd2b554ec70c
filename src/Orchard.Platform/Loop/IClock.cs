namespace Orchard.Platform.Loop;

/// <summary>Tells the host how much time the next frame covers.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous frame.</summary>
    float NextDelta();
}

/// <summary>A simulated clock: every frame covers the same time (1/60 s unless told).</summary>
public sealed class FixedStepClock(float step = 1f / 60f) : IClock
{
    /// <summary>Time of each frame; tests may change it between frames.</summary>
    public float Step { get; set; } = step;

    public float NextDelta() => Step;
}
