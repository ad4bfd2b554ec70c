using Orchard.Platform.Input;
using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>The window's mouse (or first touch) and keyboard, mapped into the design screen.</summary>
internal sealed class RaylibInput(Func<Letterbox> letterbox) : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
    ];

    public void Poll(InputState state)
    {
        state.PointerPosition = letterbox().ToDesign(Raylib.GetMousePosition());
        state.IsPointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PressBegan = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PressEnded = Raylib.IsMouseButtonReleased(MouseButton.Left);
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Raylib.IsKeyPressed(Keys[i].Raylib))
            {
                state.SetKeyDown(Keys[i].Game);
            }
        }
    }
}
