using System.Numerics;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>The level-select window: pages of level buttons, page arrows and the page indicator.</summary>
internal static class LevelListScene
{
    /// <summary>Level buttons per page: four columns of five rows.</summary>
    public const int LevelsInOnePage = 20;

    /// <summary>Drawn size of a level button.</summary>
    public const float TileSize = 190f;

    private const int Columns = 4;

    // The stars under a button's face: their height, their distance apart and their size.
    private const float StarsY = -62f, StarPitch = 50f, StarSide = 52f;

    /// <summary>Builds the window and wires the list, the templates and the page buttons into the menu controller.</summary>
    public static GameObject Build(SceneRoots roots, GameArt art, GodScript god)
    {
        var window = MenuScenes.Window(roots, "MenuSelectLevel");
        var panel = SceneKit.TitledPanel(window.Transform, art.WindowPanel, new Area(0f, 90f, 1000f, 1400f), "Select level");
        god.LevelList = SceneKit.Node(panel.Transform, "LevelList", 0f, -90f).Transform;
        god.LevelsInOnePage = LevelsInOnePage;
        god.PageTemplate = new Template("Page", page => page.AddComponent(new GridLayout { Columns = Columns, CellSize = new Vector2(220f, 228f) }));
        god.LevelTemplate = new Template("Level", button => BuildLevelButton(button, art));

        var pager = SceneKit.Node(window.Transform, "Pager", 0f, -740f);
        SceneKit.Button(pager.Transform, "Previous", art.RoundButton, new Area(-330f, 0f, 160f, 160f), god.UiPreviousPageButton, art.IconArrowLeft);
        SceneKit.Button(pager.Transform, "Next", art.RoundButton, new Area(330f, 0f, 160f, 160f), god.UiNextPageButton, art.IconArrowRight);
        SceneKit.Text(pager.Transform, "Page", "", 0f, 0f, 72f, Rgba.White, outline: Palette.TextOutline, box: new Vector2(460f, 0f)).GameObject.AddComponent(new PageIndicator());

        SceneKit.Button(window.Transform, "Home", art.RoundButtonGreen, new Area(-430f, 870f, 130f, 130f), () => god.ShowWindow(god.MenuMain!), art.IconHome);
        var total = SceneKit.Node(window.Transform, "StarTotal", 250f, 870f);
        SceneKit.Image(total.Transform, "Star", art.StarFull, new Area(-150f, 0f, 90f, 90f), 1);
        SceneKit.Text(total.Transform, "Count", "", 40f, 0f, 60f, Rgba.White, outline: Palette.TextOutline, box: new Vector2(300f, 0f)).GameObject
            .AddComponent(new NumbersLabel { Term = PageIndicator.Term, First = () => StarsWon(god), Second = () => 3 * god.Maps.Count });
        god.AddBackStep(window, () => god.ShowWindow(god.MenuMain!));
        return window;
    }

    /// <summary>The stars won over every level.</summary>
    internal static int StarsWon(GodScript god)
    {
        int stars = 0;
        var maps = god.Maps;
        for (int i = 0; i < maps.Count; i++)
        {
            stars += maps[i].Stars;
        }

        return stars;
    }

    private static void BuildLevelButton(GameObject root, GameArt art)
    {
        var info = root.AddComponent(new MapInf());
        info.LevelField = root.AddComponent(new Sprite { Picture = art.LevelOpen, Size = new Vector2(TileSize, TileSize), Order = 1 });
        root.AddComponent(new Button { Size = new Vector2(TileSize, TileSize) }).Clicked += info.PlayLevel;
        info.NumberField = SceneKit.Text(root.Transform, "Number", "", 0f, 22f, 76f, Rgba.White, order: 3, outline: SceneKit.TitleOutline);
        info.Stars = new GameObject[3];
        for (int i = 0; i < info.Stars.Length; i++)
        {
            info.Stars[i] = SceneKit.Image(root.Transform, $"Star{i + 1}", art.StarFull, new Area((i - 1) * StarPitch, StarsY, StarSide, StarSide), 4).GameObject;
        }

        // One picture for the three slots: a list of 500 buttons makes every object count.
        info.StarSlots = SceneKit.Image(root.Transform, "StarSlots", art.StarSlots, new Area(0f, StarsY, 3f * StarPitch, StarPitch), 3).GameObject;

        info.SpriteLevelLocked = art.LevelLockedNumbered;
        info.SpriteLevelOpen = art.LevelOpen;
        info.SpriteLevelWin = art.LevelWin;
    }
}
