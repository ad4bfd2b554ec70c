/*
 * Paints the game's wooden, cream and glossy interface pieces straight onto a canvas, in pixel
 * coordinates fixed to the picture sizes that GameArt asks for, so a size changed there needs the
 * numbers here changed too. A piece is built in layers from back to front: shadow, face, shading
 * or gloss held inside the shape by a clip, and the rim last to cover the edges. Both windows go
 * through Window, which lays Ribbon over a WoodFace frame, and TopPanel uses the same wood;
 * buttons, level tiles and the switch knob get their glossy look from Candy. The only shared state
 * is a set of fixed colours, and methods that clip or move the canvas restore it before they
 * return.
 */
using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>Panels, windows, buttons, bars, level tiles, switches and stars.</summary>
internal static class PanelArt
{
    // The game lays the 7×7 board over the panel with this inner margin.
    private const float BoardMargin = 24;
    /// <summary>
    /// Together with BoardMargin this sets the chequer's cell size, so both have to agree with the
    /// board laid over the panel.
    /// </summary>
    private const int BoardCells = 7;

    /// <summary>
    /// Palette colours converted once to SkiaSharp's type; the methods convert the others where
    /// they use them.
    /// </summary>
    private static readonly SKColor Wood = Palette.Wood.Sk();
    private static readonly SKColor WoodDark = Palette.WoodDark.Sk();
    private static readonly SKColor Cream = Palette.Cream.Sk();
    private static readonly SKColor CreamShade = Palette.CreamShade.Sk();
    private static readonly SKColor Slate = Palette.Disabled.Sk();
    private static readonly SKColor Gold = Palette.Gold.Sk();

    /// <summary>The translucent rounded panel behind the board with a faint chequer of cells.</summary>
    public static void BoardPanel(SKCanvas c)
    {
        // The 2 px inset is half the 4 px rim drawn on this edge, so the rim just fits the 1000 px
        // picture.
        var outer = new SKRect(2, 2, 998, 998);
        using var panel = RoundRect(outer, 54);
        var shade = Palette.Shade.Sk();
        DropShadow(c, panel, 0, 4, 0.25f);
        using (var fill = Vertical(outer.Top, outer.Bottom, [shade.Alpha(0.5f), shade.Alpha(0.62f)]))
        {
            c.DrawPath(panel, fill);
        }

        // An inner shadow along the top edge makes the panel read as a tray.
        InnerShadow(c, panel, shade.Alpha(0.5f), 16, 8, 6);
        // (1000 - 48) / 7 = 136 px, so the seventh cell ends at 976, exactly on the far margin.
        float cell = (1000 - 2 * BoardMargin) / BoardCells;
        using var light = Fill(White.Alpha(0.13f));
        using var dim = Fill(White.Alpha(0.06f));
        using var lip = Line(White.Alpha(0.1f), 2);
        for (int row = 0; row < BoardCells; row++)
        {
            for (int col = 0; col < BoardCells; col++)
            {
                var r = SKRect.Create(BoardMargin + col * cell, BoardMargin + row * cell, cell, cell);
                // Shrinks the cell by 4 px on all sides, from 136 to 128, leaving an 8 px gutter
                // between neighbours.
                r.Inflate(-4, -4);
                // An even sum of row and column gets the lighter fill, so all four corners of the
                // 7×7 grid are light.
                c.DrawRoundRect(r, 22, 22, (row + col) % 2 == 0 ? light : dim);
                // The lip stops 18 px short of either side to keep roughly clear of the rounded
                // corners.
                c.DrawLine(r.Left + 18, r.Bottom - 1, r.Right - 18, r.Bottom - 1, lip);
            }
        }

        using var rim = Line(White.Alpha(0.45f), 4);
        c.DrawPath(panel, rim);
        // Inset by 8 with radius 54 - 8 = 46, so the inner line runs parallel to the rim round the
        // corners.
        using var innerRim = RoundRect(new SKRect(outer.Left + 8, outer.Top + 8, outer.Right - 8, outer.Bottom - 8), 46);
        using var innerLine = Line(shade.Darker(0.3f).Alpha(0.35f), 3);
        c.DrawPath(innerRim, innerLine);
    }

    /// <summary>The wooden heads-up panel hanging from the top edge, rounded at the bottom.</summary>
    public static void TopPanel(SKCanvas c)
    {
        // The top lies 60 px above the picture, so its edge and rim are never seen and the panel
        // seems to hang from the screen's edge; the 30 px below 330 are left for the shadow.
        var board = new SKRect(0, -60, 1080, 330);
        using var plank = RoundRect(board, 0, 64);
        DropShadow(c, plank, 10, 10, 0.4f);
        WoodFace(c, plank, board, 3);
        c.Save();
        c.ClipPath(plank, SKClipOperation.Intersect, true);
        // Starts even higher than the board, so only the sides and bottom of the trim show, 16 px
        // inside the edge.
        using var trimPath = RoundRect(new SKRect(16, -80, 1064, 314), 0, 50);
        using var groove = Line(WoodDark.Alpha(0.6f), 9);
        c.DrawPath(trimPath, groove);
        // The 4 px gold line runs along the middle of the 9 px groove, leaving 2.5 px of dark wood
        // on either side.
        using var trim = Line(Gold.Darker(0.1f), 4);
        c.DrawPath(trimPath, trim);
        c.Restore();
        foreach (float x in (float[])[44, 1036])
        {
            Bolt(c, new SKPoint(x, 40));
            Bolt(c, new SKPoint(x, 250));
        }
    }

    /// <summary>A large window with a ribbon header over its top edge.</summary>
    public static void WindowPanel(SKCanvas c) => Window(c, 900, 1200);

    /// <summary>A smaller window in the same style as <see cref="WindowPanel"/>.</summary>
    public static void SmallPanel(SKCanvas c) => Window(c, 900, 700);

    /// <summary>A glossy pill button with a darker edge showing below its face.</summary>
    public static void Button(SKCanvas c, SKColor colour)
    {
        // The face ends at 126 of 150 px; the rest leaves room for the darker edge below it.
        using var face = Pill(new SKRect(14, 10, 466, 126));
        Candy(c, face, colour, 12);
    }

    /// <summary>A round glossy button.</summary>
    public static void RoundButton(SKCanvas c, SKColor colour)
    {
        // The centre is 6 px above the picture's middle, again to leave room for the lower edge.
        using var face = Circle(80, 74, 66);
        Candy(c, face, colour, 9);
    }

    /// <summary>The dark recessed frame of the time bar.</summary>
    public static void TimeBarFrame(SKCanvas c)
    {
        var shade = Palette.Shade.Sk();
        using var frame = Pill(new SKRect(2, 2, 818, 60));
        DropShadow(c, frame, 3, 2, 0.3f);
        using (var fill = Vertical(2, 60, [shade.Alpha(0.85f), shade.Darker(0.3f).Alpha(0.92f)]))
        {
            c.DrawPath(frame, fill);
        }

        // The well is 802×46, so the 800×44 fill centred in it leaves 1 px of dark all round.
        using var well = Pill(new SKRect(9, 9, 811, 55));
        using (var wellFill = Fill(shade.Darker(0.55f).Alpha(0.9f)))
        {
            c.DrawPath(well, wellFill);
        }

        using var rim = Line(White.Alpha(0.3f), 2.5f);
        c.DrawPath(frame, rim);
        using var lower = Line(White.Alpha(0.12f), 2);
        c.Save();
        // Limits the next line to the lower half, so only the well's bottom edge catches light and
        // it looks sunken.
        c.ClipRect(new SKRect(0, 32, 820, 64));
        c.DrawPath(well, lower);
        c.Restore();
    }

    /// <summary>The bright fill of the time bar, green on the left to yellow on the right.</summary>
    public static void TimeBarFill(SKCanvas c)
    {
        using var bar = Pill(new SKRect(0, 0, 800, 44));
        // The colours are tied to x, with the middle one at 400, so cropping the picture keeps
        // them where they are, while stretching it would not.
        using (var fill = Linear(new SKPoint(0, 0), new SKPoint(800, 0), [Hex(0x4FCB3A), Hex(0x9BE03A), Hex(0xFFE43A)], [0, 0.5f, 1]))
        {
            c.DrawPath(bar, fill);
        }

        c.Save();
        // Keeps the shading, drawn as a plain rectangle, inside the pill's round ends.
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        // Clear down to 55% of the height, about y 24, and darkening from there to the bottom,
        // which rounds the bar.
        using (var depth = Vertical(0, 44, [White.Alpha(0), White.Alpha(0), Hex(0x2A6A1A).Alpha(0.3f)], [0, 0.55f, 1]))
        {
            c.DrawRect(0, 0, 800, 44, depth);
        }

        using (var gloss = Vertical(4, 20, [White.Alpha(0.7f), White.Alpha(0.15f)]))
        {
            c.DrawRoundRect(new SKRect(12, 4, 788, 20), 8, 8, gloss);
        }

        c.Restore();
    }

    /// <summary>A level tile; the lower part stays clear for the level's stars.</summary>
    public static void LevelTile(SKCanvas c, SKColor colour, bool golden, bool locked)
    {
        // The face ends at 148 of 200 px, and the band below it holds the stars, or the small
        // padlock that MenuArt adds after calling this with locked false.
        var r = new SKRect(16, 8, 184, 148);
        using var face = RoundRect(r, 38);
        Candy(c, face, colour, 10);
        if (golden)
        {
            using var ring = Line(Gold, 7);
            // Inset by 7 with radius 38 - 7 = 31 to follow the face's corners; the thin bright
            // line drawn on the same path gives the gold a shine.
            using var ringPath = RoundRect(new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7), 31);
            c.DrawPath(ringPath, ring);
            using var ringShine = Line(Gold.Lighter(0.6f), 2);
            c.DrawPath(ringPath, ringShine);
        }

        if (locked)
        {
            // The lock is 72×84 around the face's centre at (100, 78), so it would cover a number
            // drawn there.
            using var glyph = IconArt.LockGlyph(new SKRect(r.MidX - 36, r.MidY - 42, r.MidX + 36, r.MidY + 42));
            using var shadow = Fill(colour.Darker(0.55f).Alpha(0.5f));
            DrawLowered(c, glyph, shadow, 4);
            // The gradient spans the whole face, 8 to 148, while the lock's rectangle spans 36 to
            // 120, so the lock shows about the middle 60% of it.
            using var ink = Vertical(r.Top, r.Bottom, [colour.Lighter(0.75f), colour.Lighter(0.45f)]);
            c.DrawPath(glyph, ink);
        }
    }

    /// <summary>An on/off switch: a recessed track and a glossy knob.</summary>
    public static void Toggle(SKCanvas c, bool on)
    {
        var trackRect = new SKRect(6, 10, 174, 86);
        using var track = Pill(trackRect);
        var colour = on ? Palette.Green.Sk() : Slate;
        // Dark at the top and light at the bottom, the reverse of a raised face, so the track
        // looks hollow.
        using (var fill = Vertical(trackRect.Top, trackRect.Bottom, [colour.Darker(0.3f), colour, colour.Lighter(0.15f)], [0, 0.45f, 1]))
        {
            c.DrawPath(track, fill);
        }

        InnerShadow(c, track, colour.Darker(0.6f).Alpha(0.55f), 10, 4, 4);
        using (var rim = Line(colour.Darker(0.45f), 3))
        {
            c.DrawPath(track, rim);
        }

        // The knob sits 42 px to either side of the track's middle at 90, and 4 px above its
        // centre line to make room for the knob's own lower edge.
        using var knob = Circle(on ? 132 : 48, 44, 34);
        Candy(c, knob, Hex(0xF4F1EA), 5);
    }

    /// <summary>A golden glossy star, or the dim slot of a star not yet earned.</summary>
    public static void Star(SKCanvas c, bool full)
    {
        var centre = new SKPoint(128, 134);
        // The class name is needed here, because plain Star would mean this class's own method and
        // not the path builder in ArtKit.
        using var star = ArtKit.Star(centre, 120, 58, 5, 18);
        DropShadow(c, star, 8, 7, full ? 0.35f : 0.2f);
        var top = full ? Hex(0xFFEE80) : Hex(0x6D7CA0);
        var bottom = full ? Hex(0xF59A12) : Hex(0x434F74);
        // The middle colour is pure gold for an earned star and an even mix of top and bottom for
        // an empty one.
        using (var fill = Vertical(centre.Y - 120, centre.Y + 100, [top, full ? Gold : top.Mix(bottom, 0.5f), bottom]))
        {
            c.DrawPath(star, fill);
        }

        if (full)
        {
            c.Save();
            c.ClipPath(star, SKClipOperation.Intersect, true);
            // A smaller star at about 0.65 of both radii, drawn in fading white, gives the face
            // its raised centre.
            using var facets = ArtKit.Star(centre, 78, 38, 5, 10);
            using var facetFill = Vertical(centre.Y - 80, centre.Y + 70, [White.Alpha(0.45f), White.Alpha(0.05f)]);
            c.DrawPath(facets, facetFill);
            Shine(c, star.Bounds, 0.7f);
            c.Restore();
        }
        else
        {
            // An empty star gets a shadow inside its edge instead of facets and shine, so it reads
            // as a hole.
            InnerShadow(c, star, Hex(0x1E2440).Alpha(0.6f), 14, 6, 6);
        }

        using var rim = Line(full ? Hex(0xC9650E) : Hex(0x323B5A), 7);
        c.DrawPath(star, rim);
    }

    /// <summary>
    /// Builds a window from the picture's size, with all insets fixed, so windows of different
    /// heights share the same frame and header. The ribbon comes last because it has to cover the
    /// frame's top edge.
    /// </summary>
    private static void Window(SKCanvas c, float width, float height)
    {
        // The frame starts at 70 so that the ribbon, whose band begins at 16, rises above it.
        var frame = new SKRect(24, 70, width - 24, height - 24);
        using var outer = RoundRect(frame, 64);
        DropShadow(c, outer, 10, 10, 0.4f);
        // Zero planks gives plain grain without seams or knots.
        WoodFace(c, outer, frame, 0);
        var faceRect = new SKRect(frame.Left + 26, frame.Top + 26, frame.Right - 26, frame.Bottom - 26);
        using var face = RoundRect(faceRect, 44);
        using (var fill = Vertical(faceRect.Top, faceRect.Bottom, [Cream.Lighter(0.4f), Cream, CreamShade], [0, 0.4f, 1]))
        {
            c.DrawPath(face, fill);
        }

        InnerShadow(c, face, WoodDark.Alpha(0.5f), 18, 8, 8);
        using (var faceRim = Line(WoodDark.Darker(0.2f), 4))
        {
            c.DrawPath(face, faceRim);
        }

        Ribbon(c, width);
    }

    // The header ribbon: a glossy band with folded tails, across the top 160 px.
    private static void Ribbon(SKCanvas c, float width)
    {
        var red = Palette.Red.Sk();
        foreach (int side in (int[])[-1, 1])
        {
            // On the left the outer edge is 8 and the inner end 128; on the right both are
            // mirrored. The inner end lies 32 px under the band, which is drawn later and hides
            // it.
            float edge = side < 0 ? 8 : width - 8, inner = side < 0 ? 128 : width - 128;
            using var tail = new SKPath();
            tail.MoveTo(inner, 56);
            tail.LineTo(edge, 56);
            // Moves the middle of the outer edge 34 px inwards on either side, from 8 to 42 on the
            // left, which cuts the swallowtail notch.
            tail.LineTo(edge + side * -34, 106);
            tail.LineTo(edge, 156);
            tail.LineTo(inner, 156);
            tail.Close();
            using var tailRounded = Rounded(tail, 6);
            DropShadow(c, tailRounded, 6, 5, 0.3f);
            using var tailFill = Vertical(56, 156, [red.Darker(0.2f), red.Darker(0.4f)]);
            c.DrawPath(tailRounded, tailFill);
            using var fold = new SKPath();
            // The fold runs from the band's side edge to the tail's inner end and starts at 130,
            // tucked under the band's lower corner at 136, so only the dark part below the band
            // shows.
            fold.MoveTo(inner + side * 32, 130);
            fold.LineTo(inner, 130);
            fold.LineTo(inner, 156);
            fold.Close();
            using var foldFill = Fill(red.Darker(0.6f));
            c.DrawPath(fold, foldFill);
        }

        // The band arches up a little in the middle, as a ribbon pulled over a frame does.
        const float arch = 14;
        var band = new SKRect(96, 16, width - 96, 136);
        using var bandPath = new SKPath();
        bandPath.MoveTo(band.Left, band.Top + arch);
        // A quadratic curve passes halfway between its ends and its control point: ends at 30 and
        // control at 2 put the peak at 16, exactly band.Top. The lower edge goes from 136 to 122
        // in the same way, so the band stays 106 px thick.
        bandPath.QuadTo(band.MidX, band.Top - arch, band.Right, band.Top + arch);
        bandPath.LineTo(band.Right, band.Bottom);
        bandPath.QuadTo(band.MidX, band.Bottom - arch * 2, band.Left, band.Bottom);
        bandPath.Close();
        using var bandRounded = Rounded(bandPath, 14);
        DropShadow(c, bandRounded, 8, 6, 0.35f);
        using (var fill = Vertical(band.Top, band.Bottom, [red.Lighter(0.3f), red, red.Darker(0.18f)], [0, 0.5f, 1]))
        {
            c.DrawPath(bandRounded, fill);
        }

        c.Save();
        c.ClipPath(bandRounded, SKClipOperation.Intersect, true);
        using var stitches = Line(White.Alpha(0.55f), 3);
        using var dash = SKPathEffect.CreateDash([14, 10], 0);
        stitches.PathEffect = dash;
        // Round caps would lengthen the 14 px dashes and eat into the 10 px gaps.
        stitches.StrokeCap = SKStrokeCap.Butt;
        foreach (float inset in (float[])[12, -12])
        {
            // The sign picks the edge: 12 gives the upper seam, from y 42 at its ends to 28 in the
            // middle, and -12 the lower, from 124 to 110. Both keep 12 px from their edge along
            // the arch.
            float y = inset > 0 ? band.Top + arch + inset : band.Bottom + inset;
            float mid = inset > 0 ? band.Top - arch + inset : band.Bottom - arch * 2 + inset;
            using var seam = new SKPath();
            seam.MoveTo(band.Left + 20, y);
            seam.QuadTo(band.MidX, mid, band.Right - 20, y);
            c.DrawPath(seam, stitches);
        }

        using var gloss = Vertical(band.Top, band.MidY, [White.Alpha(0.4f), White.Alpha(0)]);
        c.DrawRect(band.Left, band.Top - arch, band.Width, band.Height / 2, gloss);
        c.Restore();
        using var rim = Line(red.Darker(0.5f), 4);
        c.DrawPath(bandRounded, rim);
    }

    // Warm wood with soft grain and plank seams, clipped to shape.
    private static void WoodFace(SKCanvas c, SKPath shape, SKRect r, int planks)
    {
        using (var fill = Vertical(r.Top, r.Bottom, [Wood.Lighter(0.2f), Wood, Wood.Darker(0.2f)], [0, 0.55f, 1]))
        {
            c.DrawPath(shape, fill);
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // The fixed seed gives the same grain on each painting. Grain and planks draw from the
        // same sequence, so an extra call to random shifts whatever comes after it.
        var random = Seeded(11);
        using var grain = Line(WoodDark.Alpha(0.22f), 2.5f);
        // Grain lines are 18 to 32 px apart.
        for (float y = r.Top + 14; y < r.Bottom; y += 18 + random.NextSingle() * 14)
        {
            using var line = new SKPath();
            line.MoveTo(r.Left, y);
            float phase = random.NextSingle() * MathF.Tau;
            for (float x = r.Left; x <= r.Right; x += 40)
            {
                // A wave 5 px high and about 817 px long (130 × 2π), so points every 40 px are
                // enough to look smooth.
                line.LineTo(x, y + MathF.Sin(x / 130f + phase) * 5);
            }

            c.DrawPath(line, grain);
        }

        // Planks differ a little in tone and each has a knot, as boards cut from one tree do.
        using var seam = Line(WoodDark.Alpha(0.7f), 4);
        using var seamLight = Line(Wood.Lighter(0.4f).Alpha(0.6f), 2);
        using var knot = Line(WoodDark.Alpha(0.2f), 2.5f);
        // Planks divide only the part below y 0: the top panel, from -60 to 330, gets three of 110
        // px. The second Max avoids a division by zero when there are none.
        float plankTop = Math.Max(r.Top, 0), plankHeight = (r.Bottom - plankTop) / Math.Max(planks, 1);
        for (int i = 0; i < planks; i++)
        {
            float y = plankTop + i * plankHeight;
            using var tone = Fill((i % 2 == 0 ? WoodDark : Wood.Lighter(0.5f)).Alpha(0.06f + random.NextSingle() * 0.05f));
            c.DrawRect(r.Left, y, r.Width, plankHeight, tone);
            // The remainder keeps the knot between 0.1 and 0.9 of the width. Plank 0 has it at 0.1
            // to 0.3 and plank 1 at 0.47 to 0.67, so neighbouring knots do not line up.
            var centre = new SKPoint(r.Left + r.Width * (0.1f + (i * 0.37f + random.NextSingle() * 0.2f) % 0.8f), y + plankHeight * 0.5f);
            for (int ring = 1; ring <= 3; ring++)
            {
                c.DrawOval(centre, new SKSize(ring * 15, ring * 3.5f), knot);
            }

            // The first plank's top is the panel's own top, so it needs no seam.
            if (i > 0)
            {
                c.DrawLine(r.Left, y, r.Right, y, seam);
                c.DrawLine(r.Left, y + 3, r.Right, y + 3, seamLight);
            }
        }

        using var bevel = Line(Wood.Lighter(0.45f).Alpha(0.8f), 6);
        // The clip stays where it was set while the outline moves down 3 px, so the light line
        // shows along the top edge and falls outside the clip at the bottom, as if lit from above.
        // Restore then undoes both, and the rim is drawn in place at its full width.
        c.Translate(0, 3);
        c.DrawPath(shape, bevel);
        c.Restore();
        using var rim = Line(WoodDark.Darker(0.25f), 5);
        c.DrawPath(shape, rim);
    }

    /// <summary>
    /// A gold bolt head lit from the upper left: the gradient's bright centre is 3 px up and left
    /// of p.
    /// </summary>
    private static void Bolt(SKCanvas c, SKPoint p)
    {
        using var head = Radial(new SKPoint(p.X - 3, p.Y - 3), 12, [Gold.Lighter(0.6f), Gold, Gold.Darker(0.4f)]);
        c.DrawCircle(p, 9, head);
        using var rim = Line(WoodDark.Darker(0.3f), 2);
        c.DrawCircle(p, 9, rim);
    }
}
