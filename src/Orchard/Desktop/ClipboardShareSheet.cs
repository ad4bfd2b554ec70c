using System.ComponentModel;
using System.Diagnostics;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Desktop;

/// <summary>The desktop's share sheet: copies the text to the clipboard with the first clipboard tool found on the path.</summary>
internal sealed class ClipboardShareSheet(IDebugLog log) : IShareSheet
{
    private static readonly string Tag = $"{{{typeof(ClipboardShareSheet).FullName}}}";

    // Each tool, the session it needs, and the arguments that make it take the clipboard's text from its input.
    private static readonly (string Tool, string Session, string[] Arguments)[] Tools =
    [
        ("wl-copy", "WAYLAND_DISPLAY", []),
        ("xclip", "DISPLAY", ["-selection", "clipboard"]),
        ("xsel", "DISPLAY", ["--clipboard", "--input"]),
    ];

    /// <summary>Copies the subject and the text, a line each; false when no tool is there or it fails.</summary>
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

            return true;
        }
        catch (Exception e) when (e is Win32Exception or IOException)
        {
            log.Error($"{Tag}{Path.GetFileName(path)} could not take the text ({e.GetType().Name})");
            return false;
        }
    }

    private static (string Path, string[] Arguments)? FindTool()
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var (tool, session, arguments) in Tools)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(session)))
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
