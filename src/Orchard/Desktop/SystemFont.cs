/*
 * Asks fontconfig's fc-match for each pattern in order of preference and returns the first
 * existing file that passes the name check, or null when none does.
 */
using System.Diagnostics;

namespace Orchard.Desktop;

/// <summary>Finds the game's font on the system through fontconfig: a rounded face when installed, else any bold sans.</summary>
internal static class SystemFont
{
    private static readonly string[] Patterns = ["Comfortaa:bold", "Quicksand:bold", "sans:bold"];

    public static string? Find()
    {
        foreach (string pattern in Patterns)
        {
            string? file = Match(pattern);
            // fc-match answers with its nearest font even when the family is not installed, so the
            // file name must begin with the family: for "Comfortaa:bold", Comfortaa-Bold.ttf
            // passes and DejaVuSans-Bold.ttf does not. The sans pattern takes whichever file comes
            // back.
            if (file is not null && File.Exists(file) && (pattern.StartsWith("sans", StringComparison.Ordinal) || Path.GetFileName(file).StartsWith(pattern.Split(':')[0], StringComparison.OrdinalIgnoreCase)))
            {
                return file;
            }
        }

        return null;
    }

    private static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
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
            // Thrown when fc-match cannot be started, as when it is not installed; this counts as
            // no match.
            return null;
        }
    }
}
