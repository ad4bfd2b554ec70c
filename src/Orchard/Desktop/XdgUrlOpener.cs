using System.ComponentModel;
using System.Diagnostics;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;

namespace Orchard.Desktop;

/// <summary>Opens checked web links with xdg-open, the desktop's own choice of browser.</summary>
internal sealed class XdgUrlOpener(IDebugLog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebLink.IsOpenable(url, log, out var uri))
        {
            return false;
        }

        // An argument list, never a shell line: the link cannot become a command.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            log.Error($"{{{typeof(XdgUrlOpener).FullName}}}xdg-open could not be started ({e.Message})");
            return false;
        }
    }
}
