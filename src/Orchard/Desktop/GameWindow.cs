using Orchard.Game;
using Orchard.Game.Audio.Synth;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Services;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// The game in an open window, one frame at a time: the program runs frames until the window
/// closes, window tests run them one by one and feed <see cref="Script"/> between them.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly string Tag = $"{{{typeof(GameWindow).FullName}}}";

    /// <summary>
    /// The window's flags; the frame bench opens its window with the same ones. No multisampling:
    /// the pictures are painted anti-aliased with clear borders, so it changed no pixel a player
    /// sees and cost a third of every frame.
    /// </summary>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow;

    private const int DefaultHeight = 960;

    private static Task<PictureTextures.Staged>? _stagedArt;

    private readonly RaylibAudioDevice? _audio;
    private readonly WindowMemory _memory;
    private bool _focused = true;
    private bool _quit;

    private GameWindow(RaylibAudioDevice? audio, RaylibRenderer renderer, OrchardApp app, ScriptedInput script, WindowMemory memory)
    {
        _audio = audio;
        _memory = memory;
        Renderer = renderer;
        App = app;
        Script = script;
    }

    /// <summary>The game running in the window.</summary>
    public OrchardApp App { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Scripted pointer and keys; while it holds the pointer or has steps queued, it stands in for the mouse.</summary>
    public ScriptedInput Script { get; }

    public GameHost Host => App.Host;

    /// <summary>Bakes the pictures of the first screens and the window's icon and stages them for the graphics card on other cores, while the program opens the window.</summary>
    public static void PrepareArt()
    {
        WindowIcon.PaintAhead();
        _stagedArt ??= StageArt();
    }

    /// <summary>Draws the fonts fontconfig finds on other cores, while the program opens the window; the CJK one only when the game opens in Chinese.</summary>
    public static void PrepareFonts(Task<FontSet> fonts, PlatformServices services) =>
        StagedFont.DrawAhead(fonts, RaylibRenderer.FontBaseSize, my_button_language.AtStart(services.Settings, services.SystemLanguage.Language, services.Localization) == "Chinese");

    /// <summary>The player closed the window.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window, the audio device when there is one, and the game in it; none when no
    /// window could be opened. With a <paramref name="clock"/> of their own (tests) frames are not
    /// held to 60 a second.
    /// </summary>
    public static GameWindow? Open(CommandLine options, PlatformServices services, SoundSet sounds, Task<FontSet> fonts, IClock? clock = null) =>
        Open(options, Task.FromResult(services), sounds, fonts, clock);

    /// <summary>
    /// <see cref="Open(CommandLine, PlatformServices, SoundSet, Task{FontSet}, IClock?)"/> with
    /// the services still being made on another core.
    /// </summary>
    public static GameWindow? Open(CommandLine options, Task<PlatformServices> services, SoundSet sounds, Task<FontSet> fonts, IClock? clock = null)
    {
        Raylib.SetTraceLogLevel(options.Log ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // Hidden until it stands where the settings, still being read, say it was.
        Raylib.SetConfigFlags(WindowFlags | ConfigFlags.HiddenWindow);
        // The audio device opens, the scene is built and its first frame run on other cores while
        // the window library opens the window; that frame is drawn once all are done.
        var audio = Task.Run(RaylibAudioDevice.TryOpen);
        var renderer = new RendererOnceOpen();
        var script = new ScriptedInput();
        var input = new WindowInput(new RaylibInput(() => renderer.Letterbox), script);
        var building = Task.WhenAll(services, audio).ContinueWith(_ => Build(services.Result, audio.Result, sounds, clock ?? new RaylibClock(), input, renderer), TaskScheduler.Default);
        var (width, height) = options.Size ?? (DefaultHeight * 9 / 16, DefaultHeight);
        Raylib.InitWindow(width, height, "Orchard");
        if (!Raylib.IsWindowReady())
        {
            building.GetAwaiter().GetResult().Audio?.Dispose();
            return null;
        }

        WindowIcon.Apply();
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(clock is null ? 60 : 0);

        // The fonts were asked to be drawn with the services.
        var made = services.GetAwaiter().GetResult();
        var memory = new WindowMemory(made.Settings);
        memory.Restore(options);
        var drawing = new RaylibRenderer(fonts.GetAwaiter().GetResult(), made.Log, OrchardApp.DesignSize);
        // Staged pictures are freed by their upload, so each window takes its own.
        drawing.Preload((Interlocked.Exchange(ref _stagedArt, null) ?? StageArt()).Result, made.PicturesAhead);
        renderer.Open(drawing);
        drawing.PrepareWhile(building);
        var (app, opened) = building.GetAwaiter().GetResult();
        app.Host.PresentOpeningFrame();
        return new GameWindow(opened, drawing, app, script, memory);
    }

    private static (OrchardApp App, RaylibAudioDevice? Audio) Build(PlatformServices services, RaylibAudioDevice? audio, SoundSet sounds, IClock clock, IInputSource input, IFrameRenderer renderer)
    {
        if (audio is null)
        {
            services.Log.Warning(Tag + "no audio device; the game plays silently");
        }
        else
        {
            services.Audio = audio;
        }

        var app = OrchardApp.Create(services, clock, input, renderer, audio is null ? null : sounds);
        app.Host.RunOpeningFrame();
        return (app, audio);
    }

    private static Task<PictureTextures.Staged> StageArt() => Task.Run(() => PictureTextures.Stage(OrchardApp.Art.All, OrchardApp.Art.Opening, ArtCache.ForUser()));

    /// <summary>One turn of the window loop: window state, the game's frame; false once the game asked to quit.</summary>
    public bool RunFrame()
    {
        var host = App.Host;
        // Without a window manager the window may never report focus; only a loss counts.
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != _focused && (nowFocused || _focused))
        {
            _focused = nowFocused;
            host.SetFocus(_focused);
        }

        host.SetPaused(Raylib.IsWindowMinimized());
        _audio?.SetSuspended(host.IsInBackground);
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        bool goOn = host.RunFrame();
        _memory.Watch();
        return goOn;
    }

    /// <summary>Tells the game that the program ends; once.</summary>
    public void Quit()
    {
        if (!_quit)
        {
            _quit = true;
            App.Host.Quit();
        }
    }

    public void Dispose()
    {
        Quit();
        _memory.Save();
        Renderer.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>The window's renderer, there once the window is open; the game is built before.</summary>
    private sealed class RendererOnceOpen : IFrameRenderer
    {
        private RaylibRenderer? _open;

        public Letterbox Letterbox => Drawing.Letterbox;

        private RaylibRenderer Drawing => _open ?? throw new InvalidOperationException("the game drew before its window was open");

        public void Open(RaylibRenderer renderer) => _open = renderer;

        public void Render(DrawList frame) => Drawing.Render(frame);
    }

    /// <summary>The window's mouse and keys, unless a script is driving the pointer.</summary>
    private sealed class WindowInput(RaylibInput real, ScriptedInput script) : IInputSource
    {
        public void Poll(InputState state)
        {
            real.Poll(state);
            if (script.IsDriving)
            {
                script.Poll(state);
            }
        }
    }
}
