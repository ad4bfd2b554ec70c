using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.SceneData;

/// <summary>
/// The roots of the scene being built. Each is made hidden, so that it is wired before any of
/// its hooks runs; <see cref="ShowAll"/> then shows the ones made to be shown, in the order they
/// were made. A builder makes its roots here, so none can be left out.
/// </summary>
internal sealed class SceneRoots(Scene scene)
{
    private readonly List<GameObject> _shown = [];

    /// <summary>The scene being built.</summary>
    public Scene Scene => scene;

    /// <summary>A root that <see cref="ShowAll"/> shows.</summary>
    public GameObject Shown(string name)
    {
        var root = scene.Create(name, null, active: false);
        _shown.Add(root);
        return root;
    }

    /// <summary>A root that draws in design pixels in its own layer, shown by <see cref="ShowAll"/>.</summary>
    public GameObject ShownCanvas(string name, int layer)
    {
        var root = Shown(name);
        root.AddComponent(new Canvas { Layer = layer });
        return root;
    }

    /// <summary>A root that draws in design pixels in its own layer and stays hidden until the game shows it.</summary>
    public GameObject HiddenCanvas(string name, int layer)
    {
        var root = scene.Create(name, null, active: false);
        root.AddComponent(new Canvas { Layer = layer });
        return root;
    }

    /// <summary>Shows the roots made to be shown, in the order they were made; their creation hooks run now.</summary>
    public void ShowAll()
    {
        foreach (var root in _shown)
        {
            root.SetActive(true);
        }
    }
}
