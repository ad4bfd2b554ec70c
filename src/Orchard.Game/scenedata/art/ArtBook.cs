using System.Runtime.CompilerServices;
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.SceneData.Art;

/// <summary>
/// The registry behind <see cref="GameArt"/>, where each picture is one row: its name (the
/// property it initialises), its size and its painter. A picture is painted when its pixels are
/// first read: the window's staging paints them on all cores, and a run without a window,
/// which never reads them, paints none.
/// </summary>
public sealed class ArtBook
{
    private readonly List<Picture> _pictures = [];
    private readonly bool _blank;

    /// <summary>A book of pictures painted when first read, or <paramref name="blank"/> ones that nobody paints.</summary>
    internal ArtBook(bool blank = false) => _blank = blank;

    /// <summary>Every picture of the book.</summary>
    public IReadOnlyList<Picture> All => _pictures;

    /// <summary>One picture, named after the property it initialises.</summary>
    public Picture Picture(int width, int height, Action<SKCanvas> draw, [CallerMemberName] string name = "") =>
        Take(name, width, height, draw);

    /// <summary><paramref name="count"/> pictures of one size, named <paramref name="prefix"/>1, 2, …; the painter gets the index from 0.</summary>
    public Picture[] Series(string prefix, int count, int width, int height, Action<int, SKCanvas> draw) =>
        [.. Enumerable.Range(0, count).Select(i => Take($"{prefix}{i + 1}", width, height, c => draw(i, c)))];

    private Picture Take(string name, int width, int height, Action<SKCanvas> draw)
    {
        var picture = _blank ? new Picture(name, width, height, () => new byte[width * height * 4]) : Painter.PaintLater(name, width, height, draw);
        _pictures.Add(picture);
        return picture;
    }
}
