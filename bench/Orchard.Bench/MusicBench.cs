using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvan.App;
using Orchard.Desktop;
using Orchard.Game;
using Orchard.Game.Audio.Synth;
using Orchard.Game.SceneData;
using Orchard.Platform.Media;
using Orchard.Platform.Text;

namespace Orchard.Bench;

/// <summary>
/// Gaps in the music as a player hears them: the game's own window and audio path play into
/// ALSA's file plugin, whose output is a pipe that this bench drains at 44.1 kHz in real time,
/// like a sound card. It plays the menus, the first level start, big releases and a level to
/// its end, then looks for runs of silence over 20 ms while a track plays (effects are muted,
/// so the mix is the music alone). <c>plant=MS</c> sleeps that long in one level frame;
/// <c>plant=gc</c> runs a full blocking, compacting collection there instead, which stops every thread.
/// </summary>
internal static class MusicBench
{
    private const int Rate = 44100;
    private const int GapFrames = Rate * 20 / 1000;
    private const int Releases = 4;

    public static int Run(string[] args)
    {
        string plant = args.Where(a => a.StartsWith("plant=", StringComparison.Ordinal)).Select(a => a[6..]).DefaultIfEmpty("").First();
        string folder = Path.Combine(Path.GetTempPath(), "orchard-music-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var sink = PacedSink.Start(folder);
        JitWarmUp.Start();
        var services = FrameBench.Services();
        services.Settings.SetFloat("SoundVolume", 0f);
        var sounds = new SoundSet();
        using var window = GameWindow.Open(CommandLine.Parse(["--size", "540x960"]), services, sounds, Task.Run(() => FontSet.FromSystem(Terms.AllTexts)))
            ?? throw new InvalidOperationException("no window could be opened");
        Console.WriteLine($"audio_device_ready={Raylib_cs.Raylib.IsAudioDeviceReady()}");
        var play = new Player(window, sink);
        var opened = Stopwatch.StartNew();
        play.Until(() => window.App.Menu.MenuMain is { ActiveInHierarchy: true } && MyApp.Instance is { IsLoadingShown: false }, "the main window", 60 * 60);
        double shownS = opened.Elapsed.TotalSeconds;
        long shownPeak = PeakMib();
        long shownAllocated = GC.GetTotalAllocatedBytes();
        double startWorst = play.WorstFrameMs;
        play.WorstFrameMs = 0;
        int shownFrames = play.Frames;
        play.Until(() => sink.HeardMusic, "the music", 60 * 60);
        Console.WriteLine(Invariant($"main_window_s={shownS:0.00} peak_mib_at_main_window={shownPeak} worst_frame_ms_to_main_window={startWorst:0.0} music_heard_s={opened.Elapsed.TotalSeconds:0.00} synth_worst_frame_ms={play.WorstFrameMs:0.0} synth_frames={play.Frames - shownFrames} peak_mib_after_synth={PeakMib()} synth_allocated_mib={(GC.GetTotalAllocatedBytes() - shownAllocated) >> 20} heap_mib={GC.GetGCMemoryInfo().HeapSizeBytes >> 20}"));
        play.WorstFrameMs = 0;
        long start = sink.Frames;
        play.Seconds(2);
        Console.WriteLine(Invariant($"menu_worst_frame_ms={play.WorstFrameMs:0.0}"));
        play.Click(window.App.Menu.MenuMain!, "Play");
        play.Seconds(2);
        var first = GodScript.MapsInMenu[0].GameObject.Transform.Position;
        play.Click(new Vector2(OrchardApp.DesignSize.X / 2f + first.X, OrchardApp.DesignSize.Y / 2f - first.Y));
        play.Until(() => window.App.Menu.Game.ActiveInHierarchy, "the first level", 600);
        play.Seconds(3);
        for (int i = 0; i < Releases; i++)
        {
            FrameBench.BenchRun.PaintCascade(window.App.Level);
            FrameBench.BenchRun.Swipe(window.Host, window.Script, FrameBench.CascadeChain, window.RunFrame);
            window.Script.Release();
            play.Seconds(2);
        }

        string planted = Plant(plant);
        play.Seconds(2);

        // The music stops with the level: the search ends at the frame before.
        long end = play.UntilLevelEnds();
        play.Seconds(1);
        var capture = sink.Stop();
        var (gaps, worst) = Gaps(capture, start, end);
        string wav = Path.Combine(folder, "music.wav");
        using (var file = File.Create(wav))
        {
            SoundSet.WriteWav(new AudioClip("captured", Left(capture)), file);
        }

        double Seconds(long frames) => frames / (double)Rate;
        Console.WriteLine(Invariant($"played=menu,level_list,first_level_start,{Releases}_releases{planted},level_end music_s={Seconds(end - start):0.0} worst_frame_ms={play.WorstFrameMs:0.0} sink_longest_wait_ms={sink.LongestWaitMs:0.0} capture={wav}"));
        Console.WriteLine(Invariant($"track_longest_silence_ms={sounds.MusicMap.Concat(sounds.MusicMatch3).Max(LongestSilenceMs):0.0}"));
        Console.WriteLine(Invariant($"music_gaps_over_20ms={gaps} worst_gap_ms={worst * 1000.0 / Rate:0.0}"));
        return 0;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>A long frame, or a collection that stops the whole process, between two frames; what it was, for the report.</summary>
    private static string Plant(string plant)
    {
        var watch = Stopwatch.StartNew();
        if (plant == "gc")
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            return Invariant($",planted_gc_{watch.Elapsed.TotalMilliseconds:0.0}ms");
        }

        if (plant.Length == 0)
        {
            return "";
        }

        Thread.Sleep(int.Parse(plant, CultureInfo.InvariantCulture));
        return $",planted_{plant}ms_frame";
    }

    /// <summary>The process's peak resident memory so far.</summary>
    private static long PeakMib()
    {
        string line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }

    /// <summary>Runs of frames silent in both channels over 20 ms, between two frame numbers of the capture.</summary>
    private static (int Count, int WorstFrames) Gaps(float[] stereo, long from, long to)
    {
        int count = 0;
        int worst = 0;
        int run = 0;
        long last = Math.Min(to, stereo.Length / 2);
        for (long i = from; i <= last; i++)
        {
            bool silent = i < last && stereo[2 * i] == 0f && stereo[2 * i + 1] == 0f;
            if (silent)
            {
                run++;
                continue;
            }

            if (run > GapFrames)
            {
                count++;
                worst = Math.Max(worst, run);
            }

            run = 0;
        }

        return (count, worst);
    }

    private static double LongestSilenceMs(AudioClip clip)
    {
        int longest = 0;
        int run = 0;
        foreach (float sample in clip.Samples)
        {
            run = Math.Abs(sample) < 0.5f / short.MaxValue ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        return longest * 1000.0 / clip.SampleRate;
    }

    private static float[] Left(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++)
        {
            left[i] = stereo[2 * i];
        }

        return left;
    }

    /// <summary>The window's frames, at the window's own 60 a second, with the worst frame kept.</summary>
    private sealed class Player(GameWindow window, PacedSink sink)
    {
        public double WorstFrameMs { get; set; }

        /// <summary>Frames run so far.</summary>
        public int Frames { get; private set; }

        public void Frame()
        {
            Frames++;
            long start = Stopwatch.GetTimestamp();
            if (!window.RunFrame())
            {
                throw new InvalidOperationException("the game quit");
            }

            WorstFrameMs = Math.Max(WorstFrameMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        public void Seconds(double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                Frame();
            }
        }

        public void Until(Func<bool> done, string what, int limit)
        {
            for (int i = 0; !done(); i++)
            {
                if (i >= limit)
                {
                    throw new InvalidOperationException($"the bench did not reach {what}");
                }

                Frame();
            }
        }

        public void Click(Vector2 design)
        {
            Frame();
            window.Script.Press(design);
            Frame();
            window.Script.Release();
            Frame();
        }

        public void Click(Platform.Scenes.GameObject root, string name)
        {
            var p = root.FindChild(name)!.Transform.Position;
            Click(new Vector2(OrchardApp.DesignSize.X / 2f + p.X, OrchardApp.DesignSize.Y / 2f - p.Y));
        }

        /// <summary>Plays until the level's time is up; the capture's frame count just before the frame that ended it.</summary>
        public long UntilLevelEnds()
        {
            var menu = window.App.Menu;
            for (int i = 0; i < 60 * 300; i++)
            {
                long before = sink.Frames;
                Frame();
                if (menu.MenuWin!.ActiveInHierarchy || menu.MenuGameOver!.ActiveInHierarchy)
                {
                    return before;
                }
            }

            throw new InvalidOperationException("the bench did not reach the level end");
        }
    }

    /// <summary>
    /// ALSA's default output made a file plugin writing raw 44.1 kHz stereo floats into a pipe,
    /// drained by a thread at the rate a sound card plays them; the pipe is cut to one page so the
    /// game cannot run ahead of the clock by more than a sound card's buffer.
    /// </summary>
    private sealed class PacedSink : IDisposable
    {
        private const int MaxSeconds = 150;
        private const int ChunkFrames = Rate / 200;

        private readonly float[] _capture = new float[Rate * 2 * MaxSeconds];
        private readonly byte[] _afterwards = new byte[ChunkFrames * 8];
        private readonly string _pipe;
        private readonly Thread _reader;
        private volatile bool _recording = true;
        private long _frames;
        private long _longestWaitTicks;

        private PacedSink(string pipe)
        {
            _pipe = pipe;
            _reader = new Thread(Drain) { IsBackground = true, Name = "paced sink", Priority = ThreadPriority.Highest };
            _reader.Start();
        }

        /// <summary>Frames played so far.</summary>
        public long Frames => Interlocked.Read(ref _frames);

        /// <summary>A frame that is not silent has been played.</summary>
        public bool HeardMusic { get; private set; }

        /// <summary>The longest the sink waited for the game's sound to come, over what it holds.</summary>
        public double LongestWaitMs => TimeSpan.FromTicks(Interlocked.Read(ref _longestWaitTicks)).TotalMilliseconds;

        /// <summary>Points ALSA (read when the audio device opens) at the paced pipe; call before the window opens.</summary>
        public static PacedSink Start(string folder)
        {
            string pipe = Path.Combine(folder, "sink.pipe");
            if (Native.mkfifo(pipe, 0x180) != 0)
            {
                throw new InvalidOperationException("no pipe for the sink: " + Marshal.GetLastPInvokeErrorMessage());
            }

            string config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, $$"""
                pcm.!default {
                    type plug
                    slave {
                        pcm { type file slave.pcm { type null } file "{{pipe}}" format "raw" }
                        format FLOAT_LE
                        rate {{Rate}}
                        channels 2
                    }
                }
                """);
            Native.setenv("ALSA_CONFIG_PATH", config, 1);
            return new PacedSink(pipe);
        }

        /// <summary>Stops recording (the pipe is still drained until the device closes); what was played, interleaved stereo.</summary>
        public float[] Stop()
        {
            _recording = false;
            return _capture[..(int)(2 * Frames)];
        }

        /// <summary>After the audio device has closed its end of the pipe.</summary>
        public void Dispose() => _reader.Join(TimeSpan.FromSeconds(1));

        private void Drain()
        {
            using var pipe = new FileStream(_pipe, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0);
            Native.fcntl(pipe.SafeFileHandle.DangerousGetHandle().ToInt32(), Native.SetPipeSize, 4096);
            var bytes = MemoryMarshal.AsBytes(_capture.AsSpan());
            var clock = Stopwatch.StartNew();
            long read = 0;
            while (_recording && read < bytes.Length)
            {
                long due = (long)(clock.Elapsed.TotalSeconds * Rate) * 8;
                if (due - read < ChunkFrames * 8)
                {
                    Thread.Sleep(1);
                    continue;
                }

                long waitStart = Stopwatch.GetTimestamp();
                int n = pipe.Read(bytes.Slice((int)read, (int)Math.Min(due - read, bytes.Length - read)));
                if (n == 0)
                {
                    break;
                }

                var waited = Stopwatch.GetElapsedTime(waitStart);
                if (waited.Ticks > _longestWaitTicks && read > 0)
                {
                    Interlocked.Exchange(ref _longestWaitTicks, waited.Ticks);
                }

                for (long i = read / 4; i < (read + n) / 4 && !HeardMusic; i++)
                {
                    HeardMusic = _capture[i] != 0f;
                }

                read += n;
                Interlocked.Exchange(ref _frames, read / 8);
            }

            while (pipe.Read(_afterwards) > 0)
            {
            }
        }
    }

    private static partial class Native
    {
        public const int SetPipeSize = 1031;

        [DllImport("libc", SetLastError = true)]
        public static extern int mkfifo(string path, uint mode);

        [DllImport("libc")]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc")]
        public static extern int fcntl(int fd, int command, int argument);
    }
}
