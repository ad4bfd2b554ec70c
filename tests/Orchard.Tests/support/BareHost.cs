/*
 * Builds a GameHost from in-memory and recording services and loads its scene, ready for a test to
 * put components in. Property initialisers run before the constructor body, so Log, Screen and
 * Share exist by the time Services takes them. After that the order matters: Services needs
 * Settings, Host needs Services, and Scene is read from Host.
 */
using Korvan.Utils;
using Orchard.Game;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Support;

/// <summary>An empty loaded scene on the headless host, for components tested without the game around them.</summary>
internal sealed class BareHost
{
    /// <summary>
    /// Without a localization the host knows English with no terms at all, so a test that depends
    /// on a term must pass its own.
    /// </summary>
    public BareHost(SettingsStore? settings = null, DeploymentConfig? config = null, Localization? localization = null)
    {
        Settings = settings ?? new SettingsStore();
        // The folder is only named here, with a random part to keep hosts apart; this class
        // neither creates nor deletes it.
        Services = new PlatformServices(Log, Settings, Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N")), new GameRandom(1))
        {
            Config = config ?? DeploymentConfig.Empty,
            Localization = localization ?? new Localization(new Dictionary<string, IReadOnlyDictionary<string, string>> { [Localization.English] = new Dictionary<string, string>() }),
            Screen = Screen,
            Share = Share,
            Urls = new RecordingUrlOpener(Log),
        };
        Host = new GameHost(Services, OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput()) { RethrowErrors = true };
        LoadedScene.Load(Scene);
    }

    public MemoryDebugLog Log { get; } = new();

    public SettingsStore Settings { get; }

    public FixedScreen Screen { get; } = new();

    public RecordingShareSheet Share { get; } = new();

    public PlatformServices Services { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>Lines of the given level that start with <paramref name="prefix"/>.</summary>
    public int Count(LogLevel level, string prefix) => Log.Lines.Count(l => l.Level == level && l.Message.StartsWith(prefix, StringComparison.Ordinal));
}
