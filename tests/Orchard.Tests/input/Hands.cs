using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Tests.Support;

namespace Orchard.Tests.Input;

/// <summary>A player's hands on the keyboard or on a gamepad: steps, the press key and the chain key, a frame at a time.</summary>
internal sealed class Hands
{
    private readonly bool _pad;

    private Hands(bool pad)
    {
        _pad = pad;
    }

    public static Hands Keyboard { get; } = new(pad: false);

    public static Hands Gamepad { get; } = new(pad: true);

    public static Hands Of(string device) => device == "gamepad" ? Gamepad : Keyboard;

    /// <summary>Taps the arrows (or the d-pad) of a step in one frame, y up; both parts at once make a diagonal.</summary>
    public void Step(TestGame game, int dx, int dy)
    {
        if (_pad)
        {
            var buttons = new List<PadButton>();
            if (dx != 0)
            {
                buttons.Add(dx > 0 ? PadButton.Right : PadButton.Left);
            }

            if (dy != 0)
            {
                buttons.Add(dy > 0 ? PadButton.Up : PadButton.Down);
            }

            game.Input.PadTap([.. buttons]);
        }
        else
        {
            var keys = new List<Key>();
            if (dx != 0)
            {
                keys.Add(dx > 0 ? Key.Right : Key.Left);
            }

            if (dy != 0)
            {
                keys.Add(dy > 0 ? Key.Up : Key.Down);
            }

            game.Input.KeyDown([.. keys]);
        }

        game.Step();
    }

    /// <summary>Presses what has the focus: Enter, or A.</summary>
    public void Confirm(TestGame game)
    {
        if (_pad)
        {
            game.Input.PadTap(PadButton.A);
        }
        else
        {
            game.Input.KeyDown(Key.Enter);
        }

        game.Step();
    }

    /// <summary>The back key: Escape, or B.</summary>
    public void Back(TestGame game)
    {
        if (_pad)
        {
            game.Input.PadTap(PadButton.B);
        }
        else
        {
            game.Input.KeyDown(Key.Escape);
        }

        game.Step();
    }

    /// <summary>Puts the chain key (Space, or A) down.</summary>
    public void Hold(TestGame game)
    {
        if (_pad)
        {
            game.Input.PadHold(PadButton.A);
        }
        else
        {
            game.Input.KeyHold(Key.Space);
        }

        game.Step();
    }

    /// <summary>Lets the chain key go.</summary>
    public void Let(TestGame game)
    {
        if (_pad)
        {
            game.Input.PadUp(PadButton.A);
        }
        else
        {
            game.Input.KeyUp(Key.Space);
        }

        game.Step();
    }

    /// <summary>Steps the focus towards <paramref name="target"/> until the ring is on it, as a player looking at the screen would.</summary>
    public void FocusOn(TestGame game, Button target)
    {
        var focus = game.Host.Scene.Focus!;
        if (focus.Focused is null)
        {
            Step(game, 0, -1);
        }

        for (int i = 0; i < 40 && focus.Focused != target; i++)
        {
            var from = TestGame.ScreenOf(focus.Focused!.GameObject);
            var to = TestGame.ScreenOf(target.GameObject);
            if (MathF.Abs(to.Y - from.Y) > 40f)
            {
                Step(game, 0, to.Y > from.Y ? -1 : 1);
            }
            else
            {
                Step(game, to.X > from.X ? 1 : -1, 0);
            }
        }

        Assert.Same(target, focus.Focused);
    }

    /// <summary>Moves the board's cursor to cell (x, y), diagonally where it can.</summary>
    public void CursorTo(TestGame game, int x, int y)
    {
        var cursor = game.Level.Cursor!;
        if (!cursor.IsShown)
        {
            Step(game, 0, 1);
        }

        // The level may end on the way; the cursor then stays where it is.
        while ((cursor.X != x || cursor.Y != y) && !game.Level.IsPause)
        {
            Step(game, Math.Sign(x - cursor.X), Math.Sign(y - cursor.Y));
        }
    }

    /// <summary>Draws a chain through <paramref name="cells"/> with the cursor and the chain key, and lets go.</summary>
    public void Chain(TestGame game, params (int X, int Y)[] cells)
    {
        CursorTo(game, cells[0].X, cells[0].Y);
        Hold(game);
        for (int i = 1; i < cells.Length; i++)
        {
            CursorTo(game, cells[i].X, cells[i].Y);
        }

        Let(game);
    }
}
