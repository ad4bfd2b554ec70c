/*
 * Draws flags, a pointing glove and umbrella-themed promotion pictures onto a canvas the caller
 * passes in, at fixed coordinates. The flag methods hand a pattern callback to Flag, which adds
 * shadow, clip, gloss and rim around it; three of them build that pattern with Stripes. The
 * promotion pictures layer Sky, Rain and Umbrella, and HouseBanner also runs OmbrelPromo again at
 * reduced scale. Nothing is kept between calls except constant colours, so what matters is paint
 * order and canvas state: later shapes cover earlier ones, and each Save needs its Restore before
 * the method ends.
 */
using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>Language flags, the tutorial hand and the cross-promotion art.</summary>
internal static class PromoArt
{
    private static readonly SKColor FlagBlue = Hex(0x1F4A9E);
    private static readonly SKColor FlagRed = Hex(0xD8283A);
    private static readonly SKColor FlagWhite = Hex(0xF8F8F4);

    /// <summary>Canopy panel colours of the umbrella, left to right.</summary>
    private static readonly SKColor[] Canopy = [Hex(0xF04E4E), Hex(0xFF9A2A), Hex(0xFFD23F), Hex(0x5CC23A), Hex(0x3DA5F0), Hex(0x9C4FDA)];

    /// <summary>A union-flag style flag: blue field, white and red crosses and diagonals.</summary>
    public static void FlagEn(SKCanvas c) => Flag(c, r =>
    {
        // The paint order makes the pattern: field, white diagonals, red diagonals, then the
        // crosses over both. Each red line is narrower than the white one beneath it, which leaves
        // the white borders.
        using var field = Fill(FlagBlue);
        c.DrawRect(r, field);
        using var diagonals = new SKPath();
        diagonals.MoveTo(r.Left, r.Top);
        diagonals.LineTo(r.Right, r.Bottom);
        diagonals.MoveTo(r.Right, r.Top);
        diagonals.LineTo(r.Left, r.Bottom);
        using var whiteDiagonal = Line(FlagWhite, 20);
        // Square caps run past the corners, so the strokes have no notch there; the clip set by
        // Flag trims the excess.
        whiteDiagonal.StrokeCap = SKStrokeCap.Square;
        c.DrawPath(diagonals, whiteDiagonal);
        using var redDiagonal = Line(FlagRed, 7);
        redDiagonal.StrokeCap = SKStrokeCap.Square;
        c.DrawPath(diagonals, redDiagonal);
        using var whiteCross = Fill(FlagWhite);
        // The white arms are 32 wide and the red ones 18, so 7 of white shows on either side of
        // the red.
        c.DrawRect(r.MidX - 16, r.Top, 32, r.Height, whiteCross);
        c.DrawRect(r.Left, r.MidY - 16, r.Width, 32, whiteCross);
        using var redCross = Fill(FlagRed);
        c.DrawRect(r.MidX - 9, r.Top, 18, r.Height, redCross);
        c.DrawRect(r.Left, r.MidY - 9, r.Width, 18, redCross);
    });

    /// <summary>White, blue and red horizontal thirds.</summary>
    public static void FlagRu(SKCanvas c) => Flag(c, r => Stripes(c, r, horizontal: true, [FlagWhite, Hex(0x1C57C7), FlagRed], [1, 1, 1]));

    /// <summary>Blue, white and red vertical thirds.</summary>
    public static void FlagFr(SKCanvas c) => Flag(c, r => Stripes(c, r, horizontal: false, [FlagBlue, FlagWhite, FlagRed], [1, 1, 1]));

    /// <summary>Red, yellow and red, the yellow twice as tall.</summary>
    public static void FlagSp(SKCanvas c) => Flag(c, r => Stripes(c, r, horizontal: true, [Hex(0xC8102E), Hex(0xFFC400), Hex(0xC8102E)], [1, 2, 1]));

    /// <summary>A white cartoon glove pointing up with its index finger.</summary>
    public static void TutorialHand(SKCanvas c)
    {
        var outline = Hex(0x3A2A48);
        c.Save();
        // The tilt about (128, 150) applies to all that follows, cuff included, until the last
        // Restore. A negative angle turns counter-clockwise, so the upright finger leans left.
        c.RotateDegrees(-16, 128, 150);
        using var finger = RoundRect(new SKRect(90, 14, 140, 150), 25);
        using var palm = RoundRect(new SKRect(82, 104, 196, 212), 42);
        using var middle = RoundRect(new SKRect(122, 98, 192, 136), 19);
        using var ring = RoundRect(new SKRect(128, 130, 200, 166), 18);
        using var little = RoundRect(new SKRect(132, 162, 196, 194), 16);
        using var thumb = RoundRect(new SKRect(54, 128, 124, 166), 19);
        // This turns only the thumb's own path, on top of the canvas tilt. It has to happen before
        // the union so that the silhouette includes the thumb in its final position.
        thumb.Transform(SKMatrix.CreateRotationDegrees(28, 110, 150));
        using var hand = Union(finger, palm, middle, ring, little, thumb);
        DropShadow(c, hand, 8, 6, 0.35f);
        // The outline goes under the fill: the glove covers the inner half of the 12-wide stroke,
        // so 6 shows outside the silhouette.
        using (var rim = Line(outline, 12))
        {
            c.DrawPath(hand, rim);
        }

        using var glove = Radial(new SKPoint(106, 80), 160, [White, Hex(0xF3F1F7), Hex(0xC8C4D8)], [0, 0.55f, 1]);
        c.DrawPath(hand, glove);
        // A crease under each curled finger, and the thumb's own outline, make the hand read as a fist.
        using var crease = Line(outline.Alpha(0.75f), 5);
        foreach (var part in (SKPath[])[middle, ring])
        {
            var b = part.Bounds;
            c.Save();
            // Keeps only the lower right part of each finger's outline, so the crease reads as a
            // fold and not a full ring. For the middle finger, bounds 122 to 192 by 98 to 136, the
            // clip starts at x 138 and y 121; the 4 added at the bottom leaves room for the half
            // of the stroke that lies outside the path.
            c.ClipRect(new SKRect(b.Left + 16, b.MidY + 4, 256, b.Bottom + 4));
            c.DrawPath(part, crease);
            c.Restore();
        }

        // Painting the thumb again hides any crease running beneath it. The same gradient in the
        // same coordinates makes it blend with the hand, so only its outline sets it apart.
        c.DrawPath(thumb, glove);
        c.DrawPath(thumb, crease);
        c.Save();
        c.ClipPath(finger, SKClipOperation.Intersect, true);
        Shine(c, finger.Bounds, 0.8f);
        c.Restore();
        // The cuff starts at y 198 while the palm ends at 212, so drawing it last hides the palm's
        // rounded bottom.
        var cuffRect = new SKRect(92, 198, 196, 240);
        using var cuff = RoundRect(cuffRect, 16);
        var blue = Palette.Blue.Sk();
        using (var cuffRim = Line(outline, 10))
        {
            c.DrawPath(cuff, cuffRim);
        }

        using (var cuffFill = Vertical(cuffRect.Top, cuffRect.Bottom, [blue.Lighter(0.35f), blue, blue.Darker(0.25f)]))
        {
            c.DrawPath(cuff, cuffFill);
        }

        c.Restore();
    }

    /// <summary>The app-icon picture of our sibling game Ombrel: a bright umbrella in the rain.</summary>
    public static void OmbrelPromo(SKCanvas c)
    {
        var tile = new SKRect(12, 8, 388, 384);
        using var icon = RoundRect(tile, 84);
        DropShadow(c, icon, 8, 6, 0.35f);
        Sky(c, icon, tile);
        c.Save();
        c.ClipPath(icon, SKClipOperation.Intersect, true);
        // Drops may run past the tile, so the rain is drawn inside the icon's clip. The umbrella
        // comes after the Restore and fits the tile by its size alone.
        Rain(c, tile, Seeded(21), 26);
        c.Restore();
        Umbrella(c, new SKPoint(200, 190), 140);
        using var rim = Line(White.Alpha(0.5f), 5);
        c.DrawPath(icon, rim);
    }

    /// <summary>A bottom banner advertising our own games; the game writes the words over the middle.</summary>
    public static void HouseBanner(SKCanvas c)
    {
        var band = new SKRect(6, 6, 1074, 150);
        using var shape = RoundRect(band, 34);
        DropShadow(c, shape, 4, 3, 0.3f);
        Sky(c, shape, band);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Rain(c, band, Seeded(22), 40);
        c.Restore();
        c.Save();
        c.Translate(18, 12);
        // At this scale the icon tile covers about x 22 to 146 and y 15 to 139, inside the band's
        // height of 6 to 150. Changing the tile in OmbrelPromo moves it here too.
        c.Scale(0.33f);
        OmbrelPromo(c);
        c.Restore();
        using var play = Pill(new SKRect(870, 34, 1050, 116));
        Candy(c, play, Palette.Green.Sk(), 7);
        c.Save();
        // With the half scale below, the icon's point (64, 64) lands on (960, 69): level with the
        // pill's centre across, and 6 above its middle at y 75.
        c.Translate(960 - 64 * 0.5f, 72 - 64 * 0.5f - 3);
        c.Scale(0.5f);
        IconArt.Draw(c, IconArt.Play);
        c.Restore();
        using var rim = Line(White.Alpha(0.55f), 4);
        c.DrawPath(shape, rim);
    }

    /// <summary>A full-window promotion: the umbrella over rolling hills, room for words above and a button below.</summary>
    public static void HouseInterstitial(SKCanvas c)
    {
        var window = new SKRect(10, 10, 890, 1490);
        using var shape = RoundRect(window, 60);
        DropShadow(c, shape, 8, 8, 0.4f);
        Sky(c, shape, window);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Rain and the hills share this generator in turn. Rain takes three values per drop, 270
        // for 90 drops, so changing the drop count also changes the values the hills receive.
        var random = Seeded(23);
        Glow(c, new SKPoint(450, 700), 420, White.Alpha(0.45f));
        // The radius of 560 exceeds the window's half width of 440, so the clip cuts the bow off
        // at both sides.
        Rainbow(c, new SKPoint(450, 980), 560);
        Rain(c, window, random, 90);
        // Hills gets only a width and height, so the origin moves to the window's corner first.
        // The clip already set stays where it was, and the Restore undoes the move before the
        // umbrella is drawn.
        c.Translate(window.Left, window.Top);
        BackgroundArt.Hills(c, window.Width, window.Height, [Hex(0x8FD37A), Hex(0x6CC05E), Hex(0x4FA84E)], Hex(0x3E9A40), random);
        c.Restore();
        Umbrella(c, new SKPoint(450, 640), 320);
        using var rim = Line(White.Alpha(0.6f), 6);
        c.DrawPath(shape, rim);
    }

    /// <summary>
    /// Frames a flag: the callback receives the flag's rectangle and paints with the rounded clip
    /// in force, so it may overrun the edges. Gloss and inner line go over the pattern, and the
    /// dark rim follows after the clip is lifted so its full width shows.
    /// </summary>
    private static void Flag(SKCanvas c, Action<SKRect> stripes)
    {
        var r = new SKRect(6, 4, 154, 100);
        using var shape = RoundRect(r, 14);
        DropShadow(c, shape, 4, 3, 0.35f);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        stripes(r);
        using (var gloss = Vertical(r.Top, r.Bottom, [White.Alpha(0.4f), White.Alpha(0.05f), Hex(0x000000).Alpha(0), Hex(0x000000).Alpha(0.18f)], [0, 0.45f, 0.5f, 1]))
        {
            c.DrawRect(r, gloss);
        }

        using (var inner = Line(White.Alpha(0.35f), 4))
        {
            c.DrawPath(shape, inner);
        }

        c.Restore();
        using var rim = Line(Hex(0x2A1630).Alpha(0.45f), 2);
        c.DrawPath(shape, rim);
    }

    /// <summary>
    /// Splits the rectangle into bands in proportion to the weights, which must match the colours
    /// in number. Weights 1, 2, 1 on a flag from y 4 to 100 give bands 4 to 28, 28 to 76 and 76 to
    /// 100.
    /// </summary>
    private static void Stripes(SKCanvas c, SKRect r, bool horizontal, SKColor[] colours, float[] weights)
    {
        float total = weights.Sum(), at = 0;
        for (int i = 0; i < colours.Length; i++)
        {
            // The start is read before the running sum grows, so each band begins exactly where
            // the last ended; the order of the two declarations matters.
            float from = at / total, to = (at += weights[i]) / total;
            var part = horizontal
                ? new SKRect(r.Left, r.Top + r.Height * from, r.Right, r.Top + r.Height * to)
                : new SKRect(r.Left + r.Width * from, r.Top, r.Left + r.Width * to, r.Bottom);
            using var fill = Fill(colours[i]);
            c.DrawRect(part, fill);
        }
    }

    // Promo sky: a fresh blue-to-violet gradient.
    private static void Sky(SKCanvas c, SKPath shape, SKRect r)
    {
        // The rectangle only places the gradient, while the shape decides what is filled. The end
        // point lies left of the right edge, which slants the colours.
        using var sky = Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right * 0.3f, r.Bottom), [Hex(0x5FD0FF), Hex(0x6F9BFF), Hex(0xA97CF0)], [0, 0.55f, 1]);
        c.DrawPath(shape, sky);
    }

    /// <summary>
    /// Draws the upper half circle of each canopy colour, first colour outermost, each ring one
    /// band further in. Radius 560 gives bands of 25.2; the extra 1 of stroke width overlaps
    /// neighbours so no gap shows between them.
    /// </summary>
    private static void Rainbow(SKCanvas c, SKPoint centre, float radius)
    {
        float band = radius * 0.045f;
        for (int i = 0; i < Canopy.Length; i++)
        {
            float r = radius - i * band;
            using var arc = Line(Canopy[i].Alpha(0.4f), band + 1);
            arc.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r), 180, 180, false, arc);
        }
    }

    /// <summary>
    /// Scatters slanted drops whose start points lie in the rectangle but whose ends may pass its
    /// bottom or left edge, so callers clip first. Length is 3 to 6 per cent of the shorter side;
    /// thickness follows the height but never drops below 2, as in the banner, where 144 / 120
    /// would give 1.2.
    /// </summary>
    private static void Rain(SKCanvas c, SKRect r, Random random, int drops)
    {
        using var drop = Line(White.Alpha(0.45f), Math.Max(2f, r.Height / 120f));
        for (int i = 0; i < drops; i++)
        {
            float x = r.Left + random.NextSingle() * r.Width, y = r.Top + random.NextSingle() * r.Height;
            float len = Math.Min(r.Width, r.Height) * (0.03f + random.NextSingle() * 0.03f);
            c.DrawLine(x, y, x - len * 0.3f, y + len, drop);
        }
    }

    /// <summary>A rainbow-panelled umbrella whose canopy top sits <paramref name="size"/>·0.55 above <paramref name="centre"/>.</summary>
    private static void Umbrella(SKCanvas c, SKPoint centre, float size)
    {
        // For size 140 at (200, 190) the crown is at y 103.2, the rim at 197, and the canopy spans
        // x 60 to 340, with six scallops of about 46.7.
        float half = size, rimY = centre.Y + size * 0.05f, top = centre.Y - size * 0.62f;
        int panels = Canopy.Length;
        float scallop = size * 2 / panels;
        var outline = Hex(0x3A2A48);
        using var handleLine = new SKPath();
        handleLine.MoveTo(centre.X, top + size * 0.1f);
        handleLine.LineTo(centre.X, centre.Y + size * 0.78f);
        // The arc starts at the oval's rightmost point, which is where the shaft ends, and sweeps
        // through the bottom to the left, forming the hook without a joining line.
        handleLine.ArcTo(new SKRect(centre.X - size * 0.24f, centre.Y + size * 0.62f, centre.X, centre.Y + size * 0.94f), 0, 180, false);
        using var handleRim = Line(outline, size * 0.09f);
        c.DrawPath(handleLine, handleRim);
        using var handle = Line(Hex(0x8A5A3A), size * 0.055f);
        c.DrawPath(handleLine, handle);
        using var dome = new SKPath();
        dome.MoveTo(centre.X - half, rimY);
        dome.CubicTo(centre.X - half, top + size * 0.1f, centre.X - half * 0.45f, top, centre.X, top);
        dome.CubicTo(centre.X + half * 0.45f, top, centre.X + half, top + size * 0.1f, centre.X + half, rimY);
        // Runs from right to left because the dome's outline has just reached the right rim. Each
        // curve bows upward between joints, and the last ends at the starting point.
        for (int i = panels - 1; i >= 0; i--)
        {
            float x0 = centre.X - half + scallop * i;
            dome.QuadTo(x0 + scallop / 2, rimY - size * 0.14f, x0, rimY);
        }

        dome.Close();
        DropShadow(c, dome, size * 0.06f, size * 0.04f, 0.3f);
        c.Save();
        c.ClipPath(dome, SKClipOperation.Intersect, true);
        // Seams curve from the crown to the joints between scallops the way the outline does,
        // so each panel shows about the same width of cloth.
        var crown = new SKPoint(centre.X, top);
        // Adds the curve of seam i between crown and rim, with i from 0 at the left edge to the
        // panel count at the right. The path must already stand at the crown when going down, or
        // at the joint when going up, as the curve starts from the current point. For six panels,
        // seam 3 has u = 0 and is straight; seams 0 and 6 match the dome's own sides.
        void Seam(SKPath path, int i, bool down)
        {
            float u = -1 + 2f * i / panels;
            var near = new SKPoint(centre.X + u * half * 0.45f, top);
            var far = new SKPoint(centre.X + u * half, top + size * 0.1f);
            var joint = new SKPoint(centre.X + u * half, rimY);
            if (down)
            {
                path.CubicTo(near, far, joint);
            }
            else
            {
                path.CubicTo(far, near, crown);
            }
        }

        for (int i = 0; i < panels; i++)
        {
            using var panel = new SKPath();
            panel.MoveTo(crown);
            Seam(panel, i, down: true);
            // Below the rim the clip trims the panel to its scallop.
            panel.LineTo(centre.X - half + scallop * i, rimY + size * 0.2f);
            panel.LineTo(centre.X - half + scallop * (i + 1), rimY + size * 0.2f);
            // Returns to the right-hand joint, where the upward seam has to begin.
            panel.LineTo(centre.X - half + scallop * (i + 1), rimY);
            Seam(panel, i + 1, down: false);
            panel.Close();
            var colour = Canopy[i];
            using var fill = Vertical(top, rimY, [colour.Lighter(0.3f), colour, colour.Darker(0.15f)], [0, 0.6f, 1]);
            c.DrawPath(panel, fill);
        }

        // Clear out to 60 per cent of the radius, then darkening. The centre sits left of the
        // crown, so the right side gets more shade.
        using (var depth = Radial(new SKPoint(centre.X - half * 0.2f, top + size * 0.2f), size * 1.1f, [White.Alpha(0), White.Alpha(0), outline.Alpha(0.3f)], [0, 0.6f, 1]))
        {
            c.DrawPath(dome, depth);
        }

        using (var ribs = Line(outline.Alpha(0.35f), size * 0.012f))
        using (var seams = new SKPath())
        {
            // Seams 0 and the last are left out because the dome's outline already runs there.
            for (int i = 1; i < panels; i++)
            {
                seams.MoveTo(crown);
                Seam(seams, i, down: true);
            }

            c.DrawPath(seams, ribs);
        }

        Shine(c, dome.Bounds, 0.6f);
        c.Restore();
        // Stroked after the clip is lifted, so both halves of the outline show and cover the
        // panels' trimmed edges.
        using var rim = Line(outline, size * 0.035f);
        c.DrawPath(dome, rim);
        using var tip = Fill(outline);
        c.DrawCircle(centre.X, top - size * 0.04f, size * 0.05f, tip);
    }
}
