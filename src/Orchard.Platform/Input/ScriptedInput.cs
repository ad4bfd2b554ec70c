using System.Numerics;

namespace Orchard.Platform.Input;

/// <summary>
/// Input for headless runs and tests: each call queues what the next frame sees
/// ("press here, step, move, step, release").
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();
    private Vector2 _position;
    private bool _held;

    /// <summary>Steps are queued or the pointer is held: the script has the pointer.</summary>
    public bool IsDriving => _next.Count > 0 || _held;

    /// <summary>The next frame sees a press beginning at <paramref name="screen"/>.</summary>
    public void Press(Vector2 screen) => _next.Enqueue(s =>
    {
        _position = screen;
        _held = true;
        s.PressBegan = true;
    });

    /// <summary>The next frame sees the held pointer at <paramref name="screen"/>.</summary>
    public void Move(Vector2 screen) => _next.Enqueue(_ => _position = screen);

    /// <summary>The next frame sees the press end.</summary>
    public void Release() => _next.Enqueue(s =>
    {
        _held = false;
        s.PressEnded = true;
    });

    /// <summary>The next frame sees <paramref name="key"/> go down.</summary>
    public void KeyDown(Key key) => _next.Enqueue(s => s.SetKeyDown(key));

    public void Poll(InputState state)
    {
        if (_next.TryDequeue(out var apply))
        {
            apply(state);
        }

        state.PointerPosition = _position;
        state.IsPointerHeld = _held;
    }
}
