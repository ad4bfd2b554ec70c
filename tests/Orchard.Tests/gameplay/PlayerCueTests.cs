/*
 * Checks the signs shown around the board during play and the star total in the level list. The
 * countdown test follows the TimeWarning on the top panel and counts its ticks in the log of
 * played sounds. The reward test holds a chain of a given length, reads the ChainReward badge and
 * then compares it with the special item the release really leaves on the board. The level list
 * test changes stars while the window is open and expects the label to follow.
 */
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

/// <summary>What tells a player what is going on: seconds left, the reward of a held chain, linked items, stars won.</summary>
public class PlayerCueTests
{
    [Fact]
    public void The_bar_shows_the_seconds_left_and_the_last_ten_pulse_with_one_tick_each()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(time: 14.5f));
        var warning = game.Menu.PanelTop.GetComponent<TimeWarning>()!;
        // The seconds are rounded up, so 14.5 shows as 15 and 0 appears when the time is really
        // over.
        Assert.Equal("15", warning.Seconds.Text);
        Assert.False(warning.IsWarning);

        game.StepUntil(() => warning.IsWarning, 400);
        Assert.Equal("10", warning.Seconds.Text);
        Assert.Equal(1, Ticks(game));
        float widest = 1f;
        // The condition runs on every frame and doubles as the sampler of the bar's scale, so the
        // five seconds between 10 and 5 are all looked at.
        game.StepUntil(() =>
        {
            widest = Math.Max(widest, warning.Bar.LocalScale.X);
            return game.Level.Countdown <= 5f;
        }, 400);
        Assert.InRange(widest, 1f + TimeWarning.PulseGrowth * 0.8f, 1f + TimeWarning.PulseGrowth);
        // One tick each for 10, 9, 8, 7, 6 and 5.
        Assert.Equal(6, Ticks(game));

        game.Level.Pause(true);
        // Five seconds of frames pass in the pause. They must add no tick, and the bar must return
        // to its plain width.
        game.Step(300);
        Assert.Equal(6, Ticks(game));
        Assert.False(warning.IsWarning);
        Assert.Equal(1f, warning.Bar.LocalScale.X);
        game.Level.Pause(false);
        game.StepUntil(() => game.Menu.MenuGameOver!.ActiveSelf, 400);
        // After the pause 4, 3, 2 and 1 tick, which makes ten. Resuming does not repeat the tick
        // for 5, and 0 has none.
        Assert.Equal(10, Ticks(game));
        Assert.Equal("0", warning.Seconds.Text);
    }

    private static int Ticks(TestGame game) => game.Played.Count(s => s == "timeTick");

    /// <summary>
    /// The lengths lie at the edges of each step: up to 5 gives nothing, 6 to 8 a bomb, 9 to 11 a
    /// stripe and 12 a cross.
    /// </summary>
    public static TheoryData<int, boosterItemTypes> Rewards => new()
    {
        { 5, boosterItemTypes.None },
        { 6, boosterItemTypes.Bomb },
        { 8, boosterItemTypes.Bomb },
        { 9, boosterItemTypes.StripeHorizontal },
        { 11, boosterItemTypes.StripeHorizontal },
        { 12, boosterItemTypes.Cross },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void While_a_chain_is_held_the_counter_shows_the_special_item_its_release_makes(int length, boosterItemTypes shown)
    {
        using var game = ChainTests.Board();
        (int, int)[] snake = [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1)];
        // The snake runs right along row 0 and back along row 1, seven cells and then five, so
        // that any first part of it is a chain of neighbours.
        var cells = ChainTests.Paint(game, snake[..length]);
        var reward = game.Menu.PanelTop.GetComponent<ChainReward>()!;
        game.Input.Press(game.CellOnScreen(cells[0].Item1, cells[0].Item2));
        game.Step();
        // Each cell gets its own frame, so the drag touches them one after another and skips none.
        foreach (var (x, y) in cells.Skip(1))
        {
            game.Input.Move(game.CellOnScreen(x, y));
            game.Step();
        }

        game.Step();
        Assert.Equal(shown, reward.Shown);
        Assert.Equal(shown != boosterItemTypes.None, reward.Badge.ActiveSelf);
        Assert.All(cells, c => Assert.True(Fruit.FruitMap[c.Item1, c.Item2]!.SelectionHalo!.ActiveSelf));
        Assert.False(Fruit.FruitMap[0, 6]!.SelectionHalo!.ActiveSelf);

        game.Input.Release();
        game.Step(2);
        Assert.False(reward.Badge.ActiveSelf);
        var made = Kinds();
        // The badge stands for a stripe by its horizontal kind, but the item made may run either
        // way, so both kinds are accepted.
        var expected = shown == boosterItemTypes.StripeHorizontal ? [boosterItemTypes.StripeHorizontal, boosterItemTypes.StripeVertical] : new[] { shown };
        Assert.Equal(shown == boosterItemTypes.None ? 0 : 1, made.Count(expected.Contains));
    }

    /// <summary>
    /// Collects the special kinds left on the board, passing over empty cells, plain items and
    /// items still being cleared.
    /// </summary>
    private static List<boosterItemTypes> Kinds()
    {
        var kinds = new List<boosterItemTypes>();
        foreach (var item in Fruit.FruitMap)
        {
            if (item is not null && !item.IsDestroing && item.ItemType != boosterItemTypes.None)
            {
                kinds.Add(item.ItemType);
            }
        }

        return kinds;
    }

    [Fact]
    public void The_level_list_shows_the_stars_won_out_of_all()
    {
        using var game = TestGame.Start();
        game.Menu.GetLevel(1)!.Stars = 3;
        game.Menu.GetLevel(2)!.Stars = 2;
        game.Menu.GetLevel(40)!.Stars = 1;
        game.Menu.ShowWindow(game.Menu.MenuSelectLevel!);
        game.Step();
        var label = TestGame.Find(game.Menu.MenuSelectLevel!, "StarTotal/Count").GetComponent<Label>()!;
        Assert.Equal($"6 / {3 * game.App.LevelCount}", label.Text);
        // The window stays open, so the total has to follow a change within one frame: 3 + 2 + 1 =
        // 6 becomes 9.
        game.Menu.GetLevel(3)!.Stars = 3;
        game.Step();
        Assert.Equal($"9 / {3 * game.App.LevelCount}", label.Text);
    }
}
