/*
 * Runs whole levels through the game's own frames and checks their course: start delay, falling
 * items, stars, countdown, win or loss, tutorial and back key. Most tests start a game, play a map
 * made by TestGame.Record or taken from the menu, step until a state is reached and then read the
 * level, the menu windows and the settings. Stars are awarded on a release, so tests that add
 * score follow it with one, mostly through ReleaseOverNothing. Board lists the items under the
 * fruit parent and also serves the special item tests.
 */
using Orchard.Game.SceneData;
using Orchard.Platform.Input;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

public class LevelControllerTests
{
    [Fact]
    public void Starting_a_level_resets_the_display_and_fills_the_board()
    {
        using var game = TestGame.Start();
        var map = TestGame.Record(level: 7, target: 2300, time: 60f, freeze: 2, bombs: 1, stripes: 1);
        // Without waiting for the start the level is still in its delay, which is why IsPause
        // holds below although the board is already filled.
        game.Play(map, waitForStart: false);
        Assert.Equal("7", game.Level.LevelCurrent.Text);
        Assert.Equal("2300", game.Level.ScoreGoal.Text);
        Assert.Equal("0", game.Level.ScoreCurrent.Text);
        Assert.Equal("0", game.Level.ItemsCount.Text);
        Assert.Equal(1f, game.Level.TimeBar.FillAmount);
        Assert.False(game.Level.Star1.ActiveSelf);
        Assert.True(game.Level.IsPause);
        var items = Board(game);
        Assert.Equal(49, items.Count);
        // Colours come from the first five entries of the map's Fruits.
        Assert.All(items, f => Assert.Contains(f.ColorId, map.Fruits[..5]));
        Assert.Equal(2, items.Count(f => f.ItemType == boosterItemTypes.Freeze));
        Assert.Equal(1, items.Count(f => f.ItemType == boosterItemTypes.Bomb));
        // The map asks for a number of stripes but not for their direction, so either kind counts.
        Assert.Equal(1, items.Count(f => f.ItemType is boosterItemTypes.StripeHorizontal or boosterItemTypes.StripeVertical));
    }

    [Fact]
    public void Items_fall_into_their_columns_and_rest_in_row_order()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record());
        game.Settle();
        for (int x = 0; x < 7; x++)
        {
            // Rows have to be visited from the bottom up, because each height is measured from the
            // centre of the item below, and for row 0 from the floor. The first gap is therefore
            // about a radius and the later ones about a diameter.
            float below = BoardScene.FloorTop;
            for (int y = 0; y < 7; y++)
            {
                var item = Fruit.FruitMap[x, y]!;
                var p = item.Transform.LocalPosition;
                Assert.InRange(p.X, game.Level.SpawnPoint(x, 0).X - 0.05f, game.Level.SpawnPoint(x, 0).X + 0.05f);
                // Stacked on the floor or on the item below, about a diameter apart.
                Assert.InRange(p.Y - below, y == 0 ? 0.25f : 0.52f, y == 0 ? 0.35f : 0.62f);
                below = p.Y;
            }
        }
    }

    /// <summary>
    /// The index is the level divided by five, rounded down, modulo the number of pictures: 19
    /// gives 3, 20 gives 4 and wraps to 0 with four pictures, and 499 gives 99, which is 4 with
    /// five.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(5, 4, 1)]
    [InlineData(9, 4, 1)]
    [InlineData(19, 4, 3)]
    [InlineData(20, 4, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(26, 5, 0)]
    [InlineData(499, 5, 4)]
    public void The_background_changes_every_five_levels_and_wraps(int level, int pictures, int expected)
    {
        Assert.Equal(expected, TemblaScript.BackgroundIndex(level, pictures));
    }

    [Fact]
    public void The_background_of_the_level_is_shown()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(level: 12), waitForStart: false);
        var pictures = game.Level.BackGroundSprite;
        Assert.Same(pictures[TemblaScript.BackgroundIndex(12, pictures.Length)], game.Level.GameBackGround.Picture);
    }

    /// <summary>
    /// Each threshold is tried one point below and exactly on it. For a target of 1500 the stars
    /// come at 1500, 2025 and 2625, which is 1, 1.35 and 1.75 times the target. A target of 0 puts
    /// all three at 0, so an empty score earns three stars.
    /// </summary>
    [Theory]
    [InlineData(1500, 1499, 0)]
    [InlineData(1500, 1500, 1)]
    [InlineData(1500, 2024, 1)]
    [InlineData(1500, 2025, 2)]
    [InlineData(1500, 2624, 2)]
    [InlineData(1500, 2625, 3)]
    [InlineData(0, 0, 3)]
    public void A_release_awards_the_stars_the_score_has_reached(int target, int score, int stars)
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(target: target));
        game.Level.AddScore(score);
        ReleaseOverNothing(game);
        Assert.Equal(stars, game.Level.CurrentStars);
        Assert.Equal(stars >= 1, game.Level.Star1.ActiveSelf);
        Assert.Equal(stars >= 2, game.Level.Star2.ActiveSelf);
        Assert.Equal(stars >= 3, game.Level.Star3.ActiveSelf);
    }

    [Fact]
    public void Stars_never_go_down_within_a_level_and_a_lower_score_loses_at_time_out()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(target: 1500, time: 2f));
        game.Level.AddScore(1500);
        ReleaseOverNothing(game);
        // The score drops to 900, under the target of 1500. The star already won stays, but win or
        // loss is decided by the score at time out, so the level ends as a loss with a star
        // showing.
        game.Level.AddScore(-600);
        ReleaseOverNothing(game);
        Assert.Equal(1, game.Level.CurrentStars);
        Assert.True(game.Level.Star1.ActiveSelf);
        game.StepUntil(() => game.Level.IsPause, 200);
        Assert.True(game.Menu.MenuGameOver!.ActiveSelf);
        Assert.False(game.Menu.MenuWin!.ActiveSelf);
    }

    [Fact]
    public void The_time_bar_shows_the_time_before_each_frame_and_the_level_ends_on_the_first_frame_at_zero()
    {
        using var game = TestGame.Start();
        // A sixteenth of a second is exact in binary, so 0.25 s runs out in four frames with no
        // rounding and the bars can be compared for equality.
        game.Clock.Step = 1f / 16f;
        game.Play(TestGame.Record(time: 0.25f));
        // The frame that ends the delay does not count down yet.
        Assert.Equal(0.25f, game.Level.Countdown);
        float[] bars = new float[4];
        for (int i = 0; i < 4; i++)
        {
            Assert.False(game.Level.IsPause);
            game.Step();
            // The bar is filled before the frame's time is taken off: the first frame shows 1 and
            // the fourth shows 0.25, although the countdown is then 0.
            bars[i] = game.Level.TimeBar.FillAmount;
        }

        Assert.Equal([1f, 0.75f, 0.5f, 0.25f], bars);
        Assert.True(game.Level.IsPause);
        // LevelStarted stays true after the end, so it does not tell by itself whether a level is
        // still running.
        Assert.True(game.Level.LevelStarted);
        Assert.Equal(0f, game.Level.Countdown);
    }

    [Fact]
    public void Level_2_starts_after_a_second_and_runs_out_63_seconds_later_as_a_loss()
    {
        using var game = TestGame.Start();
        var map = game.Menu.GetLevel(2)!;
        game.Menu.StartLevelAtOnce(map);
        int start = game.Host.Time.FrameCount;
        int delay = game.StepUntil(() => game.Level.LevelStarted, 100);
        Assert.InRange(delay, 60, 61);
        int played = game.StepUntil(() => game.Level.IsPause, 5000);
        // At 60 frames a second, 1 s of delay and 63 s of play make 64 × 60 = 3840 frames, with
        // five allowed either way. Frames the host ran before the level count too, through start.
        Assert.InRange(start + delay + played, 3835, 3845);
        Assert.True(game.Menu.MenuGameOver!.ActiveSelf);
        Assert.False(map.Win);
        Assert.Equal(0, game.Settings.GetInt("MaxWinLevel"));
        Assert.Empty(Board(game));
    }

    [Fact]
    public void A_win_records_the_result_unlocks_the_next_level_and_shows_the_level_complete_window()
    {
        using var game = TestGame.Start();
        var map = game.Menu.GetLevel(1)!;
        // A record above the score reached here shows that a win does not overwrite a better
        // result.
        map.HightScore = 9999;
        game.Menu.StartLevelAtOnce(map);
        game.Step(61);
        // Level 1 waits for a tap on its tutorial, and this press is that tap. It is held while
        // the score is added, so the release afterwards is what counts the stars.
        game.Input.Press(new(540, 1500));
        game.Step(3);
        game.Level.AddScore(2100);
        game.Input.Release();
        game.Step();
        Assert.Equal(2, game.Level.CurrentStars);
        game.StepUntil(() => game.Level.IsPause, 5000);
        Assert.True(map.Win);
        Assert.Equal(2, map.Stars);
        Assert.Equal(9999, map.HightScore);
        Assert.False(game.Menu.GetLevel(2)!.Locked);
        Assert.True(game.Menu.GetLevel(3)!.Locked);
        // The menu's value and the stored one are checked separately, since the stored one is what
        // a later run can read.
        Assert.Equal(1, game.Menu.MaxWinLevel);
        Assert.Equal(1, game.Settings.GetInt("MaxWinLevel"));
        Assert.True(game.Menu.MenuWin!.ActiveSelf);
    }

    [Fact]
    public void The_level_1_tutorial_waits_for_a_tap_that_starts_no_chain()
    {
        using var game = TestGame.Start();
        game.Menu.StartLevelAtOnce(game.Menu.GetLevel(1)!);
        // More than three times the start delay passes, to show that the tutorial does not end by
        // itself.
        game.Step(200);
        Assert.True(game.Level.Tutorial.ActiveSelf);
        Assert.False(game.Level.LevelStarted);
        game.Input.Press(game.CellOnScreen(3, 3));
        game.Step();
        // The start comes one frame after the press is seen, not in the same frame.
        Assert.False(game.Level.LevelStarted);
        game.Step();
        Assert.True(game.Level.LevelStarted);
        Assert.False(game.Level.Tutorial.ActiveSelf);
        // The finger that dismissed the tutorial is still down and now crosses three cells. A
        // press that began before the start must not select them.
        for (int y = 2; y <= 4; y++)
        {
            game.Input.Move(game.CellOnScreen(3, y));
            game.Step();
        }

        Assert.Empty(game.Level.ListOfSelectedFruits);
        game.Input.Release();
        game.Step();
        Assert.Equal(0, game.Level.CurrentScore);
        Assert.Equal("0", game.Level.ItemsCount.Text);
        // A link or a clearing would be heard, so only the click and the sounds of falling items
        // may have been played.
        Assert.DoesNotContain(game.Played, s => s is not "click" && !s.StartsWith("drop", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tutorial_hand_starts_its_swipe_from_the_same_place_at_every_showing()
    {
        using var game = TestGame.Start();
        var hand = TestGame.Find(game.Level.Tutorial, "Card/Demo/Hand").Transform;
        var starts = new List<System.Numerics.Vector3>();
        for (int showing = 0; showing < 6; showing++)
        {
            game.Menu.StartLevelAtOnce(game.Menu.GetLevel(1)!);
            game.StepUntil(() => game.Level.Tutorial.ActiveSelf, 200);
            starts.Add(hand.LocalPosition);
            // The tap comes at another moment of the swipe each time, the hand part of the way along.
            game.Step(70 + showing * 11);
            game.Input.Press(game.CellOnScreen(3, 3));
            game.Step();
            game.Input.Release();
            game.StepUntil(() => game.Level.LevelStarted, 10);
        }

        Assert.All(starts, p => Assert.Equal(starts[0], p));
    }

    [Fact]
    public void The_back_key_does_nothing_during_the_start_delay_then_pauses_and_resumes()
    {
        using var game = TestGame.Start();
        game.Menu.StartLevelAtOnce(TestGame.Record());
        game.Step(10);
        game.Input.KeyDown(Key.Escape);
        game.Step();
        // IsPause is already true during the delay, so the pause window is what tells a real pause
        // apart. Neither the key nor a direct call may open it.
        game.Level.Pause(true);
        Assert.False(game.Level.PauseUI.ActiveSelf);
        Assert.True(game.Level.IsPause);
        game.StepUntil(() => game.Level.LevelStarted, 100);
        // The ignored key press must not be kept and applied once the level runs.
        Assert.False(game.Level.IsPause);
        float left = game.Level.Countdown;

        game.Input.KeyDown(Key.Escape);
        game.Step();
        Assert.True(game.Level.IsPause);
        Assert.True(game.Level.PauseUI.ActiveSelf);
        game.Step(30);
        // Thirty paused frames would cost 0.5 s if they counted. The 0.02 s allowed covers one
        // frame of 1/60 s, the one in which the key is handled.
        Assert.InRange(left - game.Level.Countdown, 0f, 0.02f);

        game.Input.KeyDown(Key.Escape);
        game.Step();
        Assert.False(game.Level.IsPause);
        Assert.False(game.Level.PauseUI.ActiveSelf);
    }

    [Fact]
    public void The_back_key_is_ignored_while_a_result_window_shows()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(time: 0.5f));
        game.StepUntil(() => game.Level.IsPause, 100);
        game.Input.KeyDown(Key.Escape);
        game.Step();
        Assert.False(game.Level.PauseUI.ActiveSelf);
        Assert.True(game.Level.IsPause);
    }

    /// <summary>
    /// Lists items by their parent object, not by the map, and leaves out those whose destruction
    /// is pending. An item being cleared is still in the list until then, so callers that care must
    /// check IsDestroing themselves.
    /// </summary>
    internal static List<Fruit> Board(TestGame game)
    {
        var list = new List<Fruit>();
        var parent = game.Level.ParentOfFruits;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var item = parent.GetChild(i).GameObject;
            if (!item.IsDestroyPending && item.GetComponent<Fruit>() is { } fruit)
            {
                list.Add(fruit);
            }
        }

        return list;
    }

    /// <summary>
    /// Presses and releases at a point beside the board, so no item is selected and the release
    /// does nothing but award stars. Each half needs its own frame to be seen.
    /// </summary>
    private static void ReleaseOverNothing(TestGame game)
    {
        game.Input.Press(new(540, 1880));
        game.Step();
        game.Input.Release();
        game.Step();
    }
}
