using Korvan.App;
using Orchard.Platform.Storage;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>Where the window stands on the desktop and how big it is, in screen pixels, and whether it fills its screen.</summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);

/// <summary>A screen of the desktop, in the desktop's pixels.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window remembers its place, size and full-screen state: they are stored once they have
/// held still for half a second, and at the end, and the next start opens the window there,
/// kept on the screens there are now. The command line's --size and --fullscreen win.
/// </summary>
internal sealed class WindowMemory(ISettingsStore settings)
{
    /// <summary>A change is stored once it has held this many frames, so a drag is not written at every step.</summary>
    public const int SettleFrames = 30;

    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    private WindowPlacement? _stored = Load(settings);
    private WindowPlacement _seen;
    private int _heldFor;

    /// <summary>The placement stored by an earlier run; none on a first start or when part of it is missing.</summary>
    public WindowPlacement? Stored => _stored;

    /// <summary>
    /// Puts the window, opened hidden, where the last run left it, on the screens there are, and
    /// shows it; the command line's choices stand.
    /// </summary>
    public void Restore(CommandLine options)
    {
        var screens = Screens();
        if (_stored is { } stored && screens.Count > 0)
        {
            var place = Fit(stored, screens);
            if (options.Size is null)
            {
                Raylib.SetWindowSize(place.Width, place.Height);
            }

            Raylib.SetWindowPosition(place.X, place.Y);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        bool fullScreen = options.Fullscreen || (options.Size is null && _stored is { FullScreen: true });
        if (fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _seen = Current();
    }

    /// <summary>Once a frame: stores the placement once it has held still long enough.</summary>
    public void Watch()
    {
        var now = Current();
        if (now != _seen)
        {
            _seen = now;
            _heldFor = 0;
            return;
        }

        if (++_heldFor == SettleFrames)
        {
            Store(now);
        }
    }

    /// <summary>Stores the placement as it is now (the window is about to close).</summary>
    public void Save() => Store(Current());

    /// <summary>
    /// The placement moved onto the screens there are: onto the screen it overlaps most (the
    /// first when it overlaps none), no bigger than that screen and wholly on it.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement placement, IReadOnlyList<ScreenArea> screens)
    {
        var screen = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            long overlap = (long)Math.Max(0, Math.Min(placement.X + placement.Width, s.X + s.Width) - Math.Max(placement.X, s.X))
                * Math.Max(0, Math.Min(placement.Y + placement.Height, s.Y + s.Height) - Math.Max(placement.Y, s.Y));
            if (overlap > best)
            {
                best = overlap;
                screen = s;
            }
        }

        int width = Math.Clamp(placement.Width, Math.Min(MinWidth, screen.Width), screen.Width);
        int height = Math.Clamp(placement.Height, Math.Min(MinHeight, screen.Height), screen.Height);
        int x = Math.Clamp(placement.X, screen.X, screen.X + screen.Width - width);
        int y = Math.Clamp(placement.Y, screen.Y, screen.Y + screen.Height - height);
        return new WindowPlacement(x, y, width, height, placement.FullScreen);
    }

    private static WindowPlacement? Load(ISettingsStore settings)
    {
        string[] keys = [PlayerChoices.WindowXKey, PlayerChoices.WindowYKey, PlayerChoices.WindowWidthKey, PlayerChoices.WindowHeightKey];
        if (!keys.All(settings.HasKey))
        {
            return null;
        }

        int width = settings.GetInt(PlayerChoices.WindowWidthKey);
        int height = settings.GetInt(PlayerChoices.WindowHeightKey);
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        return new WindowPlacement(settings.GetInt(PlayerChoices.WindowXKey), settings.GetInt(PlayerChoices.WindowYKey), width, height, settings.GetInt(PlayerChoices.FullScreenKey) == 1);
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int width = Raylib.GetMonitorWidth(i), height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0)
            {
                screens.Add(new ScreenArea((int)at.X, (int)at.Y, width, height));
            }
        }

        return screens;
    }

    /// <summary>The window now; while it fills the screen, the windowed place and size it will go back to are the stored ones.</summary>
    private WindowPlacement Current()
    {
        bool fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullScreen && _stored is { } windowed)
        {
            return windowed with { FullScreen = true };
        }

        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    private void Store(WindowPlacement placement)
    {
        if (placement == _stored)
        {
            return;
        }

        _stored = placement;
        settings.SetInt(PlayerChoices.WindowXKey, placement.X);
        settings.SetInt(PlayerChoices.WindowYKey, placement.Y);
        settings.SetInt(PlayerChoices.WindowWidthKey, placement.Width);
        settings.SetInt(PlayerChoices.WindowHeightKey, placement.Height);
        settings.SetInt(PlayerChoices.FullScreenKey, placement.FullScreen ? 1 : 0);
        settings.Save();
    }
}
