/*
 * Puts a shell script named `xclip` in a temporary folder and shares through
 * `ClipboardShareSheet`, which sees only the environment the test hands it. The script records its
 * arguments and input in files, then exits with a chosen code. The tests compare those files, the
 * returned value and the log.
 */
using Orchard.Platform.Diagnostics;

namespace Orchard.Desktop.Tests;

/// <summary>Sharing through a stand-in clipboard tool on the path: the game may only say "copied" when the tool says so.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ClipboardShareTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-share-tests", Guid.NewGuid().ToString("N"));

    public ClipboardShareTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void A_share_counts_as_copied_only_when_the_clipboard_tool_exits_with_success(int exitCode, bool copied)
    {
        string received = Path.Combine(_folder, "clipboard.txt");
        string tool = Path.Combine(_folder, "xclip");
        // The arguments go to a separate `.args` file, and `cat` reads standard input to its end
        // before the script exits with the case's code.
        File.WriteAllText(tool, $"#!/bin/sh\necho \"$@\" > '{received}.args'\ncat > '{received}'\nexit {exitCode}\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new MemoryDebugLog();
        var environment = new Dictionary<string, string> { ["PATH"] = _folder, ["DISPLAY"] = ":0" };
        // Names outside the dictionary read as null, so the machine's real variables don't affect
        // the result.
        var sheet = new ClipboardShareSheet(log, name => environment.GetValueOrDefault(name));

        Assert.Equal(copied, sheet.Share("Orchard", "Link fruit \n https://example.org/app"));

        Assert.Equal("Orchard\nLink fruit \n https://example.org/app", File.ReadAllText(received));
        // The line break at the end comes from the script's `echo`; the shared text above must
        // arrive without one added.
        Assert.Equal("-selection clipboard\n", File.ReadAllText(received + ".args"));
        Assert.Equal(copied, !log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains($"exit code {exitCode}", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_tool_or_a_display_session_nothing_is_copied()
    {
        File.WriteAllText(Path.Combine(_folder, "xclip"), "#!/bin/sh\nexit 0\n");
        var log = new MemoryDebugLog();

        // Only PATH has a value, so DISPLAY reads as null although a file named `xclip` lies in
        // the folder.
        Assert.False(new ClipboardShareSheet(log, name => name == "PATH" ? _folder : null).Share("Orchard", "text"));
        Assert.Contains(log.Lines, l => l.Message.Contains("sharing is not available", StringComparison.Ordinal));
    }
}
