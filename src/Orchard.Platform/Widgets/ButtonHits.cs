using Orchard.Platform.Rendering;
using Orchard.Platform.Scenes;
using System.Numerics;

namespace Orchard.Platform.Widgets;

/// <summary>Where the interactable buttons were placed at the end of last frame, in the tree's walking order, for hit tests.</summary>
internal sealed class ButtonHits
{
    private readonly List<(Button Button, Vector2 Centre, Vector2 HalfSize, int Layer)> _hits = [];

    public int Count => _hits.Count;

    /// <summary>The button at <paramref name="index"/>, its centre and half size on the screen, and its layer.</summary>
    public (Button Button, Vector2 Centre, Vector2 HalfSize, int Layer) this[int index] => _hits[index];

    public void Clear() => _hits.Clear();

    public void Add(Button button, in DrawContext context) =>
        _hits.Add((button, new Vector2(context.ScreenX, context.ScreenY), button.Size * new Vector2(context.ScaleX, context.ScaleY) / 2f, context.Layer));

    /// <summary>Puts the buttons in the order the tree walk meets them.</summary>
    public void SortInTreeOrder() => TreeOrder.Sort(_hits, static hit => hit.Button);

    /// <summary>Where <paramref name="button"/> was placed: 0 at its left edge, 1 at its right, for <paramref name="screenX"/>; none when it was not.</summary>
    public float? Across(Button button, float screenX)
    {
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            if (hit.Button == button && hit.HalfSize.X > 0f)
            {
                return Math.Clamp((screenX - hit.Centre.X + hit.HalfSize.X) / (2f * hit.HalfSize.X), 0f, 1f);
            }
        }

        return null;
    }

    /// <summary>The topmost button containing the screen point, or none: the highest layer, and in it the last the walk meets.</summary>
    public Button? HitTest(Vector2 screen)
    {
        Button? best = null;
        int bestLayer = int.MinValue;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var d = Vector2.Abs(screen - hit.Centre);
            if (d.X <= hit.HalfSize.X && d.Y <= hit.HalfSize.Y && hit.Layer >= bestLayer)
            {
                best = hit.Button;
                bestLayer = hit.Layer;
            }
        }

        return best;
    }
}
