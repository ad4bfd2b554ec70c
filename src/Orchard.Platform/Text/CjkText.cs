namespace Orchard.Platform.Text;

/// <summary>Which texts need the CJK font, and which characters that font must hold.</summary>
public static class CjkText
{
    /// <summary>Whether <paramref name="text"/> has a Chinese, Japanese or Korean character or CJK punctuation.</summary>
    public static bool Contains(ReadOnlySpan<char> text)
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

    /// <summary>Every character of the texts that contain CJK: the CJK font must have them all, so a whole text draws in the one font.</summary>
    public static int[] Used(IEnumerable<string> texts) => Codepoints.Of(texts, cjk: true, []);

    /// <summary>The codepoints the CJK font is loaded with: <paramref name="used"/> and printable ASCII, for the digits of texts made at run time.</summary>
    public static int[] LoadSet(int[] used) => Codepoints.Of([], cjk: null, [.. used, .. Codepoints.PrintableAscii]);

    /// <summary>Only the CJK characters among <paramref name="codepoints"/>.</summary>
    public static int[] CjkOnly(IEnumerable<int> codepoints) => [.. codepoints.Where(c => c <= char.MaxValue && IsCjk((char)c))];

    /// <summary>Whether <paramref name="c"/> is a Chinese, Japanese or Korean character or CJK punctuation.</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
