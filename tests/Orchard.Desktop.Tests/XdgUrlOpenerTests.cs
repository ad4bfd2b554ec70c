/*
 * Gives the desktop link opener strings that are not web links and checks that it turns each one
 * down.
 */
using Orchard.Desktop;
using Orchard.Platform.Diagnostics;

namespace Orchard.Desktop.Tests;

public class XdgUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("")]
    public void The_desktop_opener_hands_nothing_but_web_links_to_the_browser(string url)
    {
        var log = new MemoryDebugLog();
        Assert.False(new XdgUrlOpener(log).Open(url));
        // Assert.Single fails on none and on two, so a refusal has to log exactly one line.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("{Orchard.Platform.Services.WebLink}", line.Message, StringComparison.Ordinal);
    }
}
