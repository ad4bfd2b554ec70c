using Orchard.Platform.Audio;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;

namespace Orchard.Platform.Services;

/// <summary>
/// The platform's services as the game reaches them, each behind an interface with a desktop
/// implementation and a test double.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(IDebugLog log, ISettingsStore settings, string dataFolder, GameRandom random)
    {
        Log = log;
        Settings = settings;
        DataFolder = dataFolder;
        Random = random;
        Analytics = new DebugLogAnalytics(log);
    }

    public IDebugLog Log { get; }

    public ISettingsStore Settings { get; }

    /// <summary>The persistent data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The shared generator of the game rules.</summary>
    public GameRandom Random { get; }

    /// <summary>Where sound goes; silent unless the window backend opens a device before the game starts.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    /// <summary>Texts of the interface by term.</summary>
    public Localization Localization { get; init; } = new(new Dictionary<string, IReadOnlyDictionary<string, string>> { [Localization.English] = new Dictionary<string, string>() });

    /// <summary>The system's interface language; English unless told.</summary>
    public ISystemLanguage SystemLanguage { get; init; } = new FixedSystemLanguage();

    /// <summary>Ends the program after the current frame.</summary>
    public IAppControl App { get; init; } = new HeadlessAppControl();

    /// <summary>Opens web links; no default, so a program cannot forget to give its own.</summary>
    public required IUrlOpener Urls { get; init; }

    /// <summary>Where analytics events go; the debug log unless told.</summary>
    public IAnalytics Analytics { get; init; }

    /// <summary>The screen's size and display settings; no default, so a program cannot forget to give its own.</summary>
    public required IScreen Screen { get; init; }

    /// <summary>Pictures of the screens about to open, for a window backend to put on the graphics card ahead; nobody takes them headless.</summary>
    public PicturesAhead PicturesAhead { get; init; } = new();

    /// <summary>Whether the developer keys work; off unless the command line asks, whatever the build.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>How wide texts draw, so labels fit their boxes; a rough estimate unless told.</summary>
    public ITextMeasure TextMeasure { get; init; } = new EstimatedTextMeasure();

    /// <summary>Where shared texts go; no default, so a program cannot forget to give its own.</summary>
    public required IShareSheet Share { get; init; }

    /// <summary>Where the game's files are saved; at once, on the calling thread, unless told.</summary>
    public FileSaver Saves { get; init; } = new(background: false);

    /// <summary>Where GETs go; the default fails every one at once, without I/O.</summary>
    public IHttpGet Http { get; init; } = new OfflineHttpGet();

    /// <summary>The deployment's links and ids; nothing configured unless told.</summary>
    public DeploymentConfig Config { get; init; } = DeploymentConfig.Empty;

    /// <summary>Where callbacks of other threads wait for the main thread; the host drains it every frame.</summary>
    public MainThreadDispatcher MainThread { get; init; } = new();

    /// <summary>The advertising-identifier request; not issuable unless told.</summary>
    public IAdvertisingIdentifier AdvertisingIdentifier { get; init; } = new ScriptedAdvertisingIdentifier { Issuable = false };

    /// <summary>The mobile-ads SDK; a recording one unless told.</summary>
    public IMobileAds Ads { get; init; } = new RecordingMobileAds();

    /// <summary>
    /// Issues the advertising-identifier request; the answer reaches <paramref name="callback"/>
    /// on the main thread, at the next frame's drain, whichever thread it came on.
    /// </summary>
    public bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback) =>
        AdvertisingIdentifier.Request((id, enabled, error) => MainThread.Post(() => callback(id, enabled, error)));

    /// <summary>
    /// Opens the configured link named <paramref name="key"/>; true when the browser got it.
    /// Without a configured link nothing opens and the log says so.
    /// </summary>
    public bool OpenConfiguredLink(string key)
    {
        if (Config.Value(key) is not { } link)
        {
            Log.Warning($"{{{typeof(PlatformServices).FullName}}}{key} is not configured; nothing opens");
            return false;
        }

        return Urls.Open(link);
    }

    /// <summary>A headless set for tests: memory settings and log, a temporary data folder, recording links and shares, a design-sized screen.</summary>
    public static PlatformServices ForTests(int seed = 1, string? dataFolder = null)
    {
        var log = new MemoryDebugLog();
        return new(log, new SettingsStore(), dataFolder ?? Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N")), new GameRandom(seed))
        {
            Urls = new RecordingUrlOpener(log),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
    }
}

/// <summary>Ending the program.</summary>
public interface IAppControl
{
    /// <summary>Whether a quit was asked for.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the program to end after this frame.</summary>
    void Quit();
}

/// <summary>Remembers a quit request; the host loop ends on it.</summary>
public sealed class HeadlessAppControl : IAppControl
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
