using System.Text;

namespace Orchard.Platform.Diagnostics;

/// <summary>Text that came over the network, made fit for a log line or an analytics value.</summary>
public static class NetworkText
{
    /// <summary>Longest text shown, the cut mark included.</summary>
    public const int MaxShownLength = 200;

    /// <summary>What stands in for a secret.</summary>
    public const string Redacted = "***";

    private const string CutMark = "…";

    /// <summary>
    /// <paramref name="text"/> with <paramref name="secret"/> (also URL-escaped) replaced by
    /// <see cref="Redacted"/>, control characters escaped, and cut to <see cref="MaxShownLength"/> characters.
    /// </summary>
    public static string Shown(string text, string? secret = null)
    {
        if (!string.IsNullOrEmpty(secret))
        {
            text = text.Replace(secret, Redacted, StringComparison.Ordinal)
                .Replace(Uri.EscapeDataString(secret), Redacted, StringComparison.Ordinal);
        }

        var shown = new StringBuilder(text.Length);
        int cut = 0;
        for (int i = 0; i < text.Length; i++)
        {
            AppendEscaped(shown, text[i]);
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(text[++i]);
            }

            if (shown.Length <= MaxShownLength - CutMark.Length)
            {
                cut = shown.Length;
            }
        }

        return shown.Length <= MaxShownLength ? shown.ToString() : shown.ToString(0, cut) + CutMark;
    }

    private static void AppendEscaped(StringBuilder shown, char c)
    {
        string? escaped = c switch
        {
            '\r' => "\\r",
            '\n' => "\\n",
            '\t' => "\\t",
            '\\' => "\\\\",
            _ when char.IsControl(c) => $"\\u{(int)c:x4}",
            _ => null,
        };
        if (escaped is null)
        {
            shown.Append(c);
        }
        else
        {
            shown.Append(escaped);
        }
    }
}
