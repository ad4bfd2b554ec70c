/*
 * Checks what a player receives, working from outside the code: the packaging files, the install
 * and uninstall scripts, and the archive the release script builds. Each test works in its own
 * temporary folder, and Run starts the validators, scripts and programs as child processes. The
 * tests then judge exit codes, printed text and the files left on disk. The archive test goes
 * furthest: it builds, unpacks and starts the game in an environment from WithoutSdk, so that an
 * installed dotnet cannot help it along.
 */
using System.Diagnostics;
using SkiaSharp;
using Xunit.Abstractions;
using static Orchard.Desktop.Tests.WindowPictures;

namespace Orchard.Desktop.Tests;

/// <summary>The release archive, the desktop entry, the metainfo and the user install.</summary>
public sealed class ReleaseTests : IDisposable
{
    private const string Id = "com.korvan.Orchard";
    private static readonly string Packaging = Path.Combine(Repository.Root, "packaging");
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder that no
    /// other case writes to.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-release-tests", Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ReleaseTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Deleting recursively removes the symbolic links that WithoutSdk made, not the files they
    /// point to.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("desktop-file-validate", Id + ".desktop")]
    [InlineData("appstreamcli", Id + ".metainfo.xml")]
    public void The_desktop_files_pass_the_freedesktop_validators(string validator, string file)
    {
        string path = Path.Combine(_folder, file);
        // The placeholders are filled in first, because the validators need a real version and
        // date to judge. The packaging file itself stays untouched; only the copy is changed.
        File.WriteAllText(path, File.ReadAllText(Path.Combine(Packaging, file)).Replace("@VERSION@", "1.2.3").Replace("@DATE@", "2026-12-24"));
        // appstreamcli takes a subcommand, and --no-net keeps its verdict from depending on the
        // network. The other validator takes just the path.
        string[] args = validator == "appstreamcli" ? ["validate", "--no-net", path] : [path];
        var (code, output) = Run(validator, args);
        Assert.True(code == 0, $"{validator} {file}: {output}");
    }

    [Fact]
    public void The_menu_entry_speaks_six_languages_and_files_the_game_under_logic_games()
    {
        var lines = File.ReadAllLines(Path.Combine(Packaging, Id + ".desktop"));
        foreach (string key in new[] { "Comment", "Comment[ru]", "Comment[fr]", "Comment[de]", "Comment[es]", "Comment[zh_CN]" })
        {
            // The equals sign right after the key keeps "Comment" from matching "Comment[ru]". It
            // takes one character, so the length test asks for at least 10 characters of text: for
            // "Comment" a line of 18 or more.
            Assert.Contains(lines, l => l.StartsWith(key + "=", StringComparison.Ordinal) && l.Length > key.Length + 10);
        }

        Assert.Contains("Categories=Game;LogicGame;", lines);
        Assert.Contains($"Icon={Id}", lines);
    }

    [Fact]
    public void Install_puts_the_game_under_the_home_folder_and_uninstall_takes_it_out_again()
    {
        // A home with a space and a dollar sign: the entry's Exec must quote and escape them.
        string home = Path.Combine(_folder, "home of $player");
        string build = Path.Combine(_folder, "orchard");
        Directory.CreateDirectory(Path.Combine(build, "share", "applications"));
        Directory.CreateDirectory(Path.Combine(build, "share", "metainfo"));
        Directory.CreateDirectory(Path.Combine(build, "share", "icons", "hicolor", "16x16", "apps"));
        // A stub stands in for the game, so the test needs no build, and the word it prints shows
        // later that the launcher reached this very file.
        File.WriteAllText(Path.Combine(build, "Orchard"), "#!/bin/sh\necho played\n");
        // WriteAllText does not set the execute bit.
        Assert.Equal(0, Run("chmod", ["+x", Path.Combine(build, "Orchard")]).Code);
        File.WriteAllText(Path.Combine(build, "Orchard.dll"), "");
        File.Copy(Path.Combine(Packaging, Id + ".desktop"), Path.Combine(build, "share", "applications", Id + ".desktop"));
        File.Copy(Path.Combine(Packaging, Id + ".metainfo.xml"), Path.Combine(build, "share", "metainfo", Id + ".metainfo.xml"));
        File.WriteAllBytes(Path.Combine(build, "share", "icons", "hicolor", "16x16", "apps", Id + ".png"), [1]);
        // A null value takes the variable out of the child's environment, so an XDG_DATA_HOME from
        // the developer's session cannot lead the scripts away from the test's home.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        string data = Path.Combine(home, ".local", "share");
        // Stands for saved progress from earlier play; the last assertion checks that uninstalling
        // leaves it alone.
        Directory.CreateDirectory(Path.Combine(data, "orchard"));

        Assert.Equal(0, Run("sh", [Path.Combine(Packaging, "install.sh")], env, copyTo: build).Code);
        string entry = Path.Combine(data, "applications", Id + ".desktop");
        string program = Path.Combine(home, ".local", "lib", "orchard", "Orchard");
        Assert.True(File.Exists(program));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "orchard", "share")));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", Id + ".metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "16x16", "apps", Id + ".png")));
        // The C# literal is two backslashes and a dollar, so the line must hold "home of
        // \\$player". A desktop entry is unescaped twice, once as a string and once as a quoted
        // argument, and only then is a plain dollar left.
        Assert.Contains($"Exec=\"{program.Replace("$", "\\\\$")}\"", File.ReadAllLines(entry));
        Assert.Equal(0, Run("desktop-file-validate", [entry]).Code);
        // The environment is not passed here, so the launcher has to find the program without HOME
        // pointing at the test's home.
        Assert.Equal("played", Run(Path.Combine(home, ".local", "bin", "orchard"), []).Output.Trim());

        Assert.Equal(0, Run("sh", [Path.Combine(Packaging, "uninstall.sh")], env).Code);
        Assert.False(File.Exists(entry));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "orchard")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "orchard")));
        // Only pictures count: emptied icon folders may stay. The icons folder itself has to,
        // since GetFiles throws when it is missing.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Path.Combine(data, "orchard")), "the player's progress is kept");
    }

    [Fact]
    public void The_linux_archive_plays_without_the_sdk()
    {
        string dist = Path.Combine(_folder, "dist");
        var (code, output) = Run(Path.Combine(Repository.Root, "release"), ["linux-x64"], new() { ["RELEASE_OUT"] = dist });
        Assert.True(code == 0, output);
        // Trimmed because the one string must match the archive's name, the folder inside it and
        // what the program prints.
        string version = File.ReadAllText(Path.Combine(Repository.Root, "VERSION")).Trim();
        string archive = Path.Combine(dist, $"orchard-{version}-linux-x64.tar.gz");
        _output.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1e6:F1} MB");
        string unpacked = Path.Combine(_folder, "unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", unpacked]).Code);
        string program = Path.Combine(unpacked, $"orchard-{version}-linux-x64", "Orchard");

        var noSdk = WithoutSdk();
        // Proves that dotnet is really out of reach before the runs below are taken as evidence.
        // It goes through sh because "command" is a shell builtin.
        Assert.NotEqual(0, Run("sh", ["-c", "command -v dotnet"], noSdk).Code);
        string data = Path.Combine(_folder, "data");
        // Run joins standard error to the output, so this also requires the program to print
        // nothing else there.
        Assert.Equal($"Orchard {version}", Run(program, ["--version"], noSdk).Output.Trim());
        var headless = Run(program, ["--headless", "--frames", "600", "--data-dir", data], noSdk);
        Assert.True(headless.Code == 0, headless.Output);
        string shot = Path.Combine(_folder, "shot.png");
        // BoardArea is measured in a 540 × 960 window, so this size and that rectangle have to
        // change together.
        var window = Run(program, ["--level", "3", "--frames", "120", "--size", "540x960", "--screenshot", shot, "--data-dir", data], noSdk);
        Assert.True(window.Code == 0, window.Output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.True(DistinctColours(bitmap, BoardArea) > 200, "the release build drew an empty board");
    }

    /// <summary>The environment with every PATH folder that holds dotnet replaced by a copy of links without it.</summary>
    private Dictionary<string, string?> WithoutSdk()
    {
        var folders = new List<string>();
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            // A folder without dotnet, or one that does not exist, keeps its place as it is.
            if (!File.Exists(Path.Combine(dir, "dotnet")))
            {
                folders.Add(dir);
                continue;
            }

            // Each pass adds exactly one folder, so the count is a name not used before: if the
            // third entry holds dotnet, its copy is "path/2".
            string shadow = Path.Combine(_folder, "path", folders.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(shadow);
            // The folder cannot simply be dropped, since one such as /usr/bin may also hold tools
            // the child needs.
            foreach (string file in Directory.EnumerateFileSystemEntries(dir).Where(f => Path.GetFileName(f) != "dotnet"))
            {
                File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(file)), file);
            }

            folders.Add(shadow);
        }

        // Joined in the old order, so lookups find the same tools as before. The nulls remove
        // variables that could lead a child back to the SDK by a way other than PATH.
        return new() { ["PATH"] = string.Join(':', folders), ["DOTNET_ROOT"] = null, ["DOTNET_HOST_PATH"] = null, ["MSBuildExtensionsPath"] = null, ["MSBuildSDKsPath"] = null };
    }

    /// <summary>
    /// Starts the program, waits for it and returns its exit code with the end of its output. A
    /// null env means the child inherits this process's environment unchanged; with copyTo, args[0]
    /// must be the script's path.
    /// </summary>
    private (int Code, string Output) Run(string program, string[] args, Dictionary<string, string?>? env = null, string? copyTo = null)
    {
        // A script run from a copy next to the build it installs, as in the unpacked archive.
        if (copyTo is not null)
        {
            string copy = Path.Combine(copyTo, Path.GetFileName(args[0]));
            File.Copy(args[0], copy, overwrite: true);
            args = [copy, .. args[1..]];
        }

        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in env ?? [])
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained at once: if standard error were read only after standard output
        // ended, a child filling it would block and neither side would go on.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string all = output + error.Result;
        _output.WriteLine($"$ {program} {string.Join(' ', args)} -> {process.ExitCode}");
        // The tail is kept because failures usually show at the end: of 5000 characters the last
        // 4000 remain. Standard error comes after all of standard output, so it is the last to be
        // cut.
        return (process.ExitCode, all.Length > 4000 ? all[^4000..] : all);
    }
}
