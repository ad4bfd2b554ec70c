using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orchard.Desktop.Tests;

/// <summary>A quad cut down to its picture's ink draws every pixel the whole quad would draw, sampled from the nearest size or from the two nearest.</summary>
public unsafe class InkBoundsTests
{
    private const int Side = 64;

    // The picture's region in the texture; what lies around it is a neighbour's.
    private static readonly Rectangle Region = new(16, 16, 32, 32);

    public static TheoryData<string, int[], float, bool> Cases => new()
    {
        // what, lit rectangles (x, y, w, h: level 0 texels), texels per pixel, whether the cut is smaller than the region
        { "a dot in wide margins, drawn larger", [30, 30, 4, 4], 0.5f, true },
        { "a dot in wide margins, at its size", [30, 30, 4, 4], 1f, true },
        { "a dot in wide margins, between two sizes", [30, 30, 4, 4], 1.7f, true },
        { "a dot in wide margins, far smaller", [30, 30, 4, 4], 12f, false },
        { "ink off the centre", [18, 40, 10, 5], 3f, true },
        { "ink to the edge of the region", [16, 16, 32, 32], 1f, false },
        { "a neighbour right at the border, small", [30, 30, 2, 2, 49, 20, 8, 8], 2.5f, true },
        { "nothing at all", [], 1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pixel_the_whole_quad_draws_lies_in_the_cut_one(string what, int[] lit, float texelsPerPixel, bool smaller)
    {
        long size = MipChain.Size(Side, Side, 4, out int levels);
        byte* chain = (byte*)NativeMemory.AllocZeroed((nuint)size);
        try
        {
            for (int r = 0; r < lit.Length; r += 4)
            {
                for (int y = lit[r + 1]; y < lit[r + 1] + lit[r + 3]; y++)
                {
                    for (int x = lit[r]; x < lit[r] + lit[r + 2]; x++)
                    {
                        ((uint*)chain)[(y * Side) + x] = 0xFF4080C0;
                    }
                }
            }

            MipChain.Fill(chain, Side, Side, 4);
            var ink = InkBounds.Find(chain, Side, Side, levels, (int)Region.X, (int)Region.Y, (int)Region.Width, (int)Region.Height);
            var cut = ink.Visible(Region, texelsPerPixel, texelsPerPixel);

            Assert.True(cut.X >= Region.X && cut.Y >= Region.Y && cut.X + cut.Width <= Region.X + Region.Width && cut.Y + cut.Height <= Region.Y + Region.Height, what);
            Assert.Equal(smaller, cut.Width * cut.Height < Region.Width * Region.Height);
            // Every pixel centre of the whole quad, sampled as the graphics card samples it.
            int pixels = (int)(Region.Width / texelsPerPixel);
            for (int py = 0; py < pixels; py++)
            {
                for (int px = 0; px < pixels; px++)
                {
                    float u = Region.X + ((px + 0.5f) * texelsPerPixel), v = Region.Y + ((py + 0.5f) * texelsPerPixel);
                    foreach (bool blendSizes in (bool[])[false, true])
                    {
                        if (Sample(chain, levels, u, v, texelsPerPixel, blendSizes) != 0f)
                        {
                            Assert.True(u > cut.X && u < cut.X + cut.Width && v > cut.Y && v < cut.Y + cut.Height, $"{what}: the pixel sampling ({u}, {v}) draws, outside {cut} (sizes blended: {blendSizes})");
                        }
                    }
                }
            }
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>
    /// The alpha read at (u, v), in texels of the full size, at a level of detail of log2 of the
    /// texels per pixel: from the nearest size, or blending the two nearest (trilinear).
    /// </summary>
    private static float Sample(byte* chain, int levels, float u, float v, float texelsPerPixel, bool blendSizes)
    {
        float lod = MathF.Max(0f, MathF.Log2(texelsPerPixel));
        if (!blendSizes)
        {
            return Bilinear(chain, Math.Min(levels - 1, (int)MathF.Round(lod, MidpointRounding.AwayFromZero)), u, v);
        }

        int level = Math.Min(levels - 1, (int)lod);
        float t = lod - level;
        float a = Bilinear(chain, level, u, v);
        return level + 1 < levels ? (a * (1f - t)) + (Bilinear(chain, level + 1, u, v) * t) : a;
    }

    private static float Bilinear(byte* chain, int level, float u, float v)
    {
        long offset = 0;
        int w = Side;
        for (int k = 0; k < level; k++, w = Math.Max(1, w / 2))
        {
            offset += (long)w * w * 4;
        }

        float x = (u * w / Side) - 0.5f, y = (v * w / Side) - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int tx, int ty) => chain[offset + ((((long)Math.Clamp(ty, 0, w - 1) * w) + Math.Clamp(tx, 0, w - 1)) * 4) + 3];
        return ((At(x0, y0) * (1 - fx)) + (At(x0 + 1, y0) * fx)) * (1 - fy) + ((At(x0, y0 + 1) * (1 - fx)) + (At(x0 + 1, y0 + 1) * fx)) * fy;
    }
}
