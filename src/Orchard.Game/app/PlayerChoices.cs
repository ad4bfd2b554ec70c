namespace Korvan.App;

/// <summary>
/// Settings keys of the desktop additions, kept apart from <see cref="MySource"/>'s so that
/// the original keys keep their meaning: every key the additions store is listed here.
/// </summary>
public static class PlayerChoices
{
    /// <summary>Int: 1 (the default) shows a chain after a few idle seconds, 0 does not.</summary>
    public const string HintsKey = "HintsOn";

    /// <summary>Float 0 to 1 (default 1): the volume of the whole mix, over the music and sound volumes.</summary>
    public const string MasterVolumeKey = "MasterVolume";

    /// <summary>Int: the window's left edge on the desktop, in screen pixels.</summary>
    public const string WindowXKey = "WindowX";

    /// <summary>Int: the window's top edge on the desktop, in screen pixels.</summary>
    public const string WindowYKey = "WindowY";

    /// <summary>Int: the window's inner width when not full screen.</summary>
    public const string WindowWidthKey = "WindowWidth";

    /// <summary>Int: the window's inner height when not full screen.</summary>
    public const string WindowHeightKey = "WindowHeight";

    /// <summary>Int: 1 when the window was full screen.</summary>
    public const string FullScreenKey = "WindowFullScreen";
}
