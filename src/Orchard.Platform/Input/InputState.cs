using System.Numerics;

namespace Orchard.Platform.Input;

/// <summary>The keys the engine reads itself (the focus ring, the board cursor, back); letters come through <see cref="InputState.GetLetterDown"/>.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    Tab,
}

/// <summary>Buttons of the first gamepad, by place (A is the bottom face button, B the right one).</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
}

/// <summary>
/// The input of one frame, taken once at its start: the pointer (mouse or touch) in screen
/// coordinates of the design screen (origin top left, y down), the keys and the gamepad.
/// </summary>
public sealed class InputState
{
    // How far the pointer must move, in design pixels, to count as the mouse being used: a hand
    // resting on the mouse jitters it by a pixel or two.
    private const float PointerSlack = 12f;

    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _padDown = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _lettersDown = new bool['Z' - 'A' + 1];
    private Vector2? _lastPointer;

    /// <summary>Pointer position in design pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button or touch is held.</summary>
    public bool IsPointerHeld { get; set; }

    /// <summary>A press began in this frame.</summary>
    public bool PressBegan { get; set; }

    /// <summary>A press ended in this frame.</summary>
    public bool PressEnded { get; set; }

    /// <summary>
    /// The keyboard or the gamepad was used last: the focus ring and the board's cursor may show.
    /// A mouse press or a move of the pointer hands the game back to the mouse.
    /// </summary>
    public bool KeysInUse { get; private set; }

    /// <summary>This frame's key took over from the mouse: it only brings the ring or the cursor back.</summary>
    public bool KeysTookOver { get; private set; }

    /// <summary>Escape or the gamepad's B went down: the back key.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadDown(PadButton.B);

    /// <summary>Enter, Space or the gamepad's A went down: press what has the focus.</summary>
    public bool ConfirmPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetPadDown(PadButton.A);

    /// <summary>Space or the gamepad's A is held: the key that draws a chain on the board.</summary>
    public bool ChainHeld => IsKeyHeld(Key.Space) || IsPadHeld(PadButton.A);

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>The key is down in this frame.</summary>
    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];

    /// <summary>The letter key (A to Z) went down in this frame; what a letter means is the game's business.</summary>
    public bool GetLetterDown(char letter) => _lettersDown[LetterIndex(letter)];

    /// <summary>The gamepad button went down in this frame.</summary>
    public bool GetPadDown(PadButton button) => _padDown[(int)button];

    /// <summary>The gamepad button is down in this frame.</summary>
    public bool IsPadHeld(PadButton button) => _padHeld[(int)button];

    /// <summary>Marks a key as pressed in this frame.</summary>
    public void SetKeyDown(Key key) => _keysDown[(int)key] = true;

    /// <summary>Marks a key as down in this frame.</summary>
    public void SetKeyHeld(Key key) => _keysHeld[(int)key] = true;

    /// <summary>Marks a letter key (A to Z) as pressed in this frame.</summary>
    public void SetLetterDown(char letter) => _lettersDown[LetterIndex(letter)] = true;

    /// <summary>Marks a gamepad button as pressed in this frame.</summary>
    public void SetPadDown(PadButton button) => _padDown[(int)button] = true;

    /// <summary>Marks a gamepad button as down in this frame.</summary>
    public void SetPadHeld(PadButton button) => _padHeld[(int)button] = true;

    /// <summary>
    /// The step the arrows or the d-pad ask for in this frame, each part −1, 0 or 1 (y up).
    /// Pressing one direction while holding one of the other axis steps diagonally.
    /// </summary>
    public (int X, int Y) NavigationStep()
    {
        int x = Pressed(Key.Right, PadButton.Right) - Pressed(Key.Left, PadButton.Left);
        int y = Pressed(Key.Up, PadButton.Up) - Pressed(Key.Down, PadButton.Down);
        if (x != 0 && y == 0)
        {
            y = Held(Key.Up, PadButton.Up) - Held(Key.Down, PadButton.Down);
        }
        else if (y != 0 && x == 0)
        {
            x = Held(Key.Right, PadButton.Right) - Held(Key.Left, PadButton.Left);
        }

        return (x, y);
    }

    /// <summary>Notes which device this frame's input came from, after the snapshot is filled.</summary>
    public void NoteDevice()
    {
        bool pointerMoved = _lastPointer is { } last && Vector2.DistanceSquared(last, PointerPosition) > PointerSlack * PointerSlack;
        _lastPointer = PointerPosition;
        KeysTookOver = false;
        if (PressBegan || pointerMoved)
        {
            KeysInUse = false;
        }
        else if (!KeysInUse && (NavigationStep() != (0, 0) || GetKeyDown(Key.Tab) || ConfirmPressed))
        {
            KeysInUse = true;
            KeysTookOver = true;
        }
    }

    /// <summary>Clears the per-frame events and held buttons before a new snapshot.</summary>
    public void BeginFrame()
    {
        PressBegan = false;
        PressEnded = false;
        Array.Clear(_keysDown);
        Array.Clear(_keysHeld);
        Array.Clear(_lettersDown);
        Array.Clear(_padDown);
        Array.Clear(_padHeld);
    }

    private static int LetterIndex(char letter) => letter is >= 'A' and <= 'Z' ? letter - 'A' : throw new ArgumentOutOfRangeException(nameof(letter), letter, "not a letter from A to Z");

    private int Pressed(Key key, PadButton button) => GetKeyDown(key) || GetPadDown(button) ? 1 : 0;

    private int Held(Key key, PadButton button) => IsKeyHeld(key) || IsPadHeld(button) ? 1 : 0;
}

/// <summary>Fills the input of a frame: the window's mouse, keyboard and gamepad, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="state"/> (already cleared of last frame's events).</summary>
    void Poll(InputState state);
}
