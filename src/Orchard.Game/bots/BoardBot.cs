using System.Numerics;
using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Scenes;

namespace Orchard.Game.Bots;

/// <summary>
/// Plays the board through scripted input, as a player's mouse would, for soak tests and the
/// bench: it finds a chain on the grid, drags through it a cell a frame, lets go, and starts the
/// next chain when its pace has passed since the last press.
/// </summary>
public sealed class BoardBot
{
    private static readonly (int X, int Y)[] Directions = [(0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1)];

    private readonly ScriptedInput _input;
    private readonly Camera _camera;
    private readonly int _paceFrames;
    private readonly (int X, int Y)[] _path = new (int, int)[49];
    private readonly (int X, int Y)[] _chain = new (int, int)[49];
    private int _chainLength;
    private int _next = -1;
    private int _sincePress;

    /// <param name="input">The input the host reads.</param>
    /// <param name="camera">The camera that shows the board.</param>
    /// <param name="paceSeconds">Time from one press to the next, at 60 frames a second.</param>
    public BoardBot(ScriptedInput input, Camera camera, float paceSeconds)
    {
        _input = input;
        _camera = camera;
        _paceFrames = Math.Max(1, (int)MathF.Round(paceSeconds * 60f));
        _sincePress = _paceFrames;
    }

    /// <summary>Chains pressed so far.</summary>
    public int Chains { get; private set; }

    /// <summary>No press is held and the pace has passed: the next frame starts a chain.</summary>
    public bool ReadyToPress => _next < 0 && _sincePress >= _paceFrames;

    /// <summary>Queues what the next frame sees; call once before every frame.</summary>
    public void BeforeFrame()
    {
        if (_next >= 0)
        {
            Drag();
        }
        else if (ReadyToPress)
        {
            Press();
        }

        _sincePress++;
    }

    private void Press()
    {
        _chainLength = FindChain();
        if (_chainLength == 0)
        {
            return;
        }

        _input.Press(OnScreen(_chain[0]));
        _next = 1;
        _sincePress = 0;
        Chains++;
    }

    private void Drag()
    {
        if (_next < _chainLength)
        {
            _input.Move(OnScreen(_chain[_next++]));
            return;
        }

        _input.Release();
        _next = -1;
    }

    /// <summary>Where the item of a cell is drawn now; it may still be falling.</summary>
    private Vector2 OnScreen((int X, int Y) cell)
    {
        var item = Fruit.FruitMap[cell.X, cell.Y];
        return GameObject.IsPresent(item) ? _camera.WorldToScreen(item!.Transform.Position) : default;
    }

    /// <summary>The longest of the greedy walks through one colour that start at each cell; 0 when the board has no item.</summary>
    private int FindChain()
    {
        int best = 0;
        for (int x = 0; x < Fruit.dimensionX; x++)
        {
            for (int y = 0; y < Fruit.dimensionY; y++)
            {
                int length = Walk(x, y);
                if (length > best)
                {
                    best = length;
                    Array.Copy(_path, _chain, length);
                }
            }
        }

        return best;
    }

    private int Walk(int x, int y)
    {
        if (!Usable(x, y))
        {
            return 0;
        }

        int colour = Fruit.FruitMap[x, y]!.ColorId;
        long visited = 1L << (x * Fruit.dimensionY + y);
        int length = 0;
        _path[length++] = (x, y);
        bool moved = true;
        while (moved)
        {
            moved = false;
            foreach (var (dx, dy) in Directions)
            {
                int nx = x + dx;
                int ny = y + dy;
                long bit = 1L << (nx * Fruit.dimensionY + ny);
                if (Usable(nx, ny) && (visited & bit) == 0 && Fruit.FruitMap[nx, ny]!.ColorId == colour)
                {
                    visited |= bit;
                    _path[length++] = (nx, ny);
                    (x, y) = (nx, ny);
                    moved = true;
                    break;
                }
            }
        }

        return length;
    }

    private static bool Usable(int x, int y) =>
        x >= 0 && x < Fruit.dimensionX && y >= 0 && y < Fruit.dimensionY && GameObject.IsPresent(Fruit.FruitMap[x, y]) && !Fruit.FruitMap[x, y]!.IsDestroing;
}
