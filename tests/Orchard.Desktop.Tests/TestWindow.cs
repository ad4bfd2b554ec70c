using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using Orchard.Platform.Services;
using Orchard.Platform.Text;
using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>
/// A bare window with the game's flags, for tests that drive the renderer's parts themselves
/// rather than the whole game; closed, with the renderer it made, when disposed.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private RaylibRenderer? _renderer;

    private TestWindow()
    {
    }

    public static TestWindow Open(int width, int height, string title)
    {
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }, "the window tests need a display (run them under xvfb-run)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(GameWindow.WindowFlags);
        Raylib.InitWindow(width, height, title);
        return new TestWindow();
    }

    /// <summary>The game's renderer on this window, a headless host drawing through it, and one canvas for texts.</summary>
    public (RaylibRenderer Renderer, GameHost Host, GameObject Canvas) WithCanvas()
    {
        _renderer = new RaylibRenderer(FontSet.FromSystem(Terms.AllTexts), new MemoryDebugLog(), OrchardApp.DesignSize);
        var host = new GameHost(PlatformServices.ForTests(), OrchardApp.DesignSize, new FixedStepClock(), new ScriptedInput(), _renderer);
        var canvas = host.Scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        return (_renderer, host, canvas);
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        Raylib.CloseWindow();
    }
}
