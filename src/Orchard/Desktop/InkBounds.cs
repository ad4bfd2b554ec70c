using Raylib_cs;

namespace Orchard.Desktop;

/// <summary>
/// Where a picture's part of a texture is not clear, at each of the texture's smaller sizes
/// (its own border and what its neighbours bleed into it included). A quad sampled smoothly,
/// from the nearest size or from the two nearest (trilinear), draws nothing outside these bounds, so it can be cut down to them
/// and draw the very same pixels, fewer of them: the pictures keep wide transparent margins.
/// </summary>
internal sealed class InkBounds
{
    // A little more of the sizes on either side of the one the scale selects than the filter
    // strictly reads: the rasteriser's level of detail is an approximation.
    private const float LevelSlack = 0.25f;

    private readonly int _width;
    private readonly int _height;

    // Per size: the first and last texel columns and rows that are not clear; Left > Right for none.
    private readonly (int Left, int Top, int Right, int Bottom)[] _levels;

    private InkBounds(int width, int height, (int, int, int, int)[] levels)
    {
        _width = width;
        _height = height;
        _levels = levels;
    }

    /// <summary>
    /// The bounds of the region at (<paramref name="x"/>, <paramref name="y"/>) sized
    /// <paramref name="w"/> × <paramref name="h"/> texels in a chain of premultiplied RGBA sizes
    /// as <see cref="MipChain"/> lays them out.
    /// </summary>
    public static unsafe InkBounds Find(byte* chain, int width, int height, int levels, int x, int y, int w, int h)
    {
        var found = new (int, int, int, int)[levels];
        long offset = 0;
        for (int level = 0, lw = width, lh = height; level < levels; level++)
        {
            float sx = (float)width / lw, sy = (float)height / lh;
            // Every texel whose filter reach (one texel of its size) touches the region.
            int x0 = Math.Max(0, (int)MathF.Floor(x / sx) - 1), x1 = Math.Min(lw - 1, (int)MathF.Ceiling((x + w) / sx));
            int y0 = Math.Max(0, (int)MathF.Floor(y / sy) - 1), y1 = Math.Min(lh - 1, (int)MathF.Ceiling((y + h) / sy));
            var bounds = (Left: int.MaxValue, Top: int.MaxValue, Right: int.MinValue, Bottom: int.MinValue);
            uint* texels = (uint*)(chain + offset);
            for (int ty = y0; ty <= y1; ty++)
            {
                uint* row = texels + ((long)ty * lw);
                for (int tx = x0; tx <= x1; tx++)
                {
                    if (row[tx] != 0)
                    {
                        bounds = (Math.Min(bounds.Left, tx), Math.Min(bounds.Top, ty), Math.Max(bounds.Right, tx), Math.Max(bounds.Bottom, ty));
                    }
                }
            }

            found[level] = bounds;
            offset += (long)lw * lh * 4;
            (lw, lh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
        }

        return new InkBounds(width, height, found);
    }

    /// <summary>
    /// The part of <paramref name="source"/> (texels of the full size) that shows anything when
    /// drawn at <paramref name="texelsPerPixelX"/> and <paramref name="texelsPerPixelY"/>; of no
    /// width or height when nothing shows.
    /// </summary>
    public Rectangle Visible(Rectangle source, float texelsPerPixelX, float texelsPerPixelY)
    {
        int first = LevelAt(MathF.Min(texelsPerPixelX, texelsPerPixelY), -LevelSlack);
        int last = Math.Min(_levels.Length - 1, LevelAt(MathF.Max(texelsPerPixelX, texelsPerPixelY), LevelSlack) + 1);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int level = first; level <= last; level++)
        {
            var (l, t, r, b) = _levels[level];
            if (l > r)
            {
                continue;
            }

            // A texel is read by samples up to one texel of its size from its centre.
            float sx = (float)_width / Math.Max(1, _width >> level), sy = (float)_height / Math.Max(1, _height >> level);
            left = MathF.Min(left, (l - 0.5f) * sx);
            top = MathF.Min(top, (t - 0.5f) * sy);
            right = MathF.Max(right, (r + 1.5f) * sx);
            bottom = MathF.Max(bottom, (b + 1.5f) * sy);
        }

        float x0 = MathF.Max(source.X, MathF.Floor(left)), y0 = MathF.Max(source.Y, MathF.Floor(top));
        float x1 = MathF.Min(source.X + source.Width, MathF.Ceiling(right)), y1 = MathF.Min(source.Y + source.Height, MathF.Ceiling(bottom));
        return x1 <= x0 || y1 <= y0 ? new Rectangle(source.X, source.Y, 0f, 0f) : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static int LevelAt(float texelsPerPixel, float slack) =>
        Math.Max(0, (int)MathF.Floor(MathF.Log2(MathF.Max(texelsPerPixel, 1e-6f)) + slack));
}
