/*
 * Starts the desktop game. Main turns the command line into options, deals with help, version and
 * refused starts, claims the data folder, and only then has fonts and services made for a windowed
 * or headless run. For a window, both travel as tasks, so it can open while they are still in the
 * making. CreateServices reads the folder lock's problem to decide whether saving stays on. Main
 * itself returns 2 for an option it cannot use and 1 for a missing display or a folder in use.
 */
using System.Diagnostics;
using System.Reflection;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Game.Audio.Synth;
using Orchard.Game.SceneData;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;

namespace Orchard;

/// <summary>The desktop program: reads the options, puts the services together and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first because the limits only shape what the heap does afterwards; the tasks
        // further down bring the threads and large blocks they are meant for.
        NativeHeap.Configure();
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Orchard: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // Tested before Version, so with both given only the usage is printed.
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"Orchard {Version}");
            return 0;
        }

        if (options.DataDir is { } given && DataFolderOption.Problem(given) is { } problem)
        {
            Console.Error.WriteLine($"Orchard: {problem}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(DisplayCheck.Message(noDisplay));
            return 1;
        }

        // Made absolute once, so the lock, the settings and the config all name the same folder
        // even if the working directory changes later.
        string dataFolder = Path.GetFullPath(options.DataDir ?? DefaultDataFolder());
        // Its scope encloses the try below, so the lock is disposed only after the flush in the
        // finally block.
        using var folderLock = DataFolderLock.Acquire(dataFolder);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine($"Orchard: the game is already running with the data folder {dataFolder}");
            if (!options.Headless)
            {
                AlreadyRunningWindow.Show(dataFolder, options.Frames, options.Screenshot);
            }

            return 1;
        }

        if (!options.Headless)
        {
            ComposeTable.LeaveEmpty();
        }

        // The fonts are found and drawn and the pictures bake on other cores while the window opens.
        var fonts = Task.Run(() => FontSet.FromSystem(Terms.AllTexts));
        if (!options.Headless)
        {
            GameWindow.PrepareArt();
        }

        // The services are made on another core while the window opens.
        var services = options.Headless ? Task.FromResult(CreateServices(options, fonts, dataFolder, folderLock)) : Task.Run(() =>
        {
            var made = CreateServices(options, fonts, dataFolder, folderLock);
            // Needs the finished services, so it runs in the same task; whoever waits for the
            // services also waits for this call to return.
            GameWindow.PrepareFonts(fonts, made);
            return made;
        });

        try
        {
            // Rendered only with an audio device, once the main window shows.
            return options.Headless ? RunHeadless(options, services.Result) : DesktopWindow.Run(options, services, new SoundSet(), fonts);
        }
        finally
        {
            // Saves still on their way reach the disk before the process ends.
            if (services.IsCompletedSuccessfully)
            {
                // Result neither blocks nor throws here, as the task is known to have succeeded.
                // On a faulted task it would throw inside finally and replace the exception
                // already on its way out.
                services.Result.Saves.Flush();
            }
        }
    }

    /// <summary>The program's version, stamped into the assembly from the VERSION file.</summary>
    internal static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The data folder when none is given: $XDG_DATA_HOME/orchard, else ~/.local/share/orchard.</summary>
    internal static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value counts as unset: /data gives /data/orchard, while data falls back to
        // the home folder.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "orchard");
    }

    /// <summary>The services of a run with these options: the data folder, log, settings and the desktop's own.</summary>
    internal static PlatformServices CreateServices(CommandLine options, Task<FontSet> fonts, string dataFolder, DataFolderLock folderLock)
    {
        var log = new TextDebugLog(Console.Error) { Enabled = IsDebugBuild() || options.Log };
        var saves = new FileSaver(background: true);
        if (folderLock.Problem is { } problem)
        {
            // An unwritable folder does not stop the start, unlike one held elsewhere. Saving is
            // turned off before the settings store receives the saver.
            saves.TurnOff(problem);
            log.Error($"{{{typeof(Program).FullName}}}progress cannot be saved: the data folder {dataFolder} cannot be written ({folderLock.ProblemMessage}); the game plays on in memory");
        }

        var settings = new SettingsStore(Path.Combine(dataFolder, SettingsStore.FileName), log, saves);
        var config = DeploymentConfig.Load(Path.Combine(dataFolder, DeploymentConfig.FileName), log);
        var mainThread = new MainThreadDispatcher();
        var localization = new Localization(Terms.All);
        var urls = new XdgUrlOpener(log);
        var picturesAhead = new PicturesAhead();
        // TextMeasure wraps a continuation, so nothing here waits for the fonts. When no Skia
        // measure can be created, the estimated one stands in; a failed font search surfaces at
        // the first width asked for.
        return new PlatformServices(log, settings, dataFolder, new GameRandom(options.Seed))
        {
            PicturesAhead = picturesAhead,
            Saves = saves,
            MainThread = mainThread,
            AdvertisingIdentifier = new ConfiguredAdvertisingIdentifier(config),
            Ads = new HouseAdNetwork(mainThread, log, urls, () => AdsScene.HouseAds(OrchardApp.Art, config), localization, OrchardApp.DesignSize, picturesAhead),
            DebugKeys = options.DebugKeys,
            Localization = localization,
            TextMeasure = new PendingTextMeasure(fonts.ContinueWith(found => SkiaTextMeasure.TryCreate(found.GetAwaiter().GetResult()) ?? (ITextMeasure)new EstimatedTextMeasure(), TaskScheduler.Default)),
            SystemLanguage = new PosixSystemLanguage(),
            Urls = urls,
            Analytics = new DebugLogAnalytics(log),
            Config = config,
            Share = new ClipboardShareSheet(log),
            Http = options.Headless ? new OfflineHttpGet() : new HttpClientGet(),
            Screen = options.Headless ? new FixedScreen() : new RaylibScreen(mainThread),
        };
    }

    /// <summary>
    /// The fixed-step clock and scripted input keep the run independent of real time and input
    /// devices.
    /// </summary>
    private static int RunHeadless(CommandLine options, PlatformServices services)
    {
        var app = OrchardApp.Create(services, new FixedStepClock(), new ScriptedInput());
        if (options.Level is int level)
        {
            if (!app.TryPlayLevelAtOnce(level))
            {
                Console.Error.WriteLine($"Orchard: --level {level}: there are {app.LevelCount} levels");
                return 2;
            }
        }

        var host = app.Host;
        // The limit is tested before each frame: with 10, no frame begins once FrameCount is 10.
        // Without a limit, only RunFrame returning false ends the loop.
        while ((options.Frames is not int limit || host.Time.FrameCount < limit) && host.RunFrame())
        {
        }

        // Also reached when the limit ended the loop. Main flushes afterwards, so anything saved
        // while quitting is still written.
        host.Quit();
        return 0;
    }

    private static bool IsDebugBuild()
    {
        var debuggable = typeof(Program).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false);
        // Release builds can carry the attribute too, so its presence alone proves nothing; the
        // JIT tracking flag tells them apart.
        return debuggable.Length > 0 && ((DebuggableAttribute)debuggable[0]).IsJITTrackingEnabled;
    }
}
