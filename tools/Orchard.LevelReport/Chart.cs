/*
 * Draws the level report's rows as one PNG with two panels stacked on a shared level axis. Save
 * picks the levels to shade, has RatioPanel and WinPanel each build a plot, renders both at the
 * same size and paints one below the other before writing the file. Both panels start from NewPlot
 * and take a policy's colour from its position in the policies list, so a policy looks the same in
 * each.
 */
using ScottPlot;
using SkiaSharp;

namespace Orchard.LevelReport;

/// <summary>The difficulty curve as a picture: score ÷ target above, win rate and stars below, for each policy.</summary>
public static class Chart
{
    private const int Width = 1600, PanelHeight = 520;
    private static readonly Color[] PolicyColors = [Color.FromHex("#1f77b4"), Color.FromHex("#ff7f0e"), Color.FromHex("#2ca02c")];

    public static void Save(IReadOnlyList<LevelRow> rows, IReadOnlyList<string> policies, string path)
    {
        // Levels without a greedy run are left out, since zero wins out of zero runs proves
        // nothing. If no row has the policy name "greedy", nothing is shaded.
        int[] unwinnable = [.. rows.Where(r => r.Policy == "greedy" && r.Runs > 0 && r.Wins == 0).Select(r => r.Level)];
        using var ratio = RatioPanel(rows, policies, unwinnable);
        using var wins = WinPanel(rows, policies, unwinnable);
        // Each plot goes through PNG bytes into a bitmap so that both can be drawn on one canvas,
        // 1600 × 1040 in all.
        using var top = SKBitmap.Decode(ratio.GetImageBytes(Width, PanelHeight, ImageFormat.Png));
        using var bottom = SKBitmap.Decode(wins.GetImageBytes(Width, PanelHeight, ImageFormat.Png));
        using var surface = SKSurface.Create(new SKImageInfo(Width, PanelHeight * 2));
        surface.Canvas.Clear(SKColors.White);
        surface.Canvas.DrawBitmap(top, 0, 0);
        surface.Canvas.DrawBitmap(bottom, 0, PanelHeight);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    private static Plot RatioPanel(IReadOnlyList<LevelRow> rows, IReadOnlyList<string> policies, int[] unwinnable)
    {
        var plot = NewPlot("Score ÷ target per level (line: mean, band: 10th to 90th percentile)", unwinnable);
        plot.YLabel("score ÷ target");
        for (int i = 0; i < policies.Count; i++)
        {
            // The line joins points in row order, so rows must come sorted by level; a level
            // without runs leaves no point and the line runs straight across it.
            var mine = rows.Where(r => r.Policy == policies[i] && r.Runs > 0).ToArray();
            double[] xs = [.. mine.Select(r => (double)r.Level)];
            // Colours repeat after the third policy: index 3 gets the colour of index 0.
            var color = PolicyColors[i % PolicyColors.Length];
            var band = plot.Add.FillY(xs, [.. mine.Select(r => r.P10Ratio)], [.. mine.Select(r => r.P90Ratio)]);
            band.FillColor = color.WithAlpha(0.2);
            band.LineWidth = 0;
            var line = plot.Add.ScatterLine(xs, [.. mine.Select(r => r.MeanRatio)], color);
            line.LineWidth = 2;
            line.LegendText = policies[i];
        }

        // Min and Max throw on an empty sequence, hence the checks for no rows here and at the
        // axis limit.
        double left = rows.Count == 0 ? 0 : rows.Min(r => r.Level);
        foreach (var (share, label) in new[] { (1.0, "1 star, 100 %"), (1.35, "2 stars, 135 %"), (1.75, "3 stars, 175 %") })
        {
            plot.Add.HorizontalLine(share, 1.5f, Colors.Gray, LinePattern.Dashed);
            var text = plot.Add.Text(label, left, share);
            text.LabelFontColor = Colors.DimGray;
            text.LabelFontSize = 13;
            text.LabelAlignment = Alignment.LowerLeft;
        }

        // The axis reaches at least 2.0, which keeps the 1.75 line in view; a highest P90Ratio of
        // 3.0 stretches it to 3.15.
        plot.Axes.SetLimitsY(0, Math.Max(2.0, rows.Count == 0 ? 0 : rows.Max(r => r.P90Ratio) * 1.05));
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static Plot WinPanel(IReadOnlyList<LevelRow> rows, IReadOnlyList<string> policies, int[] unwinnable)
    {
        var plot = NewPlot("Win rate (solid, left axis) and mean stars (dotted, right axis) per level; red: no greedy run wins", unwinnable);
        plot.XLabel("level");
        plot.YLabel("win rate");
        plot.Axes.Right.Label.Text = "mean stars";
        for (int i = 0; i < policies.Count; i++)
        {
            var mine = rows.Where(r => r.Policy == policies[i] && r.Runs > 0).ToArray();
            double[] xs = [.. mine.Select(r => (double)r.Level)];
            var color = PolicyColors[i % PolicyColors.Length];
            var winRate = plot.Add.ScatterLine(xs, [.. mine.Select(r => r.WinRate)], color);
            winRate.LineWidth = 2;
            winRate.LegendText = $"{policies[i]}: win rate";
            var stars = plot.Add.ScatterLine(xs, [.. mine.Select(r => r.MeanStars)], color);
            stars.LinePattern = LinePattern.Dotted;
            stars.LineWidth = 2;
            stars.LegendText = $"{policies[i]}: mean stars";
            // Without this the stars would be drawn against the left axis, which ends at 1.05.
            stars.Axes.YAxis = plot.Axes.Right;
        }

        // A win rate of 1 lies at 1 / 1.05, about 95 % of the height, and three stars at 3 / 3.5,
        // about 86 %.
        plot.Axes.SetLimitsY(0, 1.05, plot.Axes.Left);
        // Three stars sit below a full win rate, so neither line hides the other.
        plot.Axes.SetLimitsY(0, 3.5, plot.Axes.Right);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    /// <summary>A panel with its title, a sans font, and the levels no greedy run wins shaded red.</summary>
    private static Plot NewPlot(string title, int[] unwinnable)
    {
        var plot = new Plot();
        plot.Font.Set("DejaVu Sans");
        plot.Title(title);
        foreach (int level in unwinnable)
        {
            // Half a level to each side: level 12 shades 11.5 to 12.5, so neighbouring levels form
            // one unbroken block.
            var span = plot.Add.HorizontalSpan(level - 0.5, level + 0.5);
            span.FillColor = Colors.Red.WithAlpha(0.15);
            span.LineWidth = 0;
        }

        return plot;
    }
}
