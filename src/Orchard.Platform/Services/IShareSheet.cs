namespace Orchard.Platform.Services;

/// <summary>Hands a text to whatever the platform shares with; on the desktop that is the clipboard.</summary>
public interface IShareSheet
{
    /// <summary>Shares <paramref name="text"/> under <paramref name="subject"/>; false when sharing is not available.</summary>
    bool Share(string subject, string text);
}

/// <summary>Shares nothing and keeps what it was given: the share sheet of tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<(string Subject, string Text)> _shared = [];

    /// <summary>Whether a share succeeds.</summary>
    public bool Available { get; set; } = true;

    /// <summary>The texts shared while available, oldest first.</summary>
    public IReadOnlyList<(string Subject, string Text)> Shared => _shared;

    /// <summary>Keeps the text when available.</summary>
    public bool Share(string subject, string text)
    {
        if (Available)
        {
            _shared.Add((subject, text));
        }

        return Available;
    }
}
