/*
 * Checks when the idle hint appears, which chain it picks and what takes it away. Quiet builds a
 * running level without a chain and taps beside the board, so the wait starts at a known frame; a
 * test then paints cells in a fifth colour, steps frames and reads ChainHint.Hinted. Painting has
 * to come after Quiet, which overwrites every cell. The last two tests leave the wait out and ask
 * ChainFinder.Longest about the board directly.
 */
using System.Numerics;
using Korvan.App;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

/// <summary>The hint: after a few idle seconds the longest chain pulses, until the next press.</summary>
public class HintTests
{
    /// <summary>
    /// Quiet paints colours 1 to 4, so cells set to 5 can link only with each other.
    /// </summary>
    private const int Chain = 5;

    // Frames of the idle wait at the test clock's 60 per second.
    private const int IdleFrames = (int)(ChainHint.IdleSeconds * 60);

    /// <summary>A started level at rest whose board offers no chain at all: four colours tiled two by two, so every neighbour differs.</summary>
    private static TestGame Quiet(SettingsStore? settings = null)
    {
        var game = TestGame.Start(settings: settings);
        game.Play(TestGame.Record(time: 600f));
        game.Settle();
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                // The parity of x picks within a pair and the parity of y picks the pair: (0,0)
                // gives 1, (1,0) gives 2, (0,1) gives 3 and (1,1) gives 4. A neighbour, diagonal
                // ones included, differs in at least one parity and so in colour.
                game.Set(x, y, 1 + x % 2 + 2 * (y % 2));
            }
        }

        // A tap beside the board starts the idle wait from here.
        game.Input.Press(new Vector2(540f, 1880f));
        // Press and release get a frame each, so that the level sees both.
        game.Step();
        game.Input.Release();
        game.Step();
        return game;
    }

    private static ChainHint Hint(TestGame game) => game.Level.GameObject.GetComponent<ChainHint>()!;

    private static HashSet<(int, int)> Cells(IEnumerable<Fruit> items) => [.. items.Select(f => (f.X, f.Y))];

    /// <summary>
    /// Returns the largest growth over scale 1 that an item reaches in 80 frames. The peak is
    /// sampled frame by frame, so it can fall a little short of the true top of the pulse.
    /// </summary>
    private static float Growth(TestGame game, IEnumerable<Fruit> items)
    {
        float most = 0f;
        for (int i = 0; i < 80; i++)
        {
            game.Step();
            most = Math.Max(most, items.Max(f => f.FruitSpriteHandler.Transform.LocalScale.X) - 1f);
        }

        return most;
    }

    /// <summary>
    /// In each row a gap of at least one cell keeps the two chains from joining. The diagonal case
    /// sets five items against four, so it fails if diagonal steps are not followed.
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int)[]> Boards => new()
    {
        // name, first chain painted, second chain painted (the hint is the first)
        { "the longer wins", [(0, 0), (1, 0), (2, 0), (3, 0)], [(0, 5), (1, 5), (2, 5)] },
        { "a tie goes to the higher row", [(4, 5), (5, 5), (6, 5)], [(0, 2), (1, 2), (2, 2)] },
        { "a tie in a row goes to the left", [(0, 3), (1, 3), (2, 3)], [(4, 3), (5, 3), (6, 3)] },
        { "diagonals count", [(1, 1), (2, 2), (3, 3), (4, 4), (5, 5)], [(0, 6), (1, 6), (2, 6), (3, 6)] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void After_five_idle_seconds_the_longest_chain_pulses_and_a_release_along_it_clears_it(string name, (int, int)[] hinted, (int, int)[] other)
    {
        _ = name;
        using var game = Quiet();
        foreach (var (x, y) in hinted.Concat(other))
        {
            game.Set(x, y, Chain);
        }

        // Stops ten frames short of the wait and then goes ten past it, which leaves room for the
        // frames Quiet has already stepped.
        game.Step(IdleFrames - 10);
        Assert.Empty(Hint(game).Hinted);
        game.Step(20);
        var items = Hint(game).Hinted.ToList();
        Assert.Equal([.. hinted], Cells(items));
        Assert.InRange(Growth(game, items), ChainHint.PulseGrowth * 0.8f, ChainHint.PulseGrowth + 1e-4f);

        // Swiping in the order of Hinted also proves that the list is a path a player can follow,
        // not just the right set of cells.
        game.Swipe([.. items.Select(f => (f.X, f.Y))]);
        Assert.All(items, f => Assert.True(f.IsDestroing));
        // Ten points an item: the chain of four gives 40, the diagonal of five 50.
        Assert.Equal(10 * hinted.Length, game.Level.CurrentScore);
        Assert.Empty(Hint(game).Hinted);
    }

    [Fact]
    public void A_press_ends_the_pulse_at_once_and_starts_the_wait_again()
    {
        using var game = Quiet();
        game.Set(0, 0, Chain);
        game.Set(1, 0, Chain);
        game.Set(2, 0, Chain);
        game.Step(IdleFrames + 20);
        // The copy keeps the three items at hand after the press has emptied Hinted, so that their
        // scale can still be checked.
        var items = Hint(game).Hinted.ToList();
        Assert.Equal(3, items.Count);

        game.Input.Press(new Vector2(540f, 1880f));
        game.Step();
        Assert.Empty(Hint(game).Hinted);
        // The scale must be back at exactly one in the frame of the press; easing out of the pulse
        // would fail here.
        Assert.All(items, f => Assert.Equal(Vector3.One, f.FruitSpriteHandler.Transform.LocalScale));
        game.Input.Release();
        game.Step(IdleFrames - 10);
        Assert.Empty(Hint(game).Hinted);
        game.Step(20);
        Assert.Equal(3, Hint(game).Hinted.Count);
    }

    [Fact]
    public void Paused_time_does_not_count_and_a_pause_hides_the_pulse()
    {
        using var game = Quiet();
        game.Set(0, 0, Chain);
        game.Set(1, 0, Chain);
        game.Set(2, 0, Chain);
        // Sixty frames of the wait are left when the pause begins. The paused stretch is a whole
        // wait long, so counting it would bring the hint up. After resuming, 40 frames are still
        // 20 short and the next 40 go 20 past.
        game.Step(IdleFrames - 60);
        game.Level.Pause(true);
        game.Step(IdleFrames);
        Assert.Empty(Hint(game).Hinted);
        game.Level.Pause(false);
        game.Step(40);
        Assert.Empty(Hint(game).Hinted);
        game.Step(40);
        Assert.Equal(3, Hint(game).Hinted.Count);
    }

    [Fact]
    public void Switched_off_there_is_no_hint_and_a_new_player_has_them_on()
    {
        var settings = new SettingsStore();
        // This game is disposed at the end of the block, before Quiet starts another; the settings
        // store is what carries the choice across.
        using (var fresh = TestGame.Start(settings: settings))
        {
            fresh.Menu.ShowWindow(fresh.Menu.MenuSettings!);
            fresh.Step();
            var row = TestGame.Find(fresh.Menu.MenuSettings!, "Window/Hints").GetComponent<Orchard.Platform.Widgets.Toggle>()!;
            Assert.True(row.IsOn);
            fresh.Click(row.GameObject);
            // The fallback of 1 makes a missing key read as on, so 0 proves that the click stored
            // the choice.
            Assert.Equal(0, settings.GetInt(PlayerChoices.HintsKey, 1));
        }

        using var game = Quiet(settings);
        game.Set(0, 0, Chain);
        game.Set(1, 0, Chain);
        game.Set(2, 0, Chain);
        game.Step(3 * IdleFrames);
        Assert.Empty(Hint(game).Hinted);
    }

    [Fact]
    public void The_search_on_a_board_of_one_colour_ends_with_a_real_chain()
    {
        using var game = Quiet();
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                game.Set(x, y, Chain);
            }
        }

        var chain = ChainFinder.Longest();
        // The search need not find the longest possible path through a board full of one colour.
        // The test asks for 20 items or more, none used twice, with each one linkable to the one
        // before.
        Assert.True(chain.Count >= 20, $"only {chain.Count} items");
        Assert.Equal(chain.Count, chain.Distinct().Count());
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.True(game.Level.distanceCheck(chain[i - 1], chain[i]));
        }
    }

    [Fact]
    public void Two_items_where_one_is_special_are_no_hint()
    {
        using var game = Quiet();
        // A bomb and a plain item of one colour make a pair, which is below the three items a hint
        // needs. The third item completes a row of three, bomb included.
        game.Set(3, 3, Chain, boosterItemTypes.Bomb);
        game.Set(4, 3, Chain);
        Assert.Empty(ChainFinder.Longest());
        game.Set(5, 3, Chain);
        Assert.Equal(3, ChainFinder.Longest().Count);
    }
}
