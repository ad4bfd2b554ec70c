/*
 * Checks how command lines are parsed, and which exit codes and texts `Program.Main` gives for
 * them. Apart from the parsing test, the game runs inside the test process, so its exit code is a
 * plain return value. Its output is caught by swapping the process-wide console writers, which are
 * put back in `finally`; tests running in parallel would mix their output.
 */
namespace Orchard.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's value starts with a dash and must still be taken as a number, not as the next
        // option.
        var options = CommandLine.Parse(["--data-dir", "/tmp/x", "--headless", "--frames", "12", "--seed", "-4", "--level", "3", "--log", "--debug-keys", "--fullscreen", "--size", "540x960"]);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.True(options.Headless);
        Assert.Equal(12, options.Frames);
        Assert.Equal(-4, options.Seed);
        Assert.Equal(3, options.Level);
        Assert.True(options.Log);
        Assert.True(options.DebugKeys);
        Assert.True(options.Fullscreen);
        Assert.Equal((540, 960), options.Size);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--level", "-1")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void A_bad_option_exits_with_code_2_and_the_usage(params string[] args)
    {
        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(saved);
        }

        var lines = error.ToString().Split('\n');
        Assert.StartsWith("Orchard: ", lines[0]);
        Assert.Contains("usage: Orchard", error.ToString());
    }

    [Theory]
    [InlineData("2", 0)]
    [InlineData("600", 2)]
    public void A_headless_run_plays_the_level_asked_for_or_refuses_one_that_does_not_exist(string level, int code)
    {
        // The folder is only named here, not created: the run has to make it, or the delete in
        // `finally` would throw.
        string folder = Path.Combine(Path.GetTempPath(), "orchard-cli-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(code, Program.Main(["--headless", "--level", level, "--frames", "90", "--data-dir", folder]));
            // Holds for level 600 too, so the level file is written even when the run then refuses
            // the level with code 2.
            Assert.True(File.Exists(Path.Combine(folder, "DataFile", "MapData.dat")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    public void Help_and_version_print_and_exit_0(string option)
    {
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main([option]));
        }
        finally
        {
            Console.SetOut(saved);
        }

        // The version comes from the one file the release script reads too.
        string expected = option == "--help" ? "--screenshot FILE" : $"Orchard {File.ReadAllText(Path.Combine(Repository.Root, "VERSION")).Trim()}\n";
        // A part is enough, since the help prints much more than this one option.
        Assert.Contains(expected, output.ToString());
    }
}
