using System.Runtime.InteropServices;

namespace Orchard.Desktop;

/// <summary>
/// Whether a window can open: the window library crashes the process when it finds no X
/// display, so the program asks the display itself first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can open, or none when the display answers.</summary>
    public static string? Problem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }

        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0)
            {
                return $"cannot connect to the display {display}";
            }

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11) is not installed";
        }
    }

    /// <summary>The one line the program says when it cannot open its window.</summary>
    public static string Message(string problem) => $"Orchard: no display: {problem}; use --headless for a run without a window";

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
