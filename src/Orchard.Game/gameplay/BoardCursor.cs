using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Scenes;

/// <summary>
/// The keyboard's and gamepad's place on the board: a cell moved by the arrows or the d-pad.
/// Holding Space or A presses on the item in the cell, as the mouse would press on it; the
/// level controller then looks that item up with the same touch rules as the pointer's.
/// </summary>
public sealed class BoardCursor : Component
{
    /// <summary>The frame drawn over the cell.</summary>
    public GameObject Marker = null!;

    private int _x = Fruit.dimensionX / 2;
    private int _y = Fruit.dimensionY / 2;
    private bool _shown;
    private bool _wasHeld;
    private bool _waitForUp;

    /// <summary>Column of the cell.</summary>
    public int X => _x;

    /// <summary>Row of the cell, from the bottom.</summary>
    public int Y => _y;

    /// <summary>The frame is shown: the keyboard or the gamepad, not the mouse, was used last.</summary>
    public bool IsShown => _shown;

    /// <summary>The chain key went down in this frame.</summary>
    internal bool ChainBegan { get; private set; }

    /// <summary>The chain key came up in this frame.</summary>
    internal bool ChainEnded { get; private set; }

    /// <summary>The chain key is held: the cursor, not the mouse, is the pointer.</summary>
    internal bool ChainHeld => _wasHeld;

    /// <summary>Reads this frame's keys: a step moves the cell (the first after the mouse only shows it), the chain key presses.</summary>
    internal void Read(InputState input)
    {
        ChainBegan = false;
        ChainEnded = false;
        _shown = input.KeysInUse;
        var (dx, dy) = input.NavigationStep();
        if (_shown && !input.KeysTookOver)
        {
            _x = Math.Clamp(_x + dx, 0, Fruit.dimensionX - 1);
            _y = Math.Clamp(_y + dy, 0, Fruit.dimensionY - 1);
        }

        bool held = input.ChainHeld;
        // A key still held from before (the press that began the level) presses nothing.
        if (_waitForUp)
        {
            _waitForUp = held;
            held = false;
        }

        ChainBegan = held && !_wasHeld;
        ChainEnded = !held && _wasHeld;
        _wasHeld = held;

        Place();
    }

    /// <summary>Forgets a held key and hides the frame (a new level, a pause).</summary>
    internal void Lift()
    {
        _waitForUp = true;
        _wasHeld = false;
        ChainBegan = false;
        ChainEnded = false;
        Marker.SetActive(false);
    }

    /// <summary>The screen point of the item in the cell, where the pointer would press on it; none when the cell is empty.</summary>
    internal Vector3? ScreenPoint()
    {
        var item = Fruit.FruitMap[_x, _y];
        if (!GameObject.IsPresent(item) || Scene.MainCamera is not { } camera)
        {
            return null;
        }

        return new Vector3(camera.WorldToScreen(item!.Transform.Position), 0f);
    }

    private void Place()
    {
        var item = Fruit.FruitMap[_x, _y];
        bool visible = _shown && GameObject.IsPresent(item);
        Marker.SetActive(visible);
        if (visible)
        {
            var p = item!.Transform.Position;
            Marker.Transform.Position = new Vector3(p.X, p.Y, -1.8f);
        }
    }
}
