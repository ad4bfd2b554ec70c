namespace Orchard.Desktop;

/// <summary>
/// A picture's smaller sizes, made on the CPU: each level half the one before (rounded down,
/// at least one pixel, as the graphics library expects), every pixel the mean of the 2 × 2 it
/// covers, edges clamped. Works on premultiplied pixels, so transparent ones add no colour.
/// </summary>
internal static class MipChain
{
    /// <summary>All levels one after the other, the picture itself first.</summary>
    public static byte[] Build(byte[] level0, int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }

        var chain = new byte[total];
        level0.CopyTo(chain, 0);
        int offset = 0;
        for (int level = 1, w = width, h = height; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            int next = offset + (w * h * 4);
            Halve(chain, offset, w, h, next, nw, nh);
            offset = next;
            (w, h) = (nw, nh);
        }

        return chain;
    }

    private static void Halve(byte[] chain, int source, int w, int h, int target, int nw, int nh)
    {
        Parallel.For(0, nh, y =>
        {
            int y0 = Math.Min(2 * y, h - 1) * w;
            int y1 = Math.Min((2 * y) + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1);
                int x1 = Math.Min((2 * x) + 1, w - 1);
                int a = source + ((y0 + x0) * 4), b = source + ((y0 + x1) * 4), c = source + ((y1 + x0) * 4), d = source + ((y1 + x1) * 4);
                int o = target + (((y * nw) + x) * 4);
                for (int k = 0; k < 4; k++)
                {
                    chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
        });
    }
}
