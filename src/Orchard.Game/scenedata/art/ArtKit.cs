using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Game.SceneData.Art;

/// <summary>Colour maths, paints, shapes and finishes shared by every baked picture.</summary>
internal static class ArtKit
{
    // Shading mixes towards a warm plum and a warm white instead of black and white, which keeps
    // every shadow and highlight inside the one palette.
    private static readonly SKColor Dusk = new(0x2A, 0x16, 0x30);
    private static readonly SKColor Light = new(0xFF, 0xFC, 0xF2);

    /// <summary>Pure white, the base of highlights and tintable pictures.</summary>
    public static readonly SKColor White = SKColors.White;

    /// <summary>The palette colour as a Skia colour.</summary>
    public static SKColor Sk(this Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), alpha included.</summary>
    public static SKColor Mix(this SKColor a, SKColor b, float t) => new(
        Lerp(a.Red, b.Red, t), Lerp(a.Green, b.Green, t), Lerp(a.Blue, b.Blue, t), Lerp(a.Alpha, b.Alpha, t));

    /// <summary>The colour shaded towards warm plum by <paramref name="t"/>.</summary>
    public static SKColor Darker(this SKColor c, float t) => c.Mix(Dusk.WithAlpha(c.Alpha), t);

    /// <summary>The colour lit towards warm white by <paramref name="t"/>.</summary>
    public static SKColor Lighter(this SKColor c, float t) => c.Mix(Light.WithAlpha(c.Alpha), t);

    /// <summary>The colour with alpha <paramref name="a"/> from 0 to 1.</summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha(ToByte(a));

    /// <summary>An antialiased solid fill.</summary>
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c };

    /// <summary>An antialiased stroke with round caps and joins.</summary>
    public static SKPaint Line(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A solid fill blurred by <paramref name="sigma"/>, for shadows and glows.</summary>
    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>A linear gradient fill between two points.</summary>
    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A top-to-bottom gradient fill.</summary>
    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[]? stops = null) =>
        Linear(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops);

    /// <summary>A radial gradient fill.</summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A rounded rectangle.</summary>
    public static SKPath RoundRect(SKRect r, float radius) => RoundRect(r, radius, radius);

    /// <summary>A rounded rectangle whose top and bottom corners may have different radii.</summary>
    public static SKPath RoundRect(SKRect r, float top, float bottom)
    {
        var rr = new SKRoundRect();
        rr.SetRectRadii(r, [new SKPoint(top, top), new SKPoint(top, top), new SKPoint(bottom, bottom), new SKPoint(bottom, bottom)]);
        var path = new SKPath();
        path.AddRoundRect(rr);
        return path;
    }

    /// <summary>A rectangle with fully round ends.</summary>
    public static SKPath Pill(SKRect r) => RoundRect(r, Math.Min(r.Width, r.Height) / 2);

    /// <summary>A circle as a path.</summary>
    public static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up, corners rounded.</summary>
    public static SKPath Star(SKPoint c, float outer, float inner, int points, float corner)
    {
        using var sharp = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / points - MathF.PI / 2;
            var p = new SKPoint(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
            if (i == 0)
            {
                sharp.MoveTo(p);
            }
            else
            {
                sharp.LineTo(p);
            }
        }

        sharp.Close();
        return Rounded(sharp, corner);
    }

    /// <summary><paramref name="sharp"/> with its corners rounded.</summary>
    public static SKPath Rounded(SKPath sharp, float corner)
    {
        using var effect = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { PathEffect = effect };
        return paint.GetFillPath(sharp);
    }

    /// <summary>The outline a stroke of the given width would cover, as a fillable path.</summary>
    public static SKPath Stroked(SKPath centre, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = Line(White, width);
        paint.StrokeCap = cap;
        return paint.GetFillPath(centre);
    }

    /// <summary>A pointed leaf from its stem end to its tip.</summary>
    public static SKPath Leaf(SKPoint stem, SKPoint tip, float width)
    {
        var d = tip - stem;
        float len = d.Length;
        var n = new SKPoint(-d.Y / len * width, d.X / len * width);
        var a = new SKPoint(stem.X + d.X * 0.35f, stem.Y + d.Y * 0.35f);
        var b = new SKPoint(stem.X + d.X * 0.75f, stem.Y + d.Y * 0.75f);
        var path = new SKPath();
        path.MoveTo(stem);
        path.CubicTo(a + n, b + Scale(n, 0.7f), tip);
        path.CubicTo(b - Scale(n, 0.7f), a - n, stem);
        path.Close();
        return path;
    }

    /// <summary>Paints a shaded leaf with its midrib and a darker rim.</summary>
    public static void DrawLeaf(SKCanvas canvas, SKPoint stem, SKPoint tip, float width, SKColor colour)
    {
        using var leaf = Leaf(stem, tip, width);
        using var fill = Linear(stem, tip, [colour.Darker(0.15f), colour, colour.Lighter(0.3f)]);
        canvas.DrawPath(leaf, fill);
        using var vein = Line(colour.Lighter(0.45f).Alpha(0.8f), width * 0.09f);
        var d = tip - stem;
        canvas.DrawLine(stem + Scale(d, 0.08f), stem + Scale(d, 0.8f), vein);
        using var rim = Line(colour.Darker(0.45f), Math.Max(2f, width * 0.08f));
        canvas.DrawPath(leaf, rim);
    }

    /// <summary>A soft shadow of <paramref name="shape"/> cast downwards.</summary>
    public static void DropShadow(SKCanvas canvas, SKPath shape, float dy, float sigma, float alpha)
    {
        using var paint = Blurred(Dusk.Alpha(alpha), sigma);
        canvas.Save();
        canvas.Translate(0, dy);
        // Skia blurs rounded rectangles and ovals far faster than general paths, and the big
        // panels are all rounded rectangles, so hand them over in that form.
        if (shape.IsRoundRect || shape.IsRect)
        {
            using var rr = shape.GetRoundRect() ?? new SKRoundRect(shape.Bounds);
            canvas.DrawRoundRect(rr, paint);
        }
        else if (shape.IsOval)
        {
            canvas.DrawOval(shape.Bounds, paint);
        }
        else
        {
            canvas.DrawPath(shape, paint);
        }

        canvas.Restore();
    }

    /// <summary>A soft shadow inside the top edge of <paramref name="shape"/>, as if it were pressed in.</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath shape, SKColor colour, float width, float sigma, float dy)
    {
        var b = shape.Bounds;
        float band = Math.Min(b.Height, width + dy + sigma * 8);
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        // The shadow fades out down the sides, so only a band along the top needs blurring.
        canvas.ClipRect(new SKRect(b.Left - width, b.Top - width, b.Right + width, b.Top + band));
        using var paint = Vertical(b.Top - dy, b.Top + band - dy, [colour, colour.Alpha(0)]);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        canvas.Translate(0, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>Draws <paramref name="path"/> moved down by <paramref name="dy"/>, as for a shadow or a raised edge.</summary>
    public static void DrawLowered(SKCanvas canvas, SKPath path, SKPaint paint, float dy)
    {
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A radial glow fading from <paramref name="colour"/> to nothing.</summary>
    public static void Glow(SKCanvas canvas, SKPoint centre, float radius, SKColor colour)
    {
        using var paint = Radial(centre, radius, [colour, colour.Alpha(colour.Alpha / 255f * 0.45f), colour.Alpha(0)], [0, 0.4f, 1]);
        canvas.DrawCircle(centre, radius, paint);
    }

    /// <summary>
    /// A rounded, lit body: radial fill lit from the upper left, a darker rim and a glossy
    /// highlight; the finish of every fruit.
    /// </summary>
    public static void Glossy(SKCanvas canvas, SKPath shape, SKColor colour, float gloss = 0.75f)
    {
        var b = shape.Bounds;
        var light = new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f);
        float reach = Math.Max(b.Width, b.Height) * 0.85f;
        using (var fill = Radial(light, reach, [colour.Lighter(0.4f), colour, colour.Darker(0.35f)], [0, 0.5f, 1]))
        {
            canvas.DrawPath(shape, fill);
        }

        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        // Light bounced back from below keeps the dark side from going flat.
        using (var bounce = Blurred(colour.Lighter(0.3f).Alpha(0.5f), b.Width * 0.05f))
        {
            canvas.DrawOval(new SKRect(b.Left + b.Width * 0.25f, b.Bottom - b.Height * 0.12f, b.Right - b.Width * 0.1f, b.Bottom + b.Height * 0.1f), bounce);
        }

        Shine(canvas, b, gloss);
        canvas.Restore();
        using var rim = Line(colour.Darker(0.5f), Math.Max(3f, b.Width * 0.025f));
        canvas.DrawPath(shape, rim);
    }

    /// <summary>The glossy highlight in the upper left of <paramref name="b"/>; clip first.</summary>
    public static void Shine(SKCanvas canvas, SKRect b, float alpha)
    {
        var oval = new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.08f, b.Left + b.Width * 0.56f, b.Top + b.Height * 0.38f);
        canvas.Save();
        canvas.RotateDegrees(-28, oval.MidX, oval.MidY);
        using (var shine = Vertical(oval.Top, oval.Bottom, [White.Alpha(alpha), White.Alpha(alpha * 0.15f)]))
        {
            shine.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, b.Width * 0.012f);
            canvas.DrawOval(oval, shine);
        }

        canvas.Restore();
        using var dot = Blurred(White.Alpha(Math.Min(1f, alpha * 1.2f)), b.Width * 0.006f);
        canvas.DrawCircle(oval.Right + b.Width * 0.02f, oval.Top + oval.Height * 0.25f, b.Width * 0.035f, dot);
    }

    /// <summary>
    /// A candy-style raised face: soft shadow, a darker edge showing below, a vertical gradient
    /// face, a light inner rim and a gloss band; the finish of buttons, tiles and badges.
    /// </summary>
    public static void Candy(SKCanvas canvas, SKPath face, SKColor colour, float depth)
    {
        var b = face.Bounds;
        DropShadow(canvas, face, depth + b.Height * 0.03f, b.Height * 0.04f + 2, 0.35f);
        using (var edge = Vertical(b.Top, b.Bottom, [colour.Darker(0.3f), colour.Darker(0.5f)]))
        {
            DrawLowered(canvas, face, edge, depth);
        }

        using (var fill = Vertical(b.Top, b.Bottom, [colour.Lighter(0.3f), colour, colour.Darker(0.12f)], [0, 0.5f, 1]))
        {
            canvas.DrawPath(face, fill);
        }

        canvas.Save();
        canvas.ClipPath(face, SKClipOperation.Intersect, true);
        using (var rim = Line(colour.Lighter(0.55f).Alpha(0.7f), Math.Max(4f, b.Height * 0.06f)))
        {
            canvas.DrawPath(face, rim);
        }

        float inset = Math.Min(b.Width, b.Height) * 0.1f;
        var band = new SKRect(b.Left + inset, b.Top + inset * 0.6f, b.Right - inset, b.MidY - b.Height * 0.04f);
        using var bandPath = RoundRect(band, band.Height / 2);
        using var gloss = Vertical(band.Top, band.Bottom, [White.Alpha(0.6f), White.Alpha(0.12f)]);
        canvas.DrawPath(bandPath, gloss);
        canvas.Restore();
    }

    /// <summary>A four-point twinkle with curved sides, brightest in the middle.</summary>
    public static void Sparkle(SKCanvas canvas, SKPoint c, float r, SKColor colour)
    {
        Glow(canvas, c, r * 0.7f, colour.Alpha(colour.Alpha / 255f * 0.6f));
        float k = r * 0.13f;
        using var path = new SKPath();
        path.MoveTo(c.X, c.Y - r);
        path.QuadTo(c.X + k, c.Y - k, c.X + r, c.Y);
        path.QuadTo(c.X + k, c.Y + k, c.X, c.Y + r);
        path.QuadTo(c.X - k, c.Y + k, c.X - r, c.Y);
        path.QuadTo(c.X - k, c.Y - k, c.X, c.Y - r);
        path.Close();
        using var fill = Fill(colour);
        canvas.DrawPath(path, fill);
    }

    /// <summary>The union of several shapes, so one outline or shadow covers them all.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath();
        foreach (var part in parts)
        {
            using var previous = result;
            result = previous.Op(part, SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
        }

        return result;
    }

    /// <summary><paramref name="shape"/> with <paramref name="hole"/> cut out of it.</summary>
    public static SKPath Cut(SKPath shape, SKPath hole) =>
        shape.Op(hole, SKPathOp.Difference) ?? throw new InvalidOperationException("path difference failed");

    /// <summary><paramref name="p"/> scaled by <paramref name="s"/>.</summary>
    public static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);

    /// <summary>A fixed-seed generator so decorations come out the same on every bake.</summary>
    public static Random Seeded(int seed) => new(seed);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
