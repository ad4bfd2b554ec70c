/*
 * Plays the main window through TestGame to check the cross-promotion button: when it appears, and
 * what one press leaves behind. Time passes only through Step, so the delays are counted in steps.
 * The second test runs two games over the same SettingsStore and data folder, because the press
 * has to outlast the game in which it was made.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class CrossPromoTests
{
    private const string OmbrelPage = "https://example.org/ombrel";

    [Fact]
    public void The_button_shows_a_second_after_each_opening_of_the_main_window()
    {
        using var game = TestGame.Start();
        var button = Button(game);
        // The second round starts from the window reopened by Back, so the button must be hidden
        // again and the delay counted anew: still hidden after 50 steps, shown by step 62.
        for (int opening = 0; opening < 2; opening++)
        {
            Assert.False(button.ActiveSelf);
            game.Step(50);
            Assert.False(button.ActiveSelf);
            game.Step(12);
            Assert.True(button.ActiveSelf);
            game.Click(game.Menu.MenuMain!, "Links/Settings");
            game.Click(game.Menu.MenuSettings!, "Window/Back");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_press_is_remembered_for_good_reported_and_opens_Ombrel_when_configured(bool configured)
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        var settings = new SettingsStore();
        var config = configured ? new DeploymentConfig(new Dictionary<string, string> { ["OmbrelLink"] = OmbrelPage }) : DeploymentConfig.Empty;
        var game = TestGame.Start(dataFolder: folder, settings: settings, config: config);
        game.Step(70);
        // Taken after start-up, so that a save made earlier cannot pass for the one the press must
        // cause.
        int saves = settings.SaveCount;
        game.Click(Button(game));
        Assert.False(Button(game).ActiveSelf);
        Assert.Equal(1, settings.GetInt("adsOmbrel"));
        Assert.True(settings.SaveCount > saves);
        Assert.True(CrossPromo.Instance!.IsPressed);
        var sent = Assert.Single(game.Analytics.Events, e => e.Name == "CrossPromo");
        Assert.Equal("CrossPromo", sent.Name);
        Assert.Equal([("app", "ombrel")], sent.Values);
        Assert.Equal(configured ? [new Uri(OmbrelPage)] : [], game.Urls.Opened);
        // The warning appears exactly when no link is configured; the press is remembered and
        // reported either way.
        Assert.Equal(!configured, game.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("OmbrelLink is not configured", StringComparison.Ordinal)));

        // Reopening the window would normally bring the button back, and 120 steps is well past
        // its delay.
        game.Click(game.Menu.MenuMain!, "Links/Settings");
        game.Click(game.Menu.MenuSettings!, "Window/Back");
        game.Step(120);
        Assert.False(Button(game).ActiveSelf);

        using var again = TestGame.Start(dataFolder: folder, settings: settings, config: config);
        again.Step(120);
        Assert.False(Button(again).ActiveSelf);
        Assert.True(CrossPromo.Instance!.IsPressed);
        // The static instance must now belong to the second game's window, not the first's.
        Assert.Same(again.Menu.MenuMain, CrossPromo.Instance.GameObject);
    }

    private static GameObject Button(TestGame game) => TestGame.Find(game.Menu.MenuMain!, "OmbrelButton");
}
