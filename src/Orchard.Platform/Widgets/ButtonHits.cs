using Orchard.Platform.Rendering;
using System.Numerics;

namespace Orchard.Platform.Widgets;

/// <summary>Where the interactable buttons were drawn last frame, for hit tests.</summary>
internal sealed class ButtonHits
{
    private readonly List<(Button Button, Vector2 Centre, Vector2 HalfSize, int DrawIndex, int Layer)> _hits = [];

    public int Count => _hits.Count;

    /// <summary>The button drawn at <paramref name="index"/>, its centre and half size on the screen, and its layer.</summary>
    public (Button Button, Vector2 Centre, Vector2 HalfSize, int Layer) this[int index]
    {
        get
        {
            var hit = _hits[index];
            return (hit.Button, hit.Centre, hit.HalfSize, hit.Layer);
        }
    }

    public void Clear() => _hits.Clear();

    public void Add(Button button, in DrawContext context, int drawIndex) =>
        _hits.Add((button, new Vector2(context.ScreenX, context.ScreenY), button.Size * new Vector2(context.ScaleX, context.ScaleY) / 2f, drawIndex, context.Layer));

    /// <summary>Where <paramref name="button"/> was drawn: 0 at its left edge, 1 at its right, for <paramref name="screenX"/>; none when it was not drawn.</summary>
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

    /// <summary>The topmost button containing the screen point, or none.</summary>
    public Button? HitTest(Vector2 screen)
    {
        Button? best = null;
        (int Layer, int Index) bestKey = (int.MinValue, int.MinValue);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var d = Vector2.Abs(screen - hit.Centre);
            if (d.X <= hit.HalfSize.X && d.Y <= hit.HalfSize.Y && (hit.Layer, hit.DrawIndex).CompareTo(bestKey) > 0)
            {
                best = hit.Button;
                bestKey = (hit.Layer, hit.DrawIndex);
            }
        }

        return best;
    }
}
