using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korvan.App;
using Orchard.Game;
using Orchard.Game.SceneData;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Services;
using Orchard.Platform.Storage;

namespace Orchard.Bench;

/// <summary>
/// Wall time of headless frames of a running level while a country lookup runs against a
/// server that accepts every request and never answers, beside as many frames without one.
/// Game time follows the wall clock; rounds alternate the two sides, so a busy moment of the
/// machine falls on both.
/// </summary>
internal static class LookupBench
{
    private const int Level = 3;
    private const int SettleFrames = 220;

    // A lookup of two attempts goes through every phase: a wait, a held request given up, a wait, another.
    private const int Attempts = 2;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        using var server = new SilentServer();
        var clock = new WallClock();
        var app = OrchardApp.Create(Services(server.Url), clock, new ScriptedInput());
        app.TryPlayLevelAtOnce(Level);
        var ads = MyAds.Instance!;

        // A first round, not counted, pays for the first use of the code on both sides; its slowest lookup frame is the cold figure.
        var cold = new Side();
        Round(app, clock, ads, new Side(), cold);
        var without = new Side();
        var with = new Side();
        for (int round = 0; round < rounds; round++)
        {
            Round(app, clock, ads, without, with);
        }

        Console.WriteLine($"frames_per_side={without.Count} lookups={with.Lookups} requests_held={server.Accepted} cold_with_lookup_max_ms={cold.Max:0.###}");
        Console.WriteLine($"without_lookup p50_ms={without.Percentile(0.50):0.###} p99_ms={without.Percentile(0.99):0.###} max_ms={without.Max:0.###}");
        Console.WriteLine($"with_lookup    p50_ms={with.Percentile(0.50):0.###} p99_ms={with.Percentile(0.99):0.###} max_ms={with.Max:0.###}");
        Console.WriteLine($"p99_ratio_of_round_medians={with.Percentile(0.99) / without.Percentile(0.99):0.###} frames_over_50ms={with.Over(50) + cold.Over(50)}");
        return 0;
    }

    /// <summary>The frames of one whole lookup from a fresh level start, then as many frames of a fresh start without one.</summary>
    private static void Round(OrchardApp app, WallClock clock, MyAds ads, Side without, Side with)
    {
        Settle(app, clock);
        var looking = with.NewRound();
        ads.StartRoutine(ads.GetIpCountry((with.Lookups++ % 3) + 1, Attempts));
        while (ads.IsLocationDetecting)
        {
            looking.Add(TimeFrame(app.Host, clock));
        }

        Settle(app, clock);
        var plain = without.NewRound();
        for (int i = 0; i < looking.Count; i++)
        {
            plain.Add(TimeFrame(app.Host, clock));
        }
    }

    private static PlatformServices Services(Func<string, string> url)
    {
        // A stored answer keeps the ads controller's start-up from a lookup of its own: the bench starts them.
        var settings = new SettingsStore();
        settings.SetInt(MySource.TrackingKey, MySource.TrackingValueEnabled);
        return new(new MemoryDebugLog { Enabled = false }, settings, Path.Combine(Path.GetTempPath(), "orchard-bench", Guid.NewGuid().ToString("N")), new GameRandom(1))
        {
            Localization = new Localization(Terms.All),
            Http = new HttpClientGet(),
            Config = new DeploymentConfig(new Dictionary<string, string>
            {
                ["LocationService1Url"] = url("/"),
                ["LocationService2Url"] = url("/country"),
                ["LocationService3Url"] = url("/check"),
                ["LocationServiceAccessKey"] = "0123456789abcdef0123456789abcdef",
            }),
            Urls = new RecordingUrlOpener(new MemoryDebugLog()),
            Share = new RecordingShareSheet(),
            Screen = new FixedScreen(),
        };
    }

    /// <summary>A fresh start of the level, so both sides measure the same part of it.</summary>
    private static void Settle(OrchardApp app, WallClock clock)
    {
        app.TryPlayLevelAtOnce(Level);
        for (int i = 0; i < SettleFrames; i++)
        {
            TimeFrame(app.Host, clock);
        }
    }

    /// <summary>The wall time of one frame, after which the loop rests a millisecond, as a window loop rests until its next frame.</summary>
    private static double TimeFrame(GameHost host, WallClock clock)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        clock.Rest();
        return ms;
    }

    /// <summary>Game time that follows the wall clock, so a held request lives as long as it would in the window.</summary>
    private sealed class WallClock : IClock
    {
        private long _last = Stopwatch.GetTimestamp();

        public float NextDelta()
        {
            long now = Stopwatch.GetTimestamp();
            float delta = (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
            _last = now;
            return delta;
        }

        public void Rest() => Thread.Sleep(1);
    }

    /// <summary>Frame times of one side, in milliseconds, round by round.</summary>
    private sealed class Side
    {
        private readonly List<List<double>> _rounds = [];

        /// <summary>Lookups started on this side.</summary>
        public int Lookups { get; set; }

        public int Count => _rounds.Sum(r => r.Count);

        public double Max => _rounds.Max(r => r.Max());

        public int Over(double ms) => _rounds.Sum(r => r.Count(t => t > ms));

        /// <summary>The median over the rounds of each round's <paramref name="fraction"/> percentile.</summary>
        public double Percentile(double fraction) => Median(_rounds.Select(r => Percentile(r, fraction)));

        public List<double> NewRound()
        {
            _rounds.Add([]);
            return _rounds[^1];
        }

        private static double Percentile(List<double> values, double fraction)
        {
            var sorted = values.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
        }

        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
    }

    /// <summary>Accepts connections on 127.0.0.1 and keeps them open without a byte of answer.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> _held = [];
        private int _accepted;

        public SilentServer()
        {
            _listener.Start();
            _ = HoldAsync();
        }

        public int Accepted => Volatile.Read(ref _accepted);

        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

        public void Dispose()
        {
            _listener.Stop();
            lock (_held)
            {
                _held.ForEach(c => c.Dispose());
            }
        }

        private async Task HoldAsync()
        {
            try
            {
                while (true)
                {
                    var client = await _listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref _accepted);
                    lock (_held)
                    {
                        _held.Add(client);
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The bench is over.
            }
        }
    }
}
