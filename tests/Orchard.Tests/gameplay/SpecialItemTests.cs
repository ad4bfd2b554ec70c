/*
 * Checks what bombs, stripes, crosses and ice do when a swiped chain or another sweep reaches
 * them. A test sets up a board, takes a BoardBefore snapshot where it needs one, swipes, and then
 * reads the score, the sounds and the objects in the effects layer. The snapshot must be taken
 * after the last Set and before the swipe, because it maps effects back to cells by where the
 * items stood at rest. Effects are told apart by name and kept in layer order, which lets a test
 * follow the order of clearing.
 */
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Animation;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;
using static boosterItemTypes;

namespace Orchard.Tests.Gameplay;

/// <summary>Clearing special and ice-covered items, through chains swiped with the real input path.</summary>
public class SpecialItemTests
{
    private const int Chain = ChainTests.Chain;

    /// <summary>
    /// The score is ten for each reached cell other than the item's own, plus ten for each chain
    /// entry, even one the sweep has already cleared. The middle bomb gives 8 + 3 = 11 times ten,
    /// the corner bomb 3 + 3 = 6 and the cross 12 + 3 = 15.
    /// </summary>
    public static TheoryData<string, boosterItemTypes, (int, int), (int, int)[], (int, int)[], int, string, string[]> Reaches => new()
    {
        // name, kind, its cell, chain, cells its sweep reaches, score, its sound, explosions as name@world rotation
        { "horizontal stripe in a chain of 3", StripeHorizontal, (3, 3), [(3, 2), (3, 3), (3, 4)], Row(3), 90, "strippedExplosion", ["StripeExplode@0"] },
        // The four later entries are already being cleared by the stripe; they are cleared and score again.
        { "row of five from a horizontal stripe", StripeHorizontal, (1, 3), [(1, 3), (2, 3), (3, 3), (4, 3), (5, 3)], Row(3), 110, "strippedExplosion", ["StripeExplode@0"] },
        { "vertical stripe", StripeVertical, (3, 3), [(2, 3), (3, 3), (4, 3)], Column(3), 90, "strippedExplosion", ["StripeExplode@-90"] },
        { "bomb in a corner", Bomb, (6, 6), [(6, 6), (5, 5), (4, 4)], [(5, 5), (5, 6), (6, 5), (6, 6)], 60, "destroyPackage", ["BombExplode@0"] },
        { "bomb on the bottom edge", Bomb, (3, 0), [(3, 0), (4, 1), (5, 2)], [(2, 0), (2, 1), (3, 0), (3, 1), (4, 0), (4, 1)], 80, "destroyPackage", ["BombExplode@0"] },
        { "bomb in the middle", Bomb, (3, 3), [(3, 3), (4, 4), (5, 5)], [(2, 2), (2, 3), (2, 4), (3, 2), (3, 3), (3, 4), (4, 2), (4, 3), (4, 4)], 110, "destroyPackage", ["BombExplode@0"] },
        // 13 cells, and the explosion twice: at 90 degrees clockwise, then at 0.
        { "cross", Cross, (3, 3), [(2, 2), (3, 3), (4, 4)], [.. Row(3), .. Column(3)], 150, "strippedExplosion", ["CrossExplode@-90", "CrossExplode@0"] },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_special_item_in_a_chain_clears_its_reach_and_every_cleared_item_scores_10(string name, boosterItemTypes kind, (int X, int Y) at, (int, int)[] chain, (int, int)[] reach, int score, string sound, string[] explosions)
    {
        _ = name;
        using var game = ChainTests.Board();
        ChainTests.Paint(game, chain);
        game.Set(at.X, at.Y, Chain, kind);
        var board = new BoardBefore();
        int heard = game.Played.Count();
        game.Swipe(chain);

        // Reach and chain overlap, so they are joined as sets. Double clearing is caught by the
        // score and the number of pop-ups instead.
        Assert.Equal(reach.Concat(chain).ToHashSet(), board.Cleared());
        Assert.Equal(score, game.Level.CurrentScore);
        var popups = Effects(game).Where(IsPopup).ToList();
        Assert.Equal(score / 10, popups.Count);
        Assert.All(popups, p => Assert.Equal("Score10", p.Name));
        Assert.Equal(explosions, Effects(game).Where(IsExplosion).Select(e => $"{e.Name}@{(int)MathF.Round(e.Transform.Rotation)}"));
        // Each explosion must stand where the special item stood, not where the sweep ends.
        Assert.All(Effects(game).Where(IsExplosion), e => Assert.Equal(at, board.CellAt(e.Transform.Position)));
        Assert.Contains(sound, game.Played.Skip(heard));
        // The item keeps its kind while it is being cleared; unlike ice, a special item does not
        // turn plain when it is hit.
        Assert.Equal(kind, board[at.X, at.Y].ItemType);
    }

    [Theory]
    [InlineData(StripeHorizontal, true)]
    [InlineData(StripeVertical, false)]
    public void A_stripe_bursts_along_the_line_it_clears(boosterItemTypes kind, bool alongRow)
    {
        using var game = ChainTests.Board();
        var chain = ChainTests.Paint(game, (2, 3), (3, 3), (4, 3));
        game.Set(3, 3, Chain, kind);
        game.Swipe(chain);

        // The sweep's sparks are the only particles of that picture; the frame of the release drew them.
        var sparks = new List<Vector2>();
        var frame = game.Host.DrawList;
        for (int i = 0; i < frame.Count; i++)
        {
            if (frame[i].Picture == OrchardApp.Art.Particle)
            {
                sparks.Add(new Vector2(frame[i].X, frame[i].Y));
            }
        }

        Assert.NotEmpty(sparks);
        float width = sparks.Max(p => p.X) - sparks.Min(p => p.X);
        float height = sparks.Max(p => p.Y) - sparks.Min(p => p.Y);
        (float along, float across) = alongRow ? (width, height) : (height, width);
        // A burst along a line is long and narrow, and a round one would fail the ratio of four.
        // Width and height change places for the vertical stripe, so one condition serves both
        // directions.
        Assert.True(along > 600f && along > 4f * across, $"the sparks spread {width:0} × {height:0} design pixels");
    }

    [Fact]
    public void A_stripe_reaching_a_bomb_lets_the_bomb_clear_its_square_before_it_sweeps_on()
    {
        using var game = ChainTests.Board();
        game.Set(0, 2, Chain);
        game.Set(0, 3, Chain, StripeHorizontal);
        game.Set(0, 4, Chain);
        game.Set(3, 3, 1, Bomb);
        var board = new BoardBefore();
        game.Swipe((0, 2), (0, 3), (0, 4));

        (int, int)[] order =
        [
            (0, 2), (0, 3),
            (1, 3), (2, 3), (3, 3),
            (2, 2), (2, 4), (3, 2), (3, 4), (4, 2), (4, 3), (4, 4),
            (5, 3), (6, 3),
            (0, 4),
        ];
        // The pop-ups give the order of clearing. The sweep stops at the bomb in (3, 3), the bomb
        // clears what is left of its square, and the sweep goes on at (5, 3) because (4, 3) is
        // already gone and does not score again. The last chain entry comes after all of it,
        // making 15 cells and 150 points.
        Assert.Equal(order, Effects(game).Where(IsPopup).Select(p => board.CellAt(p.Transform.Position)));
        Assert.Equal([(0, 3), (3, 3)], Effects(game).Where(IsExplosion).Select(e => board.CellAt(e.Transform.Position)));
        Assert.Equal(10 * order.Length, game.Level.CurrentScore);
    }

    [Fact]
    public void An_ice_item_hit_once_loses_only_its_ice_and_hit_again_is_cleared()
    {
        using var game = ChainTests.Board();
        var ice = game.Set(5, 3, 1, Freeze);
        var look = ice.FruitSprite.GameObject.GetComponent<AnimationPlayer>()!;
        Assert.Equal("ItemIceAnimation", look.CurrentClip);
        Assert.Equal(1, ice.PlaceOfIce.ChildCount);
        game.Set(1, 2, Chain);
        game.Set(1, 3, Chain, StripeHorizontal);
        game.Set(1, 4, Chain);
        var board = new BoardBefore();
        int heard = game.Played.Count();
        game.Swipe((1, 2), (1, 3), (1, 4));

        Assert.Single(game.Played.Skip(heard), s => s == "block_destroy");
        Assert.Contains(Effects(game), e => e.Name == "IceExplode" && board.CellAt(e.Transform.Position) == (5, 3));
        Assert.DoesNotContain(Effects(game).Where(IsPopup), p => board.CellAt(p.Transform.Position) == (5, 3));
        // Six other cells in row 3 and three chain entries would give 90; the iced cell loses its
        // ice for no points, which leaves 80.
        Assert.Equal(80, game.Level.CurrentScore);
        Assert.True(GameObject.IsPresent(ice));
        Assert.False(ice.IsDestroing);
        Assert.False(ice.IsSelected);
        // The item itself stays in its cell and turns plain; it is not replaced by a new one.
        Assert.Same(ice, Fruit.FruitMap[5, 3]);
        Assert.Equal(None, ice.ItemType);
        Assert.Equal(0, ice.PlaceOfIce.ChildCount);
        Assert.Equal(SpriteEffects.None, ice.FruitSprite.Effects & SpriteEffects.Frost);
        Assert.False(look.IsPlaying);

        // The next sweep finds an ordinary item.
        game.Settle();
        game.Checker();
        game.Set(4, 2, Chain);
        game.Set(4, 3, Chain, StripeHorizontal);
        game.Set(4, 4, Chain);
        // The board has been refilled since the first sweep, so the old snapshot no longer tells
        // which item stands where.
        board = new BoardBefore();
        game.Swipe((4, 2), (4, 3), (4, 4));
        Assert.True(ice.IsDestroing);
        Assert.Contains(Effects(game), e => e.Name == "Score10" && board.CellAt(e.Transform.Position) == (5, 3));
        Assert.Equal(80 + 90, game.Level.CurrentScore);
    }

    [Fact]
    public void An_ice_item_reached_by_two_sweeps_of_one_release_is_cleared_by_the_second()
    {
        using var game = ChainTests.Board();
        var ice = game.Set(4, 4, 1, Freeze);
        game.Set(3, 4, Chain, StripeHorizontal);
        game.Set(4, 5, Chain, StripeVertical);
        game.Set(5, 5, Chain);
        int heard = game.Played.Count();
        // The swipe's order matters: the stripe in row 4 comes first and breaks the ice, then the
        // one in column 4 finds a plain item and clears it.
        game.Swipe((3, 4), (4, 5), (5, 5));

        Assert.True(ice.IsDestroing);
        Assert.Single(game.Played.Skip(heard), s => s == "block_destroy");
        Assert.Single(Effects(game), e => e.Name == "IceExplode");
        // Row 4 without the ice, then column 4 with it, and the three entries.
        Assert.Equal(10 * (5 + 6 + 3), game.Level.CurrentScore);
    }

    [Fact]
    public void A_chain_of_three_ice_items_takes_their_ice_and_leaves_them_in_place_for_no_points()
    {
        using var game = ChainTests.Board();
        (int X, int Y)[] cells = [(3, 2), (3, 3), (3, 4)];
        var items = cells.Select(c => game.Set(c.X, c.Y, Chain, Freeze)).ToList();
        int heard = game.Played.Count();
        game.SwipeSlowly(cells);

        // Link and landing sounds are filtered out, since they depend on the swipe and on the
        // falling, and a bracketed ending is cut off the names. What remains is one sound for the
        // release and one for each broken ice.
        Assert.Equal(["itemDestroy", "block_destroy", "block_destroy", "block_destroy"], game.Played.Skip(heard).Where(s => !s.StartsWith("SelectItem", StringComparison.Ordinal) && !s.StartsWith("drop", StringComparison.Ordinal)).Select(s => s.Split('[')[0]));
        Assert.Equal(0, game.Level.CurrentScore);
        Assert.Equal(3, Effects(game).Count(e => e.Name == "IceExplode"));
        Assert.DoesNotContain(Effects(game), IsPopup);
        for (int i = 0; i < cells.Length; i++)
        {
            var item = items[i];
            Assert.Same(item, Fruit.FruitMap[cells[i].X, cells[i].Y]);
            Assert.Equal(None, item.ItemType);
            Assert.False(item.IsDestroing);
            Assert.False(item.IsSelected);
            Assert.Equal(0, item.PlaceOfIce.ChildCount);
        }

        // One second is longer than a cleared item stays, so an item wrongly marked for removal
        // would be gone by now.
        game.Step(60);
        Assert.All(items, i => Assert.True(GameObject.IsPresent(i)));
    }

    [Fact]
    public void The_explosion_stays_a_second_where_the_item_was_while_the_item_goes_after_0_3_s()
    {
        using var game = ChainTests.Board();
        var bomb = game.Set(3, 3, Chain, Bomb);
        game.Set(2, 3, Chain);
        game.Set(4, 3, Chain);
        var place = bomb.Transform.Position;
        game.Swipe((2, 3), (3, 3), (4, 3));
        var effect = Assert.Single(Effects(game), e => e.Name == "BombExplode");

        // Both lifetimes are bracketed by 0.05 s on either side. With 0.3 s for the item and 1 s
        // for the effect, the checks fall at 0.25, 0.35, 0.95 and 1.05 s, which is after 15, 21,
        // 57 and 63 frames.
        StepSeconds(game, Fruit.ClearedLifetime - 0.05f);
        Assert.True(GameObject.IsPresent(bomb));
        // In place up to the physics' own settling of the woken stack.
        Assert.InRange(Vector3.Distance(place, bomb.Transform.Position), 0f, 0.01f);
        StepSeconds(game, 0.1f);
        Assert.False(GameObject.IsPresent(bomb));
        Assert.True(GameObject.IsPresent(effect));
        Assert.InRange(Vector3.Distance(place, effect.Transform.Position), 0f, 0.001f);
        Assert.True(effect.GetComponent<ParticleEmitter>()!.AliveCount > 0, "the burst is over before the item goes");
        StepSeconds(game, Fruit.EffectLifetime - Fruit.ClearedLifetime - 0.1f);
        Assert.True(GameObject.IsPresent(effect));
        Assert.InRange(Vector3.Distance(place, effect.Transform.Position), 0f, 0.001f);
        StepSeconds(game, 0.1f);
        Assert.False(GameObject.IsPresent(effect));
    }

    /// <summary>
    /// A chain of six scores 20 for each cleared item, and the reward adds 100. The iced board
    /// gives 6 × 20 + 100 = 220, the board of bombs 54 × 20 + 100 = 1180.
    /// </summary>
    public static TheoryData<string, boosterItemTypes, bool, int> BoardsWithoutTarget => new()
    {
        // name, kind of every item outside the chain, the chain starts with a bomb, score
        { "every other item iced", Freeze, false, (6 * 20) + 100 },
        // The bomb's cascade clears all 49 cells; the five later entries are cleared a second time.
        { "bombs clear the whole board", Bomb, true, ((49 + 5) * 20) + 100 },
    };

    [Theory]
    [MemberData(nameof(BoardsWithoutTarget))]
    public void The_reward_ends_without_a_target_for_the_new_item_and_still_adds_its_bonus(string name, boosterItemTypes others, bool bombFirst, int score)
    {
        _ = name;
        using var game = ChainTests.Board();
        (int X, int Y)[] chain = [(0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0)];
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                // Fills the cells around the chain with colours 1 and 2, so that no plain item
                // outside it is left to be turned into the new special one.
                if (!chain.Contains((x, y)))
                {
                    game.Set(x, y, 1 + ((x + y) % 2), others);
                }
            }
        }

        ChainTests.Paint(game, chain);
        if (bombFirst)
        {
            game.Set(0, 0, Chain, Bomb);
        }

        int heard = game.Played.Count();
        game.Swipe(chain);

        Assert.Equal(score, game.Level.CurrentScore);
        // The bonus is in the score although neither the sound nor the pop-up of a new item
        // appears: adding the points does not depend on finding a target.
        Assert.DoesNotContain("appearPackage", game.Played.Skip(heard));
        Assert.DoesNotContain(Effects(game), e => e.Name == "Score100");
        Assert.True(game.Level.Gratz[0].IsPlaying);
        Assert.DoesNotContain(LevelControllerTests.Board(game), f => f.ItemType == Bomb && !f.IsDestroing && f.Y == 0);
    }

    /// <summary>
    /// Each of the two items costs five points, and the total stops at zero: 12 becomes 2 and 25
    /// becomes 15, while 7 becomes 0 and not -3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    [InlineData(12, 2)]
    [InlineData(25, 15)]
    public void The_penalty_of_a_two_item_chain_is_cut_off_at_zero(int before, int after)
    {
        using var game = ChainTests.Board();
        game.Level.AddScore(before);
        game.Swipe(ChainTests.Paint(game, (3, 3), (4, 4)));
        Assert.Equal(after, game.Level.CurrentScore);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Level.ScoreCurrent.Text);
        // Both pop-ups show the full penalty, even when the score had less to lose.
        Assert.Equal(2, Effects(game).Count(e => e.Name == "Score-5"));
    }

    private static (int, int)[] Row(int y) => [.. Enumerable.Range(0, Fruit.dimensionX).Select(x => (x, y))];

    private static (int, int)[] Column(int x) => [.. Enumerable.Range(0, Fruit.dimensionY).Select(y => (x, y))];

    /// <summary>
    /// Matches the gains, the penalty and the bonus alike, so a test that expects no pop-up rules
    /// out all of them.
    /// </summary>
    private static bool IsPopup(GameObject effect) => effect.Name.StartsWith("Score", StringComparison.Ordinal);

    /// <summary>
    /// Broken ice counts as well, since IceExplode has the same ending; tests on iced boards
    /// therefore look effects up by their full name.
    /// </summary>
    private static bool IsExplosion(GameObject effect) => effect.Name.EndsWith("Explode", StringComparison.Ordinal);

    /// <summary>What the release left in the effects layer, in the order it was made.</summary>
    [Theory]
    [InlineData(None, false)]
    [InlineData(StripeVertical, false)]
    [InlineData(Bomb, true)]
    public void The_delayed_step_takes_the_burning_look_off_a_tenth_of_a_second_later_except_on_a_bomb(boosterItemTypes kind, bool keepsIt)
    {
        using var game = ChainTests.Board();
        var item = game.Set(2, 2, 1, kind);
        // The look is put on by hand and the routine started directly, so the delay is measured
        // without a release. After 3 frames the look must still be there, after 9 it must be gone,
        // except on the bomb. The mask keeps other effect flags out of the comparison.
        item.FruitSprite.Effects |= SpriteEffects.Burning;
        item.StartRoutine(item.StartDelayed());

        StepSeconds(game, 0.05f);
        Assert.Equal(SpriteEffects.Burning, item.FruitSprite.Effects & SpriteEffects.Burning);
        StepSeconds(game, 0.1f);
        Assert.Equal(keepsIt, (item.FruitSprite.Effects & SpriteEffects.Burning) != 0);
    }

    /// <summary>
    /// Reads the layer's children by index, and tests that compare sequences rely on that order.
    /// Effects leave the layer when their lifetime ends, so the list has to be read soon after the
    /// swipe.
    /// </summary>
    private static List<GameObject> Effects(TestGame game)
    {
        var layer = game.Level.ParentOfTempEffects;
        return [.. Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).GameObject)];
    }

    /// <summary>
    /// Rounds to the nearest frame, because a difference of floats such as 1 - 0.3 - 0.1 can fall
    /// just under a whole number of frames and a plain cast would drop one.
    /// </summary>
    private static void StepSeconds(TestGame game, float seconds) => game.Step((int)MathF.Round(seconds * 60f));

    /// <summary>The board as it stood at rest before a release, to tell afterwards what happened in which cell.</summary>
    private sealed class BoardBefore
    {
        private readonly Fruit[,] _items = new Fruit[Fruit.dimensionX, Fruit.dimensionY];
        private readonly Vector3[,] _places = new Vector3[Fruit.dimensionX, Fruit.dimensionY];

        public BoardBefore()
        {
            for (int x = 0; x < Fruit.dimensionX; x++)
            {
                for (int y = 0; y < Fruit.dimensionY; y++)
                {
                    // Every cell must hold an item at this point; an empty one fails on the next
                    // statement.
                    _items[x, y] = Fruit.FruitMap[x, y]!;
                    _places[x, y] = _items[x, y].Transform.Position;
                }
            }
        }

        /// <summary>
        /// Gives the item that stood in the cell at the time of the snapshot, whatever the map
        /// holds there now.
        /// </summary>
        public Fruit this[int x, int y] => _items[x, y];

        /// <summary>Cells whose item is being cleared now.</summary>
        public HashSet<(int, int)> Cleared()
        {
            // Looks at the flag of the saved items, not at the map. It is valid until those items
            // return to their pool, where the flag is reset for the next use.
            var cleared = new HashSet<(int, int)>();
            for (int x = 0; x < Fruit.dimensionX; x++)
            {
                for (int y = 0; y < Fruit.dimensionY; y++)
                {
                    if (_items[x, y].IsDestroing)
                    {
                        cleared.Add((x, y));
                    }
                }
            }

            return cleared;
        }

        /// <summary>The cell whose item stood at <paramref name="position"/>.</summary>
        public (int, int) CellAt(Vector3 position)
        {
            for (int x = 0; x < Fruit.dimensionX; x++)
            {
                for (int y = 0; y < Fruit.dimensionY; y++)
                {
                    var p = _places[x, y];
                    // Depth is left out of the distance, so an effect drawn in front of its item
                    // still matches. The small tolerance takes up slight physics movement between
                    // the snapshot and the clearing.
                    if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(position.X, position.Y)) < 0.05f)
                    {
                        return (x, y);
                    }
                }
            }

            // An effect away from every cell is an error in its own right, so the test stops here
            // instead of comparing an invented cell.
            throw new Xunit.Sdk.XunitException($"no cell at {position}");
        }
    }
}
