using System.Numerics;

namespace Orchard.Platform.Text;

/// <summary>A text laid out for its box: the lines joined by line breaks, the size to draw them at, and whether it still overflows.</summary>
public readonly record struct TextFit(string Text, float Size, bool Overflows);

/// <summary>
/// How a text fits a box: at its own size when it can, wrapped where it may wrap when the box
/// has room for more lines, else a little smaller, down to a floor. A word may also wrap at a
/// soft hyphen, which then shows as a hyphen and otherwise as nothing.
/// </summary>
public static class TextLayout
{
    /// <summary>Where a long word may break across two lines (U+00AD).</summary>
    public const char SoftHyphen = '\u00AD';

    private const string SoftHyphenText = "\u00AD";

    /// <summary>Space between letters, as a share of the size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Distance from one line to the next, as a share of the size.</summary>
    public const float LinePitch = 1.2f;

    // Each try is this much smaller than the one before.
    private const float ShrinkStep = 0.97f;

    private const string NoLineStart = "，。、！？：；）」』》〉】,.!?:;)";

    /// <summary>Height of <paramref name="lines"/> lines at <paramref name="size"/>.</summary>
    public static float Height(int lines, float size) => size + (lines - 1) * size * LinePitch;

    /// <summary>
    /// <paramref name="text"/> fitted into <paramref name="box"/> (no limit when its width is 0;
    /// one line when its height has no room for two), no smaller than <paramref name="minScale"/>
    /// of <paramref name="size"/>. When even the floor does not fit, the text comes at the floor, marked.
    /// </summary>
    public static TextFit Fit(string text, float size, Vector2 box, float minScale, ITextMeasure measure)
    {
        if (box.X <= 0f || text.Length == 0)
        {
            return new TextFit(Unbroken(text), size, false);
        }

        float floor = size * minScale;
        for (float s = size; ; s = MathF.Max(floor, s * ShrinkStep))
        {
            if (Wrap(text, s, box.X, LinesIn(box.Y, s), measure) is { } fitted)
            {
                return new TextFit(fitted, s, false);
            }

            if (s <= floor)
            {
                return new TextFit(Wrap(text, floor, box.X, int.MaxValue, measure) ?? Unbroken(text), floor, true);
            }
        }
    }

    /// <summary>
    /// The size at which <paramref name="line"/>, a text that never wraps (a number), fits the width of
    /// <paramref name="box"/>, as <see cref="Fit"/> would fit it, and whether it overflows even at the floor.
    /// It takes the characters where they are, so a changing number is fitted without making its text.
    /// </summary>
    public static (float Size, bool Overflows) FitLine(ReadOnlySpan<char> line, float size, Vector2 box, float minScale, ITextMeasure measure)
    {
        if (box.X <= 0f || line.IsEmpty)
        {
            return (size, false);
        }

        float floor = size * minScale;
        for (float s = size; ; s = MathF.Max(floor, s * ShrinkStep))
        {
            if (measure.Width(line, s) <= box.X)
            {
                return (s, false);
            }

            if (s <= floor)
            {
                return (floor, true);
            }
        }
    }

    /// <summary>
    /// The text broken into lines no wider than <paramref name="width"/>, greedily at its break
    /// places (spaces, and between CJK characters); none when it needs more than
    /// <paramref name="maxLines"/> lines or one piece is wider than the box.
    /// </summary>
    public static string? Wrap(string text, float size, float width, int maxLines, ITextMeasure measure)
    {
        string unbroken = Unbroken(text);
        if (measure.Width(unbroken, size) <= width)
        {
            return unbroken;
        }

        bool soft = text.Contains(SoftHyphen, StringComparison.Ordinal);

        var lines = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            int end = -1;
            for (int p = start + 1; p <= text.Length; p++)
            {
                if (p < text.Length && !MayBreakBefore(text, p))
                {
                    continue;
                }

                if ((soft ? measure.Width(Line(text, start, p), size) : measure.Width(text.AsSpan(start, p - start).TrimEnd(' '), size)) > width)
                {
                    break;
                }

                end = p;
            }

            if (end < 0 || lines.Count == maxLines)
            {
                return null;
            }

            lines.Add(Line(text, start, end));
            start = end;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }
        }

        return string.Join('\n', lines);
    }

    /// <summary>The text as drawn on one line: its soft hyphens unseen. Most texts have none and come back as they are, with nothing allocated.</summary>
    private static string Unbroken(string text) =>
        text.Contains(SoftHyphen, StringComparison.Ordinal) ? text.Replace(SoftHyphenText, "", StringComparison.Ordinal) : text;

    /// <summary>The line from <paramref name="start"/> to <paramref name="end"/> as drawn: without trailing spaces, with a hyphen where it breaks at a soft hyphen.</summary>
    private static string Line(string text, int start, int end)
    {
        string line = Unbroken(text[start..end].TrimEnd(' '));
        return end < text.Length && text[end - 1] == SoftHyphen ? line + "-" : line;
    }

    private static int LinesIn(float height, float size) =>
        height <= size ? 1 : 1 + (int)MathF.Floor((height - size) / (size * LinePitch) + 1e-4f);

    private static bool MayBreakBefore(string text, int p) =>
        text[p] == ' ' || text[p - 1] == SoftHyphen || (CjkText.IsCjk(text[p]) || CjkText.IsCjk(text[p - 1])) && !NoLineStart.Contains(text[p], StringComparison.Ordinal) && text[p - 1] != ' ';
}
