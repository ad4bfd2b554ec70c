using System.Numerics;
using Korvan.App;
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Audio;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Physics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Support;

/// <summary>The real game on the headless host, with scripted input and step helpers.</summary>
internal sealed class TestGame : IDisposable
{
    private readonly bool _ownsFolder;

    private TestGame(string dataFolder, bool ownsFolder, int seed, SettingsStore settings, DeploymentConfig? config, bool log, SystemLanguage language, IAdvertisingIdentifier? identifier, IHttpGet? http, FileSaver? saves, bool debugKeys)
    {
        DeviceLanguage = new FixedSystemLanguage(language);
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        Settings = settings;
        Log = new MemoryDebugLog { Enabled = log };
        Audio = new SilentAudioDevice();
        Urls = new RecordingUrlOpener(Log);
        Services = new PlatformServices(Log, settings, dataFolder, new global::Orchard.Platform.Core.GameRandom(seed))
        {
            Audio = Audio,
            Localization = new Localization(Terms.All),
            Urls = Urls,
            Analytics = Analytics,
            Config = config ?? DeploymentConfig.Empty,
            SystemLanguage = DeviceLanguage,
            Saves = saves ?? new FileSaver(background: false),
            Ads = AdNetwork,
            AdvertisingIdentifier = identifier ?? new ScriptedAdvertisingIdentifier { Issuable = false },
            Http = http ?? new OfflineHttpGet(),
            DebugKeys = debugKeys,
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
        App = OrchardApp.Create(Services, Clock, Input);
        App.Host.RethrowErrors = true;
        NameTheSounds();
    }

    public string DataFolder { get; }

    public SettingsStore Settings { get; }

    public MemoryDebugLog Log { get; }

    public SilentAudioDevice Audio { get; }

    /// <summary>The system language the game sees; English unless the start says otherwise.</summary>
    public FixedSystemLanguage DeviceLanguage { get; }

    /// <summary>The links the game asked to open.</summary>
    public RecordingUrlOpener Urls { get; }

    /// <summary>The analytics events the game sent.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    public PlatformServices Services { get; }

    /// <summary>The ad network the game talks to.</summary>
    public RecordingMobileAds AdNetwork { get; } = new();

    public FixedStepClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public OrchardApp App { get; }

    public GameHost Host => App.Host;

    public TemblaScript Level => App.Level;

    public GodScript Menu => App.Menu;

    /// <summary>A new game in a fresh data folder (or the one given, to start again); the first frame (start hooks) has run.</summary>
    public static TestGame Start(int seed = 7, string? dataFolder = null, SettingsStore? settings = null, DeploymentConfig? config = null, bool log = true, SystemLanguage language = SystemLanguage.English, IAdvertisingIdentifier? identifier = null, IHttpGet? http = null, FileSaver? saves = null, bool debugKeys = false)
    {
        string folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var game = new TestGame(folder, dataFolder is null, seed, settings ?? new SettingsStore(), config, log, language, identifier, http, saves, debugKeys);
        game.Step();
        return game;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int limit = 10_000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        throw new TimeoutException($"not done after {limit} frames");
    }

    /// <summary>Starts <paramref name="map"/> on the board and waits out the start delay (not for level 1).</summary>
    public void Play(Map map, bool waitForStart = true)
    {
        Menu.StartLevelAtOnce(map);
        if (waitForStart)
        {
            StepUntil(() => Level.LevelStarted, 200);
        }
    }

    /// <summary>A level record for tests: ordinary items of colours 1..5 and no specials unless asked.</summary>
    public static Map Record(int level = 2, int target = 1500, float time = 60f, int freeze = 0, int bombs = 0, int stripes = 0, int crosses = 0) =>
        new() { Level = level, TargetScore = target, LimitTime = time, Fruits = [1, 2, 3, 4, 5, 0, 0], Freeze = freeze, Power1 = bombs, Power2 = stripes, Power3 = crosses };

    /// <summary>Lets the items fall and come to rest.</summary>
    public void Settle() => Step(150);

    /// <summary>Steps until no item is being cleared and every item's body sleeps; returns the frames run.</summary>
    public int SettleUntilAtRest(int limit = 900) => StepUntil(() => Items().All(f => !f.IsDestroing && !f.GameObject.GetComponent<Body2D>()!.IsAwake), limit);

    /// <summary>Every item object on the board, those being cleared included.</summary>
    public IEnumerable<Fruit> Items()
    {
        var parent = Level.ParentOfFruits;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.GetComponent<Fruit>() is { } item && GameObject.IsPresent(item))
            {
                yield return item;
            }
        }
    }

    /// <summary>The screen point over the centre of cell (x, y) as the items rest.</summary>
    public Vector2 CellOnScreen(int x, int y)
    {
        var item = Fruit.FruitMap[x, y] ?? throw new InvalidOperationException($"no item at {x},{y}");
        return Menu.Scene.MainCamera!.WorldToScreen(item.Transform.Position);
    }

    /// <summary>Presses on cell <paramref name="cells"/>[0], drags through the others and releases, a frame per step.</summary>
    public void Swipe(params (int X, int Y)[] cells) => Swipe(1, cells);

    /// <summary>A swipe at a player's pace, a cell every 0.12 s, slow enough that no selection sound is throttled.</summary>
    public void SwipeSlowly(params (int X, int Y)[] cells) => Swipe(7, cells);

    private void Swipe(int framesPerCell, (int X, int Y)[] cells)
    {
        Input.Press(CellOnScreen(cells[0].X, cells[0].Y));
        Step(framesPerCell);
        for (int i = 1; i < cells.Length; i++)
        {
            Input.Move(CellOnScreen(cells[i].X, cells[i].Y));
            Step(framesPerCell);
        }

        Input.Release();
        Step();
    }

    /// <summary>Gives the item of a cell a colour and a kind, with its marker.</summary>
    public Fruit Set(int x, int y, int colorId, boosterItemTypes kind = boosterItemTypes.None)
    {
        var item = Fruit.FruitMap[x, y]!;
        item.ColorId = colorId;
        item.FruitSprite.Picture = Level.FruiteSprites[colorId - 1];
        if (kind != boosterItemTypes.None)
        {
            item.ItemType = kind;
            Level.SpawnEffect(item);
        }

        return item;
    }

    /// <summary>Paints the whole board in a checker of two colours so no chain forms by accident, every item ordinary.</summary>
    public void Checker(int a = 1, int b = 2)
    {
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                var item = Fruit.FruitMap[x, y]!;
                Assert.Equal(boosterItemTypes.None, item.ItemType);
                Set(x, y, (x + y) % 2 == 0 ? a : b);
            }
        }
    }

    /// <summary>The scene's ads controller.</summary>
    public MyAds Ads => Host.Scene.FindObjectOfType<MyAds>()!;

    /// <summary>Gives the music player one silent track per list, so music requests have something to play.</summary>
    public void GiveClips()
    {
        var music = MusicBase.Instance!;
        music.MusicMap = [new AudioClip("map", new float[16])];
        music.MusicMatch3 = [new AudioClip("match3", new float[16])];
    }

    /// <summary>
    /// Silent clips named after their slots, so tests can tell what played: single clips by
    /// field name, list entries as name[index], the window's sounds as complete, star1..3, gameOver.
    /// </summary>
    private void NameTheSounds()
    {
        var sound = App.Host.Scene.FindObjectOfType<SoundBase>()!;
        static AudioClip Clip(string name) => new(name, new float[16]);
        static AudioClip[] List(string name, int n) => [.. Enumerable.Range(0, n).Select(i => Clip($"{name}[{i}]"))];
        sound.Fill(name => name switch
        {
            nameof(SoundBase.SelectItem) => List(name, 3),
            nameof(SoundBase.itemDestroy) or nameof(SoundBase.drop) => List(name, 2),
            nameof(SoundBase.star) => [Clip("star1"), Clip("star2"), Clip("star3")],
            _ => [Clip(name)],
        });
    }

    /// <summary>The one-shots played so far, by clip name.</summary>
    public IEnumerable<string> Played => Audio.OneShots.Select(s => s.Clip);

    /// <summary>The descendant of <paramref name="root"/> at the slash-separated <paramref name="path"/> of names.</summary>
    public static GameObject Find(GameObject root, string path)
    {
        var node = root;
        foreach (string name in path.Split('/'))
        {
            node = node.FindChild(name) ?? throw new InvalidOperationException($"{node.Name} has no child {name}");
        }

        return node;
    }

    /// <summary>Where an interface object stands on the screen: its place on its canvas (a root at the origin), y turned down.</summary>
    public static Vector2 ScreenOf(GameObject node)
    {
        var p = node.Transform.Position;
        return new Vector2(OrchardApp.DesignSize.X / 2f + p.X, OrchardApp.DesignSize.Y / 2f - p.Y);
    }

    /// <summary>After a frame that draws it, presses and releases on the object as a player would, a frame each.</summary>
    public void Click(GameObject node)
    {
        Step();
        Input.Press(ScreenOf(node));
        Step();
        Input.Release();
        Step();
    }

    /// <summary>Clicks the descendant of <paramref name="root"/> at <paramref name="path"/>.</summary>
    public void Click(GameObject root, string path) => Click(Find(root, path));

    public void Dispose()
    {
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
