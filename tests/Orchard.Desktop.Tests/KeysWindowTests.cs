using System.Numerics;

namespace Orchard.Desktop.Tests;

/// <summary>The board's cursor in a real window, driven by the system's own pointer and keyboard through xdotool.</summary>
public sealed class KeysWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-keys-window", Guid.NewGuid().ToString("N"));

    public KeysWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_level_started_at_once_shows_no_cursor_until_a_real_arrow_and_a_real_mouse_move_hides_it()
    {
        Assert.True(XWindow.Available(), "the window tests need xdotool");
        using var run = WindowRun.Open(Path.Combine(_folder, "data"), "--seed", "6");
        // As the program does for --level.
        Assert.True(run.App.TryPlayLevelAtOnce(3));
        // The time bar starts to empty once the level runs.
        run.Until(() => run.Level.TimeBar.FillAmount < 0.99f, "level 3 to run");
        var cursor = run.Level.Cursor!;
        var focus = run.Host.Scene.Focus!;

        // The pointer rests on the board, where the keys then go.
        run.RealMove(new Vector2(540, 1000), () => true, "the pointer over the board");
        run.Frames(120);
        Assert.False(cursor.Marker.ActiveSelf, "the cursor shows in a level that no key has touched");
        Assert.Null(focus.Focused);
        run.Shot("keys-1-mouse-start").Dispose();

        run.RealKey("Right", () => cursor.Marker.ActiveSelf, "the cursor after a real arrow");
        run.Shot("keys-2-arrow").Dispose();

        run.RealMove(new Vector2(700, 1150), () => !cursor.Marker.ActiveSelf, "the cursor hidden by a real mouse move");
        run.Shot("keys-3-mouse-again").Dispose();
    }
}
