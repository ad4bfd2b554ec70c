using Orchard.Platform.Loop;
using Orchard.Platform.Services;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// The window as the game's screen: its size in pixels, and the display settings a desktop
/// window has. The game is built on another core while the window opens, so display settings
/// take effect at the start of the next frame, on the window's thread.
/// </summary>
internal sealed class RaylibScreen(MainThreadDispatcher mainThread) : IScreen
{
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Sets the frame rate and vertical sync. Running in the background needs nothing: the host
    /// stops while the window is out of focus. A desktop has no screen sleep for a game to hold off.
    /// </summary>
    public void ApplyDisplaySettings(DisplaySettings settings) => mainThread.Post(() => Apply(settings));

    private static void Apply(DisplaySettings settings)
    {
        Raylib.SetTargetFPS(settings.TargetFrameRate);
        if (settings.VSyncCount > 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
