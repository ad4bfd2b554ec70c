/*
 * Puts the level in front of each message, as in "[Warning] text", and passes it to the writer
 * given at construction, which stays the caller's to dispose.
 */
namespace Orchard.Platform.Diagnostics;

/// <summary>Writes log lines to a text writer (standard error on the desktop).</summary>
public sealed class TextDebugLog(TextWriter writer) : IDebugLog
{
    /// <summary>
    /// Starts false, so lines are dropped until a caller sets it.
    /// </summary>
    public bool Enabled { get; set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    private void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        writer.WriteLine($"[{level}] {message}");
        // Without this, a buffering writer could still hold the last lines when the process dies.
        writer.Flush();
    }
}
