using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.SceneData.Art;

/// <summary>
/// The registry behind <see cref="GameArt"/>, where each picture is one row: its name (the
/// property it initialises), its size and its painter. The art is built twice: a first build
/// only writes the rows down, they are painted in parallel, and a second build takes the pictures.
/// </summary>
public sealed class ArtBook
{
    private readonly List<Row> _rows = [];
    private readonly Dictionary<string, Picture>? _painted;

    /// <summary>A book that writes rows down.</summary>
    internal ArtBook()
    {
    }

    private ArtBook(Dictionary<string, Picture> painted) => _painted = painted;

    /// <summary>Every picture painted, largest first; empty while rows are written down.</summary>
    public IReadOnlyList<Picture> All => _painted is null ? [] : [.. _painted.Values];

    /// <summary>One picture, named after the property it initialises.</summary>
    public Picture Picture(int width, int height, Action<SKCanvas> draw, [CallerMemberName] string name = "") =>
        Take(name, width, height, draw);

    /// <summary><paramref name="count"/> pictures of one size, named <paramref name="prefix"/>1, 2, …; the painter gets the index from 0.</summary>
    public Picture[] Series(string prefix, int count, int width, int height, Action<int, SKCanvas> draw) =>
        [.. Enumerable.Range(0, count).Select(i => Take($"{prefix}{i + 1}", width, height, c => draw(i, c)))];

    /// <summary>Paints every row written down, in parallel, into a book that hands the pictures out.</summary>
    public ArtBook Paint()
    {
        // Largest first, handed out one at a time, so no big picture starts last on a busy worker.
        var rows = LargestFirst();
        var pictures = new Picture[rows.Length];
        Parallel.ForEach(Partitioner.Create(0, rows.Length, 1), range =>
        {
            for (int i = range.Item1; i < range.Item2; i++)
            {
                pictures[i] = Painter.Paint(rows[i].Name, rows[i].Width, rows[i].Height, rows[i].Draw);
            }
        });
        return new ArtBook(pictures.ToDictionary(p => p.Name));
    }

    /// <summary>Every row written down as a blank picture of its size, for a host that never shows them.</summary>
    public ArtBook Blank() => new(LargestFirst().ToDictionary(r => r.Name, r => new Picture(r.Name, r.Width, r.Height, new byte[r.Width * r.Height * 4])));

    private Row[] LargestFirst() => [.. _rows.OrderByDescending(r => r.Width * r.Height)];

    private Picture Take(string name, int width, int height, Action<SKCanvas> draw)
    {
        if (_painted is not null)
        {
            return _painted[name];
        }

        _rows.Add(new Row(name, width, height, draw));

        // The first build is thrown away once its rows are written down.
        return null!;
    }

    private sealed record Row(string Name, int Width, int Height, Action<SKCanvas> Draw);
}
