/*
 * Plays the game with simulated keys, pad buttons and pointer moves, and checks where the focus
 * ring and the board cursor end up. A test starts a game on the menu or a ready board from
 * ChainTests.Board, sends input, then reads the focus, the cursor or which windows are active.
 * Input through Hands steps the frame itself, while input set directly on game.Input is followed
 * here by a game.Step. Steps count y upwards, so (0, -1) is the down arrow. The level buttons and
 * the fruit are reached through static members, so they are read after the game that fills them
 * has started.
 */
using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Tests.Gameplay;
using Orchard.Tests.Support;

namespace Orchard.Tests.Input;

/// <summary>Playing without a mouse: the focus ring in the menus, the cursor on the board, the back key.</summary>
public class KeyboardAndGamepadTests
{
    /// <summary>
    /// Goes from the main menu to a won level 1 and on to level 2 with one device. Each FocusOn
    /// walks the ring as a player would and fails if the button can't be reached within its step
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void A_new_player_wins_level_1_without_touching_the_mouse(string device)
    {
        var hands = Hands.Of(device);
        using var game = TestGame.Start();
        var main = game.Menu.MenuMain!;
        hands.FocusOn(game, TestGame.Find(main, "Play").GetComponent<Button>()!);
        hands.Confirm(game);
        Assert.True(game.Menu.MenuSelectLevel!.ActiveSelf);

        // The list is indexed from zero, so level 1 is entry 0.
        hands.FocusOn(game, GodScript.MapsInMenu[0].GameObject.GetComponent<Button>()!);
        hands.Confirm(game);
        Assert.Equal(1, game.Level.CurrentLevel.Level);
        Assert.True(game.Level.Tutorial.ActiveSelf);
        game.Step(70);
        // Confirm here dismisses the tutorial card; the level counts as started after that.
        hands.Confirm(game);
        game.StepUntil(() => game.Level.LevelStarted, 10);

        int chains = 0;
        // The loop has no limit of its own: it ends when the win or the game-over window opens,
        // and the assertion after it tells the two apart.
        while (!game.Menu.MenuWin!.ActiveSelf && !game.Menu.MenuGameOver!.ActiveSelf)
        {
            var chain = ChainFinder.Longest();
            // With no chain to draw, a frame must still be stepped. Otherwise the board and the
            // windows would stay as they are and the loop would spin forever.
            if (chain.Count == 0)
            {
                game.Step();
                continue;
            }

            // The order of the cells matters, because the cursor walks from each one to the next
            // with the chain key down.
            hands.Chain(game, [.. chain.Select(f => (f.X, f.Y))]);
            chains++;
            // Let the board refill and come to rest before reading it again.
            game.Step(50);
        }

        Assert.True(game.Menu.MenuWin.ActiveSelf, $"lost level 1 with {game.Level.CurrentScore} points after {chains} chains");
        Assert.True(game.Menu.GetLevel(1)!.Win);
        Assert.False(game.Menu.GetLevel(2)!.Locked);

        // The first step shows the ring, on going on rather than on the share button first in reading order.
        game.Step(60);
        hands.Step(game, 0, -1);
        Assert.Equal("Next", game.Host.Scene.Focus!.Focused?.GameObject.Name);
        hands.Confirm(game);
        game.StepUntil(() => game.Level.CurrentLevel.Level == 2, 300);
    }

    /// <summary>
    /// The rows hold no expected result, because the mouse run supplies it. Painted cells and path
    /// may differ: "over another colour" leaves (2, 1) unpainted but passes through it, and
    /// "stepped back" ends one cell before the last one painted.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int)[]> Paths => new()
    {
        // name, cells painted in the chain colour, the cells the pointer passes in order
        { "straight", [(1, 1), (2, 1), (3, 1)], [(1, 1), (2, 1), (3, 1)] },
        { "diagonal", [(1, 1), (2, 2), (3, 3)], [(1, 1), (2, 2), (3, 3)] },
        { "back and on", [(1, 1), (2, 1), (3, 1)], [(1, 1), (2, 1), (3, 1), (2, 1), (3, 1)] },
        { "stepped back", [(1, 1), (2, 1), (3, 1)], [(1, 1), (2, 1), (3, 1), (2, 1)] },
        { "over another colour", [(1, 1), (3, 1), (4, 1)], [(1, 1), (2, 1), (3, 1), (4, 1)] },
        { "branch from an earlier item", [(2, 2), (3, 2), (3, 3), (2, 3), (1, 3)], [(2, 2), (3, 2), (3, 3), (2, 3), (1, 3)] },
    };

    /// <summary>
    /// Makes the mouse the reference for the keys: the same path is drawn by each on its own board,
    /// and the results must match. A change to the chain rules for one device alone fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_cursor_chain_follows_the_pointer_rules_step_for_step(string name, (int, int)[] painted, (int, int)[] path)
    {
        // The name just labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        var byMouse = Outcome(painted, game => game.Swipe(path));
        var byKeys = Outcome(painted, game => Hands.Keyboard.Chain(game, path));
        Assert.Equal(byMouse, byKeys);
    }

    /// <summary>
    /// Sums up a move as the score, the count text, how many painted items are being destroyed and
    /// the number of chain lines. As a tuple, all four are compared in one assertion.
    /// </summary>
    private static (int Score, string Count, int Cleared, int Links) Outcome((int, int)[] painted, Action<TestGame> move)
    {
        using var game = ChainTests.Board();
        ChainTests.Paint(game, painted);
        // The items are collected before the move, since afterwards their cells may be empty or
        // hold other fruit. ToList matters: a lazy query would read the map too late.
        var items = painted.Select(c => Fruit.FruitMap[c.Item1, c.Item2]!).ToList();
        move(game);
        return (game.Level.CurrentScore, game.Level.ItemsCount.Text, items.Count(i => i.IsDestroing), game.Level.Lines.Count);
    }

    /// <summary>
    /// One press of Space both dismisses the card and is still down when the level starts, so the
    /// level could take it for the start of a chain.
    /// </summary>
    [Fact]
    public void The_chain_key_that_dismisses_the_tutorial_draws_no_chain()
    {
        using var game = TestGame.Start();
        game.Menu.StartLevelAtOnce(game.Menu.GetLevel(1)!);
        game.Step(70);
        // KeyHold keeps the key down across the frames until KeyUp, so the press outlasts the
        // card.
        game.Input.KeyHold(Key.Space);
        game.StepUntil(() => game.Level.LevelStarted, 10);
        // Five frames with the key still down give a wrongly started chain time to appear before
        // the release.
        game.Step(5);
        game.Input.KeyUp(Key.Space);
        game.Step(2);
        // An empty selection could also mean a chain that was begun and dropped on release, so the
        // absence of "wrongMatch" is checked as well.
        Assert.Empty(game.Level.ListOfSelectedFruits);
        Assert.DoesNotContain("wrongMatch", game.Played);
    }

    [Fact]
    public void The_tutorial_card_keeps_the_ring_off_the_buttons_under_it()
    {
        using var game = TestGame.Start();
        game.Menu.StartLevelAtOnce(game.Menu.GetLevel(1)!);
        game.Step(70);
        Assert.True(game.Level.Tutorial.ActiveSelf);
        // Steps on both axes are tried, because the first one may merely bring the ring up.
        // Neither may focus a button while the card is open.
        Hands.Keyboard.Step(game, 0, -1);
        Hands.Keyboard.Step(game, 1, 0);
        Assert.Null(game.Host.Scene.Focus!.Focused);
        // With no ring to press, confirm must still reach the card and start the level.
        Hands.Keyboard.Confirm(game);
        game.StepUntil(() => game.Level.LevelStarted, 10);
        Assert.False(game.Level.IsPause);
    }

    [Fact]
    public void A_lost_level_offers_the_retry_first()
    {
        using var game = TestGame.Start();
        // The short time lets the level be lost by waiting, without a chain being drawn.
        game.Play(TestGame.Record(time: 2f));
        Hands.Keyboard.Step(game, 1, 0);
        game.StepUntil(() => game.Menu.MenuGameOver!.ActiveSelf, 600);
        game.Step(60);
        // The first step in the new window shows the ring, so the name read next is the window's
        // opening choice.
        Hands.Keyboard.Step(game, 0, -1);
        Assert.Equal("Restart", game.Host.Scene.Focus!.Focused?.GameObject.Name);
    }

    public static TheoryData<string, string, string> BackSteps => new()
    {
        // window opened from the main window, the window the back key goes to
        { "MenuSettings", "", "MenuMain" },
        { "MenuPrivacy", "", "MenuMain" },
        { "MenuPrivacyADs", "", "MenuPrivacy" },
        { "MenuSelectLevel", "", "MenuMain" },
        { "MenuSettings", "LanguageChooser", "MenuSettings" },
    };

    /// <summary>
    /// Back from a window goes to its parent, but back from an open chooser closes the chooser and
    /// leaves its window.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackSteps))]
    public void The_back_key_leaves_a_sub_window_as_its_back_button_does(string window, string inner, string expected)
    {
        // Each device gets a fresh game, as the back key changes which window is open.
        foreach (var hands in new[] { Hands.Keyboard, Hands.Gamepad })
        {
            using var game = TestGame.Start();
            var open = WindowNamed(game, window);
            game.Menu.ShowWindow(open);
            // An empty inner name leaves the chooser null, and the later check on it then passes
            // as false.
            var chooser = inner.Length > 0 ? open.FindChild(inner)! : null;
            chooser?.SetActive(true);
            hands.Back(game);
            Assert.True(WindowNamed(game, expected).ActiveSelf);
            // The window stays open exactly when it is its own destination. For MenuPrivacyADs,
            // which leads to MenuPrivacy, it must be closed; for MenuSettings with the chooser it
            // must stay.
            Assert.Equal(expected == window, open.ActiveSelf);
            Assert.False(chooser?.ActiveSelf ?? false);
            // Back in a sub-window must be used up there and not also ask the app to quit.
            Assert.False(game.Services.App.QuitRequested);
        }
    }

    [Fact]
    public void The_language_chooser_closes_with_its_close_control()
    {
        using var game = TestGame.Start();
        game.Menu.ShowWindow(game.Menu.MenuSettings!);
        var chooser = game.Menu.MenuSettings!.FindChild("LanguageChooser")!;
        chooser.SetActive(true);
        // The close control is clicked with the mouse and must close the chooser alone, not the
        // settings below it.
        game.Click(chooser, "Window/Close");
        Assert.False(chooser.ActiveSelf);
        Assert.True(game.Menu.MenuSettings.ActiveSelf);
    }

    [Fact]
    public void The_focus_stays_inside_the_topmost_window_and_tab_walks_it_in_reading_order()
    {
        using var game = TestGame.Start();
        game.Menu.ShowWindow(game.Menu.MenuSettings!);
        var chooser = game.Menu.MenuSettings!.FindChild("LanguageChooser")!;
        chooser.SetActive(true);
        game.Step();
        var seen = new List<string>();
        // Ten presses over eight stops run past the end, so the last two show the walk starting
        // again. No settings button among the names shows that the focus stayed in the chooser.
        for (int i = 0; i < 10; i++)
        {
            game.Input.KeyDown(Key.Tab);
            game.Step();
            seen.Add(game.Host.Scene.Focus!.Focused!.GameObject.Name);
        }

        // The first Tab only shows the ring, on the language in force (English); the list row by row, then round again through the close control.
        Assert.Equal(["English", "Russian", "French", "German", "Spanish", "Chinese", "Close", "Auto", "English", "Russian"], seen);
    }

    [Fact]
    public void Down_walks_the_settings_rows_in_order_the_slider_included()
    {
        using var game = TestGame.Start();
        game.Menu.ShowWindow(game.Menu.MenuSettings!);
        game.Step();
        var seen = new List<string>();
        // Seven steps for six rows: the extra one shows that down stops at Back, where Tab would
        // go round.
        for (int i = 0; i < 7; i++)
        {
            Hands.Keyboard.Step(game, 0, -1);
            seen.Add(game.Host.Scene.Focus!.Focused!.GameObject.Name);
        }

        Assert.Equal(["Music", "Sound", "Hints", "Track", "LanguageSlot", "Back", "Back"], seen);
    }

    [Fact]
    public void A_mouse_press_hides_the_ring_and_the_next_key_brings_it_back_where_it_was()
    {
        using var game = TestGame.Start();
        var focus = game.Host.Scene.Focus!;
        // The first step shows the ring and the second can move it on, which helps tell a
        // remembered place from a fresh start.
        Hands.Keyboard.Step(game, 0, -1);
        Hands.Keyboard.Step(game, 0, -1);
        var focused = focus.Focused;
        Assert.NotNull(focused);
        game.Input.Press(new System.Numerics.Vector2(5, 5));
        game.Step();
        Assert.Null(focus.Focused);
        game.Input.Release();
        game.Step();
        // This is a down arrow again, yet the same button is expected: the first key after the
        // mouse brings the ring back without moving it.
        Hands.Keyboard.Step(game, 0, -1);
        Assert.Same(focused, focus.Focused);
    }

    [Fact]
    public void While_a_level_runs_the_arrows_move_the_cursor_and_not_the_focus()
    {
        using var game = ChainTests.Board();
        // The first arrow shows the cursor and the second moves it one cell right, so ending on
        // (4, 3) means it appeared on (3, 3).
        Hands.Keyboard.Step(game, 1, 0);
        Hands.Keyboard.Step(game, 1, 0);
        Assert.Null(game.Host.Scene.Focus!.Focused);
        Assert.Equal((4, 3), (game.Level.Cursor!.X, game.Level.Cursor.Y));
        Assert.True(game.Level.Cursor.Marker.ActiveSelf);
        // Pausing hands the arrows over from the board to the menu: the cursor marker goes, and
        // the next step shows the ring on Resume.
        Hands.Keyboard.Back(game);
        Assert.True(game.Level.PauseUI.ActiveSelf);
        Assert.False(game.Level.Cursor.Marker.ActiveSelf);
        Hands.Keyboard.Step(game, 0, -1);
        Assert.Equal("Resume", game.Host.Scene.Focus.Focused!.GameObject.Name);
        Hands.Keyboard.Confirm(game);
        Assert.False(game.Level.PauseUI.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_level_list_opens_with_the_ring_on_the_level_to_play_next_and_enter_plays_it(int won)
    {
        using var game = TestGame.Start();
        // Opens one level more than were won. For won = 2, levels 1 and 2 are won and level 3 is
        // unlocked but not won, so entry 2 of the list should have the ring.
        for (int level = 1; level <= won + 1; level++)
        {
            var map = game.Menu.GetLevel(level)!;
            map.Locked = false;
            map.Win = level <= won;
            // Passes the changed map to its button, which was set up before the change.
            GodScript.MapsInMenu[level - 1].SetupLevel(map);
        }

        Hands.Keyboard.FocusOn(game, TestGame.Find(game.Menu.MenuMain!, "Play").GetComponent<Button>()!);
        Hands.Keyboard.Confirm(game);
        game.Step();
        // No arrow is pressed in the list: opening it with a key is enough for the ring to show.
        Assert.Same(GodScript.MapsInMenu[won].GameObject.GetComponent<Button>(), game.Host.Scene.Focus!.Focused);
        Hands.Keyboard.Confirm(game);
        Assert.Equal(won + 1, game.Level.CurrentLevel.Level);
    }

    /// <summary>
    /// Levels 5 and 8 are the two ends of a row, so stepping outwards stays put and does not wrap
    /// to 4 or 9. Up from the top row reaches Home; down from the bottom row reaches Previous or
    /// Next, whichever is on that side.
    /// </summary>
    [Theory]
    // the level whose button has the ring, the step (y up), the button it goes to
    [InlineData("5", -1, 0, "5")]
    [InlineData("8", 1, 0, "8")]
    [InlineData("5", 1, 0, "6")]
    [InlineData("1", 0, 1, "Home")]
    [InlineData("4", 0, 1, "Home")]
    [InlineData("17", 0, -1, "Previous")]
    [InlineData("20", 0, -1, "Next")]
    public void In_the_level_list_the_arrows_go_only_where_they_point(string from, int dx, int dy, string to)
    {
        using var game = TestGame.Start();
        game.Menu.ShowWindow(game.Menu.MenuSelectLevel!);
        game.Step();
        Hands.Keyboard.FocusOn(game, GodScript.MapsInMenu[int.Parse(from, System.Globalization.CultureInfo.InvariantCulture) - 1].GameObject.GetComponent<Button>()!);
        Hands.Keyboard.Step(game, dx, dy);
        Assert.Equal(to, game.Host.Scene.Focus!.Focused!.GameObject.Name);
    }

    /// <summary>
    /// Ring and cursor agree in all rows but the mouse followed by confirm, where the board cursor
    /// shows and the menu ring does not.
    /// </summary>
    public static TheoryData<string, string[], bool, bool> DeviceTurns => new()
    {
        // what the player does, one after the other; whether the ring and the cursor show at the end
        { "the mouse alone", ["move", "press", "move"], false, false },
        { "a resting hand on the mouse alone", ["jitter", "jitter"], false, false },
        { "an arrow", ["arrow"], true, true },
        { "an arrow, then the mouse moves", ["arrow", "move"], false, false },
        { "an arrow, then the hand on the mouse jitters", ["arrow", "jitter"], true, true },
        { "an arrow, then a mouse press", ["arrow", "press"], false, false },
        { "the mouse, then an arrow", ["move", "arrow"], true, true },
        // Enter presses only a ring the player can see; on the board it shows where a chain would start.
        { "the mouse, then the confirm key", ["move", "confirm"], false, true },
        { "the d-pad", ["pad"], true, true },
        { "the d-pad, then the mouse moves", ["pad", "move"], false, false },
    };

    /// <summary>
    /// Plays the same turns twice, first on the main menu for the ring and then on a board for the
    /// cursor.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeviceTurns))]
    public void The_ring_and_the_cursor_show_while_the_keys_are_in_use_and_hide_when_the_mouse_is(string name, string[] turns, bool ring, bool shown)
    {
        _ = name;
        // The block disposes the menu game before the board is started, so the two never run
        // together.
        using (var game = TestGame.Start())
        {
            Take(game, turns);
            Assert.Equal(ring, game.Host.Scene.Focus!.Focused is not null);
            // Nothing was pressed unseen.
            Assert.True(game.Menu.MenuMain!.ActiveSelf);
        }

        using var board = ChainTests.Board();
        var cursor = board.Level.Cursor!;
        Take(board, turns);
        Assert.Equal(shown, cursor.Marker.ActiveSelf);
        Assert.Equal(shown, cursor.IsShown);
    }

    [Fact]
    public void The_first_arrow_after_the_mouse_shows_the_cursor_where_it_was_and_the_next_moves_it()
    {
        using var game = ChainTests.Board();
        var cursor = game.Level.Cursor!;
        Hands.Keyboard.Step(game, 1, 0);
        Hands.Keyboard.Step(game, 1, 0);
        Assert.Equal((4, 3), (cursor.X, cursor.Y));
        // The mouse hides the marker but must not reset the cell, which the next two steps rely
        // on.
        Take(game, ["move"]);
        Assert.False(cursor.Marker.ActiveSelf);
        Hands.Keyboard.Step(game, 0, 1);
        Assert.True(cursor.Marker.ActiveSelf);
        Assert.Equal((4, 3), (cursor.X, cursor.Y));
        Hands.Keyboard.Step(game, 0, 1);
        Assert.Equal((4, 4), (cursor.X, cursor.Y));
    }

    [Fact]
    public void A_level_started_with_the_mouse_after_keys_on_the_last_one_shows_no_cursor()
    {
        using var game = ChainTests.Board();
        Hands.Keyboard.Step(game, 1, 0);
        Assert.True(game.Level.Cursor!.Marker.ActiveSelf);
        Hands.Keyboard.Back(game);
        // The restart is clicked, so the mouse is the last device used before the new level,
        // although keys were used in the old one.
        game.Click(game.Level.PauseUI, "Window/Restart");
        game.StepUntil(() => game.Level.LevelStarted, 300);
        // The pointer keeps moving, 4 pixels a frame, and each frame is checked: a cursor that
        // flashed up briefly would be missed by one check at the end.
        for (int frame = 0; frame < 120; frame++)
        {
            game.Input.Move(new Vector2(300 + frame * 4, 900));
            game.Step();
            Assert.False(game.Level.Cursor.Marker.ActiveSelf, $"the cursor showed {frame} frames into a level the mouse started");
            Assert.Null(game.Host.Scene.Focus!.Focused);
        }
    }

    /// <summary>Plays the turns a frame each after a frame at rest, the pointer starting in the middle of the screen.</summary>
    private static void Take(TestGame game, string[] turns)
    {
        var pointer = new Vector2(540, 960);
        // Placing the pointer is itself a move, so it is done and settled before the first turn.
        game.Input.Move(pointer);
        game.Step(2);
        foreach (string turn in turns)
        {
            switch (turn)
            {
                case "move":
                    // A real move is 50 pixels long (40 across, 30 down) and is kept, so repeated
                    // moves go on from there.
                    pointer += new Vector2(40, 30);
                    game.Input.Move(pointer);
                    game.Step();
                    break;
                case "jitter":
                    // A jitter is under 4 pixels and is not stored in pointer, so a second one in
                    // a row lands on the same spot.
                    game.Input.Move(pointer + new Vector2(3, -2));
                    game.Step();
                    break;
                case "press":
                    // A corner where no button is.
                    pointer = new Vector2(5, 5);
                    game.Input.Press(pointer);
                    game.Step();
                    game.Input.Release();
                    game.Step();
                    break;
                case "arrow":
                    Hands.Keyboard.Step(game, 0, -1);
                    break;
                case "pad":
                    Hands.Gamepad.Step(game, 0, -1);
                    break;
                // The "confirm" turn comes here, as would any word not listed above.
                default:
                    game.Input.KeyDown(Key.Enter);
                    game.Step();
                    break;
            }
        }
    }

    /// <summary>
    /// Any name not listed gives the level list, which is how "MenuSelectLevel" is found.
    /// </summary>
    private static GameObject WindowNamed(TestGame game, string name) => name switch
    {
        "MenuMain" => game.Menu.MenuMain!,
        "MenuSettings" => game.Menu.MenuSettings!,
        "MenuPrivacy" => game.Menu.MenuPrivacy!,
        "MenuPrivacyADs" => game.Menu.MenuPrivacyADs!,
        _ => game.Menu.MenuSelectLevel!,
    };

    /// <summary>
    /// The chooser is opened with the mouse, so no ring shows until the step. That step must show
    /// it on French, not on the first language or on a neighbour of French.
    /// </summary>
    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void The_language_chooser_opens_with_the_ring_on_the_language_in_force(string device)
    {
        var hands = Hands.Of(device);
        using var game = TestGame.Start(language: SystemLanguage.French);
        var settings = game.Menu.MenuSettings!;
        game.Menu.ShowWindow(settings);
        game.Click(settings, "Window/LanguageSlot");
        game.Step(5);
        hands.Step(game, 0, 1);
        Assert.Equal("French", game.Host.Scene.Focus!.Focused?.GameObject.Name);
    }
}
