using System.Diagnostics;
using System.Globalization;
using Korvan.App;
using Orchard.Game;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Raylib_cs;

namespace Orchard.Bench;

/// <summary>
/// The whole process from its start to the first interactive frame (the main window up, the
/// loading screen gone), beside a minimal Raylib-cs program that opens the same window and
/// draws the same number of frames; and the peak resident memory of each (the minimal one's is
/// what the window library and the GL driver take).
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const string Size = "540x960";

    /// <summary>Options: the game's program to start (the Orchard.dll beside the bench unless given, e.g. a published build).</summary>
    public static int Run(string[] args)
    {
        if (args is ["minimal", var count])
        {
            return Minimal(int.Parse(count, CultureInfo.InvariantCulture));
        }

        string game = args.Length > 0 ? Path.GetFullPath(args[0]) : typeof(Orchard.Program).Assembly.Location;
        int frames = FramesToInteractive();
        string bench = typeof(StartupBench).Assembly.Location;
        var gameMs = new double[Runs];
        var minimalMs = new double[Runs];
        long peak = 0, minimalPeak = 0;
        for (int run = 0; run < Runs; run++)
        {
            string data = Directory.CreateTempSubdirectory("orchard-startup-").FullName;
            try
            {
                (gameMs[run], long bytes) = Time(game, ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", Size, "--data-dir", data]);
                peak = Math.Max(peak, bytes);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }

            (minimalMs[run], long minimalBytes) = Time(bench, ["startup", "minimal", frames.ToString(CultureInfo.InvariantCulture)]);
            minimalPeak = Math.Max(minimalPeak, minimalBytes);
        }

        double g = Median(gameMs), m = Median(minimalMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames_to_interactive={frames} runs={Runs} game={game} minimal_peak_mib={minimalPeak / (1024.0 * 1024.0):0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_ms={g:0} minimal_ms={m:0} ratio={g / m:0.###} peak_mib={peak / (1024.0 * 1024.0):0}"));
        return 0;
    }

    /// <summary>Frames from the start to the first one with the main window up and no loading screen, counted headless.</summary>
    private static int FramesToInteractive()
    {
        var app = OrchardApp.Create(FrameBench.Services(), new FixedStepClock(), new ScriptedInput());
        int frames = 0;
        while (!(app.Menu.MenuMain is { ActiveInHierarchy: true } && MyApp.Instance is { IsLoadingShown: false }))
        {
            app.Host.RunFrame();
            frames++;
        }

        return frames;
    }

    /// <summary>Wall time of one run of a program to its exit, and its peak resident memory as last seen.</summary>
    private static (double Ms, long PeakBytes) Time(string program, string[] args)
    {
        var start = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.ArgumentList.Add(program);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        while (!process.WaitForExit(5))
        {
            peak = Math.Max(peak, HighWaterMark(process.Id));
        }

        double ms = watch.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} ended with {process.ExitCode}");
        }

        return (ms, peak);
    }

    /// <summary>The process's peak resident set so far (VmHWM), 0 once it is gone.</summary>
    private static long HighWaterMark(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>The yardstick: the same window, the same frames, nothing drawn in them.</summary>
    private static int Minimal(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Desktop.GameWindow.WindowFlags);
        Raylib.InitWindow(540, 960, "Orchard");
        Raylib.SetTargetFPS(60);
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
