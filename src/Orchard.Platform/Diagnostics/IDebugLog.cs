namespace Orchard.Platform.Diagnostics;

/// <summary>
/// The debug log: four levels. Lines are dropped while <see cref="Enabled"/> is false
/// (release builds without <c>--log</c>).
/// </summary>
public interface IDebugLog
{
    /// <summary>Whether lines are written at all.</summary>
    bool Enabled { get; set; }

    void Info(string message);

    void Warning(string message);

    void Error(string message);

    void Exception(Exception exception);
}

/// <summary>Severity of one log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
