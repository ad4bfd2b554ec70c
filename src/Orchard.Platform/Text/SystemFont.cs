using System.Diagnostics;

namespace Orchard.Platform.Text;

/// <summary>
/// Finds the game's fonts on the system through fontconfig: a rounded face when installed,
/// else any bold sans, and a face for Chinese texts.
/// </summary>
public static class SystemFont
{
    private static readonly string[] Patterns = ["Comfortaa:bold", "Quicksand:bold", "sans:bold"];

    /// <summary>The main font's file, or none when fontconfig has no font.</summary>
    public static string? Find()
    {
        foreach (string pattern in Patterns)
        {
            string? file = Match(pattern);
            if (file is not null && File.Exists(file) && (pattern.StartsWith("sans", StringComparison.Ordinal) || Path.GetFileName(file).StartsWith(pattern.Split(':')[0], StringComparison.OrdinalIgnoreCase)))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>
    /// A font for Chinese texts: one with every character of <paramref name="used"/> (their
    /// Latin letters too) when there is one, else one with at least the CJK characters, else none.
    /// </summary>
    public static string? FindCjk(int[] used) => Covering(used) ?? Covering(CjkText.CjkOnly(used));

    private static string? Covering(int[] codepoints)
    {
        string covering = ":charset=" + string.Join(' ', codepoints.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        // fontconfig puts coverage before language, yet still answers its best font when none
        // covers the characters; the list of covering fonts tells which answers hold.
        string[] candidates = Run("fc-list", "-f", "%{file}\n", covering)?.Split('\n', StringSplitOptions.RemoveEmptyEntries) ?? [];
        string? best = Match(":lang=zh-cn" + covering);
        string? file = best is not null && candidates.Contains(best) ? best : candidates.Order(StringComparer.Ordinal).FirstOrDefault();
        return file is not null && File.Exists(file) ? file : null;
    }

    private static string? Match(string pattern) => Run("fc-match", "-f", "%{file}", pattern);

    private static string? Run(string program, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
