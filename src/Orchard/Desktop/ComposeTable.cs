using System.Runtime.InteropServices;

namespace Orchard.Desktop;

/// <summary>
/// The X input method's compose sequences (dead keys, the Compose key). For a UTF-8 locale the
/// window library reads them from a half-megabyte file, twice, each time it starts: about
/// 20 ms of the game's start. The game reads keys, never typed text, so it does without them,
/// unless the player named a file of their own.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>Leaves the table empty for the windows this process opens; call before any thread of the program's own starts.</summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetEnvironment("XCOMPOSEFILE", "/dev/null", overwrite: 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: the window library then reads the table as before.
        }
    }

    // The C library's own environment, which the window library reads; the runtime's copy is another.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
