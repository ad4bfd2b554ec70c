namespace Orchard.Platform.Diagnostics;

/// <summary>Keeps log lines in memory: the log of tests and of headless checks.</summary>
public sealed class MemoryDebugLog : IDebugLog
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public bool Enabled { get; set; } = true;

    /// <summary>The lines written so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Info(string message) => Add(LogLevel.Info, message);

    public void Warning(string message) => Add(LogLevel.Warning, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    public void Exception(Exception exception) => Add(LogLevel.Exception, exception.ToString());

    /// <summary>Whether any line equals <paramref name="message"/>.</summary>
    public bool Contains(string message) => _lines.Exists(l => l.Message == message);

    private void Add(LogLevel level, string message)
    {
        if (Enabled)
        {
            _lines.Add((level, message));
        }
    }
}
