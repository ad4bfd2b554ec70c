using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>Markers laid over items, chain links and the small pieces of particle effects.</summary>
internal static class EffectArt
{
    private static readonly SKColor Frost = Hex(0xD4F4FF);
    private static readonly SKColor DeepIce = Hex(0x5FB4E8);
    private static readonly SKColor Cool = Hex(0xC9D6E6);

    /// <summary>A frosted, mostly clear ice cube that lets the item below show through.</summary>
    public static void IceBlock(SKCanvas c)
    {
        var box = new SKRect(12, 12, 244, 244);
        using var cube = RoundRect(box, 44);
        using (var body = Radial(new SKPoint(120, 116), 150, [Frost.Alpha(0.16f), Frost.Alpha(0.3f), DeepIce.Alpha(0.5f)], [0, 0.6f, 1]))
        {
            c.DrawPath(cube, body);
        }

        c.Save();
        c.ClipPath(cube, SKClipOperation.Intersect, true);
        // Frosted bevel: bright towards the upper left, deeper blue towards the lower right.
        using (var bevel = Linear(new SKPoint(12, 12), new SKPoint(244, 244), [White.Alpha(0.95f), Frost.Alpha(0.5f), DeepIce.Alpha(0.8f)], [0, 0.5f, 1]))
        {
            bevel.Style = SKPaintStyle.Stroke;
            bevel.StrokeWidth = 34;
            bevel.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(cube, bevel);
        }

        using (var streak = Fill(White.Alpha(0.32f)))
        {
            c.Save();
            c.RotateDegrees(-45, 128, 128);
            c.DrawRect(-40, 58, 340, 26, streak);
            c.DrawRect(-40, 96, 340, 10, streak);
            c.Restore();
        }

        var random = Seeded(5);
        using var fleck = Fill(White.Alpha(0.75f));
        for (int i = 0; i < 70; i++)
        {
            // Frost gathers in the corners.
            float x = random.NextSingle(), y = random.NextSingle();
            float corner = MathF.Min(MathF.Min(x, 1 - x), MathF.Min(y, 1 - y));
            if (corner < 0.16f)
            {
                c.DrawCircle(12 + x * 232, 12 + y * 232, 1.2f + random.NextSingle() * 2.2f, fleck);
            }
        }

        using var crack = Line(White.Alpha(0.7f), 2.5f);
        using var cracks = new SKPath();
        cracks.MoveTo(244, 170);
        cracks.LineTo(206, 182);
        cracks.LineTo(192, 214);
        cracks.MoveTo(206, 182);
        cracks.LineTo(176, 176);
        cracks.MoveTo(12, 80);
        cracks.LineTo(40, 88);
        cracks.LineTo(50, 66);
        c.DrawPath(cracks, crack);
        c.Restore();
        using (var edge = Line(White.Alpha(0.9f), 5))
        {
            c.DrawPath(cube, edge);
        }

        using (var outer = Line(DeepIce.Alpha(0.7f), 2))
        {
            c.DrawRoundRect(new SKRect(box.Left - 2, box.Top - 2, box.Right + 2, box.Bottom + 2), 46, 46, outer);
        }

        Sparkle(c, new SKPoint(58, 52), 22, White);
    }

    /// <summary>A light horizontal double arrow with a glow, for the game to tint.</summary>
    public static void StripeBand(SKCanvas c) => Bands(c, vertical: false);

    /// <summary>Horizontal and vertical double arrows crossing in the middle.</summary>
    public static void CrossBands(SKCanvas c) => Bands(c, vertical: true);

    /// <summary>A hot glowing core with a ring and a fuse spark, laid over a bomb item.</summary>
    public static void BombCore(SKCanvas c)
    {
        var centre = new SKPoint(128, 128);
        // A light haze: a heavier one turns blue and purple items muddy.
        Glow(c, centre, 128, Hex(0xFF7A1A).Alpha(0.35f));
        using (var ring = Line(Hex(0xFFB238).Alpha(0.85f), 12))
        {
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 6);
            c.DrawCircle(centre, 100, ring);
        }

        using (var ringCore = Line(Hex(0xFFF2B0), 4))
        {
            c.DrawCircle(centre, 100, ringCore);
        }

        // Rays of heat between the ring and the core.
        using (var rays = Star(centre, 92, 30, 8, 4))
        using (var rayFill = Radial(centre, 92, [Hex(0xFFF6C8).Alpha(0.8f), Hex(0xFFA23A).Alpha(0.35f), Hex(0xFF7A1A).Alpha(0)]))
        {
            c.DrawPath(rays, rayFill);
        }

        using (var core = Radial(centre, 56, [White.Alpha(0.95f), Hex(0xFFE27A).Alpha(0.75f), Hex(0xFF8A24).Alpha(0)], [0, 0.45f, 1]))
        {
            c.DrawCircle(centre, 56, core);
        }

        var fuse = new SKPoint(198, 58);
        Sparkle(c, fuse, 44, Hex(0xFFF4C0));
        Sparkle(c, fuse, 22, White);
        var random = Seeded(7);
        using var ember = Fill(Hex(0xFFD25A));
        for (int i = 0; i < 9; i++)
        {
            float a = random.NextSingle() * MathF.Tau, d = 30 + random.NextSingle() * 24;
            c.DrawCircle(fuse.X + MathF.Cos(a) * d, fuse.Y + MathF.Sin(a) * d, 2 + random.NextSingle() * 3, ember);
        }
    }

    /// <summary>Share of a link picture's width that the bar covers; its round ends have the same width.</summary>
    public const float LinkWidthShare = 44f / 64f;

    /// <summary>
    /// The straight part of a chain link: a vertical bar over the whole height, rounded across
    /// by its shading, so that stretching it along its length changes nothing but the length.
    /// </summary>
    public static void Link(SKCanvas c)
    {
        using var body = Linear(new SKPoint(10, 0), new SKPoint(54, 0), [Cool, White, White, Cool], [0, 0.4f, 0.55f, 1]);
        c.DrawRect(new SKRect(10, -4, 54, 196), body);
    }

    /// <summary>A round end of a chain link, shaded like the bar so that the two meet without a seam.</summary>
    public static void LinkCap(SKCanvas c)
    {
        using var body = Radial(new SKPoint(32, 32), 22, [White, White, Cool], [0, 0.35f, 1]);
        c.DrawCircle(32, 32, 22, body);
    }

    /// <summary>A soft round dot.</summary>
    public static void Particle(SKCanvas c)
    {
        using var dot = Radial(new SKPoint(32, 32), 30, [White, White.Alpha(0.9f), White.Alpha(0.35f), White.Alpha(0)], [0, 0.35f, 0.7f, 1]);
        c.DrawCircle(32, 32, 30, dot);
    }

    /// <summary>A four-point twinkle.</summary>
    public static void Spark(SKCanvas c) => Sparkle(c, new SKPoint(32, 32), 30, White);

    /// <summary>A wide soft radial glow with a gentle falloff.</summary>
    public static void SoftGlow(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(64, 64), 62, [White, White.Alpha(0.62f), White.Alpha(0.26f), White.Alpha(0.07f), White.Alpha(0)], [0, 0.22f, 0.48f, 0.75f, 1]);
        c.DrawCircle(64, 64, 62, glow);
    }

    /// <summary>The keyboard's cell on the board: a bright rounded frame with a dark rim, readable over every item and background.</summary>
    public static void CellCursor(SKCanvas c)
    {
        var box = new SKRect(14, 14, 242, 242);
        using var frame = RoundRect(box, 46);
        using (var rim = Line(Hex(0x3E2723).Alpha(0.85f), 22))
        {
            c.DrawPath(frame, rim);
        }

        using var line = Line(White, 12);
        c.DrawPath(frame, line);
    }

    /// <summary>The halo behind a linked item: a white ring that fades outwards.</summary>
    public static void SelectionRing(SKCanvas c)
    {
        using (var halo = Radial(new SKPoint(128, 128), 126, [White.Alpha(0), White.Alpha(0), White.Alpha(0.85f), White.Alpha(0.35f), White.Alpha(0)], [0, 0.62f, 0.78f, 0.9f, 1]))
        {
            c.DrawCircle(128, 128, 126, halo);
        }

        using var ring = Line(White, 8);
        c.DrawCircle(128, 128, 100, ring);
    }

    /// <summary>A faceted splinter of ice.</summary>
    public static void Shard(SKCanvas c)
    {
        SKPoint tip = new(38, 5), left = new(7, 50), right = new(58, 40), foot = new(30, 59);
        using var shard = new SKPath();
        shard.MoveTo(tip);
        shard.LineTo(right);
        shard.LineTo(foot);
        shard.LineTo(left);
        shard.Close();
        using (var halo = Blurred(White.Alpha(0.4f), 3))
        {
            c.DrawPath(shard, halo);
        }

        using (var lit = Fill(White))
        {
            c.DrawPath(shard, lit);
        }

        using var shadeFace = new SKPath();
        shadeFace.MoveTo(tip);
        shadeFace.LineTo(right);
        shadeFace.LineTo(foot);
        shadeFace.Close();
        using (var shade = Fill(Cool))
        {
            c.DrawPath(shadeFace, shade);
        }

        using var edge = Line(White, 2);
        c.DrawLine(tip, foot, edge);
    }

    private static void Bands(SKCanvas c, bool vertical)
    {
        using var horizontal = DoubleArrow();
        using var both = vertical ? Union(horizontal, Turned(horizontal)) : new SKPath(horizontal);
        using (var halo = Blurred(White.Alpha(0.55f), 9))
        {
            c.DrawPath(both, halo);
        }

        // Slightly see-through so the item under the band stays recognisable.
        using (var body = Vertical(76, 180, [White.Alpha(0.95f), White.Alpha(0.9f), Cool.Alpha(0.9f)], [0, 0.45f, 1]))
        {
            c.DrawPath(both, body);
        }

        using var outline = Line(Hex(0xA9B8CC), 3);
        c.DrawPath(both, outline);
        // The crossing hides the inner chevrons of a cross, so it keeps only the outer pair.
        using var chevrons = Chevrons(vertical ? [84, 172] : [92, 110, 146, 164]);
        using var chevronPaint = Line(Cool.Darker(0.1f), 5);
        c.DrawPath(chevrons, chevronPaint);
        if (vertical)
        {
            using var turned = Turned(chevrons);
            c.DrawPath(turned, chevronPaint);
        }

        using var shine = Line(White, 3);
        c.DrawLine(66, 113, 190, 113, shine);
    }

    // Shaft from x 62 to 194, heads reaching the canvas margins.
    private static SKPath DoubleArrow()
    {
        using var sharp = new SKPath();
        sharp.MoveTo(8, 128);
        sharp.LineTo(62, 76);
        sharp.LineTo(62, 106);
        sharp.LineTo(194, 106);
        sharp.LineTo(194, 76);
        sharp.LineTo(248, 128);
        sharp.LineTo(194, 180);
        sharp.LineTo(194, 150);
        sharp.LineTo(62, 150);
        sharp.LineTo(62, 180);
        sharp.Close();
        return Rounded(sharp, 8);
    }

    private static SKPath Chevrons(float[] at)
    {
        var path = new SKPath();
        foreach (float x in at)
        {
            float dir = x < 128 ? -1 : 1;
            path.MoveTo(x - dir * 5, 119);
            path.LineTo(x + dir * 5, 128);
            path.LineTo(x - dir * 5, 137);
        }

        return path;
    }

    private static SKPath Turned(SKPath path)
    {
        var turned = new SKPath(path);
        turned.Transform(SKMatrix.CreateRotationDegrees(90, 128, 128));
        return turned;
    }
}
