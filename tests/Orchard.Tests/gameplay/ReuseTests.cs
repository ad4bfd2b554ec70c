/*
 * Checks that cleared items return to the board through the pool without traces of their earlier
 * life. One test clears twelve items by a release with special items, forces a refill large enough
 * to use them all again, and then compares each one with what a new item looks like. At the end
 * one of them is chained, to show that it also plays like a new one. The cleared set holds object
 * references, which is how an item is recognised after its reuse.
 */
using System.Numerics;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;
using static boosterItemTypes;

namespace Orchard.Tests.Gameplay;

/// <summary>The items, markers, links and pop-ups of a release go back to their pools and come out again as new ones.</summary>
public class ReuseTests
{
    [Fact]
    public void A_second_refill_reuses_the_items_of_the_first_release_and_each_looks_and_plays_as_new()
    {
        using var game = ChainTests.Board();
        var chain = ChainTests.Paint(game, (0, 0), (1, 0), (2, 0), (3, 0));
        game.Set(1, 0, ChainTests.Chain, Bomb);
        game.Set(3, 0, ChainTests.Chain, StripeVertical);
        game.Set(3, 5, 1, Freeze);
        var cleared = game.Items().ToHashSet();
        game.Swipe(chain);
        // Starts from the whole board and takes away what is not being cleared. This has to happen
        // right after the swipe, before the items go back to the pool and lose the flag.
        cleared.ExceptWith(game.Items().Where(f => !f.IsDestroing));
        game.Settle();

        // Two sweeps clear more than the first release did, so the refill takes every pooled item.
        game.Checker();
        var second = ChainTests.Paint(game, (0, 6), (1, 6), (2, 6));
        // The stripe clears the seven cells of row 6 and sets off the one at (5, 6), which clears
        // column 5: 7 + 7 - 1 = 13 cells, one more than the first release.
        game.Set(1, 6, ChainTests.Chain, StripeHorizontal);
        game.Set(5, 6, 1, StripeVertical);
        game.Swipe(second);
        game.SettleUntilAtRest();

        var items = game.Items().ToList();
        // The bomb at (1, 0) takes six cells, columns 0 to 2 in rows 0 and 1. The stripe takes
        // column 3 except the iced item at (3, 5), which loses only its ice, so six more: 12.
        Assert.Equal(12, cleared.Count);
        Assert.Subset(items.ToHashSet(), cleared);
        Assert.Equal(Fruit.dimensionX * Fruit.dimensionY, items.Count);
        Assert.All(items.Where(cleared.Contains), item =>
        {
            Assert.Equal((None, SpriteEffects.None, false, false), (item.ItemType, item.FruitSprite.Effects, item.IsDestroing, item.IsSelected));
            // Exactly these two children may remain; a marker or effect left attached from the
            // earlier use would show up here.
            Assert.Equal(["Handler", "PlaceOfIce"], Children(item.Transform));
            Assert.Equal(0, item.PlaceOfIce.ChildCount);
            Assert.Equal((Vector3.One, 1f), (item.FruitSpriteHandler.Transform.LocalScale, item.FruitSpriteHandler.Transform.Opacity));
            Assert.False(item.SelectionHalo!.ActiveInHierarchy);
            // Colour numbers start at 1 and the pictures at 0.
            Assert.Same(game.Level.FruiteSprites[item.ColorId - 1], item.FruitSprite.Picture);
            Assert.Same(item, Fruit.FruitMap[item.X, item.Y]);
            Assert.False(item.GameObject.GetComponent<Body2D>()!.IsAwake);
        });

        // A reused item chains and clears like a new one.
        game.Checker();
        var reused = items.First(cleared.Contains);
        // Keeps a vertical run of three on the board with the reused item in it: on the seven
        // rows, y = 6 starts the run at 4, while y = 2 starts it at 2.
        int y0 = Math.Min(reused.Y, Fruit.dimensionY - 3);
        int score = game.Level.CurrentScore;
        game.Swipe(ChainTests.Paint(game, (reused.X, y0), (reused.X, y0 + 1), (reused.X, y0 + 2)));

        Assert.True(reused.IsDestroing);
        Assert.Equal(score + 30, game.Level.CurrentScore);
    }

    private static string[] Children(Transform t) => [.. Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject.Name)];
}
