using System.Numerics;

namespace Orchard.Platform.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    Escape,
    W,
    F11,
    Enter,
    Space,
}

/// <summary>
/// The input of one frame, taken once at its start: the pointer (mouse or touch) in screen
/// coordinates of the 1080 × 1920 design (origin top left, y down) and the keys pressed.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in design pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button or touch is held.</summary>
    public bool IsPointerHeld { get; set; }

    /// <summary>A press began in this frame.</summary>
    public bool PressBegan { get; set; }

    /// <summary>A press ended in this frame.</summary>
    public bool PressEnded { get; set; }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>Marks a key as pressed in this frame.</summary>
    public void SetKeyDown(Key key) => _keysDown[(int)key] = true;

    /// <summary>Clears the per-frame events before a new snapshot.</summary>
    public void BeginFrame()
    {
        PressBegan = false;
        PressEnded = false;
        Array.Clear(_keysDown);
    }
}

/// <summary>Fills the input of a frame: the window's mouse and keyboard, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/> (already cleared of last frame's events).</summary>
    void Poll(InputState state);
}
