/*
 * Builds five hidden canvases (a dimmed backdrop, the main window, the level list and two result
 * windows) and stores each in a field of the menu controller. GameScene calls Build once the
 * controller holds its level, pause and notice references, then reads these fields back to collect
 * the roots it activates. Buttons call either the controller or the MenuWin or MapInf component
 * placed beside them. The level list is left empty here: the controller only receives a parent, a
 * page size and two templates to fill it from.
 */
using System.Numerics;
using Orchard.Game.Levels;
using Orchard.Game.Scene.Art;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;

namespace Orchard.Game.Scene;

/// <summary>The menu windows, the level list and the end-of-level windows, wired into the menu controller.</summary>
internal static class MenuScenes
{
    private static readonly Rgba Shadow = Rgba.FromHex(0x3E2723, 0.6f);

    /// <summary>Builds every window on the menu controller's object and wires its fields.</summary>
    public static void Build(Platform.Scene.Scene scene, GameArt art, GodScript god)
    {
        // GameScene picks the windows up from these fields and skips null ones, so a canvas that
        // is built but not stored in a field listed there is not activated with the others.
        god.MenuBackGround = SceneKit.Canvas(scene, "MenuBackGround", layer: 40, active: false);
        SceneKit.Dim(god.MenuBackGround.Transform, 0.35f);
        god.MenuMain = BuildMain(scene, art, god);
        god.MenuSelectLevel = BuildLevelList(scene, art, god);
        god.MenuGameOver = BuildResult(scene, art, god, "MenuGameOver", "Level failed", win: false);
        god.MenuWin = BuildResult(scene, art, god, "MenuWin", "Level complete", win: true);
    }

    /// <summary>
    /// Layer 50 keeps the windows above the backdrop's layer 40. They start inactive so that their
    /// components can be wired before their creation hooks run.
    /// </summary>
    private static GameObject Window(Platform.Scene.Scene scene, string name)
    {
        var window = SceneKit.Canvas(scene, name, layer: 50, active: false);
        return window;
    }

    private static GameObject BuildMain(Platform.Scene.Scene scene, GameArt art, GodScript god)
    {
        var window = Window(scene, "MenuMain");
        // The words given to Term here and below are keys of Terms.English, so a new caption needs
        // an entry there too.
        SceneKit.Term(window.Transform, "Title", "Orchard", 0f, 520f, 180f, Palette.Accent, outline: Rgba.FromHex(0x4E342E));
        // The lambda reads MenuSelectLevel on the click, not now. The field is still unset at this
        // point, because Build makes the level list after this window.
        SceneKit.Button(window.Transform, "Play", art.ButtonGreen, 0f, 0f, 560f, 170f, () => god.ShowWindow(god.MenuSelectLevel!), art.IconPlay, "Play", 80f);
        return window;
    }

    private static GameObject BuildLevelList(Platform.Scene.Scene scene, GameArt art, GodScript god)
    {
        var window = Window(scene, "MenuSelectLevel");
        // 1000 × 1333 keeps the 3:4 shape of the 900 × 1200 picture, so the panel is enlarged
        // without distortion.
        SceneKit.Image(window.Transform, "Panel", art.WindowPanel, 0f, 40f, 1000f, 1333f);
        SceneKit.Term(window.Transform, "Title", "Select level", 0f, 620f, 76f, Rgba.White, outline: Shadow);
        var list = SceneKit.Node(window.Transform, "LevelList", 0f, 20f);
        god.LevelList = list.Transform;
        // Tied to the grid below: 20 levels in 4 columns make 5 rows, and cells of 215 × 230 then
        // take 860 × 1150, which fits the panel. Change the count, columns and cell size together.
        god.LevelsInOnePage = 20;
        god.PageTemplate = new Template("Page", page => page.AddComponent(new GridLayout { Columns = 4, CellSize = new Vector2(215f, 230f) }));
        god.LevelTemplate = new Template("Level", button => BuildLevelButton(button, art));
        SceneKit.Button(window.Transform, "Previous", art.RoundButton, -380f, -720f, 150f, 150f, god.UiPreviousPageButton, art.IconArrowLeft);
        SceneKit.Button(window.Transform, "Next", art.RoundButton, 380f, -720f, 150f, 150f, god.UiNextPageButton, art.IconArrowRight);
        SceneKit.Button(window.Transform, "Back", art.RoundButton, 0f, -720f, 150f, 150f, () => god.ShowWindow(god.MenuMain!), art.IconHome);
        return window;
    }

    /// <summary>
    /// Dresses one level tile. The button has the same 190 × 190 size as the picture, and its click
    /// goes to this tile's own MapInf, which also gets the number field, stars and three state
    /// pictures.
    /// </summary>
    private static void BuildLevelButton(GameObject root, GameArt art)
    {
        var info = root.AddComponent(new MapInf());
        info.LevelField = root.AddComponent(new Sprite { Picture = art.LevelOpen, Size = new Vector2(190f, 190f), Order = 1 });
        var button = root.AddComponent(new Button { Size = new Vector2(190f, 190f) });
        button.Clicked += info.PlayLevel;
        info.NumberField = SceneKit.Text(root.Transform, "Number", "", 0f, 18f, 70f, Rgba.White, order: 3, outline: Shadow);
        info.Stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets are -46, 0 and 46 for stars 46 wide, so the three sit edge to edge.
            info.Stars[i] = SceneKit.Image(root.Transform, $"Star{i + 1}", art.StarFull, (i - 1) * 46f, -62f, 46f, 46f, 4).GameObject;
        }

        info.SpriteLevelLocked = art.LevelLocked;
        info.SpriteLevelOpen = art.LevelOpen;
        info.SpriteLevelWin = art.LevelWin;
    }

    /// <summary>
    /// Serves both outcomes, and both windows carry a MenuWin component. Besides name and title,
    /// the win flag changes only the button row.
    /// </summary>
    private static GameObject BuildResult(Platform.Scene.Scene scene, GameArt art, GodScript god, string name, string title, bool win)
    {
        var window = Window(scene, name);
        SceneKit.Dim(window.Transform, 0.4f);
        var panel = SceneKit.Node(window.Transform, "Window", 0f, 0f);
        SceneKit.Image(panel.Transform, "Panel", art.WindowPanel, 0f, 0f, 900f, 1200f);
        SceneKit.Term(panel.Transform, "Title", title, 0f, 510f, 76f, Rgba.White, outline: Shadow);
        var result = window.AddComponent(new MenuWin());
        SceneKit.Term(panel.Transform, "LevelCaption", "Level", -120f, 380f, 56f, Palette.TextDark);
        result.LevelNumberField = SceneKit.Text(panel.Transform, "LevelNumber", "", 120f, 380f, 64f, Palette.TextDark);
        var stars = SceneKit.Node(panel.Transform, "Stars", 0f, 200f);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 200f;
            // The middle slot is raised by 30. The earned stars below repeat these positions by
            // hand, one order higher and slightly larger, so each covers its slot; move both sets
            // together.
            float y = i == 1 ? 30f : 0f;
            SceneKit.Image(stars.Transform, $"Slot{i + 1}", art.StarEmpty, x, y, 170f, 170f, 1);
        }

        result.star1Go = SceneKit.Image(stars.Transform, "Star1", art.StarFull, -200f, 0f, 180f, 180f, 2).GameObject;
        result.star2Go = SceneKit.Image(stars.Transform, "Star2", art.StarFull, 0f, 30f, 180f, 180f, 2).GameObject;
        result.star3Go = SceneKit.Image(stars.Transform, "Star3", art.StarFull, 200f, 0f, 180f, 180f, 2).GameObject;
        SceneKit.Term(panel.Transform, "ScoreCaption", "Score", 0f, 40f, 52f, Palette.TextDark);
        result.CurrentScoreField = SceneKit.Text(panel.Transform, "Score", "0", 0f, -40f, 110f, Palette.Accent, outline: Shadow);
        SceneKit.Term(panel.Transform, "TargetCaption", "Target", -200f, -160f, 44f, Palette.TextDark);
        result.TargetScoreField = SceneKit.Text(panel.Transform, "Target", "", -200f, -215f, 56f, Palette.TextDark);
        SceneKit.Term(panel.Transform, "BestCaption", "Best", 200f, -160f, 44f, Palette.TextDark);
        result.BestScoreField = SceneKit.Text(panel.Transform, "Best", "", 200f, -215f, 56f, Palette.TextDark);
        SceneKit.Button(panel.Transform, "Leave", art.ButtonBlue, -280f, -430f, 220f, 150f, god.StopLevel, art.IconHome);
        // After a win, three buttons 220 wide stand at -280, 0 and 280 with gaps of 60. After a
        // loss there is no Next button, so Restart widens to 400 and spans -60 to 340.
        SceneKit.Button(panel.Transform, "Restart", art.ButtonOrange, win ? 0f : 140f, -430f, win ? 220f : 400f, 150f, result.UiButtonRestart, art.IconRestart);
        if (win)
        {
            SceneKit.Button(panel.Transform, "Next", art.ButtonGreen, 280f, -430f, 220f, 150f, result.UiButtonNext, art.IconNext);
        }

        return window;
    }
}
