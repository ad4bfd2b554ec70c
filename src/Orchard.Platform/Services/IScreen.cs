namespace Orchard.Platform.Services;

/// <summary>The screen the game draws to: its size in pixels and the process-wide display settings.</summary>
public interface IScreen
{
    /// <summary>Width in pixels, as of this frame.</summary>
    int Width { get; }

    /// <summary>Height in pixels, as of this frame.</summary>
    int Height { get; }

    /// <summary>Applies what the platform can of <paramref name="settings"/>.</summary>
    void ApplyDisplaySettings(DisplaySettings settings);
}

/// <summary>Process-wide display settings, in the mobile platforms' terms.</summary>
/// <param name="RunInBackground">Whether the game runs on while out of focus.</param>
/// <param name="SleepTimeout">Seconds before the screen dims; -1 for never.</param>
/// <param name="VSyncCount">Vertical blanks per frame; 0 for no vertical sync.</param>
/// <param name="TargetFrameRate">Frames per second aimed at.</param>
public readonly record struct DisplaySettings(bool RunInBackground, int SleepTimeout, int VSyncCount, int TargetFrameRate)
{
    /// <summary>Screen sleep time-out that never dims the screen.</summary>
    public const int NeverSleep = -1;
}

/// <summary>A screen of a set size that keeps the settings it was given: the screen of tests and headless runs.</summary>
public sealed class FixedScreen : IScreen
{
    /// <summary>Width in pixels; the design's unless told.</summary>
    public int Width { get; set; } = 1080;

    /// <summary>Height in pixels; the design's unless told.</summary>
    public int Height { get; set; } = 1920;

    /// <summary>The settings applied last, or none.</summary>
    public DisplaySettings? Applied { get; private set; }

    /// <summary>Keeps <paramref name="settings"/>.</summary>
    public void ApplyDisplaySettings(DisplaySettings settings) => Applied = settings;
}
