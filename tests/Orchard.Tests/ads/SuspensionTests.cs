/*
 * Follows an interstitial that opens over a level restart: the host is suspended, the level's
 * clock stands still, and closing the advertisement lets the level start. The stored counters and
 * consent make the advertisement due at the restart.
 */
using Korvan.App;
using Orchard.Tests.Support;

namespace Orchard.Tests.Ads;

public sealed class SuspensionTests
{
    [Fact]
    public void An_interstitial_over_a_restart_holds_the_level_and_the_banner_asked_for_in_the_continuation_shows()
    {
        // Level starts and ad requests past their thresholds, consent stored.
        var settings = Levels.MenuFlowTests.Stored(("gui493", 10), (MySource.CntInterst, 10), (MySource.TrackingKey, MySource.TrackingValueEnabled));
        using var game = AdsGame.Start(settings: settings);
        game.Run(1f);
        game.Play(TestGame.Record(time: 60f));
        game.Click(game.Menu.PanelTop, "Bottom/Pause");
        game.Click(game.Menu.MenuPause!, "Window/Restart");

        Assert.Equal(1, game.AdNetwork.InterstitialShows);
        Assert.Equal(1, game.AdNetwork.BannerShows);
        // The advertisement is already counted as shown, but suspension takes hold only with the
        // next step.
        Assert.False(game.Host.IsSuspended);
        game.Step();
        Assert.True(game.Host.IsSuspended);
        Assert.False(MyApp.IsActiveForce);
        // Both values are read after suspension began, so ten seconds of running must leave them
        // exactly equal.
        float fill = game.Level.TimeBar.FillAmount;
        float time = game.Host.Time.Time;
        game.Run(10f);
        Assert.Equal(fill, game.Level.TimeBar.FillAmount);
        Assert.Equal(time, game.Host.Time.Time);
        Assert.False(game.Level.LevelStarted);

        game.AdNetwork.CloseInterstitial();
        game.Step();
        Assert.False(game.Host.IsSuspended);
        Assert.True(MyApp.IsActiveForce);
        game.StepUntil(() => game.Level.LevelStarted, 200);
        game.Run(2f);
        // A smaller fill shows that the level's countdown really runs again, not just that the
        // flag is set.
        Assert.True(game.Level.TimeBar.FillAmount < fill);
        // Closed: a new interstitial is asked for at once.
        Assert.True(game.AdNetwork.InterstitialReady);
    }
}
