using Korvan.App;
using Orchard.Platform.Rendering;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

/// <summary>Each screen asks for the large pictures of the screens one step on while it is up, and not for those further away.</summary>
public class ScreensAheadTests
{
    public static TheoryData<string, int, int, string[], string[]> Roads => new()
    {
        // where the player is, highest level won, level played (0: none), pictures asked for by then, pictures not asked for yet
        { "main window", 0, 0, ["WindowPanel", "SmallPanel"], ["BoardPanel", "TopPanel", "Background2", "HouseInterstitial"] },
        { "level list", 0, 0, ["BoardPanel", "TopPanel", "TimeBarFrame", "Background1"], ["Background2", "HouseInterstitial"] },
        // Levels 1 to 13 are open on the first page: they are played on the first three backgrounds.
        { "level list", 12, 0, ["BoardPanel", "Background1", "Background2", "Background3"], ["Background4", "HouseInterstitial"] },
        // Its level-complete window leads on to level 5, on the second background.
        { "level", 3, 4, ["BoardPanel", "Background1", "Background2"], ["Background3", "HouseInterstitial"] },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_screen_asks_ahead_for_the_pictures_of_the_screens_one_step_on(string where, int maxWinLevel, int level, string[] asked, string[] notAsked)
    {
        using var game = TestGame.Start(settings: MenuFlowTests.Stored(("MaxWinLevel", maxWinLevel)));
        game.StepUntil(() => game.Menu.MenuMain!.ActiveInHierarchy && MyApp.Instance is { IsLoadingShown: false });
        if (where != "main window")
        {
            MenuFlowTests.OpenList(game);
        }

        if (level > 0)
        {
            GodScript.MapsInMenu[level - 1].PlayLevel();
            game.Step();
            Assert.True(game.Level.GameObject.ActiveInHierarchy);
        }

        var taken = Taken(game.Services.PicturesAhead);
        Assert.All(asked, name => Assert.Contains(name, taken));
        Assert.All(notAsked, name => Assert.DoesNotContain(name, taken));
    }

    private static List<string> Taken(PicturesAhead ahead)
    {
        var taken = new List<string>();
        while (ahead.TryTake(out var picture))
        {
            taken.Add(picture.Name);
        }

        return taken;
    }
}
