/*
 * Exercises config loading, link opening and analytics events, using real files and recording
 * doubles. xUnit builds a new instance for each test case, so each case gets a randomly named
 * folder, made in the constructor and deleted in Dispose. The config file tests write to
 * ConfigPath before they call Load, then look at the values it returns and at the lines left in a
 * MemoryDebugLog. Much of the checking is about what the log must leave out: links and ids from
 * the config are not to appear there, though key names may.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Tests.Platform;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// The assertions search the log for the pieces "example.org" and "secret" of this text. Change
    /// it together with them, or those checks pass without testing anything.
    /// </summary>
    private const string Secret = "https://store.example.org/secret-page";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));

    public ServicesTests() => Directory.CreateDirectory(_folder);

    private string ConfigPath => Path.Combine(_folder, DeploymentConfig.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_a_config_file_nothing_is_configured()
    {
        var log = new MemoryDebugLog();
        var config = DeploymentConfig.Load(ConfigPath, log);
        Assert.Null(config.Value("ApplicationLink"));
        Assert.Null(config.Value("StoreLink"));
        Assert.Null(config.Value("PolicyLink"));
        Assert.Null(config.Value("OmbrelLink"));
        // A missing file is an ordinary state, so it is expected at Info level, while a file that
        // cannot be read as config is expected as an Error.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("{Orchard.Platform.Services.DeploymentConfig}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_config_file_gives_its_strings_and_blank_or_missing_keys_stay_unconfigured()
    {
        // With two dollar signs a single brace is plain JSON and the doubled braces insert Secret.
        // PolicyLink is left out on purpose, as the missing key.
        File.WriteAllText(ConfigPath, $$"""
            { "ApplicationLink": "{{Secret}}", "StoreLink": "  ", "OmbrelLink": 12, "AdmobAppId": "ca-app-1" }
            """);
        var log = new MemoryDebugLog();
        var config = DeploymentConfig.Load(ConfigPath, log);
        Assert.Equal(Secret, config.Value("ApplicationLink"));
        Assert.Null(config.Value("StoreLink"));
        Assert.Null(config.Value("PolicyLink"));
        Assert.Null(config.Value("OmbrelLink"));
        Assert.Equal("ca-app-1", config.Value("AdmobAppId"));
        // The number 12 is not converted to "12": its key reads as null, and a warning names the
        // key.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("OmbrelLink", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("example.org", StringComparison.Ordinal) || l.Message.Contains("ca-app", StringComparison.Ordinal));
        // One unusable value does not condemn the file, which stays in place with its other values
        // in use.
        Assert.True(File.Exists(ConfigPath));
    }

    /// <summary>
    /// The cases are an object that lacks its closing brace, valid JSON whose root is an array or a
    /// string, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"PolicyLink\": \"" + Secret + "\"")]
    [InlineData("[\"" + Secret + "\"]")]
    [InlineData("\"" + Secret + "\"")]
    [InlineData("")]
    public void A_damaged_config_file_is_kept_aside_and_reported_without_its_contents(string content)
    {
        File.WriteAllText(ConfigPath, content);
        var log = new MemoryDebugLog();
        var config = DeploymentConfig.Load(ConfigPath, log);
        Assert.Null(config.Value("PolicyLink"));
        Assert.False(File.Exists(ConfigPath));
        // The pattern leaves the end of the name open because it varies. Single also proves that
        // one copy was made, and its full path is what the error message must contain.
        string aside = Assert.Single(Directory.GetFiles(_folder, DeploymentConfig.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.org/orchard?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("market://details?id=orchard", false)]
    [InlineData("example.org/orchard", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_links_are_opened_and_a_refusal_is_logged_without_the_link(string? url, bool opened)
    {
        var log = new MemoryDebugLog();
        var opener = new RecordingUrlOpener(log);
        // The null case is deliberate, hence the "!": Open must return false for it instead of
        // throwing.
        Assert.Equal(opened, opener.Open(url!));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("{Orchard.Platform.Services.WebLink}", StringComparison.Ordinal)));
        // Contains is true for an empty string and throws on null, so neither case can be checked
        // this way.
        if (!string.IsNullOrEmpty(url))
        {
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(url, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_configured_link_opens_and_a_missing_one_only_logs()
    {
        var log = new MemoryDebugLog();
        // The config is built from a dictionary here, so this test reads no config file.
        var services = new PlatformServices(log, new global::Orchard.Platform.Storage.SettingsStore(), _folder, new global::Orchard.Platform.Core.GameRandom(1))
        {
            Config = new DeploymentConfig(new Dictionary<string, string> { ["StoreLink"] = Secret }),
            Urls = new RecordingUrlOpener(log),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        Assert.True(services.OpenConfiguredLink("StoreLink"));
        Assert.False(services.OpenConfiguredLink("PolicyLink"));
        // The list holds one Uri, which shows that the unconfigured PolicyLink did not reach the
        // opener.
        Assert.Equal([new Uri(Secret)], ((RecordingUrlOpener)services.Urls).Opened);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "{Orchard.Platform.Services.PlatformServices}PolicyLink is not configured; nothing opens");
    }

    [Fact]
    public void Analytics_events_reach_the_debug_log_on_the_desktop_and_are_kept_by_the_test_double()
    {
        var log = new MemoryDebugLog();
        new DebugLogAnalytics(log).Event("CrossPromo", ("app", "ombrel"));
        Assert.Equal("{Orchard.Platform.Services.DebugLogAnalytics}event CrossPromo app=ombrel", Assert.Single(log.Lines).Message);

        var recording = new RecordingAnalytics();
        recording.Event("Country", ("1", "FR"), ("2", "FR"));
        var e = Assert.Single(recording.Events);
        Assert.Equal("Country", e.Name);
        Assert.Equal([("1", "FR"), ("2", "FR")], e.Values);
    }
}
