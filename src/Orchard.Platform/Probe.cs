/*
 * Writes labelled marks to standard error, each with the milliseconds elapsed since the process
 * started.
 */
namespace Orchard.Platform;
#pragma warning disable RS0030
public static class Probe
{
    private static readonly DateTime Start = System.Diagnostics.Process.GetCurrentProcess().StartTime;
    public static void Mark(string what) => Console.Error.WriteLine($"PROBE {(DateTime.Now - Start).TotalMilliseconds:0.0} {what}");
}
