using Korvan.App;
using Korvan.Utils;
using Orchard.Game;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Routines;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Ads;

/// <summary>The application root and the ads controller on the headless host, with the network, config and analytics of a lookup test.</summary>
internal sealed class LookupHost
{
    /// <summary>A frame step that adds up exactly, so waits end on the frame they name.</summary>
    public const float Step = 1f / 16f;

    public const string Key = "0123456789abcdef0123456789abcdef";

    public LookupHost(IHttpGet http, IReadOnlyDictionary<string, string>? config = null)
    {
        // A stored answer keeps the start-up routine from a lookup of its own.
        var settings = new SettingsStore();
        settings.SetInt(MySource.TrackingKey, MySource.TrackingValueEnabled);
        var services = new PlatformServices(Log, settings, Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N")), new GameRandom(1))
        {
            Http = http,
            Analytics = Analytics,
            Config = new DeploymentConfig(config ?? new Dictionary<string, string>()),
            Urls = new RecordingUrlOpener(Log),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        Host = new GameHost(services, OrchardApp.DesignSize, Clock, new ScriptedInput()) { RethrowErrors = true };
        LoadedScene.Load(Host.Scene);
        Host.Scene.Create("App").AddComponent(new MyApp());
        Ads = Host.Scene.Create("Ads").AddComponent(new MyAds());
        Host.RunFrame();
    }

    public MemoryDebugLog Log { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public FixedStepClock Clock { get; } = new(Step);

    public GameHost Host { get; }

    public MyAds Ads { get; }

    public double Now => Host.Time.Time;

    /// <summary>Starts a lookup of service <paramref name="service"/>.</summary>
    public Routine Lookup(int service, int retries = 3) => Ads.StartRoutine(Ads.GetIpCountry(service, retries));

    /// <summary>Steps frames until <paramref name="routine"/> ends; before each frame, <paramref name="beforeFrame"/> may wait for the network.</summary>
    public void RunToEnd(Routine routine, Action? beforeFrame = null, int limit = 20_000)
    {
        for (int i = 0; i < limit && !routine.IsDone; i++)
        {
            beforeFrame?.Invoke();
            Host.RunFrame();
        }

        Assert.True(routine.IsDone, $"the lookup still runs after {limit} frames");
    }

    /// <summary>The log lines of the ads controller, without its tag.</summary>
    public IEnumerable<string> AdsLines(LogLevel level) =>
        Log.Lines.Where(l => l.Level == level && l.Message.StartsWith("{Korvan.App.MyAds}", StringComparison.Ordinal)).Select(l => l.Message["{Korvan.App.MyAds}".Length..]);

    /// <summary>Every text the lookup left for others to see: log lines and analytics values.</summary>
    public IEnumerable<string> Published() =>
        Log.Lines.Select(l => l.Message).Concat(Analytics.Events.SelectMany(e => e.Values.Select(v => v.Value).Append(e.Name)));

    /// <summary>The one report line.</summary>
    public string Report => Assert.Single(AdsLines(LogLevel.Info), l => l.StartsWith(" Country", StringComparison.Ordinal));
}
