namespace Orchard.Platform.Text;

/// <summary>
/// The game's two fonts and the characters each is loaded with: a main face, and a face for
/// texts with CJK characters. The renderer and the text measure choose a text's face the same way.
/// </summary>
public sealed class FontSet
{
    // Letters a run-time text may bring besides the terms: digits, Latin and Cyrillic letters, and the few signs the interface uses.
    private static readonly int[] Always =
        [.. Codepoints.PrintableAscii, .. Codepoints.Range(160, 96), .. Codepoints.Range(0x400, 0x60), 0x2014, 0x2013, 0x2026, 0x2019, 0x2605, 0x00D7, 0x2022];

    /// <summary>Fonts from the given files; <paramref name="texts"/> are every text the interface may show.</summary>
    public FontSet(string? mainPath, string? cjkPath, IEnumerable<string> texts)
    {
        string[] all = [.. texts];
        MainPath = mainPath;
        CjkPath = cjkPath;
        int[] cjkUsed = CjkText.Used(all);
        NeedsCjk = cjkUsed.Length > 0;
        // With no CJK font every text draws in the main one.
        MainCodepoints = Codepoints.Of(all, cjk: cjkPath is null ? null : false, Always);
        CjkCodepoints = cjkPath is null ? [] : CjkText.LoadSet(cjkUsed);
    }

    /// <summary>The main font's file; none when the system has no font.</summary>
    public string? MainPath { get; }

    /// <summary>The CJK font's file; none when no text needs one or the system has none.</summary>
    public string? CjkPath { get; }

    /// <summary>Whether some text has CJK characters.</summary>
    public bool NeedsCjk { get; }

    /// <summary>The characters the main font is loaded with: every character of the texts it draws, and the run-time ones.</summary>
    public int[] MainCodepoints { get; }

    /// <summary>The characters the CJK font is loaded with.</summary>
    public int[] CjkCodepoints { get; }

    /// <summary>The fonts fontconfig finds for <paramref name="texts"/>.</summary>
    public static FontSet FromSystem(IEnumerable<string> texts)
    {
        string[] all = [.. texts];
        int[] cjkUsed = CjkText.Used(all);
        var (main, cjk) = SystemFont.Find(cjkUsed);
        return new FontSet(main, cjk, all);
    }

    /// <summary>Whether <paramref name="text"/> draws in the CJK font: it has CJK characters and there is such a font.</summary>
    public bool UsesCjk(string text) => CjkPath is not null && CjkText.Contains(text);

    /// <summary>The characters of <paramref name="text"/> that its font is not loaded with (they would draw as "?").</summary>
    public IEnumerable<int> NotLoaded(string text)
    {
        int[] loaded = UsesCjk(text) ? CjkCodepoints : MainCodepoints;
        return text.EnumerateRunes().Select(r => r.Value).Where(c => c != '\n' && Array.BinarySearch(loaded, c) < 0).Distinct();
    }
}
