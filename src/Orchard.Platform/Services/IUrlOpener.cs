using System.Diagnostics.CodeAnalysis;
using Orchard.Platform.Diagnostics;

namespace Orchard.Platform.Services;

/// <summary>Opens web links in the system's browser; anything but an absolute http or https link is refused with a log line.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the browser; false when it was refused or could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>The one rule for which links may leave the game.</summary>
public static class WebLink
{
    /// <summary>Whether <paramref name="url"/> is an absolute http or https link with a host; a refusal is logged without the link itself.</summary>
    public static bool IsOpenable(string? url, IDebugLog log, [NotNullWhen(true)] out Uri? uri)
    {
        if (HttpAddress.TryParse(url, out uri))
        {
            return true;
        }

        // Links come from the deployment's configuration, which stays out of the log.
        log.Warning($"{{{typeof(WebLink).FullName}}}refused to open a link that is not an absolute http or https address");
        return false;
    }
}

/// <summary>Opens nothing and keeps the links it accepted: the opener of tests and headless runs.</summary>
public sealed class RecordingUrlOpener(IDebugLog log) : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    /// <summary>The accepted links, oldest first.</summary>
    public IReadOnlyList<Uri> Opened => _opened;

    /// <summary>Keeps <paramref name="url"/> when the rule accepts it.</summary>
    public bool Open(string url)
    {
        if (!WebLink.IsOpenable(url, log, out var uri))
        {
            return false;
        }

        _opened.Add(uri);
        return true;
    }
}
