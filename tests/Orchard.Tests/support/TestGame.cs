using System.Numerics;
using Orchard.Game;
using Orchard.Game.Audio;
using Orchard.Game.Gameplay;
using Orchard.Game.Levels;
using Orchard.Game.Scene;
using Orchard.Platform.Audio;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Tests.Support;

/// <summary>The real game on the headless host, with scripted input and step helpers.</summary>
internal sealed class TestGame : IDisposable
{
    private readonly bool _ownsFolder;

    private TestGame(string dataFolder, bool ownsFolder, int seed, SettingsStore settings)
    {
        DataFolder = dataFolder;
        _ownsFolder = ownsFolder;
        Settings = settings;
        Log = new MemoryDebugLog();
        Audio = new SilentAudioDevice();
        Services = new PlatformServices(Log, settings, dataFolder, new global::Orchard.Platform.Core.GameRandom(seed))
        {
            Audio = Audio,
            Localization = new Localization(Terms.All),
        };
        App = OrchardApp.Create(Services, Clock, Input);
        App.Host.RethrowErrors = true;
        NameTheSounds();
    }

    public string DataFolder { get; }

    public SettingsStore Settings { get; }

    public MemoryDebugLog Log { get; }

    public SilentAudioDevice Audio { get; }

    public PlatformServices Services { get; }

    public FixedStepClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public OrchardApp App { get; }

    public GameHost Host => App.Host;

    public TemblaScript Level => App.Level;

    public GodScript Menu => App.Menu;

    /// <summary>A new game in a fresh data folder; the first frame (start hooks) has run.</summary>
    public static TestGame Start(int seed = 7, string? dataFolder = null, SettingsStore? settings = null)
    {
        string folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "orchard-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var game = new TestGame(folder, dataFolder is null, seed, settings ?? new SettingsStore());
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

    /// <summary>One-shots played so far, by clip name (the sound set's field names; lists as name[index]).</summary>
    public IEnumerable<string> Sounds => Audio.OneShots.Select(s => s.Clip);

    /// <summary>Clips named after their fields, so tests can tell what played.</summary>
    private void NameTheSounds()
    {
        var sound = App.Host.Scene.FindObjectOfType<SoundBase>()!;
        static AudioClip Clip(string name) => new(name, new float[16]);
        static AudioClip[] List(string name, int n) => [.. Enumerable.Range(0, n).Select(i => Clip($"{name}[{i}]"))];
        sound.click = Clip("click");
        sound.SelectItem = List("SelectItem", 3);
        sound.wrongMatch = Clip("wrongMatch");
        sound.itemDestroy = List("itemDestroy", 2);
        sound.drop = List("drop", 2);
        sound.appearPackage = Clip("appearPackage");
        sound.appearStipedColorBomb = Clip("appearStipedColorBomb");
        sound.strippedExplosion = Clip("strippedExplosion");
        sound.destroyPackage = Clip("destroyPackage");
        sound.block_destroy = Clip("block_destroy");
        sound.getStarIngr = Clip("getStarIngr");
        sound.complete = List("complete", 1);
        sound.star = List("star", 3);
        sound.gameOver = List("gameOver", 1);
    }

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
