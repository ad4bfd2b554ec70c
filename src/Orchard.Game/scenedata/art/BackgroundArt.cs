/*
 * Paints a full landscape for a mood picked by index, layering it from back to front straight onto
 * the caller's canvas. Draw looks up the mood and passes one seeded random generator through the
 * painters, so both the painting order and the number of random values a painter takes shape the
 * final picture. Hills gets its size, colours and generator as arguments, so it can also paint a
 * scene of another size, and Trees plants along the ground curve that Hills hands it. Nothing is
 * kept between calls, as the mood table is only read.
 */
using SkiaSharp;
using static Orchard.Game.SceneData.Art.ArtKit;

namespace Orchard.Game.SceneData.Art;

/// <summary>The board backgrounds: one landscape drawn in several moods.</summary>
internal static class BackgroundArt
{
    /// <summary>
    /// Sun positions and radii in Moods and the cloud placement are plain pixels on this 540×960
    /// canvas, so a new size needs those numbers changed too. Sky, haze, stars and bokeh positions
    /// follow the constants.
    /// </summary>
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>What falls or floats through a mood's sky.</summary>
    private enum Drift { None, Petals, Leaves, Fireflies }

    /// <summary>Everything that makes one mood: sky, light, hills and the small things in the air.</summary>
    private sealed record Mood(
        uint[] Sky,
        SKPoint Sun,
        float SunRadius,
        uint SunColour,
        bool Moon,
        uint[] Hills,
        uint Canopy,
        uint Bokeh,
        int Stars,
        Drift Drift,
        uint DriftColour);

    /// <summary>
    /// The position in this table is the background index and also feeds the random seed, so
    /// inserting or reordering moods changes existing pictures. The last sky colour tints the haze
    /// at the horizon, and hill colours run from the farthest layer to the nearest.
    /// </summary>
    private static readonly Mood[] Moods =
    [
        // Morning meadow.
        new([0x6CC8F2, 0xA9E2F6, 0xE6F7F0, 0xFFF2C8], new(420, 170), 70, 0xFFF6C2, false,
            [0xA6DC7E, 0x7CC95C, 0x58B24A], 0x3F9A3C, 0xFFFFFF, 0, Drift.None, 0),
        // Sunset orchard.
        new([0x5E4FA8, 0xC0609A, 0xF58A7A, 0xFFC778], new(160, 560), 96, 0xFFD98A, false,
            [0xB8608A, 0x8A4476, 0x5C2C60], 0x4A2052, 0xFFD6A0, 0, Drift.Leaves, 0xFF9A4A),
        // Dusk.
        new([0x263470, 0x5B4B9E, 0xB26AAE, 0xF2A0A8], new(390, 230), 40, 0xFFF0D8, true,
            [0x5A4A92, 0x40357A, 0x2A2358], 0x21194A, 0xFFC0E0, 40, Drift.None, 0),
        // Night.
        new([0x0C1238, 0x1A2662, 0x2E3F88, 0x44589E], new(400, 190), 54, 0xF4F1DC, true,
            [0x26356E, 0x1B2653, 0x111A3C], 0x0E1534, 0xFFE680, 120, Drift.Fireflies, 0xFFE27A),
        // Spring blossom.
        new([0xFFCFE3, 0xF9E3F6, 0xE8F0FF, 0xD8F6E2], new(130, 190), 64, 0xFFFFFF, false,
            [0xB6E6A0, 0x8FD484, 0x6CC06E], 0xF6A8C8, 0xFFFFFF, 0, Drift.Petals, 0xFF9EC4),
        // Golden autumn.
        new([0xF7B05E, 0xFFD08A, 0xFFE6B4, 0xFFF2D8], new(400, 250), 80, 0xFFF4D0, false,
            [0xE3A452, 0xC77A38, 0x9E5628], 0xD2502E, 0xFFF0C0, 0, Drift.Leaves, 0xE0602A),
    ];

    /// <summary>Number of moods, one background each.</summary>
    public static int Count => Moods.Length;

    /// <summary>Paints background <paramref name="index"/> on a 540×960 canvas.</summary>
    public static void Draw(int index, SKCanvas c)
    {
        // An index outside 0 to Count − 1 throws here, before anything is painted.
        var mood = Moods[index];
        // One more random value taken early, say in Stars, moves the clouds, bokeh, hills and
        // drift that come after it.
        var random = Seeded(100 + index);
        using (var sky = Vertical(0, Height, [.. mood.Sky.Select(Hex)]))
        {
            c.DrawRect(0, 0, Width, Height, sky);
        }

        // Stars go down before the light so that the sun or moon and its glow cover those behind
        // it.
        Stars(c, mood, random);
        Light(c, mood);
        // Clouds follow the light and can pass in front of the sun. Moonlit moods skip them and
        // take no random values for them.
        if (!mood.Moon)
        {
            Clouds(c, random);
        }

        // A pale haze just above the hills, where the air is thickest.
        var horizon = Hex(mood.Sky[^1]).Lighter(0.3f);
        // The band spans y 480 to 768 and peaks at 480 + 0.75 × 288 = 696, close to the far hill's
        // base line at 0.72 × 960 ≈ 691. It is clear at both ends, so no hard edge shows.
        using (var haze = Vertical(Height * 0.5f, Height * 0.8f, [horizon.Alpha(0), horizon.Alpha(0.45f), horizon.Alpha(0)], [0, 0.75f, 1]))
        {
            c.DrawRect(0, Height * 0.5f, Width, Height * 0.3f, haze);
        }

        // Bokeh comes before the hills, which hide the discs that reach below the hill line.
        Bokeh(c, random, Hex(mood.Bokeh));
        Hills(c, Width, Height, [.. mood.Hills.Select(Hex)], Hex(mood.Canopy), random);
        Drifting(c, mood, random);
    }

    /// <summary>
    /// Three rolling hill layers in the lower part of a width × height scene, back to front,
    /// with round orchard trees on the back two.
    /// </summary>
    public static void Hills(SKCanvas c, float width, float height, SKColor[] colours, SKColor canopy, Random random)
    {
        // Base lines as shares of the height: 691, 768 and 854 at height 960. The three entries
        // limit colours to three; a fourth would run past this array.
        float[] bases = [0.72f, 0.8f, 0.89f];
        for (int layer = 0; layer < colours.Length; layer++)
        {
            float top = height * bases[layer];
            // Nearer layers roll lower but more often: at height 960 the swing falls from 33.6 to
            // 27.8 to 22.1, while the half-waves across the width rise from 1.6 to 2.3 to 3.
            float phase = random.NextSingle() * MathF.Tau, wave = height * (0.035f - layer * 0.006f), waves = 1.6f + layer * 0.7f;
            // Y grows downwards, so the highest crest is top − wave. Trees receives this same
            // function, which keeps its trees on the curve of the hill being built.
            float Ground(float x) => top + MathF.Sin(x / width * MathF.PI * waves + phase) * wave;
            using var hill = new SKPath();
            hill.MoveTo(0, height);
            // 25 samples joined by straight pieces, 22.5 pixels long at width 540, stand in for
            // the curve.
            for (int i = 0; i <= 24; i++)
            {
                float x = width * i / 24f;
                hill.LineTo(x, Ground(x));
            }

            hill.LineTo(width, height);
            hill.Close();
            var colour = colours[layer];
            // Trees must be painted before this layer's own fill, because that fill is what buries
            // the feet of the trunks.
            if (layer < 2)
            {
                // Far trees fade into the hill behind them, which gives the scene depth.
                Trees(c, width, Ground, width * (layer == 0 ? 0.032f : 0.05f), canopy.Mix(colours[layer], layer == 0 ? 0.45f : 0), random, fruit: layer == 1);
            }

            using var fill = Vertical(top - wave, height, [colour.Lighter(0.18f), colour, colour.Darker(0.2f)], [0, 0.35f, 1]);
            c.DrawPath(hill, fill);
            using var rim = Line(colour.Lighter(0.35f).Alpha(0.6f), 3);
            // The clip keeps the highlight off the sky, and the shift of 2 places the 3-wide
            // stroke about 0.5 to 3.5 pixels below the edge. Restore must undo both before the
            // next layer.
            c.Save();
            c.ClipPath(hill, SKClipOperation.Intersect, true);
            c.Translate(0, 2);
            c.DrawPath(hill, rim);
            c.Restore();
        }
    }

    // A row of trees, unevenly spaced, standing just behind the hill line so their trunks sink in.
    private static void Trees(SKCanvas c, float width, Func<float, float> ground, float size, SKColor canopy, Random random, bool fruit)
    {
        using var trunk = Fill(Hex(0x6A4028).Mix(canopy, 0.35f));
        using var fruitPaint = Fill(Hex(0xFF5A4A).Mix(canopy, 0.2f));
        // Gaps run from 2.4 to 4.8 sizes, 65 to 130 pixels at size 27. Size must be above zero, or
        // x would not advance. The limit of width + size lets a last tree be cut by the right
        // edge.
        for (float x = size * (0.5f + random.NextSingle() * 2); x < width + size; x += size * (2.4f + random.NextSingle() * 2.4f))
        {
            // The foot sits 0.4 r below the ground line, so the hill painted later covers it even
            // where the ground slopes.
            float r = size * (0.75f + random.NextSingle() * 0.5f), y = ground(x) + r * 0.4f;
            using var stem = new SKPath();
            stem.MoveTo(x - r * 0.2f, y);
            stem.LineTo(x - r * 0.1f, y - r * 1.5f);
            stem.LineTo(x + r * 0.1f, y - r * 1.5f);
            stem.LineTo(x + r * 0.2f, y);
            stem.Close();
            c.DrawPath(stem, trunk);
            var centre = new SKPoint(x, y - r * 1.9f);
            // The main circle reaches down to 1.1 r above the foot and the stem up to 1.5 r, so
            // the crown, drawn second, hides the stem's top. One merged path lets a single
            // gradient shade it without seams.
            using var crown = Union(
                Circle(centre.X, centre.Y - r * 0.2f, r),
                Circle(centre.X - r * 0.62f, centre.Y + r * 0.28f, r * 0.7f),
                Circle(centre.X + r * 0.62f, centre.Y + r * 0.28f, r * 0.7f));
            using var leaves = Radial(new SKPoint(centre.X - r * 0.4f, centre.Y - r * 0.6f), r * 1.9f, [canopy.Lighter(0.3f), canopy, canopy.Darker(0.25f)], [0, 0.5f, 1]);
            c.DrawPath(crown, leaves);
            if (fruit)
            {
                for (int k = 0; k < 4; k++)
                {
                    // Fruit lies 0.3 to 0.8 r from the centre, flattened to 0.7 vertically, which
                    // keeps it within the crown.
                    float a = random.NextSingle() * MathF.Tau, d = r * (0.3f + random.NextSingle() * 0.5f);
                    c.DrawCircle(centre.X + MathF.Cos(a) * d, centre.Y + MathF.Sin(a) * d * 0.7f, r * 0.11f, fruitPaint);
                }
            }
        }
    }

    private static void Light(SKCanvas c, Mood mood)
    {
        var colour = Hex(mood.SunColour);
        // The halo goes first, and the disc's slightly clear edge lets it show through.
        Glow(c, mood.Sun, mood.SunRadius * 3.2f, colour.Alpha(0.45f));
        using var disc = Radial(mood.Sun, mood.SunRadius, [colour, colour, colour.Alpha(0.85f)], [0, 0.7f, 1]);
        c.DrawCircle(mood.Sun, mood.SunRadius, disc);
        // The farthest crater edge is about 0.61 of the radius from the centre, so none crosses
        // the rim.
        if (mood.Moon)
        {
            // Soft craters keep the moon from reading as a second sun.
            using var crater = Fill(colour.Darker(0.12f).Alpha(0.5f));
            c.DrawCircle(mood.Sun.X - mood.SunRadius * 0.3f, mood.Sun.Y - mood.SunRadius * 0.2f, mood.SunRadius * 0.22f, crater);
            c.DrawCircle(mood.Sun.X + mood.SunRadius * 0.35f, mood.Sun.Y + mood.SunRadius * 0.3f, mood.SunRadius * 0.15f, crater);
            c.DrawCircle(mood.Sun.X + mood.SunRadius * 0.1f, mood.Sun.Y + mood.SunRadius * 0.5f, mood.SunRadius * 0.1f, crater);
        }
    }

    private static void Clouds(SKCanvas c, Random random)
    {
        using var cloud = Blurred(White.Alpha(0.55f), 6);
        for (int i = 0; i < 3; i++)
        {
            // Starts are spaced 190 apart with up to 40 of jitter, so clouds keep their
            // left-to-right order. The third can run past the right edge.
            float x = 60 + i * 190 + random.NextSingle() * 40, y = 90 + random.NextSingle() * 260;
            float s = 0.8f + random.NextSingle() * 0.5f;
            // The pieces are merged because the paint is see-through: drawn one by one, their
            // overlaps would show as brighter patches.
            using var shape = Union(
                Circle(x, y, 34 * s), Circle(x + 40 * s, y - 14 * s, 44 * s), Circle(x + 86 * s, y, 32 * s),
                RoundRect(new SKRect(x - 20 * s, y, x + 110 * s, y + 30 * s), 15 * s));
            c.DrawPath(shape, cloud);
        }
    }

    private static void Bokeh(SKCanvas c, Random random, SKColor colour)
    {
        for (int i = 0; i < 18; i++)
        {
            float x = random.NextSingle() * Width, y = random.NextSingle() * Height * 0.85f;
            // Opacity stays between 0.06 and 0.18, and the ring takes 1.4 times that so the disc's
            // edge stays visible.
            float r = 10 + random.NextSingle() * 34, a = 0.06f + random.NextSingle() * 0.12f;
            using var disc = Blurred(colour.Alpha(a), 1.5f);
            c.DrawCircle(x, y, r, disc);
            using var ring = Line(colour.Alpha(a * 1.4f), 2);
            c.DrawCircle(x, y, r, ring);
        }
    }

    private static void Stars(SKCanvas c, Mood mood, Random random)
    {
        using var dot = Fill(White.Alpha(0.85f));
        for (int i = 0; i < mood.Stars; i++)
        {
            float x = random.NextSingle() * Width, y = random.NextSingle() * Height * 0.62f;
            // Stars dim towards the horizon: 1 at the top, 0.5 at y 298 and 0 at y 595.
            float fade = 1 - y / (Height * 0.62f);
            // Index 0 and each twelfth after it becomes a sparkle: 4 of 40 stars at dusk, 10 of
            // 120 at night.
            if (i % 12 == 0)
            {
                Sparkle(c, new SKPoint(x, y), 8 + random.NextSingle() * 6, White.Alpha(0.9f * fade));
            }
            else
            {
                dot.Color = White.Alpha((0.3f + random.NextSingle() * 0.6f) * fade);
                c.DrawCircle(x, y, 0.8f + random.NextSingle() * 1.6f, dot);
            }
        }
    }

    private static void Drifting(SKCanvas c, Mood mood, Random random)
    {
        var colour = Hex(mood.DriftColour);
        // Drift.None ends the loop before its first pass, so the colour 0 of those moods is never
        // painted.
        for (int i = 0; i < 16 && mood.Drift != Drift.None; i++)
        {
            var p = new SKPoint(20 + random.NextSingle() * (Width - 40), 30 + random.NextSingle() * (Height - 60));
            float size = 8 + random.NextSingle() * 10, angle = random.NextSingle() * 360;
            switch (mood.Drift)
            {
                case Drift.Petals:
                    c.Save();
                    c.RotateDegrees(angle, p.X, p.Y);
                    // The gradient is as long as the oval is wide, from −size to +size, and turns
                    // with the canvas, so the petal is shaded along its length at any angle.
                    using (var petal = Linear(new SKPoint(p.X - size, p.Y), new SKPoint(p.X + size, p.Y), [colour.Lighter(0.5f).Alpha(0.9f), colour.Alpha(0.9f)]))
                    {
                        c.DrawOval(p, new SKSize(size, size * 0.6f), petal);
                    }

                    c.Restore();
                    break;
                case Drift.Leaves:
                    // The tip lies two sizes from p, which makes leaves 16 to 36 pixels long.
                    var tip = new SKPoint(p.X + MathF.Cos(angle) * size * 2, p.Y + MathF.Sin(angle) * size * 2);
                    DrawLeaf(c, p, tip, size * 0.6f, colour.Mix(Hex(0xC0302A), random.NextSingle() * 0.5f).Alpha(0.85f));
                    break;
                case Drift.Fireflies:
                    Glow(c, p, size * 1.6f, colour.Alpha(0.7f));
                    using (var core = Fill(colour.Lighter(0.6f)))
                    {
                        c.DrawCircle(p, size * 0.18f, core);
                    }

                    break;
            }
        }
    }
}
