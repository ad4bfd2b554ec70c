using System.Diagnostics;

namespace Orchard.Platform.Text;

/// <summary>
/// Finds the game's fonts on the system through fontconfig: a rounded face when installed,
/// else any bold sans, and a face for Chinese texts. The questions go to fontconfig at once,
/// each in a process of its own, and the answers are read in order: asked one after the
/// other they took most of the game's start.
/// </summary>
public static class SystemFont
{
    private static readonly string[] Patterns = ["Comfortaa:bold", "Quicksand:bold", "sans:bold"];

    /// <summary>
    /// The main font's file, or none when fontconfig has no font; and with characters in
    /// <paramref name="cjkUsed"/>, a font for Chinese texts: one with every one of them (their
    /// Latin letters too) when there is one, else one with at least the CJK characters, else none.
    /// </summary>
    public static (string? Main, string? Cjk) Find(int[] cjkUsed)
    {
        var main = Patterns.Select(pattern => (Pattern: pattern, Question: Match(pattern))).ToArray();
        var cjk = cjkUsed.Length > 0 ? Covering(cjkUsed) : ((Question Candidates, Question Best)?)null;
        // Every answer is read, so that no process is left waiting to be heard.
        var mainAnswers = main.Select(m => (m.Pattern, File: m.Question.Answer())).ToArray();
        string? cjkFile = cjk is { } asked ? CoveringFile(asked) ?? CoveringFile(Covering(CjkText.CjkOnly(cjkUsed))) : null;
        return (mainAnswers.FirstOrDefault(m => IsMain(m.Pattern, m.File)).File, cjkFile);
    }

    private static bool IsMain(string pattern, string? file) =>
        file is not null && File.Exists(file) && (pattern.StartsWith("sans", StringComparison.Ordinal) || Path.GetFileName(file).StartsWith(pattern.Split(':')[0], StringComparison.OrdinalIgnoreCase));

    private static (Question Candidates, Question Best) Covering(int[] codepoints)
    {
        string covering = ":charset=" + string.Join(' ', codepoints.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        // fontconfig puts coverage before language, yet still answers its best font when none
        // covers the characters; the list of covering fonts tells which answers hold.
        return (Question.Ask("fc-list", "-f", "%{file}\n", covering), Match(":lang=zh-cn" + covering));
    }

    private static string? CoveringFile((Question Candidates, Question Best) asked)
    {
        string[] candidates = asked.Candidates.Answer()?.Split('\n', StringSplitOptions.RemoveEmptyEntries) ?? [];
        string? best = asked.Best.Answer();
        string? file = best is not null && candidates.Contains(best) ? best : candidates.Order(StringComparer.Ordinal).FirstOrDefault();
        return file is not null && File.Exists(file) ? file : null;
    }

    private static Question Match(string pattern) => Question.Ask("fc-match", "-f", "%{file}", pattern);

    /// <summary>One fontconfig program, running; its answer is what it printed.</summary>
    private sealed class Question(Process? process)
    {
        public static Question Ask(string program, params string[] arguments)
        {
            try
            {
                var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string argument in arguments)
                {
                    start.ArgumentList.Add(argument);
                }

                return new Question(Process.Start(start));
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return new Question(null);
            }
        }

        /// <summary>What the program printed, once it ended; none when it printed nothing or did not start.</summary>
        public string? Answer()
        {
            if (process is null)
            {
                return null;
            }

            using (process)
            {
                string output = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                return output.Length > 0 ? output : null;
            }
        }
    }
}
