/*
 * Starts a game for each test and checks the scene it builds: which texts the labels show, which
 * windows begin visible, and whether the rows of the settings window can be told apart by their
 * pictures. The label test gathers its objects through Tree, which walks down from the scene
 * roots. The other tests go through the menu controller.
 */
using Orchard.Game.SceneData;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Tests.Support;

namespace Orchard.Tests.Levels;

public class MenuSceneTests
{
    [Fact]
    public void Every_text_a_player_reads_is_a_term_with_English_text_and_other_labels_show_numbers_only()
    {
        using var game = TestGame.Start();
        var labels = game.Host.Scene.Roots.SelectMany(Tree).Select(o => (Object: o, Label: o.GetComponent<Label>())).Where(p => p.Label is not null).ToList();
        Assert.NotEmpty(labels);
        foreach (var (node, label) in labels)
        {
            if (node.GetComponent<LocalizedLabel>() is { } term)
            {
                Assert.True(Terms.English.ContainsKey(term.Term), $"{node.Name} shows \"{term.Term}\", which has no English text");
            }
            else if (node.GetComponent<PageIndicator>() is null && node.GetComponent<NumbersLabel>() is null && label != game.Ads.TrackingStatusNotice)
            {
                Assert.True(label!.Text.All(char.IsAsciiDigit), $"{node.Name} shows the literal text \"{label.Text}\"");
            }
        }
    }

    [Fact]
    public void Every_window_of_the_menu_controller_is_in_the_scene_and_hidden_behind_the_one_shown()
    {
        using var game = TestGame.Start();
        var menu = game.Menu;
        GameObject?[] windows = [.. menu.Windows, menu.MenuPause];
        // The cross promotion lives on the main window; it has no window of its own.
        Assert.Null(menu.MenuCrossPromo);
        // One null entry is expected. A second window missing from the scene fails here, because
        // the w?. in the next check would skip it silently.
        Assert.Single(windows, w => w is null);
        // The comparison is ordered, so the background has to come before the main window in
        // Windows.
        Assert.Equal([menu.MenuBackGround, menu.MenuMain], windows.Where(w => w?.ActiveSelf == true));
        Assert.False(game.Level.Tutorial.ActiveSelf);
        Assert.False(menu.Game.ActiveSelf);
        Assert.False(menu.PanelTop.ActiveSelf);
    }

    [Fact]
    public void Every_row_of_the_settings_window_has_an_icon_of_its_own()
    {
        using var game = TestGame.Start();
        var panel = game.Menu.MenuSettings!.FindChild("Window")!;
        string[] icons = ["Music/On/Icon", "Sound/On/Icon", "Hints/On/Icon", "Volume/Icon", "LanguageSlot/SelectedImage"];
        var pictures = icons.Select(path => TestGame.Find(panel, path).GetComponent<Sprite>()!.Picture!.Name).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// Yields a parent before its children, depth first, and never looks at ActiveSelf, so labels
    /// inside hidden windows are checked too.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            foreach (var node in Tree(root.Transform.GetChild(i).GameObject))
            {
                yield return node;
            }
        }
    }
}
