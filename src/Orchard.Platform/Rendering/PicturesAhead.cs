using Orchard.Platform.Media;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Pictures of a screen that is about to open. A window backend paints and stages them on other
/// cores and puts them on the graphics card a frame at a time while the screen before is up, so
/// that no picture costs memory before a screen can show it, nor a hitch when it first shows.
/// Asking twice for the same picture is asking once.
/// </summary>
public sealed class PicturesAhead
{
    private readonly HashSet<Picture> _asked = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<Picture> _waiting = new();

    /// <summary>Pictures asked for and not yet taken by the backend.</summary>
    public int Waiting => _waiting.Count;

    public void Add(Picture picture)
    {
        if (_asked.Add(picture))
        {
            _waiting.Enqueue(picture);
        }
    }

    /// <summary>Every picture that the sprites and particles on <paramref name="root"/> or below it draw, shown or hidden.</summary>
    public void AddDrawnUnder(GameObject root)
    {
        if (root.GetComponent<Sprite>()?.Picture is { } sprite)
        {
            Add(sprite);
        }

        if (root.GetComponent<ParticleEmitter>()?.Picture is { } particle)
        {
            Add(particle);
        }

        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            AddDrawnUnder(root.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>The next picture to stage, oldest first.</summary>
    public bool TryTake(out Picture picture) => _waiting.TryDequeue(out picture!);
}
