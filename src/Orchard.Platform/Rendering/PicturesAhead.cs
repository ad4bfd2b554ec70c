using Orchard.Platform.Media;
using Orchard.Platform.Scenes;

namespace Orchard.Platform.Rendering;

/// <summary>
/// Pictures of a screen that is about to open. A window backend paints and stages them on other
/// cores and puts them on the graphics card a frame at a time while the screen before is up, so
/// that no picture costs memory before a screen can show it, nor a hitch when it first shows.
/// </summary>
public sealed class PicturesAhead() : AskedOnce<Picture>(ReferenceEqualityComparer.Instance)
{
    /// <summary>Every picture that the sprites and particles on <paramref name="root"/> or below it draw, shown or hidden.</summary>
    public void AddDrawnUnder(GameObject root) => AddUnder(root, hiddenToo: true);

    /// <summary>
    /// The pictures drawn when <paramref name="window"/> is shown as it stands: its hidden parts
    /// (a sub-window its buttons open) are left for whoever opens them to ask for.
    /// </summary>
    public void AddShownWith(GameObject window) => AddUnder(window, hiddenToo: false);

    private void AddUnder(GameObject node, bool hiddenToo)
    {
        if (node.GetComponent<Sprite>()?.Picture is { } sprite)
        {
            Add(sprite);
        }

        if (node.GetComponent<ParticleEmitter>()?.Picture is { } particle)
        {
            Add(particle);
        }

        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            var child = node.Transform.GetChild(i).GameObject;
            if (hiddenToo || child.ActiveSelf)
            {
                AddUnder(child, hiddenToo);
            }
        }
    }
}
