using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orchard.Game;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The game's X window driven from outside, as a player would: xdotool moves the system pointer
/// through the window's letter-box and presses its button.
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

    /// <summary>The window named "Orchard" of this process, or none while it is not mapped yet.</summary>
    public static XWindow? TryFind()
    {
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var (code, output) = Run("search", "--onlyvisible", "--pid", pid, "--name", "^Orchard$");
        if (code != 0 || output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is not [.., var id])
        {
            return null;
        }

        var geometry = Run("getwindowgeometry", "--shell", id).Output.Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return new XWindow(id, int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture), int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture));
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

    // The game reads the pointer once a frame, so every press and every place is held a moment.
    // Neither waits: the caller runs the frames that see them until the process has ended.

    /// <summary>Moves the pointer to a design point, presses, holds a moment and releases.</summary>
    public Process StartClick(Vector2 design) => StartXdotool(["mousemove", "--window", _id, .. Pixel(design), "mousedown", "1", "sleep", "0.12", "mouseup", "1"]);

    /// <summary>Moves the pointer to a design point without pressing.</summary>
    public Process StartMove(Vector2 design) => StartXdotool(["mousemove", "--window", _id, .. Pixel(design)]);

    /// <summary>Presses a key of the keyboard, holds it a moment and releases it; the window under the pointer gets it.</summary>
    public Process StartKey(string key) => StartXdotool(["keydown", key, "sleep", "0.12", "keyup", key]);

    /// <summary>Presses on the first design point, drags through the others a moment each, and releases.</summary>
    public Process StartDrag(IReadOnlyList<Vector2> design)
    {
        var args = new List<string> { "mousemove", "--window", _id };
        args.AddRange(Pixel(design[0]));
        args.AddRange(["mousedown", "1", "sleep", "0.12"]);
        for (int i = 1; i < design.Count; i++)
        {
            args.AddRange(["mousemove", "--window", _id, .. Pixel(design[i]), "sleep", "0.12"]);
        }

        args.AddRange(["mouseup", "1"]);
        return StartXdotool([.. args]);
    }

    /// <summary>
    /// The icon the window gives the window system (_NET_WM_ICON, read with xprop): its width,
    /// its height and its pixels as ARGB words, row by row.
    /// </summary>
    public (int Width, int Height, uint[] Argb) Icon()
    {
        var start = new ProcessStartInfo("xprop", ["-id", _id, "-notype", "-f", "_NET_WM_ICON", "32c", "=$0+", "_NET_WM_ICON"]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        using var xprop = Process.Start(start)!;
        string output = xprop.StandardOutput.ReadToEnd();
        Assert.True(xprop.WaitForExit(10_000) && xprop.ExitCode == 0, $"xprop could not read the icon: {xprop.StandardError.ReadToEnd()}");
        string[] words = output[(output.IndexOf('=', StringComparison.Ordinal) + 1)..].Split(',', StringSplitOptions.TrimEntries);
        Assert.True(words.Length > 2, $"the window has no icon: {output.Trim()}");
        uint[] values = [.. words.Select(w => uint.Parse(w, CultureInfo.InvariantCulture))];
        return ((int)values[0], (int)values[1], values[2..(2 + (int)(values[0] * values[1]))]);
    }

    private string[] Pixel(Vector2 design)
    {
        var p = _offset + design * _scale;
        return [((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture)];
    }

    private static Process StartXdotool(string[] args) => Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;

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
