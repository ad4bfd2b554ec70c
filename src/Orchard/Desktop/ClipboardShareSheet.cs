using System.ComponentModel;
using System.Diagnostics;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Desktop;

/// <summary>
/// The desktop's share sheet: copies the text to the clipboard with the first clipboard tool
/// found on the path. <paramref name="environment"/> reads the environment (the process's own by default).
/// </summary>
internal sealed class ClipboardShareSheet(IDebugLog log, Func<string, string?>? environment = null) : IShareSheet
{
    // The tools hand the clipboard to a child of their own and exit at once; a tool still running after this is stuck.
    private const int ExitWaitMilliseconds = 2000;

    private readonly Func<string, string?> _environment = environment ?? Environment.GetEnvironmentVariable;

    private static readonly string Tag = $"{{{typeof(ClipboardShareSheet).FullName}}}";

    // Each tool, the session it needs, and the arguments that make it take the clipboard's text from its input.
    private static readonly (string Tool, string Session, string[] Arguments)[] Tools =
    [
        ("wl-copy", "WAYLAND_DISPLAY", []),
        ("xclip", "DISPLAY", ["-selection", "clipboard"]),
        ("xsel", "DISPLAY", ["--clipboard", "--input"]),
    ];

    /// <summary>Copies the subject and the text, a line each; true only when the tool exited with success.</summary>
    public bool Share(string subject, string text)
    {
        if (FindTool() is not var (path, arguments))
        {
            log.Warning($"{Tag}no clipboard tool (wl-copy, xclip or xsel) with a display session was found; sharing is not available");
            return false;
        }

        // An argument list, never a shell line; the text goes through the tool's input only.
        var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardInput = true };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            using (var input = process.StandardInput)
            {
                input.Write(subject + "\n" + text);
            }

            if (!process.WaitForExit(ExitWaitMilliseconds))
            {
                process.Kill();
                log.Error($"{Tag}{Path.GetFileName(path)} did not finish; the text was not copied");
                return false;
            }

            if (process.ExitCode != 0)
            {
                log.Error($"{Tag}{Path.GetFileName(path)} failed with exit code {process.ExitCode}; the text was not copied");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or IOException)
        {
            log.Error($"{Tag}{Path.GetFileName(path)} could not take the text ({e.GetType().Name})");
            return false;
        }
    }

    private (string Path, string[] Arguments)? FindTool()
    {
        string[] folders = (_environment("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var (tool, session, arguments) in Tools)
        {
            if (string.IsNullOrEmpty(_environment(session)))
            {
                continue;
            }

            foreach (string folder in folders)
            {
                string candidate = Path.Combine(folder, tool);
                if (File.Exists(candidate))
                {
                    return (candidate, arguments);
                }
            }
        }

        return null;
    }
}
