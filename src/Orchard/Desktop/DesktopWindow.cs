/*
 * Opens the game window, runs its frames until something ends the loop, and turns the outcome into
 * the process's exit code. The loop ends when the player closes the window, the game asks to quit
 * or the frame limit is reached. The code is 0 for a normal end, 1 when no window opened or a
 * requested screenshot was not saved, and 2 for a level that could not be started.
 */
using Orchard.Game.Audio.Synth;
using Orchard.Platform.Services;
using Orchard.Platform.Text;

namespace Orchard.Desktop;

/// <summary>Runs the game in a resizable window that keeps the portrait design letter-boxed.</summary>
internal static class DesktopWindow
{
    public static int Run(CommandLine options, Task<PlatformServices> services, SoundSet sounds, Task<FontSet> fonts)
    {
        // Disposed on every return below, which also saves the window's place and closes it.
        using var window = GameWindow.Open(options, services, sounds, fonts);
        if (window is null)
        {
            Console.Error.WriteLine(DisplayCheck.Message("the window library could not open a window on " + Environment.GetEnvironmentVariable("DISPLAY")));
            return 1;
        }

        var app = window.App;
        if (options.Level is int level && !app.TryPlayLevelAtOnce(level))
        {
            Console.Error.WriteLine($"Orchard: --level {level}: there are {app.LevelCount} levels");
            return 2;
        }

        // Counting starts from the frames the host has already counted, so these use up part of
        // the limit.
        int first = app.Host.Time.FrameCount;
        int frames = first;
        while (!GameWindow.CloseRequested)
        {
            // With a count of 1 and a limit of 3, two turns run: 2 >= 3 is false, then 3 >= 3 is
            // true. A limit already reached still gets one turn.
            bool last = options.Frames is int limit && frames + 1 >= limit;
            if (last && options.Screenshot is not null)
            {
                // Set before the frame runs, because drawing happens inside it.
                window.Renderer.ScreenshotPath = Path.GetFullPath(options.Screenshot);
            }

            bool goOn = window.RunFrame();
            if (frames == first)
            {
                // The code a level needs compiles behind the loading screen; started while the
                // window opened, it made the opening slower.
                JitWarmUp.Start();
            }

            frames++;
            if (!goOn || last)
            {
                break;
            }
        }

        // Disposal calls this again, to no effect.
        window.Quit();
        if (options.Screenshot is not null && !window.Renderer.ScreenshotSaved)
        {
            Console.Error.WriteLine($"Orchard: the screenshot {options.Screenshot} could not be written");
            return 1;
        }

        return 0;
    }
}
