using System.Numerics;
using Orchard.Platform.Core;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Services;

namespace Orchard.Platform.Scenes;

/// <summary>
/// The objects of the running game. Creation runs hooks at once; destruction is buffered and
/// applied at the host's fixed point of the frame (end of frame, or after a delay).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _components = [];

    // Only the components whose type has an Update, in the order of _components: most have none.
    private readonly List<Component> _updating = [];
    // One bit for each listed component, set while it runs its update: a frame visits only those.
    private ulong[] _updatingNow = new ulong[8];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _starting = [];
    private readonly List<(GameObject Target, double Due, int Generation)> _destroyQueue = [];
    private readonly Dictionary<Template, Stack<GameObject>> _pools = [];
    private readonly Action<Exception> _onError;
    private bool _compactPending;

    // Components destroyed since the whole list was last compacted. It holds every menu's
    // components and its readers skip the dead ones, so it is walked only once a quarter of it may
    // be dead. Pooled ones are not counted: they keep their places and come back to them.
    private int _leftSinceCompaction;

    internal Scene(FrameTime time, InputState input, PhysicsWorld physics, PlatformServices services, Vector2 designSize, Action<Exception> onError)
    {
        Time = time;
        DesignSize = designSize;
        Input = input;
        Physics = physics;
        Services = services;
        _onError = onError;
        Routines = new RoutineRunner(time, onError);
        EffectsRandom = new GameRandom(services.Random.Range(0, int.MaxValue));
    }

    public FrameTime Time { get; }

    /// <summary>Size of the design screen in pixels, the game's own: canvases and the camera map onto it, and the window fits it in.</summary>
    public Vector2 DesignSize { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public PlatformServices Services { get; }

    /// <summary>The shared generator of the game rules.</summary>
    public GameRandom Random => Services.Random;

    /// <summary>A generator of its own for looks (particles), so they never shift the game's draws.</summary>
    public GameRandom EffectsRandom { get; }

    /// <summary>The keyboard and gamepad focus over the buttons.</summary>
    public ButtonFocus? Focus { get; internal set; }

    /// <summary>The camera the world is drawn through.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>Texts the window backend should have ready before they first show.</summary>
    public TextsAhead TextsAhead { get; } = new();

    /// <summary>Top-level objects.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The buttons shown now (active in the hierarchy), in the order they were shown: the ones that may take clicks.</summary>
    internal List<Button> ShownButtons { get; } = [];

    /// <summary>Emitters shown since their last burst, waiting to be reached by the tree walk.</summary>
    internal List<ParticleEmitter> DueBursts { get; } = [];

    /// <summary>Where <paramref name="root"/> stands among the roots, −1 when it is not one.</summary>
    internal int RootIndex(GameObject root) => _roots.IndexOf(root);

    internal RoutineRunner Routines { get; }

    /// <summary>A new empty object under <paramref name="parent"/> (a root when none), shown unless told.</summary>
    public GameObject Create(string name, Transform? parent = null, bool active = true)
    {
        var gameObject = new GameObject(this, name);
        if (!active)
        {
            gameObject.SetActive(false);
        }

        Attach(gameObject, parent);
        return gameObject;
    }

    /// <summary>Destroyed instances a pooled template keeps at most in one scene; more are thrown away.</summary>
    public const int PoolLimit = 128;

    /// <summary>A fresh tree from <paramref name="template"/> under <paramref name="parent"/>, or one back from its pool.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        if (template.Pooled && _pools.TryGetValue(template, out var pool) && pool.TryPop(out var spare))
        {
            spare.Revive();
            Attach(spare, parent);
            spare.ReviveComponents();
            spare.SetActive(template.Active);
            return spare;
        }

        var gameObject = new GameObject(this, template.Name);
        gameObject.SetActive(false);
        Attach(gameObject, parent);
        template.Build(gameObject);
        if (template.Pooled)
        {
            gameObject.PoolTemplate = template;
            gameObject.RememberBuilt(gameObject);
        }

        gameObject.SetActive(template.Active);
        return gameObject;
    }

    /// <summary>Number of destroyed instances of <paramref name="template"/> waiting for reuse.</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Destroys the object and its children at the end of this frame, or <paramref name="delaySeconds"/> later.</summary>
    public void Destroy(GameObject? gameObject, float delaySeconds = 0f)
    {
        if (!GameObject.IsPresent(gameObject))
        {
            return;
        }

        gameObject!.IsDestroyPending = true;
        _destroyQueue.Add((gameObject, Time.TimeAsDouble + Math.Max(0f, delaySeconds), gameObject.Generation));
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate(GameObject? gameObject)
    {
        if (!GameObject.IsPresent(gameObject))
        {
            return;
        }

        var parent = gameObject!.Transform.Parent;
        if (parent is null)
        {
            _roots.Remove(gameObject);
        }
        else
        {
            parent.DetachChild(gameObject.Transform);
        }

        _compactPending = true;
        if (gameObject.PooledRoot is { } root && root != gameObject)
        {
            root.PoolBroken = true;
        }

        if (gameObject.PoolTemplate is { } template && !gameObject.PoolBroken)
        {
            var pool = PoolOf(template);
            if (pool.Count < PoolLimit)
            {
                gameObject.Transform.ForgetParent();
                gameObject.IsRootActive = false;
                gameObject.RefreshActive();
                gameObject.Retire();
                pool.Push(gameObject);
                return;
            }
        }

        gameObject.DestroyTree();
    }

    private Stack<GameObject> PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Stack<GameObject>();
            _pools[template] = pool;
        }

        return pool;
    }

    /// <summary>The first active component of type <typeparamref name="T"/>, or none.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found && _components[i].IsActiveAndEnabled)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Number of active components of type <typeparamref name="T"/>; with <paramref name="includeInactive"/>, of every one not destroyed.</summary>
    public int CountObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        int n = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component is T && !component.IsDestroyed && (includeInactive || component.IsActiveAndEnabled))
            {
                n++;
            }
        }

        return n;
    }

    internal void Register(Component component)
    {
        // A pooled component used again before a list was compacted is still in it.
        if (!component.IsRegistered)
        {
            component.IsRegistered = true;
            _components.Add(component);
        }

        if (component.HasUpdate && !component.IsUpdateListed)
        {
            component.IsUpdateListed = true;
            component.UpdateIndex = _updating.Count;
            _updating.Add(component);
            MarkUpdating(component);
        }
    }

    /// <summary>Counts a destroyed component towards the next compaction of the whole list.</summary>
    internal void NoteLeaving() => _leftSinceCompaction++;

    internal void QueueStart(Component component) => _startQueue.Add(component);

    /// <summary>Start hooks of the components enabled since the last frame, earliest first.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            SortByExecutionOrder(_starting);
            for (int i = 0; i < _starting.Count; i++)
            {
                var component = _starting[i];
                if (component.Started || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                component.Started = true;
                Guard(component, static c => c.Start());
            }

            _starting.Clear();
        }
    }

    private static void SortByExecutionOrder(List<Component> components)
    {
        // Insertion sort: stable, and the batches are small.
        for (int i = 1; i < components.Count; i++)
        {
            var item = components[i];
            int j = i - 1;
            while (j >= 0 && components[j].ExecutionOrder > item.ExecutionOrder)
            {
                components[j + 1] = components[j];
                j--;
            }

            components[j + 1] = item;
        }
    }

    /// <summary>Notes whether a listed component runs its update now.</summary>
    internal void MarkUpdating(Component component)
    {
        int i = component.UpdateIndex;
        if (i >> 6 >= _updatingNow.Length)
        {
            Array.Resize(ref _updatingNow, Math.Max(_updatingNow.Length * 2, (i >> 6) + 1));
        }

        if (component.RunsUpdate)
        {
            _updatingNow[i >> 6] |= 1UL << i;
        }
        else
        {
            _updatingNow[i >> 6] &= ~(1UL << i);
        }
    }

    internal void RunUpdates()
    {
        // The components listed when the walk begins, in their order; an update may start or stop
        // others, which then run this frame or not as they would if each were asked in its turn.
        int count = _updating.Count;
        for (int word = 0; word << 6 < count; word++)
        {
            ulong bits = _updatingNow[word];
            while (bits != 0)
            {
                int bit = BitOperations.TrailingZeroCount(bits);
                int i = (word << 6) + bit;
                if (i >= count)
                {
                    break;
                }

                var component = _updating[i];
                if (component.RunsUpdate)
                {
                    // Guard's try inlined: this runs for every updating component every frame.
                    try
                    {
                        component.Update();
                    }
                    catch (Exception e)
                    {
                        _onError(e);
                    }
                }

                bits = bit == 63 ? 0 : _updatingNow[word] & (ulong.MaxValue << (bit + 1));
            }
        }
    }

    internal void RunDestroys()
    {
        bool any = false;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, due, generation) = _destroyQueue[i];
            if (due <= Time.TimeAsDouble)
            {
                // An entry from before the object's last trip through its pool is not for its present use.
                if (target.Generation == generation)
                {
                    DestroyImmediate(target);
                }

                _destroyQueue[i] = default;
                any = true;
            }
        }

        if (any)
        {
            _destroyQueue.RemoveAll(static e => e.Target is null);
        }

        if (_compactPending)
        {
            _compactPending = false;
            // Updates run in the order the components joined the scene, so their short list is kept exact every time.
            _updating.RemoveAll(static c =>
            {
                c.IsUpdateListed = !c.IsDestroyed;
                return c.IsDestroyed;
            });
            Array.Clear(_updatingNow);
            for (int i = 0; i < _updating.Count; i++)
            {
                _updating[i].UpdateIndex = i;
                MarkUpdating(_updating[i]);
            }

            if (_leftSinceCompaction * 4 >= _components.Count)
            {
                _leftSinceCompaction = 0;
                // Most of this list lives on: only the leaving ones are written to.
                _components.RemoveAll(static c =>
                {
                    if (!c.IsDestroyed)
                    {
                        return false;
                    }

                    c.IsRegistered = false;
                    return true;
                });
            }
        }
    }

    internal void Broadcast(Action<Component> hook)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed)
            {
                Guard(_components[i], hook);
            }
        }
    }

    private void Attach(GameObject gameObject, Transform? parent)
    {
        if (parent is null)
        {
            _roots.Add(gameObject);
            gameObject.IsRootActive = true;
            gameObject.RefreshActive();
        }
        else
        {
            gameObject.Transform.SetParent(parent);
        }
    }

    /// <summary>Hands an exception from a hook to the host's error handler.</summary>
    internal void ReportError(Exception e) => _onError(e);

    private void Guard(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            _onError(e);
        }
    }
}
