namespace Orchard.Platform.Scenes;

/// <summary>
/// A node of the scene: a name, an active flag, a transform with children, and components.
/// Made by <see cref="Scene.Create"/> or from a <see cref="Template"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The scene that owns the object.</summary>
    public Scene Scene { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and in every parent, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroyed: gone from the scene; <see cref="IsPresent"/> is false from then on.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marked for destruction at the end of this frame or later.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Exists and has not been destroyed: the one test for "present".</summary>
    public static bool IsPresent(GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>The component is set and its object has not been destroyed.</summary>
    public static bool IsPresent(Component? component) => component is not null && IsPresent(component.GameObject);

    /// <summary>Adds a component; its creation and enabling hooks run at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component made by the caller.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{Name} is destroyed");
        }

        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Shows (true) or hides (false) the object and everything below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>The child named <paramref name="name"/>, or none.</summary>
    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null ? IsRootActive : Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].Activate();
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].Deactivate();
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RefreshActive();
        }
    }

    /// <summary>Roots are active once added to the scene.</summary>
    internal bool IsRootActive { get; set; }

    /// <summary>For the root of a pooled template's instance: the template whose pool takes it back.</summary>
    internal Template? PoolTemplate { get; set; }

    /// <summary>For an object of a pooled instance: the instance's root.</summary>
    internal GameObject? PooledRoot { get; private set; }

    /// <summary>A part the builder made was destroyed on its own, so the tree can no longer pass for new.</summary>
    internal bool PoolBroken { get; set; }

    /// <summary>Counts the times the object went into its pool: a destruction asked for before then is not for the object's next use.</summary>
    internal int Generation { get; private set; }

    /// <summary>The place, look and active flag the builder left, put back on reuse.</summary>
    private (System.Numerics.Vector3 Position, System.Numerics.Vector3 Scale, float Rotation, float Opacity, bool Active) _built;

    /// <summary>Marks the tree just built under this root as a pooled instance and remembers how it stands.</summary>
    internal void RememberBuilt(GameObject root)
    {
        PooledRoot = root;
        _built = (Transform.LocalPosition, Transform.LocalScale, Transform.LocalRotation, Transform.Opacity, _activeSelf);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.RememberBuilt(root);
        }
    }

    /// <summary>
    /// Sends an inactive, detached pooled tree into its pool: objects that were attached to it
    /// from elsewhere are destroyed, every component gets its pooled hook, and the tree counts
    /// as destroyed until it is used again.
    /// </summary>
    internal void Retire()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.PooledRoot == PooledRoot)
            {
                child.Retire();
            }
            else
            {
                Scene.DestroyImmediate(child);
            }
        }

        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Retire();
        }

        IsDestroyed = true;
        Generation++;
    }

    /// <summary>Brings a pooled tree back as the builder left it, still inactive and detached.</summary>
    internal void Revive()
    {
        IsDestroyed = false;
        IsDestroyPending = false;
        Transform.LocalPosition = _built.Position;
        Transform.LocalScale = _built.Scale;
        Transform.LocalRotation = _built.Rotation;
        Transform.Opacity = _built.Opacity;
        _activeSelf = _built.Active;
        for (int i = 0; i < _components.Count; i++)
        {
            Scene.Register(_components[i]);
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.Revive();
        }
    }

    /// <summary>Runs the reuse hooks of the tree, once it is attached where it is wanted.</summary>
    internal void ReviveComponents()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Revive();
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.ReviveComponents();
        }
    }

    internal void DestroyTree()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.DestroyTree();
        }

        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].Deactivate();
            }
        }

        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].Destroyed();
        }

        IsDestroyed = true;
    }
}
