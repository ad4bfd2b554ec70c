/*
 * Builds the white interface glyphs as paths in a 128×128 square with its middle at (64, 64).
 * GameArt hands a glyph method to Draw, which calls it, paints the path twice, as shadow and then
 * as ink, and disposes it; the path a glyph method returns therefore belongs to its caller and has
 * to be a fresh one. Lines are turned into outlines with Stroked, so that they can be joined with
 * Union or pierced with Cut and the glyph is filled as one shape. LockGlyph instead scales to a
 * given rectangle, since the level tiles place it at sizes of their own.
 */
using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>White glyphs on 128×128, each built as one path and drawn over a soft shadow.</summary>
internal static class IconArt
{
    /// <summary>Draws a glyph in white over a small soft shadow that keeps it readable on light buttons.</summary>
    public static void Draw(SKCanvas c, Func<SKPath> glyph)
    {
        // Runs the factory for this one drawing and disposes its result at the end, so a glyph
        // method that returned a cached path would hand out a disposed one the second time.
        using var path = glyph();
        using var shadow = Blurred(Hex(0x2A1630).Alpha(0.3f), 2.5f);
        // The shadow goes down first and 4 units lower, so the white shape covers its upper part
        // and a soft dark edge shows below.
        DrawLowered(c, path, shadow, 4);
        using var ink = Fill(White);
        c.DrawPath(path, ink);
    }

    /// <summary>Two upright bars.</summary>
    public static SKPath Pause() => Union(RoundRect(new SKRect(32, 26, 56, 102), 9), RoundRect(new SKRect(72, 26, 96, 102), 9));

    /// <summary>A rounded triangle pointing right.</summary>
    public static SKPath Play() => Triangle(new(44, 24), new(44, 104), new(106, 64), 10);

    /// <summary>A triangle against a bar: on to the next level.</summary>
    public static SKPath Next() => Union(Triangle(new(28, 26), new(28, 102), new(86, 64), 9), RoundRect(new SKRect(86, 26, 104, 102), 8));

    /// <summary>A clockwise arrow almost closing its circle.</summary>
    public static SKPath Restart()
    {
        // Angles run clockwise from the right because y points down: the arc starts at -40° (upper
        // right), sweeps 290° and ends at 250° (upper left), leaving a 70° gap at the top for the
        // arrow head.
        const float start = -40, sweep = 290, radius = 36;
        var centre = new SKPoint(62, 66);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), start, sweep);
        using var ring = Stroked(arc, 16, SKStrokeCap.Butt);
        // The head sits on the arc's end and points along its clockwise tangent.
        float a = (start + sweep) * MathF.PI / 180;
        // At 250° this is about (-0.34, -0.94), mostly up; the quarter turn below makes it about
        // (0.94, -0.34), the direction of clockwise travel.
        var outward = new SKPoint(MathF.Cos(a), MathF.Sin(a));
        var along = new SKPoint(-outward.Y, outward.X);
        var end = centre + Scale(outward, radius);
        // The base is 48 wide against the ring's 16 and lies 2 behind the arc's end, so the two
        // shapes overlap and merge without a crack; the tip lies 28 ahead, inside the gap.
        using var head = Triangle(end + Scale(outward, 24) - Scale(along, 2), end - Scale(outward, 24) - Scale(along, 2), end + Scale(along, 28), 4);
        return Union(ring, head);
    }

    /// <summary>A house with a door cut out.</summary>
    public static SKPath Home()
    {
        using var house = new SKPath();
        house.MoveTo(64, 18);
        house.LineTo(114, 62);
        house.LineTo(100, 62);
        house.LineTo(100, 108);
        house.LineTo(28, 108);
        house.LineTo(28, 62);
        house.LineTo(14, 62);
        house.Close();
        using var rounded = Rounded(house, 8);
        // The door reaches down to 112, past the wall's foot at 108, so the cut opens through the
        // floor line instead of leaving a strip under the door.
        using var door = RoundRect(new SKRect(52, 74, 76, 112), 6);
        return Cut(rounded, door);
    }

    /// <summary>A gear wheel.</summary>
    public static SKPath Settings()
    {
        // Cannot be a using variable, since the loop assigns it a new union for each tooth.
        var gear = Circle(64, 64, 34);
        for (int i = 0; i < 8; i++)
        {
            // The upright tooth spans y 12 to 40 while the hub's top is at 30, so it sticks out 18
            // and sinks 10 into the hub; that overlap holds after turning by i × 45° about the
            // centre.
            using var tooth = RoundRect(new SKRect(55, 12, 73, 40), 5);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 64, 64));
            // Keeps hold of the old path until the new union is built from it, then disposes it at
            // the end of the pass.
            using var previous = gear;
            gear = Union(previous, tooth);
        }

        using (gear)
        using (var hole = Circle(64, 64, 14))
        {
            return Cut(gear, hole);
        }
    }

    /// <summary>Two beamed notes.</summary>
    public static SKPath Music()
    {
        using var left = NoteHead(42, 94);
        using var right = NoteHead(92, 84);
        // The stems stand on the right side of their heads, and their tops, at 32 and 22, lie
        // inside the slanted beam, which hides their ends.
        using var stems = Union(RoundRect(new SKRect(48, 32, 60, 96), 3), RoundRect(new SKRect(98, 22, 110, 86), 3));
        using var beam = new SKPath();
        beam.MoveTo(48, 30);
        beam.LineTo(110, 16);
        beam.LineTo(110, 38);
        beam.LineTo(48, 52);
        beam.Close();
        return Union(left, right, stems, beam);
    }

    /// <summary>A speaker sending out two waves.</summary>
    public static SKPath Sound()
    {
        using var speaker = Speaker();
        using var waves = new SKPath();
        // Both arcs run from -50° to 50°, level with the speaker's middle at y 64, and AddArc
        // starts a new contour, so no line joins one wave to the other.
        waves.AddArc(new SKRect(46, 38, 98, 90), -50, 100);
        waves.AddArc(new SKRect(36, 20, 116, 108), -50, 100);
        using var strokes = Stroked(waves, 10);
        return Union(speaker, strokes);
    }

    /// <summary>Four bars rising to the right, standing on one line: how loud, not what sounds.</summary>
    public static SKPath Volume()
    {
        var bars = new SKPath();
        for (int i = 0; i < 4; i++)
        {
            // Lefts are 18, 43, 68, 93 and tops 86, 66, 46, 26, so the bars are 20, 40, 60 and 80
            // high with gaps of 8; as they never touch, one path holds them without a union.
            float left = 18 + i * 25, top = 86 - i * 20;
            bars.AddRoundRect(new SKRect(left, top, left + 17, 106), 6, 6);
        }

        return bars;
    }

    /// <summary>The notes struck through.</summary>
    public static SKPath MusicOff() => Slashed(Music());

    /// <summary>A speaker with a cross.</summary>
    public static SKPath SoundOff()
    {
        using var speaker = Speaker();
        using var cross = new SKPath();
        // The cross is centred on (95, 64), level with the speaker, and starts far enough right of
        // the cone's edge at x 64 to stay separate when stroked 12 wide.
        cross.MoveTo(80, 48);
        cross.LineTo(110, 80);
        cross.MoveTo(110, 48);
        cross.LineTo(80, 80);
        using var x = Stroked(cross, 12);
        return Union(speaker, x);
    }

    /// <summary>A thick arrow pointing right.</summary>
    public static SKPath ArrowRight()
    {
        using var arrow = new SKPath();
        arrow.MoveTo(20, 52);
        arrow.LineTo(62, 52);
        arrow.LineTo(62, 24);
        arrow.LineTo(110, 64);
        arrow.LineTo(62, 104);
        arrow.LineTo(62, 76);
        arrow.LineTo(20, 76);
        arrow.Close();
        return Rounded(arrow, 8);
    }

    /// <summary>A thick arrow pointing left.</summary>
    public static SKPath ArrowLeft()
    {
        var arrow = ArrowRight();
        // Mirrors the fresh path in place about x = 64, so x becomes 128 - x: the tip's corner
        // point moves from 110 to 18.
        arrow.Transform(SKMatrix.CreateScale(-1, 1, 64, 64));
        return arrow;
    }

    /// <summary>A padlock filling <paramref name="r"/>, keyhole cut through; shared with the locked level tile.</summary>
    public static SKPath LockGlyph(SKRect r)
    {
        float w = r.Width, h = r.Height;
        using var shackleLine = new SKPath();
        // The half circle runs from the left over the top to the right, and the lines after it add
        // the two legs. The stroke is centred on this line, so the shackle's outer edge stands
        // 0.075 of the width above the rectangle: 5.4 units for a 72-wide lock.
        shackleLine.AddArc(new SKRect(r.Left + w * 0.22f, r.Top, r.Right - w * 0.22f, r.Top + h * 0.6f), 180, 180);
        shackleLine.LineTo(r.Right - w * 0.22f, r.Top + h * 0.45f);
        shackleLine.MoveTo(r.Left + w * 0.22f, r.Top + h * 0.3f);
        shackleLine.LineTo(r.Left + w * 0.22f, r.Top + h * 0.45f);
        using var shackle = Stroked(shackleLine, w * 0.15f, SKStrokeCap.Butt);
        // The body starts at 0.42 of the height and the legs end at 0.45, so they overlap and the
        // union shows no seam.
        using var body = RoundRect(new SKRect(r.Left, r.Top + h * 0.42f, r.Right, r.Bottom), w * 0.16f);
        using var whole = Union(shackle, body);
        // The triangle's apex lies inside the circle, so the two make one keyhole. All sizes are
        // fractions of the rectangle, which keeps the proportions in the small lock too.
        using var keyhole = Union(
            Circle(r.MidX, r.Top + h * 0.64f, w * 0.1f),
            Triangle(new(r.MidX, r.Top + h * 0.62f), new(r.MidX - w * 0.07f, r.Top + h * 0.86f), new(r.MidX + w * 0.07f, r.Top + h * 0.86f), 2));
        return Cut(whole, keyhole);
    }

    /// <summary>A bold cross.</summary>
    public static SKPath Close()
    {
        using var cross = new SKPath();
        cross.MoveTo(32, 32);
        cross.LineTo(96, 96);
        cross.MoveTo(96, 32);
        cross.LineTo(32, 96);
        return Stroked(cross, 22);
    }

    /// <summary>Three bulleted rows: the level list.</summary>
    public static SKPath List()
    {
        var rows = new SKPath();
        foreach (float y in (float[])[34, 64, 94])
        {
            rows.AddCircle(28, y, 10);
            // Radius 9 is half the row's height of 18, which makes its ends fully round.
            rows.AddRoundRect(new SKRect(48, y - 9, 108, y + 9), 9, 9);
        }

        return rows;
    }

    /// <summary>The outline of a star.</summary>
    public static SKPath StarOutline()
    {
        // A five-pointed star standing point up reaches 52 above its centre but only about 42
        // below, so the centre sits at 68 to balance it in the square.
        using var star = ArtKit.Star(new SKPoint(64, 68), 52, 24, 5, 6);
        return Stroked(star, 11);
    }

    /// <summary>Three linked dots.</summary>
    public static SKPath Share()
    {
        SKPoint a = new(36, 64), b = new(90, 32), d = new(90, 96);
        using var links = new SKPath();
        // Drawn from b through a to d as one contour, so the lines meet at a; the dots of radius
        // 18 cover the ends of the 10-wide lines.
        links.MoveTo(b);
        links.LineTo(a);
        links.LineTo(d);
        using var lines = Stroked(links, 10);
        return Union(lines, Circle(a.X, a.Y, 18), Circle(b.X, b.Y, 18), Circle(d.X, d.Y, 18));
    }

    /// <summary>A shield with a tick cut out.</summary>
    public static SKPath Privacy()
    {
        using var shield = new SKPath();
        shield.MoveTo(64, 14);
        // The two curves after this one mirror the first two about x = 64 (108 pairs with 20, 92
        // with 36), so a change on one side needs its twin on the other.
        shield.CubicTo(80, 24, 96, 28, 108, 28);
        shield.CubicTo(108, 72, 92, 100, 64, 116);
        shield.CubicTo(36, 100, 20, 72, 20, 28);
        shield.CubicTo(32, 28, 48, 24, 64, 14);
        shield.Close();
        using var tickLine = new SKPath();
        tickLine.MoveTo(44, 62);
        tickLine.LineTo(58, 76);
        tickLine.LineTo(84, 48);
        using var tick = Stroked(tickLine, 11);
        return Cut(shield, tick);
    }

    /// <summary>Four rounded squares: more games.</summary>
    public static SKPath More()
    {
        var grid = new SKPath();
        foreach (float y in (float[])[22, 68])
        {
            foreach (float x in (float[])[22, 68])
            {
                // Squares run from 22 to 60 and 68 to 106, which leaves 8 between them and 22
                // around the grid.
                grid.AddRoundRect(new SKRect(x, y, x + 38, y + 38), 10, 10);
            }
        }

        return grid;
    }

    /// <summary>A heart.</summary>
    public static SKPath Rate()
    {
        var heart = new SKPath();
        heart.MoveTo(64, 110);
        // The last two curves mirror these two about x = 64 in reverse order: x 20 pairs with 108,
        // 12 with 116.
        heart.CubicTo(20, 80, 12, 58, 14, 44);
        heart.CubicTo(16, 22, 50, 10, 64, 38);
        heart.CubicTo(78, 10, 112, 22, 114, 44);
        heart.CubicTo(116, 58, 108, 80, 64, 110);
        heart.Close();
        return heart;
    }

    /// <summary>
    /// Closes the three points into a triangle and rounds its corners through Rounded; the caller
    /// owns the result.
    /// </summary>
    private static SKPath Triangle(SKPoint a, SKPoint b, SKPoint d, float corner)
    {
        using var sharp = new SKPath();
        sharp.MoveTo(a);
        sharp.LineTo(b);
        sharp.LineTo(d);
        sharp.Close();
        return Rounded(sharp, corner);
    }

    /// <summary>
    /// An oval of 40×28 turned 22° anticlockwise about its own centre, so (x, y) stays its middle
    /// and its right end, where the stem stands, is raised.
    /// </summary>
    private static SKPath NoteHead(float x, float y)
    {
        var head = new SKPath();
        head.AddOval(new SKRect(x - 20, y - 14, x + 20, y + 14));
        head.Transform(SKMatrix.CreateRotationDegrees(-22, x, y));
        return head;
    }

    /// <summary>
    /// The speaker shared by Sound and SoundOff, symmetric about y 64; it ends at x 64, and both
    /// draw their marks to the right of that.
    /// </summary>
    private static SKPath Speaker()
    {
        using var cone = new SKPath();
        cone.MoveTo(16, 48);
        cone.LineTo(36, 48);
        cone.LineTo(64, 24);
        cone.LineTo(64, 104);
        cone.LineTo(36, 80);
        cone.LineTo(16, 80);
        cone.Close();
        return Rounded(cone, 6);
    }

    // A diagonal bar through a glyph, with a clear gap either side so it reads at small sizes.
    private static SKPath Slashed(SKPath glyph)
    {
        // Takes over the glyph and disposes it, so callers pass a path made for this call and must
        // not use it afterwards.
        using (glyph)
        {
            using var line = new SKPath();
            line.MoveTo(18, 18);
            line.LineTo(110, 110);
            // Gap and bar share one centre line, 26 and 11 wide, which leaves 7.5 clear on either
            // side. The gap must be cut before the bar is joined, or it would remove the bar as
            // well.
            using var gap = Stroked(line, 26);
            using var cut = Cut(glyph, gap);
            using var bar = Stroked(line, 11);
            return Union(cut, bar);
        }
    }
}
