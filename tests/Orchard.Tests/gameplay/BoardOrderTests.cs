using Orchard.Game.Bots;
using Orchard.Game.SceneData;
using Orchard.Platform.Physics;
using Orchard.Tests.Support;

namespace Orchard.Tests.Gameplay;

/// <summary>The picture keeps to the grid: every item at rest lies in the cell the grid gives it.</summary>
public class BoardOrderTests
{
    /// <summary>Well inside half a row: an item this far off its rest height lies in its own row.</summary>
    private const float Tolerance = 0.08f;

    public static TheoryData<int> Columns => [0, 1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_column_that_loses_any_of_its_items_comes_to_rest_in_grid_order(int column)
    {
        using var game = TestGame.Start(seed: 11 + column);
        game.Play(TestGame.Record(time: 6000f));
        game.SettleUntilAtRest();
        // Gaps between the chosen rows are bridged through the next column, which loses those items too.
        int side = column < Fruit.dimensionX - 1 ? column + 1 : column - 1;
        for (int rows = 1; rows < 1 << Fruit.dimensionY; rows++)
        {
            if (game.Items().Any(f => f.ItemType != boosterItemTypes.None))
            {
                // A long chain left a bomb behind; start again so that only the chain clears.
                game.Play(TestGame.Record(time: 6000f));
                game.SettleUntilAtRest();
            }

            var cells = ChainThrough(column, side, rows);
            ChainTests.Paint(game, cells);
            var lost = cells.Where(c => c.X == column).Select(c => Fruit.FruitMap[c.X, c.Y]!).ToList();
            game.Swipe(cells);
            Assert.All(lost, f => Assert.True(f.IsDestroing, $"rows {rows:b7}: the chain did not clear"));
            game.SettleUntilAtRest();
            AssertEveryItemRestsInItsCell(game, $"column {column} losing rows {Convert.ToString(rows, 2).PadLeft(7, '0')}");
        }
    }

    /// <summary>Twenty seeded runs at a calm pace (the board lands between chains) and twenty at a frantic one.</summary>
    public static TheoryData<float, int> Paces
    {
        get
        {
            var runs = new TheoryData<float, int>();
            foreach (float pace in new[] { 2f, 0.3f })
            {
                for (int seed = 1; seed <= 20; seed++)
                {
                    runs.Add(pace, seed);
                }
            }

            return runs;
        }
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void Forty_chains_at_a_steady_pace_leave_every_item_in_its_cell(float pace, int seed)
    {
        using var game = TestGame.Start(seed);
        game.Play(TestGame.Record(time: 6000f, freeze: 3, bombs: 2, stripes: 3, crosses: 1));
        game.SettleUntilAtRest();
        var bot = new BoardBot(game.Input, game.Menu.Scene.MainCamera!, pace);
        while (bot.Chains < 40 || !bot.ReadyToPress)
        {
            if (bot.ReadyToPress && pace >= 1f)
            {
                // Nothing is being cleared any more; whatever has landed must lie in its cell.
                AssertEveryItemRestsInItsCell(game, $"before chain {bot.Chains + 1}", onlyAsleep: true);
            }

            bot.BeforeFrame();
            game.Step();
        }

        game.SettleUntilAtRest();
        AssertEveryItemRestsInItsCell(game, "after the last chain");
    }

    /// <summary>A chain through the chosen rows of a column, bottom up, bridging gaps through the side column.</summary>
    private static (int X, int Y)[] ChainThrough(int column, int side, int rows)
    {
        var chosen = Enumerable.Range(0, Fruit.dimensionY).Where(y => (rows & (1 << y)) != 0).ToList();
        var cells = new List<(int X, int Y)> { (column, chosen[0]) };
        for (int i = 1; i < chosen.Count; i++)
        {
            for (int y = chosen[i - 1] + 1; y < chosen[i]; y++)
            {
                cells.Add((side, y));
            }

            cells.Add((column, chosen[i]));
        }

        if (cells.Count == 1)
        {
            cells.Add((side, chosen[0]));
        }

        return [.. cells];
    }

    /// <summary>Every item, or with <paramref name="onlyAsleep"/> every item whose body sleeps at rest, lies in its cell.</summary>
    internal static void AssertEveryItemRestsInItsCell(TestGame game, string when, bool onlyAsleep = false)
    {
        var items = game.Items().Where(f => !f.IsDestroing).ToList();
        Assert.Equal(Fruit.dimensionX * Fruit.dimensionY, items.Count);
        foreach (var item in items.Where(f => !onlyAsleep || !f.GameObject.GetComponent<Body2D>()!.IsAwake))
        {
            Assert.Same(item, Fruit.FruitMap[item.X, item.Y]);
            var at = item.Transform.LocalPosition;
            float column = game.Level.SpawnPoint(item.X, 0).X;
            float row = BoardScene.RestHeight(item.Y);
            Assert.True(
                MathF.Abs(at.X - column) < Tolerance && MathF.Abs(at.Y - row) < Tolerance,
                $"{when}: the item of cell ({item.X}, {item.Y}) rests at ({at.X:0.###}, {at.Y:0.###}), its cell at ({column:0.###}, {row:0.###})");
        }
    }
}
