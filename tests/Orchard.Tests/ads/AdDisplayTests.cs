/*
 * Plays ad requests against a simulated ad network and checks when an ad or banner shows, what the
 * requests carry and when the caller's continuation runs. AdsGame.Start takes the stored consent,
 * the country and the number of requests already counted. Run then lets game time pass so the ads
 * can initialise, and only after that do most tests call game.Ads and read the counters of
 * game.AdNetwork. Whether an ad shows or not, a continuation has to run once, because the menus
 * start the level from it.
 */
using Korvan.App;
using Korvan.Main.App;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Tests.Support;

namespace Orchard.Tests.Ads;

public sealed class AdDisplayTests
{
    [Fact]
    public void Requests_one_to_four_show_nothing_and_the_count_goes_on_after_a_restart()
    {
        using var game = AdsGame.Start(MySource.TrackingValueEnabled);
        game.Run(1f);
        Assert.True(game.AdNetwork.InterstitialReady);
        var stored = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int calls = 0;
            game.Ads.ShowInterstitial(() => calls++);
            // Checked with no frame in between: a request that shows nothing runs its continuation
            // before it returns.
            Assert.Equal(1, calls);
            stored.Add(game.Settings.GetInt(MySource.CntInterst));
        }

        Assert.Equal([1, 2, 3, 4], stored);
        Assert.Equal(0, game.AdNetwork.InterstitialShows);

        // The restart is a second game on the first one's settings, so its first request counts as
        // the fifth and is the first to show an ad.
        using var next = AdsGame.Start(settings: game.Settings);
        next.Run(1f);
        next.Ads.ShowInterstitial(null);
        Assert.Equal(5, next.Settings.GetInt(MySource.CntInterst));
        Assert.Equal(1, next.AdNetwork.InterstitialShows);
    }

    [Theory]
    [InlineData(MySource.TrackingValueEnabled, false)]
    [InlineData(MySource.TrackingValueDisabled, true)]
    public void Every_request_carries_npa_exactly_when_there_is_no_consent(int stored, bool nonPersonalised)
    {
        // Ten requests already counted put the game past the four that show nothing, so each
        // request below is due an ad.
        using var game = AdsGame.Start(stored, requests: 10);
        game.Run(1f);
        game.Ads.ShowInterstitial(null);
        game.AdNetwork.CloseInterstitial();
        game.Run(0.5f);
        // Set while the second ad is already loaded: that one still shows, and it is the load
        // after its close that fails. The third request then finds nothing ready and loads again.
        game.AdNetwork.LoadsSucceed = false;
        game.Ads.ShowInterstitial(null);
        game.AdNetwork.CloseInterstitial();
        game.Run(0.5f);
        game.Ads.ShowInterstitial(null);

        // Banner and interstitial at init, a new one after the close, and again after the failed load.
        Assert.Equal([AdFormat.Banner, AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Interstitial, AdFormat.Interstitial], game.AdNetwork.Requests.Select(r => r.Format));
        Assert.Equal(nonPersonalised, game.AdNetwork.AllNonPersonalised());
    }

    [Fact]
    public void The_banner_steps_aside_for_the_consent_window_and_comes_back_once()
    {
        using var game = AdsGame.Start(MySource.TrackingValueEnabled);
        game.Run(1f);
        // Later hides are compared with this count, so those made during start-up do not matter.
        int hides = game.AdNetwork.BannerHides;
        game.Ads.ShowBanner();
        game.Ads.ShowBanner();
        Assert.Equal(1, game.AdNetwork.BannerShows);

        game.Ads.ButtounShowGDPRWindow();
        // Opening the window again must not hide the banner again, nor make it come back twice
        // after the answer.
        game.Ads.ButtounShowGDPRWindow();
        Assert.Equal(hides + 1, game.AdNetwork.BannerHides);
        game.Click(game.Ads.GDPRWindow!, "Window/Refuse");
        Assert.Equal(2, game.AdNetwork.BannerShows);

        // Without a banner on the screen the window leaves it hidden.
        game.Ads.HideBanner();
        game.Ads.HideBanner();
        Assert.Equal(hides + 2, game.AdNetwork.BannerHides);
        game.Ads.ButtounShowGDPRWindow();
        game.Click(game.Ads.GDPRWindow!, "Window/Allow");
        Assert.Equal(2, game.AdNetwork.BannerShows);
        Assert.Equal(hides + 2, game.AdNetwork.BannerHides);
    }

    [Fact]
    public void The_banner_waits_for_initialised_ads()
    {
        // No stored answer and a country that has to be asked: the ads stay uninitialised however
        // long the game runs.
        using var game = AdsGame.Start(country: "DE");
        game.Run(30f);
        game.Ads.ShowBanner();
        Assert.Equal(0, game.AdNetwork.BannerShows);
        // The log text is matched as the game writes it, spelling included.
        Assert.True(game.Log.Contains("{Korvan.App.MyAds} Befor show banner you should initiazize ADs by showing interstitial or rewarded video"));
    }

    /// <summary>
    /// These names also steer the test: its body compares them, some by their start or end, to pick
    /// the set-up and the expected result. A name changed only here would quietly run the default
    /// set-up.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "counter below five", "decision not reached", "identifier wait", "country lookup running", "must be asked", "second request, window open",
        "loaded and focused", "not loaded", "unfocused", "window cannot open", "adapter throws", "adapter throws, must be asked",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_continuation_runs_exactly_once_within_ten_minutes(string @case)
    {
        var identifier = new ScriptedAdvertisingIdentifier { Issuable = @case == "identifier wait" };
        bool asked = @case is "must be asked" or "second request, window open" or "window cannot open" or "country lookup running" or "adapter throws, must be asked";
        using var game = AdsGame.Start(asked ? null : MySource.TrackingValueEnabled, asked ? "DE" : null, @case == "counter below five" ? 0 : 10, identifier);
        if (@case.StartsWith("adapter throws", StringComparison.Ordinal))
        {
            // Put in before the frames below run, so what the ads do in them already meets the
            // failing adapter.
            game.Ads.adAdapter = game.Ads.GameObject.AddComponent(new ThrowingAdapter());
        }

        game.AdNetwork.LoadsSucceed = @case != "not loaded";
        // The time before the request picks the state it meets: none leaves the decision open,
        // half a second lands in the middle of a wait, and 30 seconds go past them.
        game.Run(@case switch { "decision not reached" => 0f, "identifier wait" => 0.5f, "country lookup running" => 0.5f, _ => 30f });

        if (@case == "unfocused")
        {
            game.Host.SetFocus(false);
        }

        if (@case == "window cannot open")
        {
            game.Ads.GDPRWindow!.SetActive(false);
            game.Ads.GDPRWindow = null;
        }

        int calls = 0, earlier = 0;
        if (@case == "second request, window open")
        {
            // This request opens the window and is held until the answer; the second one, below,
            // has to continue at once.
            game.Ads.ShowInterstitial(() => earlier++);
        }

        // As the menus do: the continuation starts the level and asks for the banner.
        game.Ads.ShowInterstitial(() =>
        {
            calls++;
            game.Ads.ShowBanner();
        });
        // Only the two cases ending in "must be asked" wait for the player's answer. In the others
        // the continuation has run by the time the request returns, even when an ad shows.
        bool inTheCall = !@case.EndsWith("must be asked", StringComparison.Ordinal);
        Assert.Equal(inTheCall ? 1 : 0, calls);
        bool shown = game.AdNetwork.InterstitialShows == 1 || game.AdNetwork.IsFullScreenAdOpen;
        Assert.Equal(@case == "loaded and focused", shown);

        if (game.Ads.GDPRWindow is { ActiveSelf: true } window)
        {
            game.Run(60f);
            game.Click(window, "Window/Allow");
        }

        // With the focus back, anything held over from the unfocused case could run a second time,
        // and the count below would show it.
        game.Host.SetFocus(true);
        game.Clock.Step = 0.1f;
        // 6000 steps of 0.1 s make the ten minutes.
        game.Step(6000);
        Assert.Equal(1, calls);
        Assert.Equal(@case == "second request, window open" ? 1 : 0, earlier);
    }

    [Fact]
    public void A_user_whose_window_could_not_open_is_asked_again_at_the_next_request()
    {
        using var game = AdsGame.Start(country: "DE", requests: 10);
        game.Run(30f);
        var window = game.Ads.GDPRWindow;
        // Without its window the game cannot ask, and it must not take that for an answer: nothing
        // is initialised, and the next request asks once the window is back.
        game.Ads.GDPRWindow = null;
        game.Ads.ShowInterstitial(null);
        Assert.Empty(game.AdNetwork.Initialized);
        Assert.True(game.Log.Contains("{Korvan.App.MyAds} cant receive UI answer now"));

        game.Ads.GDPRWindow = window;
        game.Ads.ShowInterstitial(null);
        Assert.True(window!.ActiveSelf);
    }

    /// <summary>An adapter whose every call fails.</summary>
    private sealed class ThrowingAdapter : AdAdapterBase
    {
        public override bool IsRewardedVideoIntegrated => throw new InvalidOperationException("broken adapter");

        public override void Init(bool hasConsent) => throw new InvalidOperationException("broken adapter");

        /// <summary>
        /// Throws without touching game.AdNetwork, so no show is counted and the continuation
        /// depends on the caller surviving the exception.
        /// </summary>
        public override void ShowInterstitial() => throw new InvalidOperationException("broken adapter");

        public override void ShowBanner() => throw new InvalidOperationException("broken adapter");

        public override void HideBanner() => throw new InvalidOperationException("broken adapter");

        public override void ShowRewardedVideo() => throw new InvalidOperationException("broken adapter");
    }
}
