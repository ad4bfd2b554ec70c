using System.Text;

namespace Orchard.Desktop;

/// <summary>Which texts need the CJK font, and which characters that font must hold.</summary>
internal static class CjkText
{
    /// <summary>Whether <paramref name="text"/> has a Chinese, Japanese or Korean character or CJK punctuation.</summary>
    public static bool Contains(string text)
    {
        foreach (char c in text)
        {
            if (IsCjk(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The codepoints the CJK font is loaded with: printable ASCII, as CJK texts mix in names
    /// and digits, and every other character of the texts that contain CJK, so the whole
    /// text draws in the one font.
    /// </summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var codepoints = new SortedSet<int>(Enumerable.Range(32, 95));
        foreach (string text in texts.Where(Contains))
        {
            foreach (var rune in text.EnumerateRunes())
            {
                codepoints.Add(rune.Value);
            }
        }

        return [.. codepoints];
    }

    /// <summary>Only the CJK characters among <paramref name="codepoints"/>, for asking fontconfig for a font that has them all.</summary>
    public static IEnumerable<int> CjkOnly(IEnumerable<int> codepoints) => codepoints.Where(c => c <= char.MaxValue && IsCjk((char)c));

    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
