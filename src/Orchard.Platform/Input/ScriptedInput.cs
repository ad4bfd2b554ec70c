using System.Numerics;

namespace Orchard.Platform.Input;

/// <summary>
/// Input for headless runs and tests: each call queues what the next frame sees
/// ("press here, step, move, step, release"); keys and gamepad buttons stay held until released.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<PadButton> _padHeld = [];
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

    /// <summary>The next frame sees <paramref name="keys"/> go down and up again (a tap; together, for a diagonal).</summary>
    public void KeyDown(params Key[] keys) => _next.Enqueue(s =>
    {
        foreach (var key in keys)
        {
            s.SetKeyDown(key);
            s.SetKeyHeld(key);
        }
    });

    /// <summary>The next frame sees <paramref name="key"/> go down; it stays down until <see cref="KeyUp"/>.</summary>
    public void KeyHold(Key key) => _next.Enqueue(s =>
    {
        _keysHeld.Add(key);
        s.SetKeyDown(key);
    });

    /// <summary>The next frame sees <paramref name="key"/> up again.</summary>
    public void KeyUp(Key key) => _next.Enqueue(_ => _keysHeld.Remove(key));

    /// <summary>The next frame sees the letter key <paramref name="letter"/> (A to Z) go down and up again.</summary>
    public void LetterDown(char letter) => _next.Enqueue(s => s.SetLetterDown(letter));

    /// <summary>The next frame sees the gamepad <paramref name="buttons"/> tapped (together, for a diagonal).</summary>
    public void PadTap(params PadButton[] buttons) => _next.Enqueue(s =>
    {
        foreach (var button in buttons)
        {
            s.SetPadDown(button);
            s.SetPadHeld(button);
        }
    });

    /// <summary>The next frame sees the gamepad <paramref name="button"/> go down; it stays down until <see cref="PadUp"/>.</summary>
    public void PadHold(PadButton button) => _next.Enqueue(s =>
    {
        _padHeld.Add(button);
        s.SetPadDown(button);
    });

    /// <summary>The next frame sees the gamepad <paramref name="button"/> up again.</summary>
    public void PadUp(PadButton button) => _next.Enqueue(_ => _padHeld.Remove(button));

    public void Poll(InputState state)
    {
        if (_next.TryDequeue(out var apply))
        {
            apply(state);
        }

        state.PointerPosition = _position;
        state.IsPointerHeld = _held;
        foreach (var key in _keysHeld)
        {
            state.SetKeyHeld(key);
        }

        foreach (var button in _padHeld)
        {
            state.SetPadHeld(button);
        }
    }
}
