using System.Numerics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;

namespace Orchard.Desktop.Tests;

/// <summary>Steps of the window tests that watch the running game: where an object is, waiting for a state, clicking until it comes, screenshots.</summary>
internal static class WindowSteps
{
    /// <summary>How long a step waits for the game.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>The folder of ORCHARD_WINDOW_SHOTS, where the tests keep screenshots; none when it is not set.</summary>
    public static readonly string? ShotFolder = Environment.GetEnvironmentVariable("ORCHARD_WINDOW_SHOTS") is { Length: > 0 } dir ? dir : null;

    /// <summary>The design point of an interface object: its place on its canvas (a root at the origin), y turned down.</summary>
    public static Vector2 At(GameObject root, string? path = null)
    {
        var node = root;
        foreach (string name in path?.Split('/') ?? [])
        {
            node = node.FindChild(name) ?? throw new InvalidOperationException($"{node.Name} has no child {name}");
        }

        var p = node.Transform.Position;
        return new Vector2(Camera.DesignWidth / 2f + p.X, Camera.DesignHeight / 2f - p.Y);
    }

    /// <summary>Clicks <paramref name="point"/> until <paramref name="condition"/> holds: for what only answers once the level's start delay is over.</summary>
    public static void ClickUntil(XWindow window, Vector2 point, Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"timed out clicking for {what}");
            window.Click(point);
            Thread.Sleep(250);
        }

        Thread.Sleep(100);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, and then for a frame of the new state to be drawn.</summary>
    public static void WaitFor(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"timed out waiting for {what}");
            Thread.Sleep(50);
        }

        // Clicks hit what the last frame drew: let a frame of the new state be drawn.
        Thread.Sleep(100);
    }

    /// <summary>Keeps a screenshot named <paramref name="name"/> when <see cref="ShotFolder"/> is set.</summary>
    public static void Shot(XWindow window, string name)
    {
        if (ShotFolder is { } folder)
        {
            // What changed in this frame is on the screen a frame or two later.
            Thread.Sleep(400);
            Directory.CreateDirectory(folder);
            window.Screenshot(Path.Combine(folder, name + ".png"));
        }
    }
}
