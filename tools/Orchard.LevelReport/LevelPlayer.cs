using System.Globalization;
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;

namespace Orchard.LevelReport;

/// <summary>How fast the bot plays: a pause to think between chains, and the finger's speed along a chain.</summary>
public sealed record Pace(double ThinkSeconds, double CellsPerSecond)
{
    /// <summary>A relaxed player: nearly a second to look, six cells a second to draw.</summary>
    public static readonly Pace Human = new(0.8, 6);
}

/// <summary>One played run of one level: what the screen showed at the end, and how it was played.</summary>
public sealed record RunResult(int Level, int Run, string Policy, int Seed, int Target, float Time, int Score, int Stars, bool Won, int Chains, int ChainItems, int Specials);

/// <summary>
/// Plays levels on the game the way a player does: it looks at the items' colours, kinds and
/// cells, presses, drags through the cells and lets go, frame by frame through the camera.
/// </summary>
public sealed class LevelPlayer(OrchardApp app, ScriptedInput input, Pace pace)
{
    private const double FrameSeconds = 1.0 / 60;
    private readonly Vector3[] _lastPositions = new Vector3[Board.Size * Board.Size];
    private Tempo _tempo = new(pace);

    /// <summary>Plays level <paramref name="level"/> to its end with <paramref name="policy"/>; the game's generator and the bot's start from <paramref name="seed"/>.</summary>
    public RunResult Play(int level, int run, IPolicy policy, int seed)
    {
        var map = app.Menu.GetLevel(level) ?? throw new ArgumentOutOfRangeException(nameof(level), level, $"the catalogue has {app.LevelCount} levels");
        app.Host.Scene.Services.Random.Reseed(seed);
        var random = new Random(seed);
        if (!app.TryPlayLevelAtOnce(level))
        {
            throw new InvalidOperationException($"level {level} would not start");
        }

        // Positions from the last run must not count as the new board at rest.
        Array.Fill(_lastPositions, new Vector3(float.NaN));
        _tempo = new Tempo(pace);
        int chains = 0, items = 0, specials = 0;
        // The start delay: the bot waits, as a player does, until the time bar starts to run, so
        // its play keeps the same distance to the time-out in every run; level 1's tutorial
        // wants a tap first.
        for (int frames = 0; !Finished && app.Level.TimeBar.FillAmount >= 1f; frames++)
        {
            if (app.Level.Tutorial.ActiveSelf && frames >= 60 && frames % 30 == 0)
            {
                input.Press(new Vector2(OrchardApp.DesignSize.X / 2, OrchardApp.DesignSize.Y / 2));
                Step();
                input.Release();
            }

            Step();
        }

        Board? refused = null;
        while (!Finished)
        {
            Wait(pace.ThinkSeconds);
            while (!Finished && !Settled())
            {
                Step();
            }

            if (Finished)
            {
                break;
            }

            var (seen, fruits) = Look();
            // Links the game refused stay avoided while the board looks the same.
            var board = refused is not null && refused.Shows(seen) ? refused : seen;
            var chain = policy.Choose(board, random);
            if (chain is null)
            {
                // Nothing clears: a player can only wait for the time to run out.
                Step();
                continue;
            }

            int drawn = Draw(chain, fruits);
            chains++;
            items += drawn;
            specials += ChainRules.MakesSpecial(drawn) ? 1 : 0;
            int stop = Math.Clamp(drawn, 0, chain.Count - 1);
            refused = drawn == chain.Count ? null : board.Refusing(chain[Math.Max(0, stop - 1)], chain[stop]);
        }

        int score = int.Parse(app.Level.ScoreCurrent.Text, CultureInfo.InvariantCulture);
        int stars = new[] { app.Level.Star1, app.Level.Star2, app.Level.Star3 }.Count(s => s.ActiveSelf);
        return new RunResult(level, run, policy.Name, seed, map.TargetScore, map.LimitTime, score, stars, app.Menu.MenuWin?.ActiveSelf == true, chains, items, specials);
    }

    /// <summary>
    /// The board as the screen shows it: in each column the items from the bottom up in the
    /// order they are drawn, with their colours and kinds; items being cleared are gone already.
    /// </summary>
    private static (Board Board, Fruit?[,] Fruits) Look()
    {
        var items = new Item[Board.Size, Board.Size];
        var fruits = new Fruit?[Board.Size, Board.Size];
        for (int x = 0; x < Board.Size; x++)
        {
            var column = Enumerable.Range(0, Board.Size).Select(y => Fruit.FruitMap[x, y])
                .Where(f => f is not null && !f.IsDestroing && !f.GameObject.IsDestroyed)
                .OrderBy(f => f!.Transform.Position.Y).ToArray();
            for (int y = 0; y < Board.Size; y++)
            {
                fruits[x, y] = y < column.Length ? column[y] : null;
                items[x, y] = fruits[x, y] is { } f ? new Item(f.ColorId, f.ItemType) : Item.Empty;
            }
        }

        return (new Board(items), fruits);
    }

    private bool Finished => app.Menu.MenuWin?.ActiveSelf == true || app.Menu.MenuGameOver?.ActiveSelf == true;

    /// <summary>Presses on the first cell, slides through the others at the drag speed and lets go; returns the chain length the counter showed.</summary>
    private int Draw(IReadOnlyList<Cell> chain, Fruit?[,] fruits)
    {
        var camera = app.Host.Scene.MainCamera!;
        var points = chain.Select(c => camera.WorldToScreen(fruits[c.X, c.Y]!.Transform.Position)).ToArray();
        input.Press(points[0]);
        Step();
        for (int i = 1; i < points.Length && !Finished; i++)
        {
            int frames = _tempo.FramesForNextCell();
            for (int f = 1; f <= frames; f++)
            {
                input.Move(Vector2.Lerp(points[i - 1], points[i], f / (float)frames));
                Step();
            }
        }

        int.TryParse(app.Level.ItemsCount.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int shown);
        input.Release();
        Step();
        return shown;
    }

    /// <summary>Every cell holds a resting item: nothing falls, nothing is being cleared.</summary>
    private bool Settled()
    {
        // Asked every frame while the bot waits: plain loops, no enumerator.
        bool still = true;
        for (int x = 0; x < Board.Size; x++)
        {
            for (int y = 0; y < Board.Size; y++)
            {
                var fruit = Fruit.FruitMap[x, y];
                if (fruit is null || fruit.IsDestroing)
                {
                    return false;
                }

                int i = x * Board.Size + y;
                // On the board, as the items are all the board's children: no walk up the parents.
                var position = fruit.Transform.LocalPosition;
                still &= Vector3.DistanceSquared(position, _lastPositions[i]) < 1e-6f;
                _lastPositions[i] = position;
            }
        }

        return still;
    }

    private void Wait(double seconds)
    {
        for (int frames = (int)Math.Round(seconds / FrameSeconds); frames > 0 && !Finished; frames--)
        {
            Step();
        }
    }

    private void Step(int frames = 1) => app.Host.RunFrames(frames);

    /// <summary>Spreads the drag speed over whole frames, so a speed that is no divisor of 60 keeps its average.</summary>
    private sealed class Tempo(Pace pace)
    {
        private double _owed;

        public int FramesForNextCell()
        {
            _owed += 1.0 / (pace.CellsPerSecond * FrameSeconds);
            int frames = Math.Max(1, (int)_owed);
            _owed -= frames;
            return frames;
        }
    }
}
