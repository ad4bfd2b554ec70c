/*
 * Exercises the house ad network inside a running host: loading, asking for pictures ahead,
 * showing banners and interstitials, and opening the promoted page. An ad is created and told to
 * load, and the result arrives on a later frame; only then can it appear. An open interstitial
 * suspends the game and keeps its input to itself, while a banner leaves the game running. Build
 * wires the network and the host to the same services, and a Probe in the game's scene records
 * what gets through.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Platform;

public sealed class HouseAdTests
{
    private static readonly Picture Art = new("art", 1, 1, [255, 255, 255, 255]);

    [Theory]
    [InlineData("app", "unit", true)]
    [InlineData(null, "unit", false)]
    [InlineData("app", null, false)]
    public void Loads_finish_on_a_later_frame_and_fail_without_ids(string? appId, string? unitId, bool loads)
    {
        var (host, network, _, _) = Build();
        network.Initialize(appId);
        var interstitial = network.CreateInterstitial(unitId);
        int failures = 0;
        interstitial.OnAdFailedToLoad += () => failures++;
        interstitial.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
        Assert.False(interstitial.IsLoaded());
        // A failure is held back to a later frame just like a success, so neither callback fires
        // inside LoadAd.
        Assert.Equal(0, failures);
        host.RunFrame();
        Assert.Equal(loads, interstitial.IsLoaded());
        Assert.Equal(loads ? 0 : 1, failures);
        // The request is recorded with its extras even when an id is missing and the load fails.
        var request = Assert.Single(network.Requests);
        Assert.Equal(new Dictionary<string, string> { ["npa"] = "1" }, request.Extras);
    }

    [Theory]
    [InlineData("app", true)]
    [InlineData(null, false)]
    public void An_ad_asks_for_its_pictures_ahead_once_it_has_loaded_and_one_that_fails_for_none(string? appId, bool loads)
    {
        var (host, network, _, _) = Build();
        network.Initialize(appId);
        network.CreateInterstitial("unit").LoadAd(new AdRequest.Builder().Build());
        network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
        // Asking waits for the load to finish, so nothing is queued yet.
        Assert.Equal(0, host.Services.PicturesAhead.Waiting);
        host.RunFrame();
        var asked = new List<Picture>();
        // Drains the queue, since pictures can only be taken from it one at a time.
        while (host.Services.PicturesAhead.TryTake(out var picture))
        {
            asked.Add(picture);
        }

        Assert.Equal(loads, asked.Contains(OrchardApp.Art.HouseInterstitial));
        Assert.Equal(loads, asked.Exists(p => p.Name == "banner"));
        // Both ads together ask for five pictures, the two named above among them; ads that fail
        // to load ask for none.
        Assert.Equal(loads ? 5 : 0, asked.Count);
    }

    [Theory]
    [InlineData("close control")]
    [InlineData("Escape")]
    public void An_open_interstitial_holds_the_game_from_the_next_frame_and_the_closing_input_never_reaches_it(string closeBy)
    {
        var (host, network, input, probe) = Build();
        network.Initialize("app");
        var interstitial = network.CreateInterstitial("unit");
        int closed = 0;
        interstitial.OnAdClosed += () => closed++;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        host.RunFrame();
        interstitial.Show();
        // Show only requests the opening. The game hears of it in the next frame, so code running
        // after Show in the same frame is not interrupted.
        Assert.Empty(probe.Events);

        host.RunFrame();
        // Time and update count are noted once the game is already held, and must not move until
        // the ad has closed.
        float heldAt = host.Time.Time;
        int updates = probe.Updates;
        Assert.True(host.IsSuspended);
        Assert.Equal(["focus False", "pause True"], probe.Events);
        if (closeBy == "Escape")
        {
            input.KeyDown(Key.Escape);
            host.RunFrame();
        }
        else
        {
            // A click on the close control takes a press and a release in separate frames, while
            // Escape closes the ad in one.
            input.Press(network.CloseCentre);
            host.RunFrame();
            input.Release();
            host.RunFrame();
        }

        Assert.Equal(1, closed);
        // The frame that closes the ad is still withheld from the game, so the closing key or
        // release is over before the game runs again.
        Assert.Equal(heldAt, host.Time.Time);
        Assert.Equal(updates, probe.Updates);
        host.RunFrame();
        host.RunFrame();
        Assert.False(host.IsSuspended);
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], probe.Events);
        // Both frames after the closing one reach the game, so it resumes without losing a further
        // frame.
        Assert.Equal(updates + 2, probe.Updates);
        // The probe's button lies right under the close control, so a click that leaked through
        // would be counted here.
        Assert.Equal(0, probe.Clicks);
        Assert.False(probe.SawEscape);
    }

    [Theory]
    [InlineData("English", "Ombrel: a rainy-day puzzle")]
    [InlineData("German", "Ombrel: Rätsel für Regentage")]
    [InlineData("Chinese", "Ombrel：雨天益智游戏")]
    public void The_banner_draws_as_a_strip_along_the_bottom_while_shown_and_loaded_in_the_players_language(string language, string words)
    {
        var (host, network, _, _) = Build();
        host.Services.Localization.SetLanguage(language);
        network.Initialize("app");
        var banner = network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        // Hidden before the load finishes, so the frame shows that being loaded is not enough to
        // make a banner visible.
        banner.Hide();
        host.RunFrame();
        Assert.False(network.IsBannerVisible);
        banner.Show();
        host.RunFrame();
        var strip = Enumerable.Range(0, host.DrawList.Count).Select(i => host.DrawList[i]).Single(c => c.Picture?.Name == "banner");
        // Position is the centre of the strip: 1840 with a height of 160 spans 1760 to 1920, the
        // bottom edge of the design area, over its full width of 1080.
        Assert.Equal((540f, 1840f, 1080f, 160f), (strip.X, strip.Y, strip.Width, strip.Height));
        Assert.Contains(Enumerable.Range(0, host.DrawList.Count), i => host.DrawList[i].Text == words);
        Assert.False(host.IsSuspended);
    }

    // Design points from the top left: the interstitial's card, its close control, the banner, the screen above the banner.
    [Theory]
    [InlineData("interstitial", 540f, 900f, true, true)]
    [InlineData("interstitial", 990f, 90f, false, false)]
    [InlineData("interstitial", 20f, 1900f, false, true)]
    [InlineData("banner", 300f, 1850f, true, false)]
    [InlineData("banner", 300f, 1700f, false, false)]
    public void A_click_on_an_ad_opens_the_promoted_games_page_and_leaves_the_interstitial_open(string ad, float x, float y, bool opens, bool staysOpen)
    {
        const string page = "https://example.org/ombrel";
        var (host, network, input, _) = Build(page);
        network.Initialize("app");
        if (ad == "banner")
        {
            network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
            host.RunFrame();
        }
        else
        {
            // The interstitial needs one frame to load and another to open, whereas the banner
            // appears once loaded. Clicking earlier would miss the ad.
            var interstitial = network.CreateInterstitial("unit");
            interstitial.LoadAd(new AdRequest.Builder().Build());
            host.RunFrame();
            interstitial.Show();
            host.RunFrame();
        }

        input.Press(new Vector2(x, y));
        host.RunFrame();
        input.Release();
        host.RunFrame();
        var urls = (RecordingUrlOpener)host.Services.Urls;
        // The banner's top edge is at 1760, so a click at 1850 hits it and one at 1700 belongs to
        // the game. On the interstitial only the card opens the page; the close control and the
        // area beside the card do not.
        Assert.Equal(opens ? [new Uri(page)] : [], urls.Opened);
        Assert.Equal(staysOpen, network.IsFullScreenAdOpen);
    }

    [Fact]
    public void Without_the_promoted_games_link_a_click_on_an_ad_opens_nothing()
    {
        // No link is passed to Build, so the configuration has no entry for it. The click lands on
        // the same banner point that opens the page when a link is set.
        var (host, network, input, _) = Build();
        network.Initialize("app");
        network.CreateBanner("unit", AdSize.SmartBanner, AdPosition.Bottom).LoadAd(new AdRequest.Builder().Build());
        host.RunFrame();
        input.Press(new Vector2(300f, 1850f));
        host.RunFrame();
        input.Release();
        host.RunFrame();
        Assert.Empty(((RecordingUrlOpener)host.Services.Urls).Opened);
    }

    /// <summary>
    /// The network and the services must share one dispatcher, since load results are posted to it
    /// and the host's frames run them. The picture queue, texts and URL opener are shared likewise,
    /// so tests can read through the host what the network did.
    /// </summary>
    private static (GameHost Host, HouseAdNetwork Network, ScriptedInput Input, Probe Probe) Build(string? link = null)
    {
        var dispatcher = new MainThreadDispatcher();
        var log = new MemoryDebugLog();
        var config = new DeploymentConfig(link is null ? [] : new Dictionary<string, string> { ["OmbrelLink"] = link });
        // A banner picture with a known name lets the tests find its command in the draw list and
        // its entry in the picture queue.
        var creative = AdsScene.HouseAds(OrchardApp.Art, config) with { Banner = new Picture("banner", 1, 1, [255, 255, 255, 255]) };
        var texts = new Localization(Terms.All);
        var urls = new RecordingUrlOpener(log);
        var ahead = new PicturesAhead();
        var network = new HouseAdNetwork(dispatcher, log, urls, () => creative, texts, OrchardApp.DesignSize, ahead);
        var services = new PlatformServices(log, new SettingsStore(), Path.GetTempPath(), new GameRandom(1))
        {
            PicturesAhead = ahead,
            Localization = texts,
            MainThread = dispatcher,
            Ads = network,
            Urls = urls,
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        var input = new ScriptedInput();
        var host = new GameHost(services, OrchardApp.DesignSize, new FixedStepClock(), input) { RethrowErrors = true };
        var canvas = host.Scene.Create("Canvas");
        canvas.AddComponent(new Canvas { Layer = 50 });
        var under = host.Scene.Create("UnderTheClose", canvas.Transform);
        // Converts a design point, measured from the top left with y downwards, into the canvas's
        // space, measured from the centre with y upwards. A point at (990, 90) would become (450,
        // 870).
        under.Transform.LocalPosition = new Vector3(network.CloseCentre.X - 540f, 960f - network.CloseCentre.Y, 0f);
        var button = under.AddComponent(new Button { Size = new Vector2(300f, 300f) });
        var probe = canvas.AddComponent(new Probe());
        button.Clicked += () => probe.Clicks++;
        // One frame runs before the test begins, so the probe's update count is already above
        // zero; tests compare it with a noted value.
        host.RunFrame();
        return (host, network, input, probe);
    }

    /// <summary>Keeps what the game side sees: application events, frame steps, clicks and the back key.</summary>
    private sealed class Probe : Component
    {
        public List<string> Events { get; } = [];

        public int Updates { get; private set; }

        public int Clicks { get; set; }

        public bool SawEscape { get; private set; }

        protected internal override void Update()
        {
            Updates++;
            // Stays set once it has been true, so input seen in any one frame is not forgotten. It
            // also reacts to the end of a press, which lets one flag cover both ways of closing
            // the ad.
            SawEscape |= Scene.Input.GetKeyDown(Key.Escape) || Scene.Input.PressEnded;
        }

        /// <summary>
        /// Focus and pause go into the same list, so the tests can check their order: focus is lost
        /// before the pause and regained after it ends.
        /// </summary>
        protected internal override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");

        protected internal override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");
    }
}
