using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Rendering;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The game's X window driven from outside, as a player would: xdotool moves the real pointer
/// and presses its button, ImageMagick reads what the window shows.
/// </summary>
internal sealed class XWindow
{
    private readonly string _id;
    private readonly float _scale;
    private readonly Vector2 _offset;

    private XWindow(string id, int width, int height)
    {
        _id = id;
        // The same letter-boxing as the game's own: one scale, centred.
        _scale = MathF.Min(width / OrchardApp.DesignSize.X, height / OrchardApp.DesignSize.Y);
        _offset = new Vector2((width - OrchardApp.DesignSize.X * _scale) / 2f, (height - OrchardApp.DesignSize.Y * _scale) / 2f);
    }

    /// <summary>The window named "Orchard" of this process, once it is mapped.</summary>
    public static XWindow Find(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run("search", "--onlyvisible", "--pid", pid, "--name", "^Orchard$");
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [.., var id])
            {
                var geometry = Run("getwindowgeometry", "--shell", id).Output.Split('\n')
                    .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
                return new XWindow(id, int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture), int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture));
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException("the game's window did not appear");
    }

    /// <summary>Whether xdotool can be run at all.</summary>
    public static bool Available()
    {
        try
        {
            return Run("version").Code == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // The game reads the pointer and keys once a frame, so every press is held for a few frames.

    /// <summary>Moves the pointer to a design point, presses, holds a moment and releases.</summary>
    public void Click(Vector2 design) => Xdotool(["mousemove", "--window", _id, .. Pixel(design), "mousedown", "1", "sleep", "0.12", "mouseup", "1"]);

    /// <summary>The same click without waiting for it: the caller runs the frames that see it.</summary>
    public Process StartClick(Vector2 design) =>
        Process.Start(new ProcessStartInfo("xdotool", ["mousemove", "--window", _id, .. Pixel(design), "mousedown", "1", "sleep", "0.12", "mouseup", "1"]) { UseShellExecute = false })!;

    /// <summary>Presses on the first design point, drags through the others a few frames each, and releases.</summary>
    public void Drag(IReadOnlyList<Vector2> design)
    {
        var args = new List<string> { "mousemove", "--window", _id };
        args.AddRange(Pixel(design[0]));
        args.AddRange(["mousedown", "1", "sleep", "0.12"]);
        for (int i = 1; i < design.Count; i++)
        {
            args.AddRange(["mousemove", "--window", _id, .. Pixel(design[i]), "sleep", "0.12"]);
        }

        args.AddRange(["mouseup", "1"]);
        Xdotool([.. args]);
    }

    /// <summary>Presses a key through the X test extension, holds it a moment and releases it; the window under the pointer gets it.</summary>
    public void Key(string key) => Xdotool(["keydown", key, "sleep", "0.12", "keyup", key]);

    /// <summary>Saves what the window shows as a PNG.</summary>
    public void Screenshot(string path)
    {
        using var import = Process.Start(new ProcessStartInfo("import", ["-window", _id, path]) { UseShellExecute = false })!;
        Assert.True(import.WaitForExit(10_000) && import.ExitCode == 0, $"import could not save {path}");
    }

    private string[] Pixel(Vector2 design)
    {
        var p = _offset + design * _scale;
        return [((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture)];
    }

    private static void Xdotool(string[] args)
    {
        var (code, output) = Run(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            return (-1, "timed out");
        }

        return (process.ExitCode, output.Trim());
    }
}
