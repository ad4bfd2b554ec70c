using Korvan.GameLayer;
using Korvan.Utils;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;

namespace Korvan.App;

/// <summary>
/// The application's root: tracks the lifecycle, counts launches, shows the loading screen
/// while the game layer comes up, and offers the store, rate, policy and share actions.
/// </summary>
public sealed class MyApp : Singleton<MyApp>
{
    /// <summary>Prefix of this class's log lines.</summary>
    public static readonly string Tag = $"{{{typeof(MyApp).FullName}}}";

    private const string ShareTitleTerm = "(share) Title";
    private const string ShareDescriptionTerm = "(share) Description";
    private const string SharedTerm = "Copied to the clipboard";
    private const string ShareUnavailableTerm = "Sharing is not available";

    private static readonly string AwakeLine = $"{Tag} Awake {new string('=', 74)}";
    private static readonly string StartLine = $"{Tag} Start {new string('^', 81)}";

    private static bool _isLaunchCounted;
    private static int _appLaunchCnt;

    // The scene the launch statics belong to; a new loaded scene is a new run to count.
    private static Scene? _runScene;

    /// <summary>Made under this object after start when no game layer is present; set by the scene data.</summary>
    internal Template? _mainGameTemplate;

    /// <summary>The loading screen; set by the scene data.</summary>
    internal Canvas? _canvasLoading;

    /// <summary>The camera of the loading screen; set by the scene data.</summary>
    internal Camera? _cameraLoading;

    /// <summary>Where the share action says what became of the text; set by the scene data.</summary>
    internal Notice? _shareNotice;

    /// <summary>The start handler has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The component is enabled.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>The application is paused (in the background).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The application has the focus.</summary>
    public bool IsOnFocus { get; private set; }

    /// <summary>The component is being destroyed.</summary>
    public bool IsDestroying { get; private set; }

    /// <summary>The application was told that it quits.</summary>
    public bool IsApplicationQuitting { get; private set; }

    /// <summary>The loading screen covers the game.</summary>
    public bool IsLoadingShown => _canvasLoading is { GameObject.ActiveInHierarchy: true };

    /// <summary>The application root exists, has started and is neither disabled, destroyed nor quitting.</summary>
    public static bool IsActive
    {
        get
        {
            var app = Instance;
            if (app is null)
            {
                LoadedScene.Current.Services.Log.Error(Tag + " Warning: instance is null!");
                return false;
            }

            return app.IsStarted && app.IsEnabled && !app.IsDestroying && !app.IsApplicationQuitting;
        }
    }

    /// <summary><see cref="IsActive"/>, and the application has the focus and is not paused.</summary>
    public static bool IsActiveForce => IsActive && Instance is { IsOnFocus: true, IsPaused: false };

    /// <summary>Launches so far, this one included; counts this one first when that has not happened.</summary>
    internal static int AppLaunchCnt
    {
        get
        {
            ForgetEarlierRun();
            if (!_isLaunchCounted)
            {
                LoadedScene.Current.Services.Log.Warning(Tag + " IsFirstLaunch=need to count. Please check script execution order.");
                CountLaunch();
            }

            return _appLaunchCnt;
        }
    }

    /// <summary>This is the first launch.</summary>
    internal static bool IsFirstLaunch => AppLaunchCnt == 1;

    /// <summary>The player opened the rating page through <see cref="ShowRate"/> at some time.</summary>
    internal static bool IsRated => LoadedScene.Current.Services.Settings.HasKey(MySource.RatedKey);

    /// <summary>The lifecycle flags, one a line.</summary>
    public override string ToString() =>
        $"...\nIsStarted={IsStarted}\nIsEnabled={IsEnabled}\nIsPaused={IsPaused}\nIsOnFocus={IsOnFocus}\nIsDestroying={IsDestroying}\nIsApplicationQuitting={IsApplicationQuitting}";

    /// <summary>Opens the store's page of the maker's games.</summary>
    public void ShowMoreGames() => Scene.Services.OpenConfiguredLink(nameof(MySource.StoreLink));

    /// <summary>Opens this application's store page; the first time the browser gets it, remembers that the player went to rate.</summary>
    public void ShowRate()
    {
        var services = Scene.Services;
        if (services.OpenConfiguredLink(nameof(MySource.ApplicationLink)) && !services.Settings.HasKey(MySource.RatedKey))
        {
            services.Settings.SetInt(MySource.RatedKey, MySource.RatedValue);
            services.Settings.Save();
        }
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void ShowPolicy() => Scene.Services.OpenConfiguredLink(nameof(MySource.PolicyLink));

    /// <summary>Shares a text with this application's store link.</summary>
    public void ShowAndroidShare()
    {
        var services = Scene.Services;
        string subject = services.Localization.Get(ShareTitleTerm);
        string? link = MySource.ApplicationLink;
        if (link is null)
        {
            services.Log.Warning($"{Tag} {nameof(MySource.ApplicationLink)} is not configured; the text is shared without it");
        }

        string body = services.Localization.Get(ShareDescriptionTerm) + " \n" + link;
        ShareAndroidMy(body, subject);
    }

    protected override void Awake()
    {
        Log(AwakeLine);
        if (CheckInstance())
        {
            IsStarted = false;
            IsEnabled = false;
            IsPaused = false;
            IsDestroying = false;
            IsApplicationQuitting = false;
            IsOnFocus = true;
        }

        AwakeSetup();
    }

    protected override void OnEnable()
    {
        Log(Tag + " OnEnable");
        if (CheckInstance())
        {
            IsEnabled = true;
        }
    }

    protected override void Start()
    {
        Log(StartLine);
        if (CheckInstance())
        {
            IsStarted = true;
            StartRoutine(InitAfterStart());
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log($"{Tag} OnApplicationFocus:{hasFocus}");
        IsOnFocus = hasFocus;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log($"{Tag} OnApplicationPause:{paused}");
        IsPaused = paused;
    }

    protected override void OnApplicationQuit()
    {
        Log(Tag + " OnApplicationQuit");
        IsApplicationQuitting = true;
    }

    protected override void OnDisable()
    {
        Log(Tag + " OnDisable");
        IsEnabled = false;
    }

    protected override void OnDestroy()
    {
        Log(Tag + " OnDestroy");
        IsDestroying = true;

        // Also ends the lookup, so nothing makes a new root while the application goes down.
        base.OnDestroy();
    }

    private static void ForgetEarlierRun()
    {
        if (LoadedScene.StartsRun(ref _runScene))
        {
            _isLaunchCounted = false;
            _appLaunchCnt = 0;
        }
    }

    private static void CountLaunch()
    {
        ForgetEarlierRun();
        if (_isLaunchCounted)
        {
            return;
        }

        _isLaunchCounted = true;
        var services = LoadedScene.Current.Services;
        _appLaunchCnt = services.Settings.GetInt(MySource.AppLaunchCounterKey, 0) + 1;
        services.Settings.SetInt(MySource.AppLaunchCounterKey, _appLaunchCnt);
        services.Settings.Save();
        services.Log.Info($"{Tag} Launch cnt={_appLaunchCnt}; IsFirstLaunch={_appLaunchCnt == 1}");
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (GameObject.IsPresent(component))
        {
            component!.GameObject.SetActive(shown);
        }
    }

    private void Log(string line) => Scene.Services.Log.Info(line);

    private bool CheckInstance()
    {
        var instance = Instance;
        if (ReferenceEquals(instance, this))
        {
            return true;
        }

        if (instance is null)
        {
            Scene.Services.Log.Warning(Tag + " Instance == null.");
        }
        else
        {
            Scene.Services.Log.Error(Tag + " several instances");
        }

        return false;
    }

    private void AwakeSetup()
    {
        CountLaunch();
        SetShown(_canvasLoading, true);
        SetShown(_cameraLoading, true);

        // The desktop host already stops while unfocused and has no screen sleep to keep off;
        // the screen service applies what it can.
        Scene.Services.Screen.ApplyDisplaySettings(new DisplaySettings(RunInBackground: false, SleepTimeout: DisplaySettings.NeverSleep, VSyncCount: 0, TargetFrameRate: 60));

        // The debug log's switch is set where the program starts: on in a debug build or with --log.
    }

    private IEnumerator<Wait?> InitAfterStart()
    {
        Log($"{Tag}: InitAfterStart. Status: {this}");
        yield return null;

        // Step 1: nothing.
        yield return null;

        var mainGame = Scene.FindObjectOfType<MainGame>();
        yield return null;

        // Step 3: nothing.
        yield return null;

        if (GameObject.IsPresent(mainGame))
        {
            Log($"{Tag}. MainGame already instantiated in scene object {mainGame!.GameObject.Name}");
        }
        else if (_mainGameTemplate is not null)
        {
            mainGame = Scene.Instantiate(_mainGameTemplate, Transform).GetComponentInChildren<MainGame>();
            Log($"{Tag}: no MainGame in the current scene. Instantiate from template {_mainGameTemplate.Name}");
        }

        yield return null;

        // Step 5: nothing.
        yield return null;

        CountLaunch();
        if (GameObject.IsPresent(mainGame))
        {
            mainGame!.StartGame();
        }

        yield return null;

        // Steps 7 and 8: nothing.
        yield return null;
        yield return null;

        SetShown(_canvasLoading, false);
        SetShown(_cameraLoading, false);
    }

    private void ShareAndroidMy(string body, string subject)
    {
        bool shared = Scene.Services.Share.Share(subject, body);
        if (GameObject.IsPresent(_shareNotice))
        {
            _shareNotice!.Show(shared ? SharedTerm : ShareUnavailableTerm);
        }
    }
}
