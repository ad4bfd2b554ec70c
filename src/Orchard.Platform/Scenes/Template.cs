namespace Orchard.Platform.Scenes;

/// <summary>
/// A named builder of a fresh object tree, the scene data's equivalent of a prefab. The
/// builder gets an inactive root to fill; instantiating then shows it, which runs the
/// creation and enabling hooks of the whole tree at once.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">The name of every instance's root.</param>
    /// <param name="build">Fills the inactive root.</param>
    /// <param name="active">Whether a new instance starts shown.</param>
    /// <param name="pooled">
    /// Destroyed instances wait in their scene for the next <see cref="Scene.Instantiate"/>
    /// instead of being thrown away, for objects that come and go many times a second. Their
    /// components get <see cref="Component.OnPooled"/> instead of <see cref="Component.OnDestroy"/>
    /// and <see cref="Component.OnReuse"/> instead of <see cref="Component.Awake"/>; the scene puts
    /// back each object's place, scale, opacity and active flag as the builder left them.
    /// </param>
    public Template(string name, Action<GameObject> build, bool active = true, bool pooled = false)
    {
        Name = name;
        _build = build;
        Active = active;
        Pooled = pooled;
    }

    public string Name { get; }

    /// <summary>Whether a new instance starts shown.</summary>
    public bool Active { get; }

    /// <summary>Destroyed instances are kept for reuse.</summary>
    public bool Pooled { get; }

    internal void Build(GameObject root) => _build(root);
}
