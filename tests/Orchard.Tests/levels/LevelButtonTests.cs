/*
 * Checks how level buttons present a Map record and how the menu lays them out. Each test starts a
 * game, which fills the static GodScript.MapsInMenu, then takes buttons from that list by index,
 * where index i holds level i + 1. SetupLevel redraws a button from whatever record it is given,
 * so states can be tried without playing.
 */
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class LevelButtonTests
{
    [Theory]
    [InlineData(true, true, "LevelLockedNumbered")]
    [InlineData(true, false, "LevelLockedNumbered")]
    [InlineData(false, true, "LevelWin")]
    [InlineData(false, false, "LevelOpen")]
    public void A_button_shows_its_levels_state_and_locked_wins_over_won(bool locked, bool win, string face)
    {
        using var game = TestGame.Start();
        var button = GodScript.MapsInMenu[6];
        button.SetupLevel(new Map { Level = 7, Locked = locked, Win = win });
        Assert.Equal(face, button.LevelField.Picture!.Name);
        Assert.Equal("7", button.NumberField!.Text);
    }

    [Fact]
    public void The_star_slots_follow_the_records_stars_each_time_it_is_redrawn()
    {
        using var game = TestGame.Start();
        var button = GodScript.MapsInMenu[0];
        var map = game.Menu.GetLevel(1)!;
        // The counts go down as well as up, so a star left on by the previous redraw is caught:
        // after 2 stars comes 0, after 3 comes 1.
        bool[][] expected = [[true, true, false], [false, false, false], [true, true, true], [true, false, false]];
        int[] stars = [2, 0, 3, 1];
        for (int i = 0; i < stars.Length; i++)
        {
            map.Stars = stars[i];
            button.SetupLevel(map);
            Assert.Equal(expected[i], button.Stars.Select(s => s.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(false, true, 1, true)]
    [InlineData(false, true, 2, true)]
    [InlineData(false, true, 3, true)]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 2, false)]
    public void A_won_face_shows_three_slots_centred_under_it_with_each_star_on_its_slot(bool locked, bool win, int stars, bool slots)
    {
        using var game = TestGame.Start();
        var button = GodScript.MapsInMenu[4];
        button.SetupLevel(new Map { Level = 5, Locked = locked, Win = win, Stars = stars });
        var row = button.StarSlots!;
        // The slots show only when the level is won and not locked; the last row has two stars and
        // is won, but the lock hides them.
        Assert.Equal(slots, row.ActiveSelf);

        // The row's three cells are the three stars' places: a single star is the left one of three, not off on its own.
        var sprite = row.GetComponent<Orchard.Platform.Rendering.Sprite>()!;
        Assert.Equal(0f, row.Transform.LocalPosition.X);
        for (int i = 0; i < button.Stars.Length; i++)
        {
            // With a row 300 wide the cells are 100 wide and centred at -100, 0 and 100. The row
            // itself sits at x 0, so no offset is added. The places must hold even when the row is
            // hidden.
            float cellCentre = (i - 1) * sprite.Size.X / 3f;
            Assert.Equal(cellCentre, button.Stars[i].Transform.LocalPosition.X, 0.01f);
            Assert.Equal(row.Transform.LocalPosition.Y, button.Stars[i].Transform.LocalPosition.Y, 0.01f);
        }
    }

    [Fact]
    public void The_buttons_are_built_in_level_order_on_pages_of_twenty()
    {
        using var game = TestGame.Start();
        Assert.Equal(500, GodScript.MapsInMenu.Count);
        Assert.Equal(25, game.Menu.PageCount);
        for (int i = 0; i < GodScript.MapsInMenu.Count; i++)
        {
            var button = GodScript.MapsInMenu[i];
            Assert.Same(game.Menu.Maps[i], button.Level);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), button.GameObject.Name);
            // Integer division puts indexes 0 to 19 on page 1 and index 20, level 21, on page 2;
            // 500 buttons make 25 pages.
            Assert.Equal((i / 20 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), button.Transform.Parent!.GameObject.Name);
        }
    }
}
