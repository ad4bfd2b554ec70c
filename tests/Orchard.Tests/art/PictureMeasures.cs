using Orchard.Platform.Media;

namespace Orchard.Tests.Art;

/// <summary>Simple measures over a picture's pixels for art tests.</summary>
internal static class PictureMeasures
{
    /// <summary>Mean alpha over the picture, or over a rectangle of it.</summary>
    public static double Coverage(Picture p, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        x1 = x1 < 0 ? p.Width : x1;
        y1 = y1 < 0 ? p.Height : y1;
        double sum = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                sum += p.Rgba[(y * p.Width + x) * 4 + 3];
            }
        }

        return sum / 255.0 / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>Intersection over union of the pixels at least half opaque.</summary>
    public static double SilhouetteOverlap(Picture a, Picture b)
    {
        int both = 0, either = 0;
        for (int i = 3; i < a.Rgba.Length; i += 4)
        {
            bool inA = a.Rgba[i] >= 128, inB = b.Rgba[i] >= 128;
            both += inA && inB ? 1 : 0;
            either += inA || inB ? 1 : 0;
        }

        return (double)both / either;
    }

    /// <summary>The alpha-weighted mean colour.</summary>
    public static Rgba MeanColour(Picture p)
    {
        double r = 0, g = 0, b = 0, w = 0;
        for (int i = 0; i < p.Rgba.Length; i += 4)
        {
            double a = p.Rgba[i + 3];
            r += p.Rgba[i] * a;
            g += p.Rgba[i + 1] * a;
            b += p.Rgba[i + 2] * a;
            w += a;
        }

        return new Rgba((float)(r / w / 255), (float)(g / w / 255), (float)(b / w / 255));
    }

    /// <summary>Straight-line distance between two colours in RGB.</summary>
    public static double Distance(Rgba a, Rgba b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Mean absolute difference per channel between two pictures of one size.</summary>
    public static double PixelDifference(Picture a, Picture b)
    {
        double sum = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
        {
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
        }

        return sum / 255.0 / a.Rgba.Length;
    }

    /// <summary>Perceived brightness of a colour, 0 to 1.</summary>
    public static double Luminance(Rgba c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    /// <summary>The darkest channel among pixels at least <paramref name="minAlpha"/> opaque.</summary>
    public static double DarkestOpaqueChannel(Picture p, double minAlpha)
    {
        int darkest = 255;
        for (int i = 0; i < p.Rgba.Length; i += 4)
        {
            if (p.Rgba[i + 3] >= minAlpha * 255)
            {
                darkest = Math.Min(darkest, Math.Min(p.Rgba[i], Math.Min(p.Rgba[i + 1], p.Rgba[i + 2])));
            }
        }

        return darkest / 255.0;
    }
}
