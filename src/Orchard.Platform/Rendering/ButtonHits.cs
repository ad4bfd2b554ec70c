/*
 * Keeps the screen box of each button added, so that a point can be matched to the one drawn on
 * top; boxes answer until cleared.
 */
using System.Numerics;

namespace Orchard.Platform.Rendering;

/// <summary>Where the interactable buttons were drawn last frame, for hit tests.</summary>
internal sealed class ButtonHits
{
    private readonly List<(Button Button, Vector2 Centre, Vector2 HalfSize, int DrawIndex, int Layer)> _hits = [];

    public void Clear() => _hits.Clear();

    /// <summary>
    /// Half extents in design pixels: a 100 by 40 button at scale 2 stores (100, 40).
    /// </summary>
    public void Add(Button button, in DrawContext context, int drawIndex) =>
        _hits.Add((button, new Vector2(context.ScreenX, context.ScreenY), button.Size * new Vector2(context.ScaleX, context.ScaleY) / 2f, drawIndex, context.Layer));

    /// <summary>The topmost button containing the screen point, or none.</summary>
    public Button? HitTest(Vector2 screen)
    {
        Button? best = null;
        (int Layer, int Index) bestKey = (int.MinValue, int.MinValue);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var d = Vector2.Abs(screen - hit.Centre);
            // Edges count as inside. Layer is compared before draw index, so (10, 3) beats (0,
            // 50).
            if (d.X <= hit.HalfSize.X && d.Y <= hit.HalfSize.Y && (hit.Layer, hit.DrawIndex).CompareTo(bestKey) > 0)
            {
                best = hit.Button;
                bestKey = (hit.Layer, hit.DrawIndex);
            }
        }

        return best;
    }
}
