/*
 * Drives the menu as a player would, through clicks and keys on a TestGame, and checks windows,
 * level pages, start counts, ads, music, links and saved progress. A test usually seeds a
 * SettingsStore through Stored, starts the game, and reaches the level list with OpenList. Time
 * moves only when the test steps the game, so anything delayed needs enough steps before it is
 * clicked or checked. GodScript.MapsInMenu and MusicBase.Instance are static, so they are read
 * after the game has started.
 */
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class MenuFlowTests
{
    /// <summary>
    /// With twenty levels to a page, 19 wins make level 20 next, still on page 1, and 20 wins make
    /// level 21 next, on page 2. After 500 wins there is no next level, and the list stays on page
    /// 25 instead of going to 26.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(500, 25)]
    public void The_level_list_opens_on_the_page_of_the_next_level_to_play(int maxWinLevel, int page)
    {
        using var game = TestGame.Start(settings: Stored(("MaxWinLevel", maxWinLevel)));
        OpenList(game);
        Assert.Equal(page, ShownPage(game));
        Assert.Equal($"{page} / 25", Indicator(game));
    }

    /// <summary>
    /// With 45 levels won, level 46 is next, on page 3. Turning two pages on shows page 5, and
    /// reopening returns to 3; turning one back shows page 2, and reopening keeps it. The list thus
    /// reopens on the lower of the two pages.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(-1, 2)]
    public void Pages_turned_past_the_next_levels_page_come_back_to_it_and_earlier_ones_stay(int turns, int pageAfterReopening)
    {
        using var game = TestGame.Start(settings: Stored(("MaxWinLevel", 45)));
        OpenList(game);
        Assert.Equal(3, ShownPage(game));
        for (int i = 0; i < Math.Abs(turns); i++)
        {
            game.Click(game.Menu.MenuSelectLevel!, turns > 0 ? "Pager/Next" : "Pager/Previous");
        }

        Assert.Equal(3 + turns, ShownPage(game));
        game.Click(game.Menu.MenuSelectLevel!, "Home");
        Assert.True(game.Menu.MenuMain!.ActiveSelf);
        OpenList(game);
        Assert.Equal(pageAfterReopening, ShownPage(game));
    }

    /// <summary>
    /// The stored wins only choose the starting page: 500 opens on the last page, where Next leads
    /// to 1, and 0 opens on the first, where Previous leads to 25.
    /// </summary>
    [Theory]
    [InlineData(500, "Pager/Next", 1)]
    [InlineData(0, "Pager/Previous", 25)]
    public void The_page_arrows_wrap_around(int maxWinLevel, string arrow, int page)
    {
        using var game = TestGame.Start(settings: Stored(("MaxWinLevel", maxWinLevel)));
        OpenList(game);
        game.Click(game.Menu.MenuSelectLevel!, arrow);
        Assert.Equal(page, ShownPage(game));
        Assert.Equal($"{page} / 25", Indicator(game));
    }

    /// <summary>
    /// Numbers start at 1, so 0 and 501 find nothing and give null, while -1 stands for the last
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(501, null)]
    [InlineData(-1, 500)]
    [InlineData(7, 7)]
    public void GetLevel_finds_a_level_by_number_and_never_fails(int number, int? found)
    {
        using var game = TestGame.Start();
        Assert.Equal(found, game.Menu.GetLevel(number)?.Level);
        if (found is int n)
        {
            // It must be the menu's own record and not a copy, so that a change made through it
            // reaches the catalogue.
            Assert.Same(game.Menu.Maps[n - 1], game.Menu.GetLevel(number));
        }
    }

    /// <summary>
    /// On a restart the interstitial is decided by the count before this start and the banner by
    /// the count after it. From 5, the start makes 6: a banner but no interstitial. From 6 both
    /// come. A level button brings the banner under the same rule but no interstitial, even from
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(4, "restart", 0, 0)]
    [InlineData(5, "restart", 0, 1)]
    [InlineData(6, "restart", 1, 1)]
    [InlineData(0, "level button", 0, 0)]
    [InlineData(6, "level button", 0, 1)]
    [InlineData(40, "level button", 0, 1)]
    public void Level_starts_are_counted_and_ads_are_asked_for_once_more_than_five_were_made(int count, string route, int interstitials, int banners)
    {
        // A stored yes settles consent a frame and 0.1 s after the start, so the banner can show.
        using var game = TestGame.Start(settings: Stored(("gui493", count), ("TrackingKey542534", 574386)));
        game.Step(10);
        // Taken after the start-up steps, so that only saves caused by the level start count
        // below.
        int saves = game.Settings.SaveCount;
        if (route == "restart")
        {
            // Play does not add to the start count: the total checked below is count + 1, and the
            // restart accounts for that one.
            game.Play(TestGame.Record());
            game.Click(game.Menu.PanelTop, "Bottom/Pause");
            game.Click(game.Menu.MenuPause!, "Window/Restart");
        }
        else
        {
            OpenList(game);
            game.Click(GodScript.MapsInMenu[0].GameObject);
        }

        Assert.Equal(interstitials, game.Settings.GetInt("cntInt423", 0));
        Assert.Equal(banners, game.AdNetwork.BannerShows);
        Assert.Equal(count + 1, game.Menu.StartCountValue);
        Assert.Equal(count + 1, game.Settings.GetInt("gui493"));
        Assert.True(game.Settings.SaveCount > saves);
        Assert.True(game.Menu.Game.ActiveSelf);
        Assert.True(game.Menu.PanelTop.ActiveSelf);
        Assert.False(game.Menu.MenuPause!.ActiveSelf);
    }

    /// <summary>
    /// The limit is the same as for a restart: a count of 5 is not enough and 6 is. Leaving is not
    /// a start, so the count must come out unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void Leaving_a_level_asks_for_an_interstitial_when_ads_are_due_then_opens_the_list(int count, int interstitials)
    {
        using var game = TestGame.Start(settings: Stored(("gui493", count)));
        game.Play(TestGame.Record());
        game.Click(game.Menu.PanelTop, "Bottom/Pause");
        game.Click(game.Menu.MenuPause!, "Window/Leave");
        Assert.Equal(interstitials, game.Settings.GetInt("cntInt423", 0));
        Assert.True(game.Menu.MenuSelectLevel!.ActiveSelf);
        Assert.True(game.Menu.MenuBackGround!.ActiveSelf);
        Assert.False(game.Menu.Game.ActiveSelf);
        Assert.False(game.Menu.PanelTop.ActiveSelf);
        Assert.Equal(count, game.Menu.StartCountValue);
    }

    [Fact]
    public void Only_the_main_window_hides_the_banner()
    {
        using var game = TestGame.Start(settings: Stored(("TrackingKey542534", 574386)));
        game.Step(10);
        // Showing the main window at start-up may already have hidden the banner, so the checks
        // below count from here.
        int hidesAfterLoad = game.AdNetwork.BannerHides;
        game.Ads.ShowBanner();
        game.Click(game.Menu.MenuMain!, "Links/Settings");
        Assert.Equal(hidesAfterLoad, game.AdNetwork.BannerHides);
        game.Click(game.Menu.MenuSettings!, "Window/Back");
        Assert.Equal(hidesAfterLoad + 1, game.AdNetwork.BannerHides);
        game.Ads.ShowBanner();
        // The main window is already open here, so OpenList goes straight to Play. Showing the
        // main window first would add another hide and spoil the count.
        OpenList(game);
        Assert.Equal(hidesAfterLoad + 1, game.AdNetwork.BannerHides);
    }

    [Fact]
    public void A_locked_level_button_only_clicks()
    {
        using var game = TestGame.Start();
        game.GiveClips();
        OpenList(game);
        // Sounds from opening the list are already recorded, so only those after this point belong
        // to the locked button.
        int played = game.Played.Count();
        game.Click(GodScript.MapsInMenu[1].GameObject);
        Assert.Equal(["click"], game.Played.Skip(played));
        Assert.True(game.Menu.MenuSelectLevel!.ActiveSelf);
        Assert.False(game.Menu.Game.ActiveSelf);
        Assert.Equal(0, game.Menu.StartCountValue);
        // No clip on the music channel shows that the click did not start the level music either.
        Assert.Null(MusicBase.Instance!.MainChannel!.Clip);
    }

    [Fact]
    public void The_music_follows_the_screens()
    {
        using var game = TestGame.Start();
        game.GiveClips();
        var channel = MusicBase.Instance!.MainChannel!;
        OpenList(game);
        game.Click(GodScript.MapsInMenu[0].GameObject);
        Assert.Equal("match3", channel.Clip?.Name);
        Assert.True(channel.IsPlaying);
        // Level 1 opens with its tutorial; the wait and the tap get past it, so that the pause
        // button can be used.
        game.Step(70);
        TapNothing(game);
        game.Click(game.Menu.PanelTop, "Bottom/Pause");
        game.Click(game.Menu.MenuPause!, "Window/Leave");
        Assert.Equal("map", channel.Clip?.Name);
        Assert.True(channel.IsPlaying);
    }

    [Theory]
    [InlineData("main", true)]
    [InlineData("list", false)]
    [InlineData("settings", false)]
    public void Escape_quits_from_the_main_window_only(string window, bool quits)
    {
        using var game = TestGame.Start();
        if (window == "list")
        {
            OpenList(game);
        }
        else if (window == "settings")
        {
            game.Click(game.Menu.MenuMain!, "Links/Settings");
        }

        game.Input.KeyDown(Key.Escape);
        game.Step();
        Assert.Equal(quits, game.Services.App.QuitRequested);
    }

    /// <summary>
    /// The middle row has the developer keys without the log and rewrites the levels, so the keys
    /// alone decide.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void The_W_key_wins_every_level_only_when_the_command_line_asks_for_the_developer_keys(bool log, bool debugKeys, bool rewrites)
    {
        // The debug log alone, as a debug build has it, is not enough.
        using var game = TestGame.Start(log: log, debugKeys: debugKeys);
        game.Input.LetterDown('W');
        game.Step();
        var maps = game.Menu.Maps;
        var last = GodScript.MapsInMenu[^1];
        if (rewrites)
        {
            Assert.All(maps, m => Assert.True(!m.Locked && m.Win && m.Stars == 1 && m.HightScore == 100, $"level {m.Level} was not rewritten"));
            // The last button is checked as well as the records, because changed records alone
            // would leave the old faces on the screen.
            Assert.Equal("LevelWin", last.LevelField.Picture!.Name);
            Assert.Equal([true, false, false], last.Stars.Select(s => s.ActiveSelf));
        }
        else
        {
            Assert.DoesNotContain(maps, m => m.Win || m.Stars > 0 || m.HightScore > 0);
            // Level 1 is open in a fresh catalogue, so the check for locks starts at level 2.
            Assert.All(maps.Skip(1), m => Assert.True(m.Locked));
            Assert.Equal("LevelLockedNumbered", last.LevelField.Picture!.Name);
        }
    }

    /// <summary>
    /// Each row configures a single link, so a button that read another key would open nothing and
    /// fail. Both privacy windows share PolicyLink.
    /// </summary>
    [Theory]
    [InlineData("rate", "ApplicationLink")]
    [InlineData("more games", "StoreLink")]
    [InlineData("privacy", "PolicyLink")]
    [InlineData("ads privacy", "PolicyLink")]
    public void A_link_button_opens_the_configured_page_and_only_rating_is_remembered(string button, string key)
    {
        const string page = "https://example.org/orchard";
        using var game = TestGame.Start(config: new DeploymentConfig(new Dictionary<string, string> { [key] = page }));
        ClickLink(game, button);
        Assert.Equal([new Uri(page)], game.Urls.Opened);
        Assert.Equal(key == "ApplicationLink" ? 1 : 0, game.Settings.GetInt("Rated"));
        // The notice about a missing link must stay hidden when the page opens.
        Assert.False(TestGame.Find(game.Host.Scene.Roots.Single(r => r.Name == "Notice"), "Toast").ActiveSelf);
    }

    /// <summary>
    /// A null link leaves the key out of the configuration; the other rows set an address whose
    /// scheme is not a web one. A failed rating must not be remembered, so Rated has to stay absent
    /// and not merely 0.
    /// </summary>
    [Theory]
    [InlineData("rate", "ApplicationLink", null)]
    [InlineData("more games", "StoreLink", null)]
    [InlineData("privacy", "PolicyLink", null)]
    [InlineData("rate", "ApplicationLink", "javascript:alert(1)")]
    [InlineData("privacy", "PolicyLink", "file:///etc/passwd")]
    public void A_link_that_is_missing_or_not_a_web_address_opens_nothing_and_is_logged(string button, string key, string? link)
    {
        var values = link is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [key] = link };
        using var game = TestGame.Start(config: new DeploymentConfig(values));
        ClickLink(game, button);
        Assert.Empty(game.Urls.Opened);
        Assert.False(game.Settings.HasKey("Rated"));
        // The two cases are logged by different classes, so the expected start of the message
        // differs. The doubled braces in the interpolated string give single ones, as in the plain
        // string.
        string expected = link is null ? $"{{Orchard.Platform.Services.PlatformServices}}{key} is not configured; nothing opens" : "{Orchard.Platform.Services.WebLink}";
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MenuMain", "Links/Rate")]
    [InlineData("MenuMain", "Links/MoreGames")]
    [InlineData("MenuMain", "OmbrelButton")]
    [InlineData("MenuPrivacy", "Window/Policy")]
    [InlineData("MenuPrivacyADs", "Window/Policy")]
    public void Without_its_link_in_this_build_a_link_button_clicks_and_says_so(string window, string button)
    {
        using var game = TestGame.Start(language: SystemLanguage.German);
        var root = WindowsByName(game)[window];
        game.Menu.ShowWindow(root);
        // The promotion button comes a second after its window opens.
        game.Step(70);
        var toast = TestGame.Find(game.Host.Scene.Roots.Single(r => r.Name == "Notice"), "Toast");
        // Counted after the window has opened and settled, so that only the button's own sound is
        // compared.
        int played = game.Played.Count();

        game.Click(root, button);

        Assert.Equal(["click"], game.Played.Skip(played));
        Assert.True(toast.ActiveSelf);
        Assert.Equal("Für diese Version ist kein Link hinterlegt", TestGame.Find(toast, "Text").GetComponent<global::Orchard.Platform.Rendering.Label>()!.Text);
        Assert.Empty(game.Urls.Opened);
    }

    [Fact]
    public void A_new_player_wins_level_1_goes_on_to_level_2_and_finds_the_win_after_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        // The same settings and data folder go to both games, which makes the second start act as
        // a restart of the first.
        var settings = new SettingsStore();
        var game = TestGame.Start(dataFolder: folder, settings: settings);
        OpenList(game);
        game.Click(GodScript.MapsInMenu[0].GameObject);
        Assert.True(game.Level.Tutorial.ActiveSelf);
        game.Step(70);
        TapNothing(game);
        Assert.True(game.Level.LevelStarted);
        // 2100 is above level 1's target of 1500 and gives two stars, as the tap and the check
        // below confirm.
        game.Level.AddScore(2100);
        TapNothing(game);
        Assert.Equal(2, game.Level.CurrentStars);
        // Longer frames get through the level quickly: 1000 steps of 0.1 s cover 100 s, more than
        // level 1's limit of 61 s, while at 1/60 s they would cover only about 17 s. The normal
        // step is restored before the result window is followed.
        game.Clock.Step = 0.1f;
        game.StepUntil(() => game.Menu.MenuWin!.ActiveSelf, 1000);
        game.Clock.Step = 1f / 60f;

        var window = game.Menu.MenuWin!;
        var result = window.GetComponent<MenuWin>()!;
        // The score in the window is not there at once, so the test waits for the final text, then
        // gives the stars thirty more frames.
        game.StepUntil(() => result.CurrentScoreField!.Text == "2100", 200);
        game.Step(30);
        Assert.Equal([true, true, false], new[] { result.star1Go!, result.star2Go!, result.star3Go! }.Select(s => s.ActiveSelf));
        Assert.Equal(("1", "1500", "2100"), (result.LevelNumberField!.Text, result.TargetScoreField!.Text, result.BestScoreField!.Text));

        game.Click(window, "Window/Buttons/Next");
        Assert.False(window.ActiveSelf);
        Assert.Equal(2, game.Level.CurrentLevel.Level);
        // Two starts were counted: the level button for level 1 and Next for level 2.
        Assert.Equal(2, game.Menu.StartCountValue);
        game.StepUntil(() => game.Level.LevelStarted, 100);
        game.Click(game.Menu.PanelTop, "Bottom/Pause");
        game.Click(game.Menu.MenuPause!, "Window/Leave");
        Assert.True(game.Menu.MenuSelectLevel!.ActiveSelf);
        AssertTiles(game);

        // Nothing carries over but the folder and the settings, so the tiles below prove that the
        // win was stored.
        using var again = TestGame.Start(dataFolder: folder, settings: settings);
        OpenList(again);
        Assert.Equal(1, ShownPage(again));
        AssertTiles(again);

        static void AssertTiles(TestGame game)
        {
            // The list is static and belongs to the game started last, so the first game's tiles
            // must be checked before the second game starts.
            var tiles = GodScript.MapsInMenu;
            Assert.Equal(["LevelWin", "LevelOpen", "LevelLockedNumbered"], tiles.Take(3).Select(t => t.LevelField.Picture!.Name));
            Assert.Equal([true, true, false], tiles[0].Stars.Select(s => s.ActiveSelf));
            Assert.All(tiles[1].Stars, s => Assert.False(s.ActiveSelf));
        }
    }

    /// <summary>
    /// Fills the store before the game starts, because start-up already reads values such as the
    /// consent answer and the highest level won.
    /// </summary>
    internal static SettingsStore Stored(params (string Key, int Value)[] values)
    {
        var store = new SettingsStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        return store;
    }

    internal static void OpenList(TestGame game)
    {
        // Play is on the main window, so that window is brought up first if another one is
        // showing.
        if (!game.Menu.MenuMain!.ActiveSelf)
        {
            game.Menu.ShowWindow(game.Menu.MenuMain);
        }

        game.Click(game.Menu.MenuMain, "Play");
        Assert.True(game.Menu.MenuSelectLevel!.ActiveSelf);
    }

    private static void ClickLink(TestGame game, string button)
    {
        var main = game.Menu.MenuMain!;
        switch (button)
        {
            case "rate":
                game.Click(main, "Links/Rate");
                break;
            case "more games":
                game.Click(main, "Links/MoreGames");
                break;
            case "privacy":
                game.Click(main, "Links/Privacy");
                game.Click(game.Menu.MenuPrivacy!, "Window/Policy");
                break;
            // Takes the route for "ads privacy", one window deeper than "privacy". Any unknown
            // name ends up here too, so a new button needs its own case.
            default:
                game.Click(main, "Links/Privacy");
                game.Click(game.Menu.MenuPrivacy!, "Window/Ads");
                game.Click(game.Menu.MenuPrivacyADs!, "Window/Policy");
                break;
        }
    }

    // A press and release on the bottom edge, where nothing is.
    private static void TapNothing(TestGame game)
    {
        // The press is held for two frames and the release gets one of its own, so that the game
        // sees both.
        game.Input.Press(new(540, 1890));
        game.Step(2);
        game.Input.Release();
        game.Step();
    }

    private static int ShownPage(TestGame game)
    {
        var list = game.Menu.LevelList;
        // Pages are the children of the level list. Single fails if none or several are active,
        // and the page number is the child's index plus one.
        var shown = Enumerable.Range(0, list.ChildCount).Where(i => list.GetChild(i).GameObject.ActiveSelf).ToList();
        int page = Assert.Single(shown) + 1;
        // The menu's own number and the name of the page object must agree with what is visible,
        // so each caller checks all three at once.
        Assert.Equal(page, game.Menu.CurrentPage);
        Assert.Equal(page.ToString(System.Globalization.CultureInfo.InvariantCulture), list.GetChild(page - 1).GameObject.Name);
        return page;
    }

    /// <summary>
    /// Inline data can hold only constants, so the theory passes a name and looks the window up
    /// here. A row with a window that is not listed fails with a missing key.
    /// </summary>
    private static Dictionary<string, GameObject> WindowsByName(TestGame game) => new()
    {
        ["MenuMain"] = game.Menu.MenuMain!,
        ["MenuPrivacy"] = game.Menu.MenuPrivacy!,
        ["MenuPrivacyADs"] = game.Menu.MenuPrivacyADs!,
    };

    /// <summary>
    /// Reads the text shown between the arrows, such as "3 / 25", so the tests compare what the
    /// player sees as well as the menu's page number.
    /// </summary>
    private static string Indicator(TestGame game) =>
        TestGame.Find(game.Menu.MenuSelectLevel!, "Pager/Page").GetComponent<global::Orchard.Platform.Rendering.Label>()!.Text;
}
