using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;

namespace Orchard.Tests.Art;

/// <summary>
/// The board items stay apart for players who see colour differently: each pair of items,
/// drawn as a player sees them and passed through a simulation of the vision, must differ
/// clearly over enough of their area.
/// </summary>
public sealed class ColourVisionTests(BakedArt baked) : IClassFixture<BakedArt>
{
    /// <summary>
    /// The side the items are compared at: an item is 136 design pixels, 68 on the screen in the
    /// default 540 × 960 window, so about what a player sees at a glance.
    /// </summary>
    private const int Side = 64;

    /// <summary>
    /// A pixel differs clearly when the two items' colours there are more than this CIE76 ΔE
    /// apart: about four times the just-noticeable difference (2.3), a difference seen without looking for it.
    /// </summary>
    private const double ClearDifference = 10.0;

    /// <summary>
    /// Two items pass when they differ clearly over at least this share of the area either
    /// covers: a quarter of an item is more than any one detail (a leaf, a stem, a cap), so the
    /// difference is in the body, not in a part one has to search for.
    /// </summary>
    private const double MinimumShare = 0.25;

    /// <summary>
    /// Machado, Oliveira and Fernandes (2009), "A Physiologically-based Model for Simulation of
    /// Color Vision Deficiency", the matrices for severity 1.0, on linear RGB. Grey scale is the
    /// luminance of linear sRGB (ITU-R BT.709), for players who see no colour at all.
    /// </summary>
    public static TheoryData<string, double[]> Visions => new()
    {
        { "protanopia", [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998] },
        { "deuteranopia", [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881] },
        { "tritanopia", [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900] },
        { "grey scale", [0.2126, 0.7152, 0.0722, 0.2126, 0.7152, 0.0722, 0.2126, 0.7152, 0.0722] },
        { "full colour", [1, 0, 0, 0, 1, 0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_two_items_differ_clearly_over_a_quarter_of_their_area(string vision, double[] matrix)
    {
        var ground = Ground();
        var items = baked.Art.Fruits.Select(f => Seen(f, ground, matrix)).ToArray();
        var report = new List<string>();
        var failures = new List<string>();
        for (int a = 0; a < items.Length; a++)
        {
            for (int b = a + 1; b < items.Length; b++)
            {
                double share = ClearShare(items[a], items[b]);
                report.Add($"{a + 1}-{b + 1}: {share:P0}");
                if (share < MinimumShare)
                {
                    failures.Add($"items {a + 1} and {b + 1} differ clearly over only {share:P0}");
                }
            }
        }

        Assert.True(failures.Count == 0, $"{vision}: {string.Join("; ", failures)}\n{string.Join(", ", report)}");
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    public void The_check_fails_an_item_and_its_twin_in_the_colours_the_vision_confuses(string vision)
    {
        // The twin has the red item's silhouette in the colours a player with this vision sees
        // it in: in full colour the two differ, through the vision they are one item. (The
        // red-green matrices project onto what the vision sees, so a second pass changes little.)
        var matrix = (double[])Visions.Single(row => (string)row[0] == vision)[1];
        var red = baked.Art.Fruits[0];
        var rgba = (byte[])red.Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            double r = Linear(rgba[i] / 255.0), g = Linear(rgba[i + 1] / 255.0), b = Linear(rgba[i + 2] / 255.0);
            rgba[i] = Encoded(matrix[0] * r + matrix[1] * g + matrix[2] * b);
            rgba[i + 1] = Encoded(matrix[3] * r + matrix[4] * g + matrix[5] * b);
            rgba[i + 2] = Encoded(matrix[6] * r + matrix[7] * g + matrix[8] * b);
        }

        var twin = new Picture("twin", red.Width, red.Height, rgba);
        var ground = Ground();
        var full = (double[])Visions.Single(row => (string)row[0] == "full colour")[1];
        double inFullColour = ClearShare(Seen(red, ground, full), Seen(twin, ground, full));
        double throughVision = ClearShare(Seen(red, ground, matrix), Seen(twin, ground, matrix));
        Assert.True(inFullColour >= MinimumShare && throughVision < MinimumShare, $"full colour {inFullColour:P0}, {vision} {throughVision:P0}");
    }

    private static byte Encoded(double linear)
    {
        double c = Math.Clamp(linear, 0, 1);
        double v = c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
        return (byte)Math.Round(v * 255);
    }

    /// <summary>Where the items are drawn: the board panel over the first background, at the centre.</summary>
    private Rgba Ground()
    {
        var background = baked.Art.Backgrounds[0];
        var panel = baked.Art.BoardPanel;
        var under = background.GetPixel(background.Width / 2, background.Height / 2);
        var over = panel.GetPixel(panel.Width / 2, panel.Height / 2);
        return Over(over, under);
    }

    /// <summary>The item shrunk to the compared size, laid on the ground, seen through the vision, in CIELAB; and where it covers.</summary>
    private static (double L, double A, double B, bool Covered)[] Seen(Picture item, Rgba ground, double[] m)
    {
        var seen = new (double, double, double, bool)[Side * Side];
        int step = item.Width / Side;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // A box filter over the picture's pixels of this cell, in straight alpha.
                double r = 0, g = 0, bl = 0, alpha = 0;
                for (int dy = 0; dy < step; dy++)
                {
                    for (int dx = 0; dx < step; dx++)
                    {
                        var c = item.GetPixel(x * step + dx, y * step + dy);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        bl += c.B * c.A;
                        alpha += c.A;
                    }
                }

                int n = step * step;
                double a = alpha / n;
                var colour = a > 0 ? new Rgba((float)(r / alpha), (float)(g / alpha), (float)(bl / alpha), (float)a) : Rgba.Transparent;
                var shown = Over(colour, ground);
                double lr = Linear(shown.R), lg = Linear(shown.G), lb = Linear(shown.B);
                double sr = Math.Clamp(m[0] * lr + m[1] * lg + m[2] * lb, 0, 1);
                double sg = Math.Clamp(m[3] * lr + m[4] * lg + m[5] * lb, 0, 1);
                double sb = Math.Clamp(m[6] * lr + m[7] * lg + m[8] * lb, 0, 1);
                var (l, la, lbb) = Lab(sr, sg, sb);
                seen[y * Side + x] = (l, la, lbb, a > 0.5);
            }
        }

        return seen;
    }

    private static double ClearShare((double L, double A, double B, bool Covered)[] a, (double L, double A, double B, bool Covered)[] b)
    {
        int union = 0, clear = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].Covered && !b[i].Covered)
            {
                continue;
            }

            union++;
            double dl = a[i].L - b[i].L, da = a[i].A - b[i].A, db = a[i].B - b[i].B;
            if (Math.Sqrt(dl * dl + da * da + db * db) > ClearDifference)
            {
                clear++;
            }
        }

        return (double)clear / union;
    }

    private static Rgba Over(Rgba top, Rgba under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A));

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>Linear sRGB to CIELAB under D65.</summary>
    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
