using System.Collections.Concurrent;
using Orchard.Platform.Loop;
using Orchard.Platform.Routines;

namespace Orchard.Platform.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The host calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object first becomes active (at once inside
/// <see cref="Scene.Instantiate"/> or <see cref="GameObject.AddComponent{T}()"/>).</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/> and every time the object is shown again.</item>
/// <item><see cref="Start"/>: once, at the start-hooks point of the first frame after creation, before the first <see cref="Update"/>.</item>
/// <item>Each frame, in the host's fixed order: <see cref="OnCollisionEnter2D"/> after each
/// physics step, <see cref="Update"/>, then waiting routines resume.</item>
/// <item><see cref="OnDisable"/>: when the object is hidden or destroyed; its routines stop.</item>
/// <item><see cref="OnDestroy"/>: once, when the object is destroyed.</item>
/// </list>
/// <see cref="OnApplicationFocus"/>, <see cref="OnApplicationPause"/> and
/// <see cref="OnApplicationQuit"/> reach every live component when the window changes state.
/// <para>Errors: an exception from <see cref="Start"/>, <see cref="Update"/>,
/// <see cref="OnCollisionEnter2D"/>, the application hooks, a button click, a routine step or a
/// routine's <c>finally</c> blocks goes to the host, which logs it (or rethrows it when
/// <c>GameHost.RethrowErrors</c> is set) and runs the rest of the frame, the other components'
/// hooks included; a failing routine ends and is disposed. <see cref="Awake"/>,
/// <see cref="OnEnable"/>, <see cref="OnDisable"/> and <see cref="OnDestroy"/> run inside the
/// call that created, showed, hid or destroyed the object, and their exceptions reach that caller.</para>
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatingTypes = new();

    private GameObject? _gameObject;
    private bool _awoken;
    private bool _started;
    private bool _skipsUpdate;

    protected Component()
    {
        var type = GetType();
        if (!UpdatingTypes.TryGetValue(type, out bool hasUpdate))
        {
            // The delegate binds to the most derived Update: declared here, the type has none of its own.
            hasUpdate = new Action(Update).Method.DeclaringType != typeof(Component);
            UpdatingTypes.TryAdd(type, hasUpdate);
        }

        HasUpdate = hasUpdate;
    }

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    /// <summary>Frame time of the host.</summary>
    public FrameTime Time => Scene.Time;

    /// <summary>Whether the hooks run: the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            RefreshUpdating();
        }
    }

    internal bool IsDestroyed { get; private set; }

    /// <summary>The type overrides <see cref="Update"/>: the host calls only those each frame.</summary>
    internal bool HasUpdate { get; }

    /// <summary>In the scene's list of components.</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>In the scene's list of components it updates each frame.</summary>
    internal bool IsUpdateListed { get; set; }

    /// <summary>Place in the scene's list of components it updates, while listed.</summary>
    internal int UpdateIndex { get; set; }

    /// <summary>The host calls <see cref="Update"/> this frame when it comes to this component.</summary>
    internal bool RunsUpdate => _started && IsActiveAndEnabled && !_skipsUpdate;

    /// <summary>
    /// <see cref="Update"/> has nothing to do until this is cleared (a player with no clip to
    /// play), so the host passes the component by: most listed components wait like that.
    /// </summary>
    protected bool SkipsUpdate
    {
        get => _skipsUpdate;
        set
        {
            if (_skipsUpdate != value)
            {
                _skipsUpdate = value;
                RefreshUpdating();
            }
        }
    }

    /// <summary>Starts a waiting routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps) => Scene.Routines.Start(this, steps);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Scene.Routines.Stop(routine);
        }
    }

    /// <summary>
    /// Place among the start hooks of one frame: lower runs first, equal ones in the order
    /// they were enabled (players before the controllers that use them).
    /// </summary>
    protected internal virtual int ExecutionOrder => 0;

    /// <summary>Creation: once, when the object first becomes active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>The object became active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Before the first frame step.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Once per frame while active.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>The object was hidden or is being destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>The object is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Instead of <see cref="OnDestroy"/> for an object of a pooled template: it waits, hidden, to be used again.</summary>
    protected internal virtual void OnPooled()
    {
    }

    /// <summary>
    /// Instead of <see cref="Awake"/> when a pooled template hands out a used object: put back
    /// what the builder left and the game does not set again. Runs before the object is shown.
    /// </summary>
    protected internal virtual void OnReuse()
    {
    }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The window was minimised (true) or restored (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The program is about to end.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>This object's physics body began to touch another body.</summary>
    protected internal virtual void OnCollisionEnter2D(GameObject other)
    {
    }

    /// <summary>The engine's own note that the component is now active or no longer, before any hook hears of it.</summary>
    private protected virtual void Shown(bool shown)
    {
    }

    private void RefreshUpdating()
    {
        if (IsUpdateListed)
        {
            Scene.MarkUpdating(this);
        }
    }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to {_gameObject.Name}");
        }

        _gameObject = gameObject;
    }

    internal void Activate()
    {
        if (IsActiveAndEnabled || IsDestroyed)
        {
            return;
        }

        IsActiveAndEnabled = true;
        RefreshUpdating();
        Shown(true);
        if (!_awoken)
        {
            _awoken = true;
            Awake();
            if (!IsActiveAndEnabled)
            {
                return;
            }
        }

        OnEnable();
        if (!Started)
        {
            Scene.QueueStart(this);
        }
    }

    internal void Deactivate()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = false;
        RefreshUpdating();
        Shown(false);
        Scene.Routines.StopAll(this);
        OnDisable();
    }

    internal void Destroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Scene.NoteLeaving();
        if (_awoken)
        {
            OnDestroy();
        }
    }

    /// <summary>Gone from the scene like a destroyed component, kept for reuse.</summary>
    internal void Retire()
    {
        IsDestroyed = true;
        if (_awoken)
        {
            OnPooled();
        }
    }

    internal void Revive()
    {
        IsDestroyed = false;
        if (_awoken)
        {
            OnReuse();
        }
    }
}
