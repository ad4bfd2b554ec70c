/*
 * Tests the application root MyApp: counting launches, being created on demand, duplicates and
 * destruction, going to the background, rating, sharing, and the frames of start-up. TestGame
 * starts the whole game, while BareHost gives a scene without a root, so a test can decide when
 * and how one appears. MyApp and MySource are read through static members, so a test builds its
 * host first and only then asks them.
 */
using Orchard.Game.SceneData;
using Korvan.App;
using Korvan.GameLayer;
using Korvan.Utils;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.App;

public class MyAppTests
{
    private const string Tag = "{Korvan.App.MyApp}";
    private const string AppPage = "https://example.org/orchard";

    /// <summary>
    /// Makes a configuration with only the application link; tests without it cover the case where
    /// no page is known.
    /// </summary>
    private static DeploymentConfig Configured => new(new Dictionary<string, string> { ["ApplicationLink"] = AppPage });

    [Fact]
    public void The_first_launch_counts_1_and_the_next_one_2()
    {
        // A folder of its own means the launch count starts from nothing, whatever earlier runs
        // left behind.
        string folder = Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(folder);
        try
        {
            // The braces end the first game before the second starts, as a real restart would.
            using (var first = TestGame.Start(settings: new SettingsStore(file, new MemoryDebugLog())))
            {
                Assert.Equal(1, MyApp.AppLaunchCnt);
                Assert.True(MyApp.IsFirstLaunch);
                Assert.True(first.Log.Contains(Tag + " Launch cnt=1; IsFirstLaunch=True"));
                // On disk at once: a run that ends without saving again still counted.
                Assert.Equal(1, new SettingsStore(file, new MemoryDebugLog()).GetInt(MySource.AppLaunchCounterKey));
            }

            // A new store over the same file, so the count of 2 can only have come from disk.
            using var next = TestGame.Start(settings: new SettingsStore(file, new MemoryDebugLog()));
            // The key is spelled out here, unlike above. Changing the constant's value would fail
            // this line, and would also lose the counts already stored under the old key.
            Assert.Equal(2, new SettingsStore(file, new MemoryDebugLog()).GetInt("cntAL54389"));
            Assert.Equal(2, MyApp.AppLaunchCnt);
            Assert.False(MyApp.IsFirstLaunch);
            Assert.True(next.Log.Contains(Tag + " Launch cnt=2; IsFirstLaunch=False"));
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before the
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Creation_start_up_and_readers_count_the_launch_once_in_all()
    {
        using var game = TestGame.Start();
        // Taken after start-up has counted the launch; the equal number at the end shows that
        // neither the frames nor reading the count saves again.
        int saves = game.Settings.SaveCount;
        game.Step(10);
        Assert.Equal(1, MyApp.AppLaunchCnt);
        Assert.True(MyApp.IsFirstLaunch);

        Assert.Equal(1, game.Settings.GetInt(MySource.AppLaunchCounterKey));
        Assert.Single(game.Log.Lines, l => l.Message.StartsWith(Tag + " Launch cnt=", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level != LogLevel.Info && l.Message.StartsWith(Tag, StringComparison.Ordinal));
        Assert.Equal(saves, game.Settings.SaveCount);
    }

    [Fact]
    public void Reading_the_count_before_the_application_root_exists_warns_and_counts_then()
    {
        var bare = new BareHost();
        // With no root yet, the read itself does the counting and stores the 1, at the price of a
        // warning.
        Assert.Equal(1, MyApp.AppLaunchCnt);
        Assert.True(bare.Log.Contains(Tag + " IsFirstLaunch=need to count. Please check script execution order."));
        Assert.Equal(1, bare.Settings.GetInt(MySource.AppLaunchCounterKey));

        // The root arrives after the launch was counted. It must find that out and neither count,
        // log nor warn a second time.
        bare.Scene.Create("App").AddComponent(new MyApp());
        bare.Host.RunFrames(10);

        Assert.Equal(1, MyApp.AppLaunchCnt);
        Assert.Equal(1, bare.Count(LogLevel.Info, Tag + " Launch cnt="));
        Assert.Equal(1, bare.Count(LogLevel.Warning, Tag));
    }

    [Fact]
    public void Asking_whether_active_without_a_root_makes_one_that_becomes_active_at_its_start()
    {
        var bare = new BareHost();
        // The question has a side effect: it creates the root. The answer is still false because
        // the new root hasn't started, which takes a frame.
        Assert.False(MyApp.IsActive);

        var made = Assert.Single(bare.Scene.Roots);
        Assert.Equal("(singleton) Korvan.App.MyApp", made.Name);
        Assert.Same(made.GetComponent<MyApp>(), MyApp.Instance);
        Assert.Equal(1, bare.Count(LogLevel.Info, "{Singleton} An instance of Korvan.App.MyApp is needed in the scene, so '(singleton) Korvan.App.MyApp'"));
        // Asked again before any frame, it stays false without logging an error, and the single
        // root at the end shows that no second one was made.
        Assert.False(MyApp.IsActive);
        Assert.Equal(0, bare.Count(LogLevel.Error, Tag));

        bare.Host.RunFrame();

        Assert.True(MyApp.IsActive);
        Assert.True(MyApp.IsActiveForce);
        Assert.Single(bare.Scene.Roots);
    }

    [Fact]
    public void Of_two_roots_in_the_scene_the_first_holds_and_the_second_is_reported()
    {
        var bare = new BareHost();
        // Both objects exist before either is activated, so the lookup finds two from the
        // beginning.
        var first = bare.Scene.Create("First", null, active: false).AddComponent(new MyApp());
        var second = bare.Scene.Create("Second", null, active: false).AddComponent(new MyApp());
        first.GameObject.SetActive(true);
        second.GameObject.SetActive(true);
        bare.Host.RunFrames(10);

        Assert.Equal(1, bare.Count(LogLevel.Error, "{Singleton} Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
        Assert.Same(first, MyApp.Instance);
        Assert.Equal(3, bare.Count(LogLevel.Error, Tag + " several instances"));
        Assert.True(first.IsStarted && first.IsEnabled);
        // The duplicate is kept from starting as well as reported, which is why InitAfterStart
        // appears once and the launch counts as 1.
        Assert.False(second.IsStarted || second.IsEnabled);
        Assert.Equal(1, bare.Count(LogLevel.Info, Tag + ": InitAfterStart."));
        Assert.True(MyApp.IsActive);
        Assert.Equal(1, MyApp.AppLaunchCnt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_to_the_background_clears_the_forced_test_until_the_return(bool byPause)
    {
        using var game = TestGame.Start();
        var app = MyApp.Instance!;
        // The whole status text is kept, so the return has to restore every flag in it and not
        // just the one under test.
        string before = app.ToString();
        Assert.True(MyApp.IsActiveForce);

        Background(game, byPause, true);
        Assert.False(MyApp.IsActiveForce);
        // Only the forced test reacts to the background; plain IsActive stays true throughout.
        Assert.True(MyApp.IsActive);
        Assert.True(game.Log.Contains(byPause ? Tag + " OnApplicationPause:True" : Tag + " OnApplicationFocus:False"));

        Background(game, byPause, false);
        Assert.True(MyApp.IsActiveForce);
        Assert.Equal(before, app.ToString());
    }

    [Fact]
    public void The_status_text_lists_the_six_flags()
    {
        using var game = TestGame.Start();
        Assert.Equal("...\nIsStarted=True\nIsEnabled=True\nIsPaused=False\nIsOnFocus=True\nIsDestroying=False\nIsApplicationQuitting=False", MyApp.Instance!.ToString());
        // The rulers are compared by exact length, 74 and 81 characters, so the log lines can't
        // change width unnoticed.
        Assert.True(game.Log.Contains($"{Tag} Awake {new string('=', 74)}"));
        Assert.True(game.Log.Contains($"{Tag} Start {new string('^', 81)}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_twice_stores_the_marker_once_when_the_page_opens(bool configured)
    {
        using var game = TestGame.Start(config: configured ? Configured : null);
        var app = MyApp.Instance!;
        Assert.False(MyApp.IsRated);

        app.ShowRate();
        // Read between the two calls: the second may open the page again but must not save again.
        int saves = game.Settings.SaveCount;
        app.ShowRate();

        Assert.Equal(configured, MyApp.IsRated);
        // Without a link no page opens, so the marker stays unset and the key reads as 0.
        Assert.Equal(configured ? 642 : 0, game.Settings.GetInt(MySource.RatedKey));
        Assert.Equal(saves, game.Settings.SaveCount);
        Assert.Equal(configured ? [new Uri(AppPage), new Uri(AppPage)] : [], game.Urls.Opened);
    }

    [Fact]
    public void The_share_body_of_an_empty_description_is_a_blank_a_line_break_and_the_link()
    {
        // The body is the description, then a blank, a line break and the link. With an empty
        // description the blank comes first, giving " \n" and the link.
        var terms = new Dictionary<string, string> { ["(share) Title"] = "Orchard!", ["(share) Description"] = "" };
        var bare = new BareHost(config: Configured, localization: new Localization(new Dictionary<string, IReadOnlyDictionary<string, string>> { [Localization.English] = terms }));
        var app = bare.Scene.Create("App").AddComponent(new MyApp());

        app.ShowAndroidShare();

        Assert.Equal([("Orchard!", " \n" + AppPage)], bare.Share.Shared);
        // The shared text carries the link, but no log line may.
        Assert.DoesNotContain(bare.Log.Lines, l => l.Message.Contains(AppPage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Copied to the clipboard")]
    [InlineData(false, "Sharing is not available")]
    public void Sharing_says_on_screen_what_became_of_the_text(bool available, string said)
    {
        using var game = TestGame.Start(config: Configured);
        var share = (RecordingShareSheet)game.Services.Share;
        share.Available = available;
        var toast = TestGame.Find(NoticeRoot(game), "Toast");
        Assert.False(toast.ActiveSelf);

        MyApp.Instance!.ShowAndroidShare();

        Assert.True(toast.ActiveSelf);
        Assert.Equal(said, TestGame.Find(toast, "Text").GetComponent<Label>()!.Text);
        // The toast goes away by itself; 200 frames are enough for that.
        game.Step(200);
        Assert.False(toast.ActiveSelf);
    }

    [Theory]
    [InlineData("MenuMain", "Links/Share")]
    [InlineData("MenuWin", "Window/Share")]
    public void The_share_buttons_of_the_main_and_level_complete_windows_share_the_link(string window, string button)
    {
        using var game = TestGame.Start(config: Configured);
        var root = window == "MenuMain" ? game.Menu.MenuMain! : game.Menu.MenuWin!;
        // The window is switched on directly, so the button of the level-complete window can be
        // tried without winning a level.
        root.SetActive(true);

        game.Click(root, button);

        var (subject, text) = Assert.Single(((RecordingShareSheet)game.Services.Share).Shared);
        Assert.Equal(("Orchard", Terms.English["(share) Description"] + " \n" + AppPage), (subject, text));
        Assert.Equal("click", game.Played.Last());
        Assert.Equal("Copied to the clipboard", TestGame.Find(NoticeRoot(game), "Toast/Text").GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_toast_covers_no_button_or_text_of_the_main_window_or_a_level(bool inLevel)
    {
        using var game = TestGame.Start();
        if (inLevel)
        {
            game.Play(TestGame.Record());
        }

        // The promotion button comes a second after the main window opens.
        game.Step(70);
        MyApp.Instance!.ShowAndroidShare();
        var back = TestGame.Find(NoticeRoot(game), "Toast/Back");
        var size = back.GetComponent<Sprite>()!.Size;
        var centre = TestGame.ScreenOf(back);
        // The edges of the toast's back, half its height to either side of its centre.
        var (top, bottom) = (centre.Y - size.Y / 2f, centre.Y + size.Y / 2f);

        // Compares heights only, as if the toast spanned the full width. A button counts as
        // covered when the centres are closer than half the sum of both heights: for 100 and 60,
        // closer than 80. A text counts when its centre lies between the edges. The toast's own
        // root is left out, since it would always match.
        var covered = game.Host.Scene.Roots.Where(r => r.Name != "Notice").SelectMany(Shown)
            .Where(node => node.GetComponent<Button>() is { } button
                ? Math.Abs(TestGame.ScreenOf(node).Y - centre.Y) < (button.Size.Y + size.Y) / 2f
                : node.GetComponent<Label>() is { Text.Length: > 0 } && TestGame.ScreenOf(node).Y is var y && y > top && y < bottom)
            .Select(node => node.Name);
        Assert.Empty(covered);
    }

    /// <summary>
    /// Walks the tree depth first, parent before children. An inactive node ends its branch, so
    /// nothing below it is listed.
    /// </summary>
    private static IEnumerable<GameObject> Shown(GameObject node) =>
        !node.ActiveInHierarchy ? [] : Enumerable.Range(0, node.Transform.ChildCount).SelectMany(i => Shown(node.Transform.GetChild(i).GameObject)).Prepend(node);

    [Fact]
    public void Start_up_starts_the_game_layer_at_frame_6_and_hides_the_loading_screen_at_frame_9()
    {
        using var game = TestGame.Start();
        var app = MyApp.Instance!;
        // Kept from the start, since the test needs the same object after it has been hidden.
        var loading = app._canvasLoading!.GameObject;
        const string started = "{Korvan.GameLayer.MainGame}. Start game here.";
        for (int frame = 1; frame <= 9; frame++)
        {
            Assert.True(loading.ActiveSelf, $"loading screen before frame {frame}");
            // The checks come before the step, so at frame n only n - 1 steps have run. The
            // message is first seen at frame 7, which means the sixth step wrote it; likewise the
            // ninth step hides the loading screen.
            Assert.Equal(frame > 6, game.Log.Contains(started));
            game.Step();
        }

        Assert.False(loading.ActiveSelf);
        Assert.Single(game.Log.Lines, l => l.Message == started);
        var layer = app.GameObject.GetComponentInChildren<MainGame>();
        Assert.NotNull(layer);
        Assert.True(game.Log.Contains(Tag + ": no MainGame in the current scene. Instantiate from template MainGame"));
    }

    [Fact]
    public void A_game_layer_already_in_the_scene_is_started_instead_of_a_new_one()
    {
        var bare = new BareHost();
        var layer = bare.Scene.Create("Layer").AddComponent(new MainGame());
        // The template is supplied on purpose: the root could build a layer of its own, so finding
        // one layer and no child shows that it chose the existing one.
        var app = bare.Scene.Create("App").AddComponent(new MyApp { _mainGameTemplate = new Template("MainGame", static g => g.AddComponent(new MainGame())) });
        bare.Host.RunFrames(10);

        Assert.Equal(1, bare.Scene.CountObjectsOfType<MainGame>());
        Assert.Equal(1, bare.Count(LogLevel.Info, "{Korvan.GameLayer.MainGame}. Start game here."));
        Assert.True(bare.Log.Contains(Tag + ". MainGame already instantiated in scene object Layer"));
        Assert.Same(layer, bare.Scene.FindObjectOfType<MainGame>());
        Assert.Equal(0, app.Transform.ChildCount);
    }

    [Fact]
    public void Once_the_root_is_destroyed_the_lookup_makes_no_new_one()
    {
        var bare = new BareHost();
        var app = bare.Scene.Create("App").AddComponent(new MyApp());
        // One frame lets the root start, so the false answer below comes from its destruction and
        // not from a root that never ran.
        bare.Host.RunFrame();
        Assert.True(MyApp.IsActive);

        bare.Scene.DestroyImmediate(app.GameObject);

        Assert.True(app.IsDestroying);
        // This question would create a root in a scene that never had one. After destruction it
        // only logs, and the scene stays empty.
        Assert.False(MyApp.IsActive);
        Assert.Empty(bare.Scene.Roots);
        Assert.True(bare.Log.Contains("{Singleton} Instance 'Korvan.App.MyApp' already destroyed on application quit. Won't create again - returning null."));
        Assert.True(bare.Log.Contains(Tag + " Warning: instance is null!"));
    }

    [Fact]
    public void A_duplicate_going_away_leaves_the_root_in_place()
    {
        var bare = new BareHost();
        var first = bare.Scene.Create("First").AddComponent(new MyApp());
        var second = bare.Scene.Create("Second").AddComponent(new MyApp());
        bare.Host.RunFrame();

        // Unlike destroying the root itself, this must not mark the single instance as gone, or
        // later lookups would return null.
        bare.Scene.DestroyImmediate(second.GameObject);

        Assert.Same(first, MyApp.Instance);
        Assert.True(MyApp.IsActive);
    }

    [Fact]
    public void Creation_shows_the_loading_screen_and_asks_for_the_display_settings()
    {
        var bare = new BareHost();
        var loading = bare.Scene.Create("Loading", null, active: false).AddComponent(new Canvas());
        // The canvas is set in the initializer, before AddComponent, because the root uses it
        // while being added: no frame is run before the checks.
        bare.Scene.Create("App").AddComponent(new MyApp { _canvasLoading = loading });

        Assert.True(loading.GameObject.ActiveSelf);
        Assert.Equal(new DisplaySettings(RunInBackground: false, SleepTimeout: -1, VSyncCount: 0, TargetFrameRate: 60), bare.Screen.Applied);
    }

    [Fact]
    public void Links_come_from_the_loaded_runs_configuration_only()
    {
        // Building a host is what loads the configuration, so the object itself isn't needed.
        _ = new BareHost(config: Configured);
        Assert.Equal(AppPage, MySource.ApplicationLink);
        Assert.Null(MySource.StoreLink);
        Assert.Null(MySource.AdmobAppId);

        // A second host without links replaces the first one's configuration; the earlier link
        // must not linger in the static members.
        _ = new BareHost();
        Assert.Null(MySource.ApplicationLink);
        Assert.Equal(AdPosition.Bottom, MySource.AdBannerPosition);
        Assert.Equal(1, (int)MySource.AdBannerPosition);
    }

    private static void Background(TestGame game, bool byPause, bool away)
    {
        if (byPause)
        {
            // Pause is true when leaving, focus is true when present, hence the negation in the
            // other branch.
            game.Host.SetPaused(away);
        }
        else
        {
            game.Host.SetFocus(!away);
        }
    }

    /// <summary>
    /// Single also fails if a second root of that name appears.
    /// </summary>
    private static GameObject NoticeRoot(TestGame game) => game.Host.Scene.Roots.Single(r => r.Name == "Notice");
}
