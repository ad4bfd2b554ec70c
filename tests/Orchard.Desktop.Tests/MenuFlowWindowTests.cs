using System.Globalization;
using System.Numerics;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>
/// A new player's road through the menus in a real window, driven frame by frame: main window,
/// settings, privacy, level list, level 1 won, level 2 lost, pages, and the won level still
/// marked after the program starts again. The way into the level list is one real click of the
/// system pointer through a letter-boxed window; every other press is scripted into the
/// window's own loop. Each window is looked at in a screenshot; the waits for a level to end
/// run in long frames.
/// </summary>
public sealed class MenuFlowWindowTests : IDisposable
{
    private const int Level1Target = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public MenuFlowWindowTests() => Directory.CreateDirectory(_folder);

    private string DataFolder => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_player_clicks_through_the_menus_wins_level_1_loses_level_2_and_finds_the_win_after_a_restart()
    {
        Assert.True(XWindow.Available(), "the window tests need xdotool");
        ShortLevels();

        // Wider than the design: bars at the sides, so the real click goes through the letter-box.
        using (var run = WindowRun.Open(DataFolder, "--size", "640x960"))
        {
            var menu = run.Menu;
            run.UntilMainWindow();
            run.Until(() => menu.MenuMain!.FindChild("OmbrelButton")!.ActiveSelf, "the Ombrel button");
            Looks(run, "01-main");
            run.Click(menu.MenuMain!, "Links/Settings");
            run.Until(() => menu.MenuSettings!.ActiveSelf, "the settings window");
            Looks(run, "02-settings");
            run.Click(menu.MenuSettings!, "Window/Back");
            run.Until(() => menu.MenuMain!.ActiveSelf, "the main window after the settings");
            run.Click(menu.MenuMain!, "Links/Privacy");
            run.Until(() => menu.MenuPrivacy!.ActiveSelf, "the privacy window");
            Looks(run, "03-privacy");
            run.Click(menu.MenuPrivacy!, "Window/Ads");
            run.Until(() => menu.MenuPrivacyADs!.ActiveSelf, "the ads privacy window");
            Looks(run, "04-privacy-ads");
            run.Click(menu.MenuPrivacyADs!, "Window/Back");
            run.Until(() => menu.MenuPrivacy!.ActiveSelf, "the privacy window again");
            run.Click(menu.MenuPrivacy!, "Window/Back");
            run.Until(() => menu.MenuMain!.ActiveSelf, "the main window again");

            run.RealClick(WindowRun.At(menu.MenuMain!, "Play"), () => menu.MenuSelectLevel!.ActiveSelf, "the level list after a real click");
            Looks(run, "05-levels");
            run.Click(GodScript.MapsInMenu[0].GameObject);
            var level = menu.TemblaGame;
            run.Until(() => level.Tutorial.ActiveSelf, "the tutorial of level 1");
            run.Frames(72);
            Looks(run, "06-tutorial");
            run.ClickUntil(new Vector2(540f, 1890f), () => !level.Tutorial.ActiveSelf, "level 1 to start");
            PlayChainsUntil(run, level, () => Score(level) >= Level1Target || menu.MenuWin!.ActiveSelf);

            var win = menu.MenuWin!.GetComponent<MenuWin>()!;
            FastForwardUntil(run, () => menu.MenuWin.ActiveSelf, "the level-complete window");
            run.Until(() => win.CurrentScoreField!.Text == level.ScoreCurrent.Text && win.star1Go!.ActiveSelf, "the score to count up");
            run.Frames(48);
            Looks(run, "08-level-complete");
            Assert.Equal("1", win.LevelNumberField!.Text);
            Assert.Equal(level.ScoreCurrent.Text, win.BestScoreField!.Text);

            run.Click(win.NextButton!.GameObject);
            run.Until(() => !menu.MenuWin.ActiveSelf && level.LevelCurrent.Text == "2", "level 2 to begin");
            run.ClickUntil(WindowRun.At(menu.PanelTop, "Bottom/Pause"), () => menu.MenuPause!.ActiveSelf, "the pause window");
            Looks(run, "09-pause");
            run.Click(menu.MenuPause!, "Window/Resume");
            run.Until(() => !menu.MenuPause!.ActiveSelf, "the game to resume");
            FastForwardUntil(run, () => menu.MenuGameOver!.ActiveSelf, "the game-over window");
            run.Frames(18);
            Looks(run, "10-game-over");
            var lost = menu.MenuGameOver!.GetComponent<MenuWin>()!;
            Assert.Equal(("2", "1000000"), (lost.LevelNumberField!.Text, lost.TargetScoreField!.Text));

            run.Click(menu.MenuGameOver, "Window/Buttons/Leave");
            run.Until(() => menu.MenuSelectLevel!.ActiveSelf, "the level list after leaving");
            AssertWonTile();
            run.Click(menu.MenuSelectLevel!, "Pager/Next");
            run.Until(() => PageShown(menu) == "2", "page 2");
            run.Click(menu.MenuSelectLevel!, "Pager/Previous");
            run.Until(() => PageShown(menu) == "1", "page 1 again");
            // A picture first drawn late is a hitch: its upload and new smaller sizes of the whole atlas.
            Assert.Equal(0, run.PicturesPlacedLate);
            Quit(run);
        }

        using (var second = WindowRun.Open(DataFolder))
        {
            second.UntilMainWindow();
            second.Click(second.Menu.MenuMain!, "Play");
            second.Until(() => second.Menu.MenuSelectLevel!.ActiveSelf, "the level list after the restart");
            AssertWonTile();
            Looks(second, "11-levels-after-restart");
            Quit(second);
        }
    }

    private static void AssertWonTile()
    {
        var tiles = GodScript.MapsInMenu;
        Assert.Equal(["LevelWin", "LevelOpen", "LevelLockedNumbered"], tiles.Take(3).Select(t => t.LevelField.Picture!.Name));
        Assert.True(tiles[0].Stars[0].ActiveSelf, "the won level shows no star");
    }

    // Level 1 short and easy to win, level 2 short and out of reach.
    private void ShortLevels()
    {
        var files = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(DataFolder, new MemoryDebugLog(), new GameRandom(3), () => 0));
        var maps = files.GetLevels();
        (maps[0].LimitTime, maps[0].TargetScore) = (9f, Level1Target);
        (maps[1].LimitTime, maps[1].TargetScore) = (4f, 1_000_000);
        files.SaveAllLevels(maps);
    }

    // The rest of a level in frames of a tenth of a second: only its end is drawn to be looked at.
    private static void FastForwardUntil(WindowRun run, Func<bool> done, string what)
    {
        run.Clock.Step = GameHost.MaxDeltaTime;
        run.Until(done, what);
        run.Clock.Step = 1f / 60f;
    }

    // The game quits on Escape in the main window.
    private static void Quit(WindowRun run)
    {
        run.Click(run.Menu.MenuSelectLevel!, "Home");
        run.Until(() => run.Menu.MenuMain!.ActiveSelf, "the main window before quitting");
        run.Key(Key.Escape);
        Assert.True(run.HasQuit, "Escape in the main window did not end the program");
    }

    // Drags chains of three items of one colour, read from the board, until done.
    private static void PlayChainsUntil(WindowRun run, TemblaScript level, Func<bool> done)
    {
        bool shot = false;
        for (int tries = 0; !done() && tries < 40; tries++)
        {
            if (BoardChains.Find() is { } chain)
            {
                run.Drag(BoardChains.OnScreen(level, chain));
                if (!shot)
                {
                    Looks(run, "07-playing");
                    shot = true;
                }
            }

            // Time for the cleared items to fall.
            for (int frame = 0; frame < 42 && !done(); frame++)
            {
                run.Frame();
            }
        }

        Assert.True(done(), $"no win by dragging: the score stayed at {level.ScoreCurrent.Text}");
    }

    private static int Score(TemblaScript level) => int.Parse(level.ScoreCurrent.Text, CultureInfo.InvariantCulture);

    private static string PageShown(GodScript menu)
    {
        var list = menu.LevelList;
        return Enumerable.Range(0, list.ChildCount).Select(list.GetChild).FirstOrDefault(p => p.GameObject.ActiveSelf)?.GameObject.Name ?? "";
    }

    // A window drawn: not blank, not one flat colour.
    private static void Looks(WindowRun run, string name)
    {
        using var shot = run.Shot(name);
        Assert.True(WindowPictures.DistinctColours(shot, new SKRectI(0, 0, shot.Width, shot.Height)) > 40, $"{name} looks blank");
    }
}
