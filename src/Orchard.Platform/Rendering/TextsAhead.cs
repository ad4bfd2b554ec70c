using Orchard.Platform.Media;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Texts the game is about to show, each over the sizes its animation takes it through. A window
/// backend makes their pictures ahead, a few a frame, so that the frame that first shows one
/// (the release of a big chain, with its pop-ups and praise) has nothing to make. Asking twice
/// for the same text is asking once, so the list stays small however often it is asked.
/// </summary>
public sealed class TextsAhead
{
    private readonly HashSet<TextAhead> _asked = [];
    private readonly Queue<TextAhead> _waiting = new();

    /// <summary>Texts asked for and not yet taken by the backend.</summary>
    public int Waiting => _waiting.Count;

    public void Add(in TextAhead text)
    {
        if (_asked.Add(text))
        {
            _waiting.Enqueue(text);
        }
    }

    /// <summary>The next text to make, oldest first.</summary>
    public bool TryTake(out TextAhead text) => _waiting.TryDequeue(out text);
}

/// <summary>
/// A text drawn from <see cref="MinSize"/> to <see cref="MaxSize"/> design pixels in its full
/// colours, its lines aligned as <see cref="Align"/> says; <see cref="Fading"/> when it is seen
/// half-transparent at those sizes.
/// </summary>
public readonly record struct TextAhead(string Text, float MinSize, float MaxSize, Rgba Color, Rgba Outline, TextAlign Align, bool Fading);
