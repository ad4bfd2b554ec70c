using System.Diagnostics;
using System.Numerics;
using Korvan.App;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Game.Audio.Synth;
using Orchard.Game.SceneData;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;
using Orchard.Platform.Text;
using SkiaSharp;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The program's own window loop on the test's thread, driven frame by frame: scripted presses
/// and keys go into the real loop between frames, every wait is counted in frames of a simulated
/// 60 Hz clock (never on the wall clock), screenshots come from the renderer itself, and the
/// game's objects are read between frames on the thread that runs them.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    /// <summary>A wait gives up after this many frames: a minute of game time.</summary>
    public const int FrameLimit = 3600;

    private static readonly string? ShotsFolder = Environment.GetEnvironmentVariable("ORCHARD_WINDOW_SHOTS") is { Length: > 0 } dir ? dir : null;

    private readonly GameWindow _window;
    private readonly string _scratch;
    private readonly DataFolderLock _folderLock;
    private readonly PlatformServices _services;
    private bool _quit;

    private WindowRun(GameWindow window, string scratch, FixedStepClock clock, DataFolderLock folderLock, PlatformServices services)
    {
        _window = window;
        _scratch = scratch;
        Clock = clock;
        _folderLock = folderLock;
        _services = services;
    }

    public OrchardApp App => _window.App;

    public GameHost Host => _window.Host;

    public GodScript Menu => App.Menu;

    public TemblaScript Level => App.Level;

    /// <summary>The simulated clock: tests may lengthen or shorten its frames.</summary>
    public FixedStepClock Clock { get; }

    /// <summary>Opens the game in a window on the data folder, with any more program options (540 × 960 unless told).</summary>
    public static WindowRun Open(string dataFolder, params string[] options)
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        string[] args = options.Contains("--size") ? options : [.. options, "--size", "540x960"];
        var commandLine = CommandLine.Parse([.. args, "--data-dir", dataFolder]);
        var fonts = Task.FromResult(FontSet.FromSystem(Terms.AllTexts));
        string folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var folderLock = DataFolderLock.Acquire(folder);
        var services = Program.CreateServices(commandLine, fonts, folder, folderLock);
        string scratch = Path.Combine(dataFolder, "..", "shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var clock = new FixedStepClock();
        var window = GameWindow.Open(commandLine, services, new SoundSet(), fonts, clock);
        Assert.True(window is not null, "no window could be opened");
        return new WindowRun(window, scratch, clock, folderLock, services);
    }

    /// <summary>Pictures the window drew that were not uploaded with the rest at start.</summary>
    public int PicturesPlacedLate => _window.Renderer.PicturesPlacedLate;

    /// <summary>The game asked to quit in a frame.</summary>
    public bool HasQuit => _quit;

    /// <summary>Runs one frame of the window loop; false once the game asked to quit.</summary>
    public bool Frame()
    {
        Assert.False(_quit, "the game has already quit");
        _quit = !_window.RunFrame();
        return !_quit;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && Frame(); i++)
        {
        }
    }

    /// <summary>Runs frames until the main window shows and the loading screen has gone.</summary>
    public void UntilMainWindow() =>
        Until(() => Menu.MenuMain is { ActiveInHierarchy: true } && MyApp.Instance is { IsLoadingShown: false }, "the main window");

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public void Until(Func<bool> done, string what, int limit = FrameLimit)
    {
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < limit, $"{what} did not come within {limit} frames");
            Assert.True(Frame(), $"the game quit while waiting for {what}");
        }
    }

    /// <summary>After a frame that draws the present state, presses and releases at a design point, a frame each.</summary>
    public void Click(Vector2 design)
    {
        Frame();
        _window.Script.Press(design);
        Frame();
        _window.Script.Release();
        Frame();
    }

    /// <summary>Clicks the descendant of <paramref name="root"/> at the slash-separated <paramref name="path"/>.</summary>
    public void Click(GameObject root, string? path = null) => Click(At(root, path));

    /// <summary>Clicks until <paramref name="done"/> holds, for what only answers after a delay.</summary>
    public void ClickUntil(Vector2 design, Func<bool> done, string what, int limit = FrameLimit / 3)
    {
        for (int i = 0; !done(); i++)
        {
            Assert.True(i < limit, $"{what} did not come within {limit} clicks");
            Click(design);
        }
    }

    /// <summary>Presses on the first design point, moves through the others a few frames each, and releases.</summary>
    public void Drag(IReadOnlyList<Vector2> design)
    {
        Frame();
        _window.Script.Press(design[0]);
        Frames(3);
        for (int i = 1; i < design.Count; i++)
        {
            _window.Script.Move(design[i]);
            Frames(3);
        }

        _window.Script.Release();
        Frame();
    }

    /// <summary>The next frame sees <paramref name="key"/> go down.</summary>
    public void Key(Key key)
    {
        _window.Script.KeyDown(key);
        Frame();
    }

    /// <summary>
    /// A real click: xdotool moves the system pointer to the design point through the window's
    /// letter-box and presses, while frames run, until <paramref name="done"/> holds.
    /// </summary>
    public void RealClick(Vector2 design, Func<bool> done, string what) => RunWhile(Window().StartClick(design), done, what);

    /// <summary>A real drag: xdotool presses the system pointer on the first design point, moves it through the others and releases, while frames run.</summary>
    public void RealDrag(IReadOnlyList<Vector2> design, Func<bool> done, string what) => RunWhile(Window().StartDrag(design), done, what);

    /// <summary>A real key of the system's keyboard, pressed and released while frames run, until <paramref name="done"/> holds.</summary>
    public void RealKey(string key, Func<bool> done, string what) => RunWhile(Window().StartKey(key), done, what);

    /// <summary>A real move of the system pointer to the design point, while frames run, until <paramref name="done"/> holds.</summary>
    public void RealMove(Vector2 design, Func<bool> done, string what) => RunWhile(Window().StartMove(design), done, what);

    /// <summary>The window as the display knows it, once mapped (within a few frames of opening).</summary>
    public XWindow Window()
    {
        XWindow? window = null;
        Until(() => (window = XWindow.TryFind()) is not null, "the window on the display");
        return window!;
    }

    // Frames run while xdotool works the pointer, then until what it did shows: within a second.
    private void RunWhile(Process pointer, Func<bool> done, string what)
    {
        using (pointer)
        {
            for (int i = 0; !pointer.HasExited; i++)
            {
                Assert.True(i < FrameLimit, $"the system pointer did not finish within {FrameLimit} frames on the way to {what}");
                Assert.True(Frame(), $"the game quit while waiting for {what}");
            }

            Assert.Equal(0, pointer.ExitCode);
        }

        Until(done, what + " after the system pointer", 60);
    }

    /// <summary>
    /// The next frame as the window shows it, from the renderer; kept as NAME.png in the folder
    /// that ORCHARD_WINDOW_SHOTS names, when it is set.
    /// </summary>
    public SKBitmap Shot(string name)
    {
        string path = Path.Combine(ShotsFolder ?? _scratch, name + ".png");
        if (ShotsFolder is not null)
        {
            Directory.CreateDirectory(ShotsFolder);
        }

        _window.Renderer.ScreenshotPath = path;
        Frame();
        Assert.True(_window.Renderer.ScreenshotSaved, $"the screenshot {name} was not written");
        return SKBitmap.Decode(path);
    }

    /// <summary>The design point of an interface object: its place on its canvas (a root at the origin), y turned down.</summary>
    public static Vector2 At(GameObject root, string? path = null)
    {
        var node = root;
        foreach (string name in path?.Split('/') ?? [])
        {
            node = node.FindChild(name) ?? throw new InvalidOperationException($"{node.Name} has no child {name}");
        }

        var p = node.Transform.Position;
        return new Vector2(OrchardApp.DesignSize.X / 2f + p.X, OrchardApp.DesignSize.Y / 2f - p.Y);
    }

    public void Dispose()
    {
        _window.Dispose();
        // Saves still on their way reach the disk, as at the program's end.
        _services.Saves.Flush();
        _folderLock.Dispose();
        try
        {
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
