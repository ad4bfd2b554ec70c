/*
 * Drives chains with a simulated pointer and checks what the level makes of them: selection,
 * links, score, sounds, clears and rewards. A test takes a resting board from Board, colours its
 * cells with Paint, then either swipes in one call or presses, moves and releases itself. When it
 * moves the pointer itself, it steps a frame after each change, because the level reads the
 * pointer as frames run. Board and Paint also serve other board tests.
 */
using Orchard.Platform.Storage;
using System.Numerics;
using Orchard.Game.SceneData;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

/// <summary>The player's move through the real input path: press, drag over cells, release.</summary>
public class ChainTests
{
    /// <summary>The colour of the chains the tests draw; the board is painted in 1 and 2.</summary>
    internal const int Chain = 3;

    /// <summary>A started level of ten minutes at rest, painted in a checker of colours 1 and 2.</summary>
    internal static TestGame Board(int seed = 7)
    {
        // A stored consent answer: no country lookup runs beside the board.
        var settings = new SettingsStore();
        settings.SetInt("TrackingKey542534", 574386);
        var game = TestGame.Start(seed, settings: settings);
        game.Play(TestGame.Record(time: 600f));
        game.Settle();
        // Neither checker colour is the chain colour, so an item joins a test's chain only where
        // the test has painted it. The checker goes on after settling, when the items are in their
        // cells.
        game.Checker();
        return game;
    }

    /// <summary>Paints the cells in the chain colour and returns them.</summary>
    internal static (int X, int Y)[] Paint(TestGame game, params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            game.Set(x, y, Chain);
        }

        // The cells come back in the order given, so the result can be passed straight on as the
        // path of a swipe.
        return cells;
    }

    /// <summary>
    /// Landing sounds are dropped because they depend on when items touch down, not on how the
    /// chain is judged.
    /// </summary>
    private static List<string> SoundsAfter(TestGame game, int before) => [.. game.Played.Skip(before).Where(s => !s.StartsWith("drop", StringComparison.Ordinal))];

    /// <summary>
    /// Up to five items score 10 each. The longer chains come to 6 × 20 + 100 = 220, 9 × 20 + 200 =
    /// 380 and 12 × 20 + 300 = 540. Two ordinary items are cleared at a penalty, which shows as 0
    /// here because the score starts there.
    /// </summary>
    public static TheoryData<string, (int, int)[], string[], int, int> Outcomes => new()
    {
        // name, cells (chain colour unless special), sounds after SelectItem, items cleared, score
        { "one item", [(3, 3)], ["wrongMatch"], 0, 0 },
        { "two ordinary", [(3, 3), (3, 4)], ["wrongMatch", "itemDestroy"], 2, 0 },
        { "three", [(3, 3), (3, 4), (3, 5)], ["itemDestroy"], 3, 30 },
        { "five", [(1, 1), (2, 1), (3, 1), (4, 1), (5, 1)], ["itemDestroy"], 5, 50 },
        { "six", [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0)], ["itemDestroy", "appearPackage"], 6, 220 },
        { "nine", [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1)], ["itemDestroy", "appearStipedColorBomb"], 9, 380 },
        { "twelve", [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (6, 1), (5, 1), (4, 1), (3, 1), (2, 1)], ["itemDestroy", "appearStipedColorBomb"], 12, 540 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_release_is_judged_by_the_chain_length(string name, (int, int)[] cells, string[] sounds, int cleared, int score)
    {
        _ = name;
        using var game = Board();
        Paint(game, cells);
        // Taken before the swipe, since the refill puts other items into these cells of the map.
        var items = cells.Select(c => Fruit.FruitMap[c.Item1, c.Item2]!).ToList();
        int before = game.Played.Count();
        game.SwipeSlowly(cells);
        var heard = SoundsAfter(game, before);
        Assert.Equal(cells.Length, heard.Count(s => s.StartsWith("SelectItem", StringComparison.Ordinal)));
        // Only the part before "[" is compared, so whatever follows it in a sound's name does not
        // matter.
        Assert.Equal(sounds, heard.Where(s => !s.StartsWith("SelectItem", StringComparison.Ordinal)).Select(s => s.Split('[')[0]));
        Assert.Equal(cleared, items.Count(i => i.IsDestroing));
        Assert.Equal(score, game.Level.CurrentScore);
        // The counter keeps showing the chain length after the release, even when nothing was
        // cleared.
        Assert.Equal(cells.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Level.ItemsCount.Text);
        Assert.All(items.Where(i => !i.IsDestroing), i => Assert.False(i.IsSelected));
        Assert.Empty(game.Level.Lines);
    }

    [Fact]
    public void A_release_over_nothing_changes_nothing_and_plays_nothing()
    {
        using var game = Board();
        int before = game.Played.Count();
        game.Input.Press(new Vector2(540, 1880));
        // A frame runs between press and release so that the level meets them as two separate
        // states.
        game.Step();
        game.Input.Release();
        game.Step();
        Assert.Empty(SoundsAfter(game, before));
        Assert.Equal(0, game.Level.CurrentScore);
    }

    [Theory]
    [InlineData(boosterItemTypes.Freeze)]
    [InlineData(boosterItemTypes.Bomb)]
    [InlineData(boosterItemTypes.StripeVertical)]
    public void Two_items_are_not_cleared_when_one_is_ice_or_special(boosterItemTypes kind)
    {
        using var game = Board();
        Paint(game, (3, 3), (3, 4));
        // The special kind goes onto a cell that already has the chain colour, and the colour is
        // kept. The pair therefore still links, and only the kind can prevent the clear.
        game.Set(3, 4, Chain, kind);
        game.Swipe((3, 3), (3, 4));
        Assert.False(Fruit.FruitMap[3, 3]!.IsDestroing);
        Assert.False(Fruit.FruitMap[3, 4]!.IsDestroing);
        Assert.False(Fruit.FruitMap[3, 3]!.IsSelected);
        Assert.Equal(kind, Fruit.FruitMap[3, 4]!.ItemType);
    }

    [Fact]
    public void The_penalty_never_takes_the_score_below_zero()
    {
        using var game = Board();
        // A few points are needed first: from a score of 0 the test could not tell a penalty that
        // stops at zero from no penalty at all.
        game.Level.AddScore(3);
        Paint(game, (3, 3), (3, 4));
        game.Swipe((3, 3), (3, 4));
        Assert.Equal(0, game.Level.CurrentScore);
    }

    [Fact]
    public void The_chain_follows_the_pointer_back_and_branches_from_an_earlier_item()
    {
        using var game = Board();
        Paint(game, (2, 2), (3, 2), (4, 2), (3, 3), (2, 3));
        var level = game.Level;
        game.Input.Press(game.CellOnScreen(2, 2));
        game.Step();
        foreach (var cell in new[] { (3, 2), (4, 2) })
        {
            game.Input.Move(game.CellOnScreen(cell.Item1, cell.Item2));
            game.Step();
        }

        Assert.Equal(3, level.ListOfSelectedFruits.Count);
        Assert.Equal(2, level.Lines.Count);
        Assert.Equal("3", level.ItemsCount.Text);

        // Back onto the previous item: the last one and its link go.
        var last = Fruit.FruitMap[4, 2]!;
        // Moving to the item just before the head undoes one step of the chain, so the count drops
        // from three to two and one link remains.
        game.Input.Move(game.CellOnScreen(3, 2));
        game.Step();
        Assert.Equal(2, level.ListOfSelectedFruits.Count);
        Assert.False(last.IsSelected);
        Assert.Single(level.Lines);
        Assert.Equal("2", level.ItemsCount.Text);

        // Forward again, then onto an earlier item that neighbours the head: it becomes the head.
        foreach (var cell in new[] { (4, 2), (3, 3), (2, 2), (2, 3) })
        {
            game.Input.Move(game.CellOnScreen(cell.Item1, cell.Item2));
            game.Step();
        }

        // The list keeps the order in which items first joined; making an earlier item the head
        // does not move it.
        Assert.Equal([(2, 2), (3, 2), (4, 2), (3, 3), (2, 3)], level.ListOfSelectedFruits.Select(f => (f.X, f.Y)));
        Assert.Equal(4, level.Lines.Count);
        // The last link starts at the earlier item (2, 2): it stands between (2, 2) and (2, 3), upright.
        var link = level.Lines[^1].Transform;
        // A link from (3, 3), the previous head, would also reach (2, 3) but would lie flat, so
        // the angle and the midpoint together show where the branch began.
        Assert.Equal(0f, link.LocalRotation);
        var expected = (Fruit.FruitMap[2, 2]!.Transform.Position + Fruit.FruitMap[2, 3]!.Transform.Position) / 2f;
        Assert.InRange(Vector2.Distance(new Vector2(link.Position.X, link.Position.Y), new Vector2(expected.X, expected.Y)), 0f, 0.01f);
        game.Input.Release();
        game.Step();
        // The item used as a branching point counts once: five items at 10 points each.
        Assert.Equal(50, level.CurrentScore);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, -1, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(2, 2, false)]
    public void Neighbours_include_diagonals_but_not_cells_two_away(int dx, int dy, bool joins)
    {
        using var game = Board();
        // For targets two cells away, the cells between keep their checker colours, so they cannot
        // join and bridge the gap.
        Paint(game, (3, 3), (3 + dx, 3 + dy));
        game.Input.Press(game.CellOnScreen(3, 3));
        game.Step();
        game.Input.Move(game.CellOnScreen(3 + dx, 3 + dy));
        game.Step();
        Assert.Equal(joins ? 2 : 1, game.Level.ListOfSelectedFruits.Count);
    }

    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(90f, 1, 0)]
    [InlineData(-45f, 1, 1)]
    [InlineData(45f, -1, 1)]
    public void A_link_lies_along_its_two_items(float angle, int dx, int dy)
    {
        using var game = Board();
        var a = Fruit.FruitMap[3, 3]!;
        var b = Fruit.FruitMap[3 + dx, 3 + dy]!;
        // An upright link is 0 and positive angles turn anticlockwise, so a neighbour up and to
        // the right gives -45. Swapping the two items must not change the angle, as a link looks
        // the same from both ends.
        Assert.Equal(angle, game.Level.rotationz(b, a));
        Assert.Equal(angle, game.Level.rotationz(a, b));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    public void A_drawn_link_runs_from_centre_to_centre_in_the_chain_colour(int dx, int dy)
    {
        using var game = Board();
        Paint(game, (3, 3), (3 + dx, 3 + dy));
        game.Input.Press(game.CellOnScreen(3, 3));
        game.Step();
        game.Input.Move(game.CellOnScreen(3 + dx, 3 + dy));
        game.Step();

        // The cells are wider than tall, so the link's fixed angle alone would miss the centres.
        var look = Assert.Single(game.Level.Lines).GetComponent<ChainLink>()!;
        var ends = new[] { look.StartCap.Position, look.EndCap.Position };
        var centres = new[] { Fruit.FruitMap[3, 3]!.Transform.Position, Fruit.FruitMap[3 + dx, 3 + dy]!.Transform.Position };
        foreach (var centre in centres)
        {
            // Each centre may match either cap, so the test does not care at which end the link
            // starts.
            Assert.Contains(ends, e => Vector2.Distance(new Vector2(e.X, e.Y), new Vector2(centre.X, centre.Y)) < 0.005f);
        }

        // Colour ids start at 1 and the colour array at 0, hence the minus one.
        Assert.All(look.Fill, s => Assert.Equal(game.Level.FruiteColors[Chain - 1], s.Color));
    }

    [Fact]
    public void Frames_of_a_held_chain_that_changes_nothing_allocate_nothing()
    {
        using var game = Board();
        var cells = Paint(game, (1, 1), (2, 2), (3, 2), (4, 3), (4, 4));
        // Special items in the chain and an ice item beside it bring their own per-frame work into
        // the measured frames.
        game.Set(3, 2, Chain, boosterItemTypes.StripeVertical);
        game.Set(4, 3, Chain, boosterItemTypes.Bomb);
        game.Set(5, 5, 1, boosterItemTypes.Freeze);
        game.Input.Press(game.CellOnScreen(cells[0].X, cells[0].Y));
        game.Step();
        foreach (var (x, y) in cells.Skip(1))
        {
            game.Input.Move(game.CellOnScreen(x, y));
            game.Step();
        }

        Assert.Equal(4, game.Level.Lines.Count);
        // These frames let first-time work, such as compiling methods and growing buffers, happen
        // before the measurement.
        game.Step(30);

        // Held still over the head, then over an item of another colour, then back over an earlier link.
        foreach (var (x, y) in new[] { (4, 4), (5, 4), (3, 2) })
        {
            game.Input.Move(game.CellOnScreen(x, y));
            // Read after the pointer move, so that only the sixty frames are counted. The counter
            // covers the current thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(5, game.Level.ListOfSelectedFruits.Count);
    }

    [Fact]
    public void Items_of_another_colour_are_passed_over_until_a_matching_neighbour()
    {
        using var game = Board();
        Paint(game, (2, 3), (3, 4));
        // The item between has a colour of its own, while the two painted cells touch diagonally.
        // The second can therefore join directly once the pointer reaches it.
        game.Set(3, 3, 1);
        game.Input.Press(game.CellOnScreen(2, 3));
        game.Step();
        game.Input.Move(game.CellOnScreen(3, 3));
        game.Step();
        Assert.Single(game.Level.ListOfSelectedFruits);
        game.Input.Move(game.CellOnScreen(3, 4));
        game.Step();
        Assert.Equal(2, game.Level.ListOfSelectedFruits.Count);
    }

    [Fact]
    public void After_a_clear_the_items_above_fall_into_place_and_the_board_is_full_again()
    {
        using var game = Board();
        var above = Fruit.FruitMap[3, 4]!;
        game.Swipe(Paint(game, (3, 1), (3, 2), (3, 3)));
        // The map already has the item three rows lower, from row 4 to row 1, before the board
        // settles; the height check after settling shows that the picture has followed.
        Assert.Same(above, Fruit.FruitMap[3, 1]);
        game.Settle();
        Assert.InRange(above.Transform.LocalPosition.Y, BoardScene.RestHeight(1) - 0.1f, BoardScene.RestHeight(1) + 0.1f);
        // The board is 7 by 7, so 49 items mean that every gap was refilled.
        Assert.Equal(49, LevelControllerTests.Board(game).Count);
    }

    [Fact]
    public void Six_ordinary_items_score_220_with_a_bomb_the_100_pop_up_and_the_first_praise()
    {
        using var game = Board();
        game.Swipe(Paint(game, (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0)));
        // Six items at 20 points make 120, and the bomb's bonus adds 100; the pop-ups below must
        // show the same split.
        Assert.Equal(220, game.Level.CurrentScore);
        var bombs = LevelControllerTests.Board(game).Where(f => f.ItemType == boosterItemTypes.Bomb).ToList();
        var bomb = Assert.Single(bombs);
        // The bonus pop-up has to stand at the new bomb, wherever on the board that was placed.
        Assert.Contains(Popups(game), p => p.Name == "Score100" && Vector3.Distance(p.Transform.Position, bomb.Transform.Position) < 0.01f);
        Assert.Equal(6, Popups(game).Count(p => p.Name == "Score20"));
        // The praise must both play and have its child object switched on, while the next one
        // stays idle.
        Assert.True(game.Level.Gratz[0].IsPlaying);
        Assert.True(game.Level.Gratz[0].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(game.Level.Gratz[1].IsPlaying);
    }

    private static List<GameObject> Popups(TestGame game)
    {
        var effects = game.Level.ParentOfTempEffects;
        // The name prefix picks out the score pop-ups, both Score20 and Score100, from whatever
        // else hangs under the effects parent.
        return [.. Enumerable.Range(0, effects.ChildCount).Select(i => effects.GetChild(i).GameObject).Where(g => g.Name.StartsWith("Score", StringComparison.Ordinal))];
    }
}
