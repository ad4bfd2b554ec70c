using Orchard.Game;
using Orchard.Game.Audio.Synth;
using Orchard.Game.Scene;
using Orchard.Platform.Services;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>Runs the game in a resizable window that keeps the portrait design letter-boxed.</summary>
internal static class DesktopWindow
{
    /// <summary>
    /// The window's flags; the frame bench opens its window with the same ones. No multisampling:
    /// the pictures are painted anti-aliased with clear borders, so it changed no pixel a player
    /// sees and cost a third of every frame.
    /// </summary>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow;

    private const int DefaultHeight = 960;

    public static int Run(CommandLine options, PlatformServices services, SoundSet sounds, FontSet fonts)
    {
        Raylib.SetTraceLogLevel(options.Log ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        var (width, height) = options.Size ?? (DefaultHeight * 9 / 16, DefaultHeight);
        Raylib.InitWindow(width, height, "Orchard");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Orchard: cannot open a window (is a display available? try --headless)");
            return 1;
        }

        WindowIcon.Apply();
        using var audio = RaylibAudioDevice.TryOpen();
        if (audio is null)
        {
            services.Log.Warning("{Orchard.Desktop.DesktopWindow} no audio device; the game plays silently");
        }

        try
        {
            if (audio is not null)
            {
                services.Audio = audio;
            }

            return Loop(options, services, audio, sounds, fonts);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(CommandLine options, PlatformServices services, RaylibAudioDevice? audio, SoundSet sounds, FontSet fonts)
    {
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        using var renderer = new RaylibRenderer(fonts, services.Log);
        var input = new RaylibInput(() => renderer.Letterbox);
        var app = OrchardApp.Create(services, new RaylibClock(), input, renderer, audio is null ? null : sounds);
        if (options.Level is int level)
        {
            if (!app.TryPlayLevelAtOnce(level))
            {
                Console.Error.WriteLine($"Orchard: --level {level}: there are {app.LevelCount} levels");
                return 2;
            }
        }

        var host = app.Host;
        bool focused = true;
        int frames = host.Time.FrameCount;
        while (!Raylib.WindowShouldClose())
        {
            // Without a window manager the window may never report focus; only a loss counts.
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused && (nowFocused || focused))
            {
                focused = nowFocused;
                host.SetFocus(focused);
            }

            host.SetPaused(Raylib.IsWindowMinimized());
            audio?.SetSuspended(!host.HasFocus || host.IsPaused);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            bool last = options.Frames is int limit && frames + 1 >= limit;
            if (last && options.Screenshot is not null)
            {
                renderer.ScreenshotPath = Path.GetFullPath(options.Screenshot);
            }

            bool goOn = host.RunFrame();
            audio?.Update();
            frames++;
            if (!goOn || last)
            {
                break;
            }
        }

        host.Quit();
        if (options.Screenshot is not null && !renderer.ScreenshotSaved)
        {
            Console.Error.WriteLine($"Orchard: the screenshot {options.Screenshot} could not be written");
            return 1;
        }

        return 0;
    }
}
