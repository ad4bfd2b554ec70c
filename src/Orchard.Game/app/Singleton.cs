using Orchard.Platform.Scenes;

namespace Korvan.Utils;

/// <summary>
/// Base of a component of which one lives per run: <see cref="Instance"/> finds it in the
/// loaded scene or makes it on an object of its own.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    private const string Tag = "{Singleton}";

    private static T? _instance;

    // Monitor-based, so the lookup may re-enter on the same thread: creating T runs its
    // creation hook at once, and that hook reads Instance again.
    private static readonly object _lock = new();

    private static bool applicationIsQuitting;

    // The scene the statics above belong to; a new loaded scene starts them afresh.
    private static Scene? _scene;

    /// <summary>The one instance of <typeparamref name="T"/>, found or made on first use; none once it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (LoadedScene.StartsRun(ref _scene))
            {
                _instance = null;
                applicationIsQuitting = false;
            }

            var scene = _scene!;

            if (applicationIsQuitting)
            {
                scene.Services.Log.Warning($"{Tag} Instance '{typeof(T).FullName}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            if (IsHeld)
            {
                return _instance;
            }

            lock (_lock)
            {
                if (!IsHeld)
                {
                    Find(scene);
                }

                return _instance;
            }
        }
    }

    // A held instance whose object was destroyed counts as none.
    private static bool IsHeld => GameObject.IsPresent(_instance);

    /// <summary>The held instance is gone, so the lookup must not bring it back.</summary>
    protected override void OnDestroy()
    {
        // A duplicate going away leaves the real one in place.
        if (ReferenceEquals(_instance, this))
        {
            applicationIsQuitting = true;
        }
    }

    private static void Find(Scene scene)
    {
        var log = scene.Services.Log;
        _instance = scene.FindObjectOfType<T>();
        if (scene.CountObjectsOfType<T>(includeInactive: true) > 1)
        {
            log.Error($"{Tag} Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
            return;
        }

        if (_instance is null)
        {
            // Held before it is shown, so its creation hook finds itself.
            var singleton = scene.Create($"(singleton) {typeof(T).FullName}", null, active: false);
            _instance = singleton.AddComponent(new T());
            log.Info($"{Tag} An instance of {typeof(T).FullName} is needed in the scene, so '{singleton}' was created and kept across scene loads.");
            singleton.SetActive(true);
        }
        else
        {
            log.Info($"{Tag} Using instance already created: {_instance.GameObject.Name}");
        }

        // Kept across scene loads: this engine loads one scene per run, so there is nothing to mark.
    }
}
