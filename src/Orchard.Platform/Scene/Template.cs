namespace Orchard.Platform.Scene;

/// <summary>
/// A named builder of a fresh object tree, the scene data's equivalent of a prefab. The
/// builder gets an inactive root to fill; instantiating then shows it, which runs the
/// creation and enabling hooks of the whole tree at once.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool active = true)
    {
        Name = name;
        _build = build;
        Active = active;
    }

    public string Name { get; }

    /// <summary>Whether a new instance starts shown.</summary>
    public bool Active { get; }

    internal void Build(GameObject root) => _build(root);
}
