using System.Globalization;
using System.Numerics;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;
using static Orchard.Desktop.Tests.WindowSteps;

namespace Orchard.Desktop.Tests;

/// <summary>
/// A new player's road through the menus in a real window, with the real pointer (xdotool
/// under Xvfb): main window, settings, privacy, level list, level 1 won, level 2 lost, pages,
/// and the won level still marked after the program starts again. The game state is read
/// from the running program to know when each window is up.
/// </summary>
public sealed class MenuFlowWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public MenuFlowWindowTests() => Directory.CreateDirectory(_folder);

    private string DataFolder => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_player_clicks_through_the_menus_wins_level_1_loses_level_2_and_finds_the_win_after_a_restart()
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        Assert.True(XWindow.Available(), "the window tests need xdotool");
        ShortLevels();

        var first = Launch(previous: null);
        var (window, menu) = (first.Window, first.Menu);
        WaitFor(() => menu.MenuMain!.FindChild("OmbrelButton")!.ActiveSelf, "the Ombrel button");
        Shot(window, "01-main");
        window.Click(At(menu.MenuMain!, "Links/Settings"));
        WaitFor(() => menu.MenuSettings!.ActiveSelf, "the settings window");
        Shot(window, "02-settings");
        window.Click(At(menu.MenuSettings!, "Window/Back"));
        WaitFor(() => menu.MenuMain!.ActiveSelf, "the main window after the settings");
        window.Click(At(menu.MenuMain!, "Links/Privacy"));
        WaitFor(() => menu.MenuPrivacy!.ActiveSelf, "the privacy window");
        Shot(window, "03-privacy");
        window.Click(At(menu.MenuPrivacy!, "Window/Ads"));
        WaitFor(() => menu.MenuPrivacyADs!.ActiveSelf, "the ads privacy window");
        Shot(window, "04-privacy-ads");
        window.Click(At(menu.MenuPrivacyADs!, "Window/Back"));
        WaitFor(() => menu.MenuPrivacy!.ActiveSelf, "the privacy window again");
        window.Click(At(menu.MenuPrivacy!, "Window/Back"));
        WaitFor(() => menu.MenuMain!.ActiveSelf, "the main window again");

        window.Click(At(menu.MenuMain!, "Play"));
        WaitFor(() => menu.MenuSelectLevel!.ActiveSelf, "the level list");
        Shot(window, "05-levels");
        window.Click(At(GodScript.MapsInMenu[0].GameObject));
        var level = menu.TemblaGame;
        WaitFor(() => level.Tutorial.ActiveSelf, "the tutorial of level 1");
        Thread.Sleep(1200);
        Shot(window, "06-tutorial");
        ClickUntil(window, new Vector2(540f, 1890f), () => !level.Tutorial.ActiveSelf, "level 1 to start");
        PlayChainsUntil(window, level, () => Score(level) >= 60 || menu.MenuWin!.ActiveSelf);

        var win = menu.MenuWin!.GetComponent<MenuWin>()!;
        WaitFor(() => menu.MenuWin.ActiveSelf, "the level-complete window");
        WaitFor(() => win.CurrentScoreField!.Text == level.ScoreCurrent.Text && win.star1Go!.ActiveSelf, "the score to count up");
        Thread.Sleep(800);
        Shot(window, "08-level-complete");
        Assert.Equal("1", win.LevelNumberField!.Text);
        Assert.Equal(level.ScoreCurrent.Text, win.BestScoreField!.Text);

        window.Click(At(win.NextButton!.GameObject));
        WaitFor(() => !menu.MenuWin.ActiveSelf && level.LevelCurrent.Text == "2", "level 2 to begin");
        ClickUntil(window, At(menu.PanelTop, "Bottom/Pause"), () => menu.MenuPause!.ActiveSelf, "the pause window");
        Shot(window, "09-pause");
        window.Click(At(menu.MenuPause!, "Window/Resume"));
        WaitFor(() => !menu.MenuPause!.ActiveSelf, "the game to resume");
        WaitFor(() => menu.MenuGameOver!.ActiveSelf, "the game-over window");
        Thread.Sleep(300);
        Shot(window, "10-game-over");
        var lost = menu.MenuGameOver!.GetComponent<MenuWin>()!;
        Assert.Equal(("2", "1000000"), (lost.LevelNumberField!.Text, lost.TargetScoreField!.Text));

        window.Click(At(menu.MenuGameOver, "Window/Buttons/Leave"));
        WaitFor(() => menu.MenuSelectLevel!.ActiveSelf, "the level list after leaving");
        AssertWonTile();
        window.Click(At(menu.MenuSelectLevel!, "Pager/Next"));
        WaitFor(() => PageShown(menu) == "2", "page 2");
        window.Click(At(menu.MenuSelectLevel!, "Pager/Previous"));
        WaitFor(() => PageShown(menu) == "1", "page 1 again");
        Quit(first);

        var second = Launch(previous: menu);
        second.Window.Click(At(second.Menu.MenuMain!, "Play"));
        WaitFor(() => second.Menu.MenuSelectLevel!.ActiveSelf, "the level list after the restart");
        AssertWonTile();
        Shot(second.Window, "11-levels-after-restart");
        Quit(second);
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
        (maps[0].LimitTime, maps[0].TargetScore) = (9f, 30);
        (maps[1].LimitTime, maps[1].TargetScore) = (4f, 1_000_000);
        files.SaveAllLevels(maps);
    }

    private (XWindow Window, GodScript Menu, Thread Game, Func<int> ExitCode) Launch(GodScript? previous)
    {
        int code = -1;
        // A frame cap ends a run that a failed step left behind.
        var game = new Thread(() => code = Program.Main(["--size", "540x960", "--frames", "6000", "--data-dir", DataFolder])) { IsBackground = true };
        game.Start();
        WaitFor(() => GodScript.Instance is { } god && god != previous && god.MenuMain is { ActiveSelf: true }, "the main window");
        var window = XWindow.Find(Patience);
        Thread.Sleep(500);
        return (window, GodScript.Instance!, game, () => code);
    }

    private static void Quit((XWindow Window, GodScript Menu, Thread Game, Func<int> ExitCode) run)
    {
        run.Window.Click(At(run.Menu.MenuSelectLevel!, "Home"));
        WaitFor(() => run.Menu.MenuMain!.ActiveSelf, "the main window before quitting");
        run.Window.Key("Escape");
        Assert.True(run.Game.Join(Patience), "Escape in the main window did not end the program");
        Assert.Equal(0, run.ExitCode());
    }

    // Drags chains of three items of one colour, read from the running board, until done.
    private void PlayChainsUntil(XWindow window, TemblaScript level, Func<bool> done)
    {
        var until = DateTime.UtcNow + Patience;
        bool shot = false;
        while (!done() && DateTime.UtcNow < until)
        {
            if (FindChain(level) is { } chain)
            {
                window.Drag(chain);
                if (!shot)
                {
                    Shot(window, "07-playing");
                    shot = true;
                }
            }

            Thread.Sleep(700);
        }

        Assert.True(done(), $"no win by mouse: the score stayed at {level.ScoreCurrent.Text}");
    }

    private static Vector2[]? FindChain(TemblaScript level)
    {
        var camera = level.Scene.MainCamera!;
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                if (ChainFrom(x, y) is { } cells)
                {
                    return [.. cells.Select(c => camera.WorldToScreen(c.Transform.Position))];
                }
            }
        }

        return null;
    }

    private static Fruit[]? ChainFrom(int x, int y)
    {
        var first = Fruit.FruitMap[x, y];
        if (first is null)
        {
            return null;
        }

        foreach (var second in Neighbours(first))
        {
            foreach (var third in Neighbours(second))
            {
                if (third != first && third.ColorId == first.ColorId && second.ColorId == first.ColorId)
                {
                    return [first, second, third];
                }
            }
        }

        return null;
    }

    private static IEnumerable<Fruit> Neighbours(Fruit item)
    {
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                int x = item.X + dx, y = item.Y + dy;
                if ((dx, dy) != (0, 0) && x >= 0 && x < Fruit.dimensionX && y >= 0 && y < Fruit.dimensionY && Fruit.FruitMap[x, y] is { } other)
                {
                    yield return other;
                }
            }
        }
    }

    private static int Score(TemblaScript level) => int.Parse(level.ScoreCurrent.Text, CultureInfo.InvariantCulture);

    private static string PageShown(GodScript menu)
    {
        var list = menu.LevelList;
        return Enumerable.Range(0, list.ChildCount).Select(list.GetChild).FirstOrDefault(p => p.GameObject.ActiveSelf)?.GameObject.Name ?? "";
    }
}
