namespace Orchard.Desktop;

/// <summary>
/// A picture's smaller sizes, made on the CPU: each level half the one before (rounded down,
/// at least one pixel, as the graphics library expects), every byte the mean of the 2 × 2 it
/// covers, edges clamped. Works on premultiplied pixels (or a font atlas's white with its
/// coverage), so transparent ones add no colour.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Bytes of a picture of <paramref name="pixelBytes"/> bytes a pixel and all its smaller sizes, one after the other, and the number of levels.</summary>
    public static long Size(int width, int height, int pixelBytes, out int levels)
    {
        levels = 1;
        long total = (long)width * height * pixelBytes;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * pixelBytes;
        }

        return total;
    }

    /// <summary>Fills the smaller sizes after the picture at the start of <paramref name="chain"/>, which holds <see cref="Size"/> bytes.</summary>
    public static void Fill(byte* chain, int width, int height, int pixelBytes)
    {
        long offset = 0;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2);
            int nh = Math.Max(1, h / 2);
            long next = offset + ((long)w * h * pixelBytes);
            Halve(chain + offset, w, h, chain + next, nw, nh, pixelBytes);
            offset = next;
            (w, h) = (nw, nh);
        }
    }

    private static void Halve(byte* source, int w, int h, byte* target, int nw, int nh, int pixelBytes)
    {
        nint from = (nint)source, to = (nint)target;
        Parallel.For(0, nh, y =>
        {
            byte* s = (byte*)from;
            byte* t = (byte*)to;
            int y0 = Math.Min(2 * y, h - 1) * w;
            int y1 = Math.Min((2 * y) + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1);
                int x1 = Math.Min((2 * x) + 1, w - 1);
                byte* a = s + ((y0 + x0) * pixelBytes), b = s + ((y0 + x1) * pixelBytes), c = s + ((y1 + x0) * pixelBytes), d = s + ((y1 + x1) * pixelBytes);
                byte* o = t + (((y * nw) + x) * pixelBytes);
                for (int k = 0; k < pixelBytes; k++)
                {
                    o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
        });
    }
}
