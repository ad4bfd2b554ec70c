/*
 * Checks how a request for the advertising identifier is answered through PlatformServices and
 * GameHost. Both tests build services around one identifier source, create a host over them, issue
 * the request and then run one frame. The return value says at once whether the request was
 * accepted, while the answer itself must wait for RunFrame and arrive on the thread that runs it.
 */
using Orchard.Game;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Loop;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Platform;

public sealed class AdvertisingIdentifierTests
{
    /// <summary>
    /// The setting is matched by exact case: "allowed" gives tracking true and "refused" gives
    /// false, while "Allowed", an empty value and a missing key all make the request return false.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("", false, null)]
    [InlineData("Allowed", false, null)]
    [InlineData("allowed", true, true)]
    [InlineData("refused", true, false)]
    public void The_desktop_request_is_issuable_only_with_a_configured_setting_and_answers_on_a_later_frame(string? setting, bool issuable, bool? tracking)
    {
        var dispatcher = new MainThreadDispatcher();
        var config = new DeploymentConfig(setting is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["AdTrackingSetting"] = setting });
        var services = new PlatformServices(new MemoryDebugLog(), new SettingsStore(), Path.GetTempPath(), new GameRandom(1))
        {
            MainThread = dispatcher,
            AdvertisingIdentifier = new ConfiguredAdvertisingIdentifier(config),
            Urls = new RecordingUrlOpener(new MemoryDebugLog()),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        var host = new GameHost(services, OrchardApp.DesignSize, new FixedStepClock(), new Orchard.Platform.Input.ScriptedInput()) { RethrowErrors = true };
        var answers = new List<(bool Tracking, string? Error, int Thread)>();
        // The thread id is recorded inside the callback, so the final comparison checks where the
        // answer ran as well as what it said.
        Assert.Equal(issuable, services.RequestAdvertisingIdentifier((_, t, e) => answers.Add((t, e, Environment.CurrentManagedThreadId))));
        Assert.Empty(answers);
        host.RunFrame();
        // A null tracking value stands for a refused request, for which the list must still be
        // empty after the frame.
        Assert.Equal(tracking is bool t ? [(t, null, Environment.CurrentManagedThreadId)] : [], answers);
    }

    [Fact]
    public void An_answer_from_a_worker_thread_reaches_the_main_thread_at_the_next_frame()
    {
        var identifier = new ScriptedAdvertisingIdentifier();
        var services = new PlatformServices(new MemoryDebugLog(), new SettingsStore(), Path.GetTempPath(), new GameRandom(1))
        {
            AdvertisingIdentifier = identifier,
            Urls = new RecordingUrlOpener(new MemoryDebugLog()),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        var host = new GameHost(services, OrchardApp.DesignSize, new FixedStepClock(), new Orchard.Platform.Input.ScriptedInput()) { RethrowErrors = true };
        int? thread = null;
        Assert.True(services.RequestAdvertisingIdentifier((_, _, _) => thread = Environment.CurrentManagedThreadId));
        identifier.AnswerFromWorker(true, null);
        // The worker has already been told to answer here, so a null thread shows that the
        // callback is held back until the frame runs.
        Assert.Null(thread);
        host.RunFrame();
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
