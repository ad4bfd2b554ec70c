/*
 * Checks how the board refills after a clear, how new items enter and are clipped, how special
 * items are dealt out and how the board is emptied. Each test starts its own game, changes the
 * board through the level, its items or a swipe, then reads Fruit.FruitMap, the level's objects or
 * the host's draw list. The map is static and indexed by column, then by row from the bottom, so
 * it always shows the game started last. Steps of the game matter: map changes are read at once,
 * while falling and removal need frames.
 */
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

public class BoardTests
{
    public static TheoryData<string, int[], int[], string> RefillCases => new()
    {
        // Column 0 before the clear is a b c d e f g from the bottom; "_" is a new item.
        { "two lowest cleared", [0, 1], [], "cdefg__" },
        { "top cleared", [6], [], "abcdef_" },
        { "middle cleared", [2, 4], [], "abdfg__" },
        { "ice hit keeps its cell", [], [2], "abcdefg" },
        { "ice hit above a clear sinks like any survivor", [0], [1], "bcdefg_" },
    };

    [Theory]
    [MemberData(nameof(RefillCases))]
    public void The_refill_packs_each_column_downwards_and_fills_the_top(string name, int[] cleared, int[] iceHit, string expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var game = TestGame.Start();
        game.Play(TestGame.Record());
        foreach (int y in iceHit)
        {
            game.Set(0, y, Fruit.FruitMap[0, y]!.ColorId, boosterItemTypes.Freeze);
        }

        // Survivors are recognised by reference, not by colour, since a new item may share a
        // colour with an old one. The snapshot comes after the ice is set, so it holds the very
        // items that are hit.
        var before = Enumerable.Range(0, 7).Select(y => Fruit.FruitMap[0, y]!).ToArray();
        foreach (int y in cleared.Concat(iceHit))
        {
            // Ice hits go through the same call as clears, but a frozen item survives its hit,
            // which is why the expected column still contains its letter.
            before[y].DestroyFruit();
        }

        // Items being cleared are still there, in place, until their object goes.
        Assert.All(cleared, y => Assert.True(GameObject.IsPresent(before[y]) && before[y].IsDestroing));
        game.Level.DeleteFromMapAndReSpawn();

        string letters = "abcdefg";
        var after = Enumerable.Range(0, 7).Select(y =>
        {
            var item = Fruit.FruitMap[0, y]!;
            // An item missing from the snapshot gives -1 and is written as "_". With rows 2 and 4
            // cleared, c and e are gone and the column reads abdfg__.
            int old = Array.IndexOf(before, item);
            Assert.Equal(y, item.Y);
            Assert.Equal(0, item.X);
            return old < 0 ? '_' : letters[old];
        });
        Assert.Equal(expected, string.Concat(after));
        Assert.All(Enumerable.Range(1, 6), x => Assert.All(Enumerable.Range(0, 7), y => Assert.False(Fruit.FruitMap[x, y]!.IsDestroing)));
    }

    [Fact]
    public void A_new_item_appears_at_its_cell_spawn_point_and_falls()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record());
        game.Settle();
        Fruit.FruitMap[4, 6]!.DestroyFruit();
        game.Level.DeleteFromMapAndReSpawn();
        var fresh = Fruit.FruitMap[4, 6]!;
        // Compared before any frame runs, because the item starts to fall with the next step.
        Assert.Equal(game.Level.SpawnPoint(4, 6), fresh.Transform.LocalPosition);
        Assert.Equal(7.376f, game.Level.SpawnPoint(4, 6).Y, 3);
        game.Settle();
        Assert.InRange(fresh.Transform.LocalPosition.Y, BoardScene.RestHeight(6) - 0.08f, BoardScene.RestHeight(6) + 0.08f);
    }

    [Fact]
    public void New_items_show_only_inside_the_board_frame_as_they_fall_in()
    {
        using var game = ChainTests.Board();
        // A chain up a whole column: seven new items fall into it from above the board.
        game.Swipe(ChainTests.Paint(game, [.. Enumerable.Range(0, Fruit.dimensionY).Select(y => (3, y))]));
        // Counts items drawn partly or wholly above the edge. Without it the test would also pass
        // if no item ever came in from above.
        int crossing = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            game.Step();
            var list = game.Host.DrawList;
            var panel = Enumerable.Range(0, list.Count).Select(i => list[i]).Single(c => c.Picture == OrchardApp.Art.BoardPanel);
            // Screen y grows downwards, so the top edge is the centre minus half the height and a
            // smaller y lies higher.
            float top = panel.Y - panel.Height / 2f;
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (Array.IndexOf(game.Level.FruiteSprites, item.Picture) < 0)
                {
                    continue;
                }

                var drawn = new ScreenRect(item.X - item.Width / 2f, item.Y - item.Height / 2f, item.X + item.Width / 2f, item.Y + item.Height / 2f);
                var shows = item.Clip is { } clip ? drawn.Intersect(clip) : drawn;
                // An item passes if its visible part starts no more than half a pixel above the
                // panel, or if clipping leaves nothing of it to see.
                Assert.True(shows.Top >= top - 0.5f || shows.Bottom <= shows.Top, $"frame {frame}: an item shows from y = {shows.Top:0.#} px, above the board's top edge at {top:0.#} px");
                crossing += drawn.Top < top ? 1 : 0;
            }
        }

        Assert.True(crossing > 0, "no item was seen crossing the board's top edge");
    }

    [Theory]
    [InlineData(10, boosterItemTypes.Bomb, 10)]
    [InlineData(0, boosterItemTypes.Bomb, 0)]
    [InlineData(-3, boosterItemTypes.Cross, 0)]
    [InlineData(60, boosterItemTypes.Cross, 46)]
    public void Special_items_land_only_on_ordinary_items_and_the_drawing_ends_when_they_run_out(int count, boosterItemTypes kind, int expected)
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(freeze: 3), waitForStart: false);
        var ice = LevelControllerTests.Board(game).Where(f => f.ItemType == boosterItemTypes.Freeze).ToList();
        Assert.Equal(3, ice.Count);
        // Of the 49 cells three are ice, which leaves 46 ordinary items: a request for 60 stops at
        // 46, and a negative count places none.
        game.Level.AddItemEffect(count, kind);
        var board = LevelControllerTests.Board(game);
        Assert.Equal(expected, board.Count(f => f.ItemType == kind));
        Assert.All(ice, f => Assert.Equal(boosterItemTypes.Freeze, f.ItemType));
        Assert.Equal(46 - expected, board.Count(f => f.ItemType == boosterItemTypes.None));
    }

    [Fact]
    public void Stripes_take_either_orientation()
    {
        using var game = TestGame.Start(seed: 5);
        game.Play(TestGame.Record(stripes: 30), waitForStart: false);
        var board = LevelControllerTests.Board(game);
        // Between 1 and 29 horizontal stripes out of 30 means that both orientations occur; the
        // fixed seed keeps the draw repeatable.
        Assert.InRange(board.Count(f => f.ItemType == boosterItemTypes.StripeHorizontal), 1, 29);
        Assert.Equal(30, board.Count(f => f.ItemType is boosterItemTypes.StripeHorizontal or boosterItemTypes.StripeVertical));
    }

    [Fact]
    public void Markers_sit_on_their_items()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record(freeze: 1, bombs: 1, stripes: 1, crosses: 1), waitForStart: false);
        foreach (var item in LevelControllerTests.Board(game).Where(f => f.ItemType != boosterItemTypes.None))
        {
            // The ice marker hangs under the item's separate ice holder, the other markers
            // directly under the item.
            var holder = item.ItemType == boosterItemTypes.Freeze ? item.PlaceOfIce : item.Transform;
            Assert.Contains(Enumerable.Range(0, holder.ChildCount), i => holder.GetChild(i).GameObject.Name is "Ice" or "Bomb" or "Stripe" or "Cross");
        }
    }

    [Fact]
    public void Removing_all_items_leaves_the_board_empty_at_the_end_of_the_frame()
    {
        using var game = TestGame.Start();
        game.Play(TestGame.Record());
        game.Level.DestroyAllItems();
        // Destroyed objects stay attached until the frame ends, so one step must pass before the
        // children are counted.
        game.Step();
        Assert.Equal(0, game.Level.ParentOfFruits.ChildCount);
    }
}
