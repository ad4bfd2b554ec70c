/*
 * Paints one of eight fruit or leaf pictures, chosen by colour id, in fixed coordinates on a
 * 256×256 canvas. Draw pairs the id with a body colour and a painter, which lays down the shadow
 * first, then the glossy shape, then details such as seeds, veins and stems. Single shapes go
 * through Body for the first two steps, while the berry and grape clusters cast one joint shadow
 * and gloss their balls one by one. Painters that turn or clip the canvas restore it before they
 * return. Random specks use fixed seeds, and no state is kept between calls.
 */
using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>The eight board items, each with its own silhouette so shape alone tells them apart.</summary>
internal static class FruitArt
{
    /// <summary>Number of item kinds; colour id n is drawn by <see cref="Draw"/> with n.</summary>
    public const int Kinds = 8;

    private static readonly SKColor Stem = Hex(0x7A4A2A);
    /// <summary>
    /// Shared by the leaves of several fruits, the orange's navel and the strawberry's calyx and
    /// stem, so a change here recolours them together.
    /// </summary>
    private static readonly SKColor LeafGreen = Hex(0x4FB83A);

    /// <summary>Body colour of each kind, index = colour id − 1.</summary>
    private static readonly SKColor[] Bodies =
    [
        Hex(0xE8332F), Hex(0xFF8A1C), Hex(0xFFD437), Hex(0x5CC62E),
        Hex(0x3E72E6), Hex(0x9C4FDA), Hex(0xFF5F9E), Hex(0x1FCFC2),
    ];

    /// <summary>Bright particle and link colour of each kind, index = colour id − 1.</summary>
    public static readonly SKColor[] Sparks =
    [
        Hex(0xFF3D3D), Hex(0xFF9A1F), Hex(0xFFE23A), Hex(0x72E63A),
        Hex(0x3F8CFF), Hex(0xB65EFF), Hex(0xFF62B5), Hex(0x2FEADC),
    ];

    /// <summary>Paints item kind <paramref name="id"/> (1..8) on a 256×256 canvas.</summary>
    public static void Draw(int id, SKCanvas canvas)
    {
        // Id 1 reads index 0 and id 8 reads index 7. Any other id fails on this lookup, before the
        // canvas is touched.
        var colour = Bodies[id - 1];
        // A new kind needs an arm here, an entry at the same index in both Bodies and Sparks, and
        // a higher Kinds.
        Action<SKCanvas, SKColor> draw = id switch
        {
            1 => Apple,
            2 => Orange,
            3 => Pear,
            4 => GreenLeaf,
            5 => Blueberries,
            6 => Grapes,
            7 => Strawberry,
            8 => StarFruit,
            _ => throw new ArgumentOutOfRangeException(nameof(id), id, "colour ids run from 1 to 8"),
        };
        draw(canvas, colour);
    }

    /// <summary>
    /// The outline mirrors around x 128, so x 220 on the right pairs with 256 − 220 = 36 on the
    /// left. Move control points in pairs to keep it even.
    /// </summary>
    private static void Apple(SKCanvas c, SKColor colour)
    {
        using var body = new SKPath();
        body.MoveTo(128, 82);
        body.CubicTo(148, 58, 214, 54, 220, 124);
        body.CubicTo(226, 186, 192, 238, 160, 236);
        body.CubicTo(146, 235, 138, 228, 128, 228);
        body.CubicTo(118, 228, 110, 235, 96, 236);
        body.CubicTo(64, 238, 30, 186, 36, 124);
        body.CubicTo(42, 54, 108, 58, 128, 82);
        body.Close();
        Body(c, body, colour);
        using var stem = new SKPath();
        // The stem starts at y 90, below the dip of the outline at 82, so its foot overlaps the
        // fruit and leaves no gap.
        stem.MoveTo(126, 90);
        stem.QuadTo(124, 52, 140, 26);
        StrokeWithRim(c, stem, Stem, 11);
        DrawLeaf(c, new SKPoint(138, 56), new SKPoint(198, 30), 24, LeafGreen);
    }

    private static void Orange(SKCanvas c, SKColor colour)
    {
        using var body = new SKPath();
        body.AddOval(new SKRect(16, 86, 240, 234));
        Body(c, body, colour);
        // Pores of the peel: tiny lighter and darker dots, denser away from the highlight.
        var random = Seeded(2);
        using var pore = Fill(colour.Darker(0.25f).Alpha(0.35f));
        using var shine = Fill(colour.Lighter(0.5f).Alpha(0.45f));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 90; i++)
        {
            // The square root spreads the dots evenly over the area. A draw of 0.25 gives r 0.5,
            // so a quarter of the dots fall within half the radius, which holds a quarter of the
            // area; without it they would crowd the centre.
            float a = random.NextSingle() * MathF.Tau, r = MathF.Sqrt(random.NextSingle());
            // The peel has radii 112 and 74 around (128, 160). Using 106 and 68 keeps the dots,
            // 2.2 in radius, inside the outline.
            float x = 128 + MathF.Cos(a) * r * 106, y = 160 + MathF.Sin(a) * r * 68;
            c.DrawCircle(x, y, 2.2f, i % 3 == 0 ? shine : pore);
        }

        c.Restore();
        DrawLeaf(c, new SKPoint(124, 92), new SKPoint(62, 46), 24, LeafGreen);
        DrawLeaf(c, new SKPoint(132, 92), new SKPoint(188, 40), 24, LeafGreen);
        // Drawn last to cover the spot where both leaves begin, at x 124 and 132.
        using var navel = Fill(LeafGreen.Darker(0.35f));
        c.DrawCircle(128, 92, 9, navel);
    }

    private static void Pear(SKCanvas c, SKColor colour)
    {
        using var body = new SKPath();
        body.MoveTo(128, 44);
        body.CubicTo(160, 44, 166, 84, 172, 108);
        body.CubicTo(178, 130, 220, 146, 220, 186);
        body.CubicTo(220, 222, 180, 238, 128, 238);
        body.CubicTo(76, 238, 36, 222, 36, 186);
        body.CubicTo(36, 146, 78, 130, 84, 108);
        body.CubicTo(90, 84, 96, 44, 128, 44);
        body.Close();
        // The pear is built upright, mirrored around x 128, and the canvas is tilted instead.
        // Stem, leaf and freckles are placed as if it stood straight and lean with it.
        c.Save();
        c.RotateDegrees(12, 128, 140);
        Body(c, body, colour);
        var random = Seeded(3);
        using var freckle = Fill(Hex(0xB07A1A).Alpha(0.35f));
        // This inner save holds only the clip. Its restore frees the stem and leaf from the clip
        // but keeps the tilt.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 22; i++)
        {
            // Freckles scatter over a box from (70, 120) to (200, 230), and the clip drops those
            // that miss the fruit.
            c.DrawCircle(70 + random.NextSingle() * 130, 120 + random.NextSingle() * 110, 1.6f + random.NextSingle() * 1.4f, freckle);
        }

        c.Restore();
        using var stem = new SKPath();
        stem.MoveTo(128, 50);
        stem.QuadTo(126, 28, 138, 12);
        StrokeWithRim(c, stem, Stem, 10);
        DrawLeaf(c, new SKPoint(132, 34), new SKPoint(184, 20), 18, LeafGreen);
        c.Restore();
    }

    private static void GreenLeaf(SKCanvas c, SKColor colour)
    {
        var stem = new SKPoint(52, 212);
        var tip = new SKPoint(222, 34);
        using var body = Leaf(stem, tip, 92);
        Body(c, body, colour, 0.55f);
        using var vein = Line(colour.Lighter(0.55f), 7);
        using var rib = new SKPath();
        rib.MoveTo(stem);
        // The midrib stops about 20 units short of the tip at (222, 34), so its stroke does not
        // poke through the point.
        rib.LineTo(208, 48);
        c.DrawPath(rib, vein);
        // Side veins leave the midrib on both sides and sweep towards the tip.
        using var side = Line(colour.Lighter(0.45f).Alpha(0.8f), 4);
        var along = tip - stem;
        // Dividing by the length, about 246, gives a unit vector near (0.69, −0.72). Its
        // perpendicular below also has length one, so the vein lengths are in canvas units.
        var dir = Scale(along, 1 / along.Length);
        var normal = new SKPoint(-dir.Y, dir.X);
        for (int i = 1; i <= 4; i++)
        {
            // Dividing by 5.2 puts the veins at 0.19 to 0.77 of the way along, leaving the tip
            // clear.
            float t = i / 5.2f;
            var p = stem + Scale(along, t);
            // Veins shorten as the blade narrows, from about 41.6 at the first to 28.3 at the
            // fourth.
            float len = 46 * (1 - t * 0.5f);
            c.DrawLine(p, p + Scale(dir, len * 0.7f) + Scale(normal, len * 0.75f), side);
            c.DrawLine(p, p + Scale(dir, len * 0.7f) - Scale(normal, len * 0.75f), side);
        }

        using var stalk = new SKPath();
        stalk.MoveTo(stem);
        stalk.QuadTo(40, 228, 28, 236);
        StrokeWithRim(c, stalk, colour.Darker(0.3f), 10);
    }

    private static void Blueberries(SKCanvas c, SKColor colour)
    {
        (float X, float Y, float R)[] berries = [(128, 78, 55), (74, 174, 55), (182, 174, 55)];
        // One path for the three berries gives one shadow, painted before them, so no berry
        // darkens its neighbour.
        using var all = new SKPath();
        foreach (var (x, y, r) in berries)
        {
            all.AddCircle(x, y, r);
        }

        Shadow(c, all);
        foreach (var (x, y, r) in berries)
        {
            using var berry = Circle(x, y, r);
            Glossy(c, berry, colour, 0.6f);
            // The dusty bloom of a ripe berry.
            using var bloom = Radial(new SKPoint(x + r * 0.2f, y + r * 0.3f), r, [Hex(0xC9D8FF).Alpha(0f), Hex(0xC9D8FF).Alpha(0.28f)]);
            // Three units smaller than the berry, 52 against 55, so the pale haze stays off its
            // rim.
            c.DrawCircle(x, y, r - 3, bloom);
            // The five-lobed crown of the berry, a shallow rosette with a pale centre.
            var top = new SKPoint(x + r * 0.1f, y - r * 0.42f);
            using var crown = Star(top, r * 0.22f, r * 0.15f, 5, 2);
            using var crownFill = Fill(colour.Darker(0.5f));
            c.DrawPath(crown, crownFill);
            using var crownCore = Fill(colour.Lighter(0.2f));
            c.DrawCircle(top, r * 0.07f, crownCore);
        }
    }

    private static void Grapes(SKCanvas c, SKColor colour)
    {
        var grapes = new List<(float X, float Y)>();
        for (int row = 0; row < 4; row++)
        {
            for (int i = 0; i < 4 - row; i++)
            {
                // Rows hold 4, 3, 2 and 1 grapes. A row shifts right by 24, half the spacing of
                // 48, so its grapes sit under the gaps above. The last one lands at x 56 + 72 =
                // 128, y 210.
                grapes.Add((56 + row * 24 + i * 48, 84 + row * 42));
            }
        }

        // With centres 48 apart, a radius of 29 makes neighbours overlap by 10, so the bunch has
        // no holes along a row and later grapes lie in front.
        const float r = 29;
        using var all = new SKPath();
        foreach (var (x, y) in grapes)
        {
            all.AddCircle(x, y, r);
        }

        Shadow(c, all);
        using var stem = new SKPath();
        // Stem and leaf go between the shadow and the grapes, so the grapes lie in front wherever
        // they meet.
        stem.MoveTo(128, 60);
        stem.QuadTo(124, 34, 112, 16);
        StrokeWithRim(c, stem, Stem, 10);
        DrawLeaf(c, new SKPoint(124, 40), new SKPoint(196, 22), 26, LeafGreen);
        foreach (var (x, y) in grapes)
        {
            using var grape = Circle(x, y, r);
            Glossy(c, grape, colour, 0.7f);
        }
    }

    private static void Strawberry(SKCanvas c, SKColor colour)
    {
        using var body = new SKPath();
        body.MoveTo(128, 242);
        body.CubicTo(84, 232, 38, 170, 40, 118);
        body.CubicTo(42, 80, 84, 66, 128, 76);
        body.CubicTo(172, 66, 214, 80, 216, 118);
        body.CubicTo(218, 170, 172, 232, 128, 242);
        body.Close();
        c.Save();
        // Seeds, calyx and stem are placed for an upright berry, and this tilt carries them along
        // until the last restore.
        c.RotateDegrees(-14, 128, 150);
        Body(c, body, colour);
        using var seed = Fill(Hex(0xFFF1A8));
        using var pit = Fill(colour.Darker(0.3f).Alpha(0.55f));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (int row = 0; row < 6; row++)
        {
            for (int i = -3; i <= 3; i++)
            {
                // Odd rows shift by 15, half the seed spacing, to form a staggered pattern.
                float x = 128 + i * 30 + (row % 2) * 15, y = 104 + row * 24;
                float squeeze = 1 - row * 0.12f;
                // Rows are drawn in towards x 128 as the berry tapers. In row 5 the last seed
                // starts at 128 + 90 + 15 = 233 and, at a squeeze of 0.4, lands at 170. The clip
                // cuts whatever still crosses the outline.
                x = 128 + (x - 128) * squeeze;
                // The pit is larger and sits 1.5 lower, so both ovals share their top at y − 5 and
                // the dark edge shows only at the sides and below. It must be drawn before the
                // seed.
                c.DrawOval(x, y + 1.5f, 4.5f, 6.5f, pit);
                c.DrawOval(x, y, 3f, 5f, seed);
            }
        }

        c.Restore();
        using var calyx = Star(new SKPoint(128, 78), 52, 18, 6, 6);
        c.Save();
        // Flattens the star around its own centre, so it stays at y 78 while its reach of 52
        // shrinks to at most 28.6 vertically. The rim stroke is flattened with it.
        c.Scale(1f, 0.55f, 128, 78);
        using var calyxFill = Fill(LeafGreen);
        c.DrawPath(calyx, calyxFill);
        using var calyxRim = Line(LeafGreen.Darker(0.45f), 4);
        c.DrawPath(calyx, calyxRim);
        c.Restore();
        using var stem = new SKPath();
        stem.MoveTo(128, 74);
        stem.QuadTo(130, 50, 142, 34);
        StrokeWithRim(c, stem, LeafGreen.Darker(0.2f), 10);
        c.Restore();
    }

    private static void StarFruit(SKCanvas c, SKColor colour)
    {
        var centre = new SKPoint(128, 134);
        using var body = Star(centre, 114, 60, 5, 22);
        Body(c, body, colour);
        // Ridges from the core to each tip give the fruit its carved look.
        using var ridge = Line(colour.Lighter(0.45f).Alpha(0.75f), 6);
        using var groove = Line(colour.Darker(0.25f).Alpha(0.6f), 4);
        for (int i = 0; i < 5; i++)
        {
            // Subtracting a quarter turn makes the first ridge point straight up; the others
            // follow in steps of 72 degrees.
            float a = MathF.Tau * i / 5 - MathF.PI / 2;
            var tip = new SKPoint(centre.X + MathF.Cos(a) * 84, centre.Y + MathF.Sin(a) * 84);
            // Half a step further, 36 degrees, lies the notch between two tips. Ridges stop at 84
            // of 114 and grooves at 44 of 60, so neither reaches the outline.
            var inner = new SKPoint(centre.X + MathF.Cos(a + MathF.PI / 5) * 44, centre.Y + MathF.Sin(a + MathF.PI / 5) * 44);
            c.DrawLine(centre, tip, ridge);
            c.DrawLine(centre, inner, groove);
        }

        // Drawn last to hide the point where the ten lines meet.
        using var core = Star(centre, 20, 9, 5, 3);
        using var coreFill = Fill(colour.Lighter(0.65f));
        c.DrawPath(core, coreFill);
    }

    // Every item casts the same soft shadow, so the board reads as lit from one side.
    private static void Shadow(SKCanvas c, SKPath shape) => DropShadow(c, shape, 8, 7, 0.35f);

    /// <summary>
    /// The shadow must come first or it would darken the shape. A lower gloss is passed for the
    /// flat leaf.
    /// </summary>
    private static void Body(SKCanvas c, SKPath shape, SKColor colour, float gloss = 0.75f)
    {
        Shadow(c, shape);
        Glossy(c, shape, colour, gloss);
    }

    /// <summary>
    /// Layers three strokes of one path, widest first, so each leaves the edges of the one before
    /// visible. At width 10 the rim is 15 wide, showing 2.5 on either side, and the shine is 3
    /// wide.
    /// </summary>
    private static void StrokeWithRim(SKCanvas c, SKPath path, SKColor colour, float width)
    {
        using var rim = Line(colour.Darker(0.45f), width + 5);
        c.DrawPath(path, rim);
        using var fill = Line(colour, width);
        c.DrawPath(path, fill);
        using var shine = Line(colour.Lighter(0.35f), width * 0.3f);
        c.Save();
        // The shine moves sideways only, by 2 at width 10, which puts it on the left of an upright
        // stem and still inside the fill.
        c.Translate(-width * 0.2f, 0);
        c.DrawPath(path, shine);
        c.Restore();
    }
}
