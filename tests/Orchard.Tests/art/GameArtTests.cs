/*
 * Measures the baked art against what the game needs from it: sizes, coverage, colours that stay
 * apart and marks that sit where other drawing expects them. The art comes from a fixture that
 * bakes it once and is shared by the tests here, so they must only read it. A table drives the
 * size test, and a reflection test fails when a picture property has no row in it, so a new
 * property needs a new row. Most other tests compare a number from the picture measures with a
 * threshold. The contact sheet test sends the pictures through PNG files and back.
 */
using SkiaSharp;
using System.Reflection;
using Orchard.Game.SceneData.Art;
using Orchard.Platform.Media;
using static Orchard.Tests.Art.PictureMeasures;

namespace Orchard.Tests.Art;

/// <summary>Bakes the art once for every test in <see cref="GameArtTests"/>.</summary>
public sealed class BakedArt
{
    /// <summary>The baked art.</summary>
    public GameArt Art { get; } = GameArt.Bake();

    /// <summary>The pictures of one property of <see cref="GameArt"/>: one, or every entry of an array.</summary>
    public IReadOnlyList<Picture> Of(PropertyInfo property) => property.GetValue(Art) switch
    {
        Picture one => [one],
        Picture[] many => many,
        _ => [],
    };

    /// <summary>Every picture, single properties and array entries alike.</summary>
    public IReadOnlyList<Picture> All => [.. PictureProperties.SelectMany(Of)];

    /// <summary>The properties of <see cref="GameArt"/> that hold pictures.</summary>
    public static IEnumerable<PropertyInfo> PictureProperties =>
        typeof(GameArt).GetProperties().Where(p => p.PropertyType == typeof(Picture) || p.PropertyType == typeof(Picture[]));
}

/// <summary>
/// xUnit creates this class anew for each test but hands in the same fixture, so a test that wrote
/// into a picture's bytes would change what later tests see.
/// </summary>
public sealed class GameArtTests(BakedArt baked) : IClassFixture<BakedArt>
{
    /// <summary>
    /// Kinds are indexes from 0 to 7 into both the fruits and their colours; failure messages add 1
    /// to them.
    /// </summary>
    private const int Kinds = 8;

    private readonly GameArt _art = baked.Art;

    /// <summary>Every picture property: its size and how much of the canvas it may cover.</summary>
    public static TheoryData<string, int, int, double, double> Pictures => new()
    {
        { nameof(GameArt.Fruits), 256, 256, 0.25, 0.7 },
        { nameof(GameArt.IceBlock), 256, 256, 0.25, 0.8 },
        { nameof(GameArt.StripeBand), 256, 256, 0.12, 0.5 },
        { nameof(GameArt.BombCore), 256, 256, 0.15, 0.7 },
        { nameof(GameArt.CrossBands), 256, 256, 0.2, 0.6 },
        { nameof(GameArt.Link), 64, 192, 0.25, 0.8 },
        { nameof(GameArt.LinkCap), 64, 64, 0.25, 0.5 },
        { nameof(GameArt.Particle), 64, 64, 0.1, 0.6 },
        { nameof(GameArt.Spark), 64, 64, 0.08, 0.5 },
        { nameof(GameArt.Glow), 128, 128, 0.05, 0.5 },
        { nameof(GameArt.Shard), 64, 64, 0.15, 0.7 },
        { nameof(GameArt.CellCursor), 256, 256, 0.1, 0.4 },
        { nameof(GameArt.SelectionRing), 256, 256, 0.1, 0.6 },
        { nameof(GameArt.Backgrounds), 540, 960, 0.99, 1.0 },
        { nameof(GameArt.BoardPanel), 1000, 1000, 0.3, 0.85 },
        { nameof(GameArt.TopPanel), 1080, 360, 0.75, 1.0 },
        { nameof(GameArt.WindowPanel), 900, 1200, 0.75, 1.0 },
        { nameof(GameArt.SmallPanel), 900, 700, 0.75, 1.0 },
        { nameof(GameArt.ButtonGreen), 480, 150, 0.6, 0.95 },
        { nameof(GameArt.ButtonOrange), 480, 150, 0.6, 0.95 },
        { nameof(GameArt.ButtonBlue), 480, 150, 0.6, 0.95 },
        { nameof(GameArt.RoundButton), 160, 160, 0.45, 0.85 },
        { nameof(GameArt.RoundButtonGreen), 160, 160, 0.45, 0.85 },
        { nameof(GameArt.IconPause), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconPlay), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconRestart), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconHome), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconNext), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconSettings), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconMusic), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconSound), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconMusicOff), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconSoundOff), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconVolume), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconArrowLeft), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconArrowRight), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconClose), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconList), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconStarOutline), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconShare), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconPrivacy), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconMore), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.IconRate), 128, 128, 0.1, 0.5 },
        { nameof(GameArt.StarFull), 256, 256, 0.25, 0.6 },
        { nameof(GameArt.StarEmpty), 256, 256, 0.25, 0.6 },
        { nameof(GameArt.StarSlots), 312, 104, 0.2, 0.6 },
        { nameof(GameArt.TimeBarFrame), 820, 64, 0.75, 1.0 },
        { nameof(GameArt.TimeBarFill), 800, 44, 0.85, 1.0 },
        { nameof(GameArt.LevelLocked), 200, 200, 0.4, 0.8 },
        { nameof(GameArt.LevelOpen), 200, 200, 0.4, 0.8 },
        { nameof(GameArt.LevelWin), 200, 200, 0.4, 0.8 },
        { nameof(GameArt.LevelLockedNumbered), 200, 200, 0.4, 0.8 },
        { nameof(GameArt.FlagEn), 160, 110, 0.7, 1.0 },
        { nameof(GameArt.FlagRu), 160, 110, 0.7, 1.0 },
        { nameof(GameArt.FlagFr), 160, 110, 0.7, 1.0 },
        { nameof(GameArt.FlagSp), 160, 110, 0.7, 1.0 },
        { nameof(GameArt.TutorialHand), 256, 256, 0.2, 0.6 },
        { nameof(GameArt.OmbrelPromo), 400, 400, 0.7, 1.0 },
        { nameof(GameArt.HouseBanner), 1080, 160, 0.75, 1.0 },
        { nameof(GameArt.HouseInterstitial), 900, 1500, 0.85, 1.0 },
        { nameof(GameArt.ToggleOn), 180, 96, 0.5, 0.9 },
        { nameof(GameArt.ToggleOff), 180, 96, 0.5, 0.9 },
    };

    /// <summary>Pictures the game tints, so they must be white or nearly.</summary>
    public static TheoryData<string> Tintable => new()
    {
        nameof(GameArt.StripeBand), nameof(GameArt.CrossBands), nameof(GameArt.Link), nameof(GameArt.LinkCap), nameof(GameArt.Particle),
        nameof(GameArt.Spark), nameof(GameArt.Glow), nameof(GameArt.Shard), nameof(GameArt.SelectionRing),
    };

    /// <summary>Icons, drawn over buttons as white glyphs.</summary>
    public static TheoryData<string> Icons => [.. typeof(GameArt).GetProperties().Select(p => p.Name).Where(n => n.StartsWith("Icon", StringComparison.Ordinal))];

    /// <summary>
    /// One row covers a whole array property, so each background must be 540 × 960. The lower bound
    /// catches a blank picture and the upper one a filled box; where the upper bound is 1.0, only
    /// the lower one can fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Picture_has_its_size_and_is_neither_blank_nor_a_filled_box(string property, int width, int height, double minCoverage, double maxCoverage)
    {
        var pictures = baked.Of(typeof(GameArt).GetProperty(property)!);
        // Assert.All passes on an empty collection, so without this line an empty array, or a
        // property that holds no picture, would go unnoticed.
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p =>
        {
            Assert.Equal((width, height), (p.Width, p.Height));
            Assert.InRange(Coverage(p), minCoverage, maxCoverage);
        });
    }

    /// <summary>
    /// Looks from the properties to the rows. The other direction is covered by the size test,
    /// where a row naming something that is not a picture fails.
    /// </summary>
    [Fact]
    public void Every_picture_property_is_checked_by_the_size_table()
    {
        var checkedNames = Pictures.Select(row => (string)row[0]).ToHashSet();
        Assert.All(BakedArt.PictureProperties, p => Assert.Contains(p.Name, checkedNames));
    }

    /// <summary>
    /// The contact sheet uses the names as file names, so two equal names would leave one file for
    /// two pictures.
    /// </summary>
    [Fact]
    public void Pictures_have_distinct_names()
    {
        var names = baked.All.Select(p => p.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    /// <summary>
    /// The pairwise tests look at the first eight entries, so a ninth fruit or colour would escape
    /// them without this count.
    /// </summary>
    [Fact]
    public void Eight_fruits_and_eight_fruit_colours()
    {
        Assert.Equal(Kinds, _art.Fruits.Length);
        Assert.Equal(Kinds, _art.FruitColors.Length);
    }

    [Fact]
    public void Fruits_differ_pairwise_in_silhouette()
    {
        // Shape alone must tell the kinds apart, for players who cannot tell the colours apart.
        var overlaps = Pairs(Kinds).Select(p => (p.A + 1, p.B + 1, Overlap: SilhouetteOverlap(_art.Fruits[p.A], _art.Fruits[p.B])));
        // The numbers were raised by 1 in the query above, so the message counts fruits from 1.
        Assert.All(overlaps, o => Assert.True(o.Overlap < 0.8, $"fruits {o.Item1} and {o.Item2} overlap {o.Overlap:F2}"));
    }

    [Fact]
    public void Fruits_differ_pairwise_in_mean_colour()
    {
        // Made into an array so that each fruit is measured once, not again for each of the 28
        // pairs.
        var means = _art.Fruits.Select(MeanColour).ToArray();
        Assert.All(Pairs(Kinds), p => Assert.True(Distance(means[p.A], means[p.B]) > 0.12, $"fruits {p.A + 1} and {p.B + 1} look the same colour"));
    }

    [Fact]
    public void Fruit_colours_are_distinct_saturated_and_bright()
    {
        var colours = _art.FruitColors;
        Assert.All(colours, c =>
        {
            // Saturation is judged by the gap between the strongest and weakest channel: (0.9,
            // 0.3, 0.2) has a gap of 0.7 and passes, (0.9, 0.8, 0.6) has 0.3 and fails.
            float max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
            Assert.True(max > 0.85f && max - min > 0.5f, $"{c} is dull");
            Assert.Equal(1f, c.A);
        });
        Assert.All(Pairs(Kinds), p => Assert.True(Distance(colours[p.A], colours[p.B]) > 0.2, $"colours {p.A + 1} and {p.B + 1} are too close"));
    }

    [Fact]
    public void Fruit_colours_match_their_fruits()
    {
        // A chain of one kind is drawn in its colour, so the colour must be the fruit's nearest.
        var means = _art.Fruits.Select(MeanColour).ToArray();
        for (int kind = 0; kind < Kinds; kind++)
        {
            var colour = _art.FruitColors[kind];
            // Only the order of the distances counts, not their size. MinBy returns the first of
            // equal values, so in a tie the higher kind fails.
            int nearest = Enumerable.Range(0, Kinds).MinBy(k => Distance(means[k], colour));
            Assert.Equal(kind, nearest);
        }
    }

    [Fact]
    public void Backgrounds_are_at_least_five_different_moods()
    {
        var backgrounds = _art.Backgrounds;
        Assert.True(backgrounds.Length >= 5);
        Assert.All(Pairs(backgrounds.Length), p =>
        {
            // Two measures are needed: different drawings in the same palette pass the pixel
            // comparison, and only the mean colours show that they share a mood.
            Assert.True(PixelDifference(backgrounds[p.A], backgrounds[p.B]) > 0.05, $"backgrounds {p.A + 1} and {p.B + 1} look alike");
            Assert.True(Distance(MeanColour(backgrounds[p.A]), MeanColour(backgrounds[p.B])) > 0.1, $"backgrounds {p.A + 1} and {p.B + 1} share a mood");
        });
    }

    [Theory]
    [MemberData(nameof(Tintable))]
    public void Tinted_pictures_are_light(string property)
    {
        var picture = Single(property);
        Assert.True(DarkestOpaqueChannel(picture, 0.6) > 0.6, $"{property} has dark opaque pixels, which a tint would turn muddy");
    }

    /// <summary>
    /// The names are found by the prefix "Icon", so a new icon is tested without being listed. Such
    /// a property must hold a single picture, or the cast in Single throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_white_glyphs(string property)
    {
        var icon = Single(property);
        // Stricter than the 0.6 asked of tinted pictures, because icons must be white as they are.
        Assert.True(DarkestOpaqueChannel(icon, 0.9) > 0.9, $"{property} is not white");
        // A solid white box would pass the check above; the clear corner rules it out.
        Assert.Equal(0, icon.GetPixel(0, 0).A);
    }

    [Fact]
    public void Board_panel_cells_line_up_with_the_board_grid()
    {
        // Cell c spans 24 + 136c to 24 + 136(c + 1); the gaps between cells are plain panel.
        const int margin = 24, cell = 136;
        var panel = _art.BoardPanel;
        // The middle of the first row of cells, 24 + 68 = 92.
        int y = margin + cell / 2;
        // Walks the six borders between seven cells. For c = 1 the border is at x = 160 and must
        // be darker than the cell centres at 92 and 228. Seven cells end at 976, which leaves the
        // same margin of 24 on the right of the 1000-pixel panel.
        for (int c = 1; c < 7; c++)
        {
            double gap = Lightness(panel, margin + c * cell, y);
            Assert.True(gap < Lightness(panel, margin + c * cell - cell / 2, y), $"no gap before cell {c}");
            Assert.True(gap < Lightness(panel, margin + c * cell + cell / 2, y), $"no gap after cell {c}");
        }

        // The centres of the first two cells must differ, so neighbouring cells can be told apart.
        Assert.NotEqual(Lightness(panel, margin + cell / 2, y), Lightness(panel, margin + cell * 3 / 2, y));
    }

    /// <summary>
    /// Measures only the middle 128 × 128 of the block, where the item shows: some ice must be
    /// drawn there, but over no more than half of it.
    /// </summary>
    [Fact]
    public void Ice_lets_the_item_show_through()
    {
        Assert.InRange(Coverage(_art.IceBlock, 64, 64, 192, 192), 0.05, 0.5);
    }

    [Theory]
    [InlineData(nameof(GameArt.LevelLocked))]
    [InlineData(nameof(GameArt.LevelOpen))]
    [InlineData(nameof(GameArt.LevelWin))]
    public void Level_tiles_leave_the_bottom_free_for_stars(string property)
    {
        var tile = Single(property);
        // The stars' band is the bottom 28 rows of the 200-pixel tile. An empty tile would pass
        // this line, so the next one demands a nearly solid face.
        Assert.True(Coverage(tile, 0, 172, 200, 200) < 0.05, $"{property} reaches into the stars' band");
        Assert.True(Coverage(tile, 30, 30, 170, 130) > 0.95, $"{property} has no solid face");
    }

    [Fact]
    public void The_numbered_locked_tile_keeps_its_face_plain_and_its_padlock_below()
    {
        // The level number goes over the face, so nothing may be drawn where it stands.
        static double Spread(Picture p)
        {
            // Takes every fourth pixel of the face, 15 rows of 20 samples, and returns the
            // brightest minus the darkest. A flat face gives 0.
            var lum = new List<double>();
            for (int y = 50; y < 110; y += 4)
            {
                for (int x = 60; x < 140; x += 4)
                {
                    lum.Add(Luminance(p.GetPixel(x, y)));
                }
            }

            return lum.Max() - lum.Min();
        }

        // The limit is relative: the face may have some shading, but less than half the spread the
        // other locked tile shows in the same area.
        Assert.True(Spread(_art.LevelLockedNumbered) < 0.5 * Spread(_art.LevelLocked), "the face is not plain");
        // The padlock has to fill over 40 percent of a box centred on x = 100, while the band to
        // its left stays almost empty.
        Assert.True(Coverage(_art.LevelLockedNumbered, 82, 156, 118, 194) > 0.4, "no padlock below the face");
        Assert.True(Coverage(_art.LevelLockedNumbered, 0, 156, 70, 200) < 0.05, "the band below holds more than the padlock");
    }

    [Fact]
    public void Time_bar_fill_runs_from_green_to_yellow()
    {
        var fill = _art.TimeBarFill;
        // Samples 30 pixels in from either end, at x = 30 and x = 770, to stay clear of the outer
        // edges.
        Rgba left = fill.GetPixel(30, 30), right = fill.GetPixel(fill.Width - 30, 30);
        // Green is judged by its lead over red, since yellow has both high; the right end
        // therefore needs red and green high and blue low.
        Assert.True(left.G > left.R + 0.2f, $"left end {left} is not green");
        Assert.True(right.R > 0.75f && right.G > 0.75f && right.B < 0.5f, $"right end {right} is not yellow");
    }

    [Fact]
    public void Earned_star_is_golden_and_empty_star_is_dim()
    {
        Rgba full = MeanColour(_art.StarFull), empty = MeanColour(_art.StarEmpty);
        Assert.True(full.R > 0.8f && full.G > 0.55f && full.B < 0.45f, $"{full} is not gold");
        // Compares the two stars with each other, so the empty one must be darker by 0.3 whatever
        // its hue.
        Assert.True(Luminance(empty) < Luminance(full) - 0.3, "the empty star is as bright as the full one");
    }

    /// <summary>
    /// The points x = 48 and x = 132 both lie 42 pixels from the middle of the 180-pixel switch, so
    /// the same two spots can be compared in either state.
    /// </summary>
    [Fact]
    public void Toggles_show_their_state_by_knob_side()
    {
        // The knob is the lightest thing on the switch: right when on, left when off.
        Assert.True(Lightness(_art.ToggleOn, 132, 44) > Lightness(_art.ToggleOn, 48, 44));
        Assert.True(Lightness(_art.ToggleOff, 48, 44) > Lightness(_art.ToggleOff, 132, 44));
    }

    [Fact]
    public void Arrows_point_opposite_ways()
    {
        // An arrow's head outweighs its shaft, so the heavier half is the way it points.
        Picture left = _art.IconArrowLeft, right = _art.IconArrowRight;
        // Both halves are 64 pixels wide, so their coverage can be compared directly.
        Assert.True(Coverage(right, 64, 0, 128, 128) > Coverage(right, 0, 0, 64, 128), "the right arrow points left");
        Assert.True(Coverage(left, 0, 0, 64, 128) > Coverage(left, 64, 0, 128, 128), "the left arrow points right");
    }

    [Fact]
    public void The_contact_sheet_holds_every_picture_as_baked()
    {
        // Kept in the folder ORCHARD_ART_SHEET names, else written to a scratch folder and checked there.
        string folder = ContactSheet.Folder ?? Path.Combine(Path.GetTempPath(), "orchard-sheet", Guid.NewGuid().ToString("N"));
        var pictures = baked.All;
        // The checks run inside the try, so a scratch folder is removed even when one of them
        // fails.
        try
        {
            ContactSheet.Write(folder, pictures);
            foreach (var picture in pictures)
            {
                using var png = SKBitmap.Decode(Path.Combine(folder, picture.Name + ".png"));
                Assert.True(png is not null, $"{picture.Name}.png is missing or unreadable");
                Assert.Equal((picture.Width, picture.Height), (png.Width, png.Height));
                int x = picture.Width / 2, y = picture.Height / 2;
                var expected = picture.GetPixel(x, y);
                var c = png.GetPixel(x, y);
                // One pixel, the centre, stands for the whole picture. Channels run from 0 to 1 in
                // the picture and from 0 to 255 in the file, so they are scaled and rounded before
                // comparing.
                Assert.Equal(MathF.Round(expected.A * 255f), c.Alpha);
                // Colours are compared only where the pixel is opaque: decoding may multiply them
                // by alpha, and the rounding then shifts a translucent colour slightly.
                if (c.Alpha == 255)
                {
                    Assert.Equal((MathF.Round(expected.R * 255f), MathF.Round(expected.G * 255f), MathF.Round(expected.B * 255f)), ((float)c.Red, (float)c.Green, (float)c.Blue));
                }
            }

            using var sheet = SKBitmap.Decode(Path.Combine(folder, "sheet.png"));
            // Repeats the sheet's layout of ten 200-pixel columns with the rows rounded up: 61
            // pictures would give 7 rows, 1400 pixels high. A change to the cell size or column
            // count in ContactSheet must be made here too.
            Assert.Equal((2000, 200 * ((pictures.Count + 9) / 10)), (sheet.Width, sheet.Height));
        }
        finally
        {
            // A folder named by the environment variable is kept for its owner to look at; only
            // the scratch folder is deleted.
            if (ContactSheet.Folder is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// For properties that hold one picture. An array property fails the cast; the fixture's Of
    /// handles both.
    /// </summary>
    private Picture Single(string property) => (Picture)typeof(GameArt).GetProperty(property)!.GetValue(_art)!;

    /// <summary>
    /// Luminance weighted by alpha, so a clear pixel counts as 0 whatever colour it stores, and
    /// half-transparent white counts as half.
    /// </summary>
    private static double Lightness(Picture p, int x, int y)
    {
        var c = p.GetPixel(x, y);
        return Luminance(c) * c.A;
    }

    /// <summary>
    /// Yields each pair once, with A below B: 3 gives (0,1), (0,2), (1,2), and 8 gives 28 pairs. A
    /// count of 0 or 1 gives none, and Assert.All over that passes.
    /// </summary>
    private static IEnumerable<(int A, int B)> Pairs(int count) =>
        from a in Enumerable.Range(0, count) from b in Enumerable.Range(a + 1, count - a - 1) select (a, b);
}
