/*
 * Reads the window's input through Raylib once per Poll and writes it into the given InputState.
 * Pointer fields are overwritten on each call, while keys, letters and pad buttons are only ever
 * set here, not cleared. Keyboard and d-pad go through lookup tables, and the left stick goes
 * through Stick, which needs memory between polls to tell a new lean from a continued one.
 */
using Orchard.Platform.Input;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>The window's mouse (or first touch), keyboard and first gamepad, mapped into the design screen.</summary>
internal sealed class RaylibInput(Func<Letterbox> letterbox) : IInputSource
{
    private const int Pad = 0;

    // How far the left stick must lean to count as a d-pad press.
    private const float StickThreshold = 0.6f;

    /// <summary>
    /// Two window keys may share one game key, as both Enter keys do; either one then sets it.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Tab, Key.Tab),
    ];

    private static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    /// <summary>
    /// One flag per stick direction, in the order left, right, up, down, matching the indexes Poll
    /// passes to Stick.
    /// </summary>
    private readonly bool[] _stickWasHeld = new bool[4];

    public void Poll(InputState state)
    {
        // The letterbox is asked for anew on each poll, so the pointer follows a window whose size
        // has changed.
        state.PointerPosition = letterbox().ToDesign(Raylib.GetMousePosition());
        state.IsPointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PressBegan = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PressEnded = Raylib.IsMouseButtonReleased(MouseButton.Left);
        for (int i = 0; i < Keys.Length; i++)
        {
            var (raylib, game) = Keys[i];
            // Held arrows repeat, so the focus and the cursor glide.
            if (Raylib.IsKeyPressed(raylib) || (game is Key.Up or Key.Down or Key.Left or Key.Right && Raylib.IsKeyPressedRepeat(raylib)))
            {
                state.SetKeyDown(game);
            }

            if (Raylib.IsKeyDown(raylib))
            {
                state.SetKeyHeld(game);
            }
        }

        // Letters come from the window's queue of keys pressed in this frame.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            // The queue holds other keys too, and this range check keeps them out of the letter
            // arithmetic below. For D, three past A, the result is 'A' + 3 = 'D'.
            if (key is >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z)
            {
                state.SetLetterDown((char)('A' + (key - (int)KeyboardKey.A)));
            }
        }

        // Nothing below may run without a gamepad, so this stays after the pointer and keyboard
        // steps.
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            var (raylib, game) = Buttons[i];
            if (Raylib.IsGamepadButtonPressed(Pad, raylib))
            {
                state.SetPadDown(game);
            }

            if (Raylib.IsGamepadButtonDown(Pad, raylib))
            {
                state.SetPadHeld(game);
            }
        }

        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        // The axes are tested separately, so a diagonal lean such as x = 0.7, y = -0.7 holds both
        // Right and Up. Negative y is up.
        Stick(state, 0, PadButton.Left, x < -StickThreshold);
        Stick(state, 1, PadButton.Right, x > StickThreshold);
        Stick(state, 2, PadButton.Up, y < -StickThreshold);
        Stick(state, 3, PadButton.Down, y > StickThreshold);
    }

    /// <summary>The left stick leaning past the threshold acts as the d-pad.</summary>
    private void Stick(InputState state, int index, PadButton button, bool held)
    {
        if (held)
        {
            state.SetPadHeld(button);
            // Raylib reports only the stick's position, so the press is found here: down is set on
            // the first poll past the threshold, held on each one.
            if (!_stickWasHeld[index])
            {
                state.SetPadDown(button);
            }
        }

        // Stored even when not held, so that returning to the centre arms the next press.
        _stickWasHeld[index] = held;
    }
}
