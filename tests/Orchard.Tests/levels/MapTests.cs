
/*
 * Pins the defaults of a new Map: Fruits is an array of five zeros rather than null, both flags
 * are false and the numbers are zero.
 */
namespace Orchard.Tests.Levels;

public class MapTests
{
    [Fact]
    public void A_new_record_has_five_zero_colours_and_nothing_else_set()
    {
        var map = new Map();
        Assert.Equal(new int[5], map.Fruits);
        Assert.False(map.Locked);
        Assert.False(map.Win);
        Assert.Equal(0, map.Level + map.TargetScore + map.Freeze + map.Power1 + map.Power2 + map.Power3 + map.Stars + map.HightScore);
        Assert.Equal(0f, map.LimitTime);
    }
}
