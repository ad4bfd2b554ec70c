using System.Text;

namespace Orchard.Platform.Text;

/// <summary>
/// Sets of characters as sorted arrays of codepoints, gathered with plain loops: the game
/// gathers them from every text while it starts, where the general collections and queries
/// over characters would first have to be compiled.
/// </summary>
internal static class Codepoints
{
    /// <summary>Space to tilde.</summary>
    public static int[] PrintableAscii => Range(32, 95);

    public static int[] Range(int first, int count)
    {
        var range = new int[count];
        for (int i = 0; i < count; i++)
        {
            range[i] = first + i;
        }

        return range;
    }

    /// <summary>
    /// The characters of <paramref name="texts"/> (of those with CJK when <paramref name="cjk"/>
    /// is true, of those without when false, of all when null) and <paramref name="extra"/>, each once, in order.
    /// </summary>
    public static int[] Of(IEnumerable<string> texts, bool? cjk, int[] extra)
    {
        var found = new List<int>(extra);
        foreach (string text in texts)
        {
            if (cjk is bool wanted && CjkText.Contains(text) != wanted)
            {
                continue;
            }

            foreach (Rune rune in text.EnumerateRunes())
            {
                found.Add(rune.Value);
            }
        }

        int[] all = [.. found];
        Array.Sort(all);
        int kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (kept == 0 || all[i] != all[kept - 1])
            {
                all[kept++] = all[i];
            }
        }

        return all[..kept];
    }
}
