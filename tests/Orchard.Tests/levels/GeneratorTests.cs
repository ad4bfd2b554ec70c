/*
 * Checks the level catalogue that FileUtils.GenerateDefaultListOfMaps builds: numbering, time
 * limits, target scores, special counts and colour sets. One 500-level catalogue is shared by
 * several tests, while the tests of random ranges and of partial catalogues generate their own.
 * The seeds are fixed, so a failure repeats on the next run. Levels 1 to 21 are compared with
 * literal tables, and from level 22 on the target score is compared with a formula.
 */
using Orchard.Platform.Core;

namespace Orchard.Tests.Levels;

public class GeneratorTests
{
    /// <summary>
    /// Built once for the class and only read by the tests; a test that changed a record here would
    /// affect the others.
    /// </summary>
    private static readonly List<Map> Catalogue = FileUtils.GenerateDefaultListOfMaps(1, 500, new GameRandom(3));

    [Fact]
    public void Five_hundred_records_numbered_in_order_with_only_level_1_open()
    {
        Assert.Equal(500, Catalogue.Count);
        Assert.Equal(Enumerable.Range(1, 500), Catalogue.Select(m => m.Level));
        Assert.Equal([1], Catalogue.Where(m => !m.Locked).Select(m => m.Level));
        Assert.All(Catalogue, m =>
        {
            Assert.False(m.Win);
            Assert.Equal(0, m.Stars);
            Assert.Equal(0, m.HightScore);
            Assert.Equal(0, m.Power3);
            // The limit grows by 2 per level from 61: level 2 gets 63 and level 500 gets 2 * 499 +
            // 61 = 1059.
            Assert.Equal(2f * (m.Level - 1) + 61f, m.LimitTime);
        });
        Assert.Equal(1059f, Catalogue[^1].LimitTime);
    }

    [Theory]
    [InlineData(1, 1500, 1)]
    [InlineData(2, 1600, 1)]
    [InlineData(3, 1700, 1)]
    [InlineData(4, 1800, 2)]
    [InlineData(5, 2000, 2)]
    [InlineData(8, 2600, 2)]
    [InlineData(9, 2900, 3)]
    [InlineData(14, 3800, 3)]
    [InlineData(15, 4000, 4)]
    [InlineData(21, 4700, 4)]
    public void The_first_levels_follow_the_table(int level, int target, int freeze)
    {
        var map = Catalogue[level - 1];
        Assert.Equal(target, map.TargetScore);
        Assert.Equal(freeze, map.Freeze);
    }

    [Fact]
    public void Every_table_level_matches()
    {
        int[] targets = [1500, 1600, 1700, 1800, 2000, 2200, 2300, 2600, 2900, 3000, 3200, 3300, 3600, 3800, 4000, 4200, 4300, 4400, 4500, 4600, 4700];
        int[] freeze = [1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4, 4];
        Assert.Equal(targets, Catalogue.Take(21).Select(m => m.TargetScore));
        Assert.Equal(freeze, Catalogue.Take(21).Select(m => m.Freeze));
    }

    [Fact]
    public void Special_counts_stay_in_their_ranges_on_each_side_of_levels_17_and_22()
    {
        // Many catalogues, so every value of each range turns up.
        var maps = Enumerable.Range(0, 40).SelectMany(seed => FileUtils.GenerateDefaultListOfMaps(1, 30, new GameRandom(seed))).ToList();
        // Comparing the sorted distinct values fails on a value outside the range and also on one
        // that never turns up. Levels 1 to 16 give 40 * 16 = 640 samples.
        Assert.Equal([0, 1], Values(maps, 1, 16, m => m.Power1));
        Assert.Equal([0, 1], Values(maps, 1, 16, m => m.Power2));
        Assert.Equal([1, 2], Values(maps, 17, 30, m => m.Power1));
        Assert.Equal([2, 3, 4], Values(maps, 17, 30, m => m.Power2));
        Assert.Equal([4], Values(maps, 17, 21, m => m.Freeze));
        Assert.Equal([4, 5, 6], Values(maps, 22, 30, m => m.Freeze));
        Assert.All(maps.Where(m => m.Level >= 22), m => Assert.Equal(2700 + 100 * (m.Level - 1), m.TargetScore));
        Assert.Equal(4800, maps.First(m => m.Level == 22).TargetScore);
        Assert.Equal(52600, Catalogue[^1].TargetScore);
    }

    [Fact]
    public void Every_colour_set_is_five_ascending_distinct_ids_then_two_zeros()
    {
        Assert.All(Catalogue, m =>
        {
            Assert.Equal(7, m.Fruits.Length);
            var five = m.Fruits[..5];
            Assert.All(five, id => Assert.InRange(id, 1, 8));
            Assert.Equal(five.Order(), five);
            Assert.Equal(5, five.Distinct().Count());
            Assert.Equal([0, 0], m.Fruits[5..]);
        });
    }

    /// <summary>
    /// The rows fit a walk over indexes from 0 that steps past a drawn index once, without testing
    /// the next one, and yields index + 1. For 0, 1, 2: index 0 is drawn, so 1 is taken (id 2)
    /// although it is drawn too; index 2 is drawn, so 3 is taken (id 4); then 5, 6 and 7 follow.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 2, 4, 5, 6, 7 })]
    [InlineData(new[] { 3, 4, 5 }, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(new[] { 5, 6, 7 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 7, 0, 3 }, new[] { 2, 3, 5, 6, 7 })]
    public void The_colour_walk_skips_a_drawn_index_only_when_it_lands_on_it(int[] drawn, int[] expected)
    {
        Assert.Equal([.. expected, 0, 0], FileUtils.WalkColourSet(drawn));
    }

    [Fact]
    public void A_later_first_level_draws_the_same_colour_sets_as_a_full_catalogue()
    {
        var full = FileUtils.GenerateDefaultListOfMaps(1, 500, new GameRandom(11));
        var tail = FileUtils.GenerateDefaultListOfMaps(301, 500, new GameRandom(11));
        Assert.Equal(200, tail.Count);
        Assert.Equal(301, tail[0].Level);
        // Index 300 of the full list is level 301. The sets agree only if the generator reaches
        // that level with the random draws in the same place, whichever level the list starts at.
        Assert.Equal(full[300].Fruits, tail[0].Fruits);
    }

    private static int[] Values(List<Map> maps, int first, int last, Func<Map, int> field) =>
        [.. maps.Where(m => m.Level >= first && m.Level <= last).Select(field).Distinct().Order()];
}
