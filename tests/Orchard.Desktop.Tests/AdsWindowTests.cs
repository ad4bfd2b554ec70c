using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Korvan.App;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The ads in a real window with ad ids configured: a house interstitial over a restarted
/// level holds the level until it is closed, the banner shows under the board, and a player in
/// a listed country answers the consent window before the level starts.
/// </summary>
public sealed class AdsWindowTests : IDisposable
{
    // Ten seconds of the simulated 60 Hz clock.
    private const int TenSeconds = 600;

    // The start delay of a level past the tutorial: one second of the 60 Hz clock.
    private const int StartDelayFrames = 60;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public AdsWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("close control")]
    [InlineData("Escape")]
    public void The_fifth_request_shows_a_house_interstitial_that_holds_the_level_and_closing_it_resumes_with_the_banner(string closeBy)
    {
        Prepare(new Dictionary<string, string>(), ("gui493", 10), (MySource.CntInterst, 4), (MySource.TrackingKey, MySource.TrackingValueEnabled));
        using var run = WindowRun.Open(_folder);
        Assert.True(run.App.TryPlayLevelAtOnce(2));
        var network = (HouseAdNetwork)run.Host.Services.Ads;
        run.Until(() => Running(run), "level 2 to start");
        run.ClickUntil(WindowRun.At(run.Menu.PanelTop, "Bottom/Pause"), () => run.Menu.MenuPause!.ActiveSelf, "the pause window");
        run.Click(run.Menu.MenuPause!, "Window/Restart");
        run.Until(() => run.Host.IsSuspended, "the interstitial");
        Assert.True(network.IsFullScreenAdOpen);
        run.Shot("ads-interstitial").Dispose();
        // The ad's pictures were made ready once it had loaded, before it showed.
        Assert.Equal(0, run.PicturesPlacedLate);

        float fill = run.Level.TimeBar.FillAmount;
        float time = run.Host.Time.Time;
        Assert.Equal(1f, fill);
        for (int i = 0; i < TenSeconds; i++)
        {
            run.Frame();
            Assert.Equal(time, run.Host.Time.Time);
            Assert.Equal(fill, run.Level.TimeBar.FillAmount);
            // The window holds the music and sounds while the game is in the background.
            Assert.True(run.Host.IsInBackground);
        }

        if (closeBy == "Escape")
        {
            run.Key(Key.Escape);
        }
        else
        {
            run.Click(network.CloseCentre);
        }

        run.Until(() => !run.Host.IsSuspended, "the interstitial to close");
        Assert.False(run.Menu.MenuPause!.ActiveSelf);
        Assert.False(run.Host.IsInBackground);
        // The start delay did not run behind the ad: all of it is still to come.
        int frames = 0;
        while (run.Level.TimeBar.FillAmount == fill && frames < TenSeconds)
        {
            run.Frame();
            frames++;
        }

        Assert.InRange(frames, StartDelayFrames, StartDelayFrames + 5);
        run.Until(() => Running(run), "the level to run after the interstitial");
        Assert.True(network.IsBannerVisible);
        run.Shot("ads-banner").Dispose();
        Assert.Equal(5, run.Host.Services.Settings.GetInt(MySource.CntInterst));
    }

    [Fact]
    public void In_a_listed_country_the_first_request_opens_the_consent_window_and_the_level_starts_after_the_answer()
    {
        using var server = new CountryServer("1.2.3.4<br>DE");
        Prepare(new Dictionary<string, string> { ["LocationService1Url"] = server.Url }, ("gui493", 10), (MySource.CntInterst, 4));
        using var run = WindowRun.Open(_folder);
        Assert.True(run.App.TryPlayLevelAtOnce(2));
        var ads = MyAds.Instance!;
        var network = (HouseAdNetwork)run.Host.Services.Ads;
        run.Until(() => Running(run), "level 2 to start");
        // The lookup's answer comes on a worker; the frames poll for it.
        run.Until(() => ads.TrackingSettingsUIButton!.Interactable, "the consent routine to wait for the answer");
        Assert.True(server.Requests > 0);
        Assert.False(ads.GDPRWindow!.ActiveSelf);

        run.ClickUntil(WindowRun.At(run.Menu.PanelTop, "Bottom/Pause"), () => run.Menu.MenuPause!.ActiveSelf, "the pause window");
        run.Click(run.Menu.MenuPause!, "Window/Restart");
        run.Until(() => ads.GDPRWindow.ActiveSelf, "the consent window");
        run.Shot("ads-consent").Dispose();
        run.Frames(90);
        Assert.False(run.Menu.Game.ActiveSelf);

        run.Click(ads.GDPRWindow, "Window/Allow");
        Assert.False(ads.GDPRWindow.ActiveSelf);
        run.Until(() => Running(run), "the level to start after the answer");
        Assert.False(network.IsFullScreenAdOpen);
        Assert.Equal("Personalised ads: on", ads.TrackingStatusNotice!.Text);
    }

    // The start delay is over and the clock counts down: the time bar has left full.
    private static bool Running(WindowRun run) => run.Menu.Game.ActiveSelf && run.Level.TimeBar.FillAmount < 0.995f;

    private void Prepare(Dictionary<string, string> config, params (string Key, int Value)[] settings)
    {
        config["AdmobAppId"] = "house-app";
        config["AdUnitIdBanner"] = "house-banner";
        config["AdUnitIdInterstitial"] = "house-interstitial";
        File.WriteAllText(Path.Combine(_folder, "config.json"), JsonSerializer.Serialize(config));
        var store = new SettingsStore(Path.Combine(_folder, "settings.json"), new MemoryDebugLog());
        foreach (var (key, value) in settings)
        {
            store.SetInt(key, value);
        }

        store.Save();

        // Level 2 open, so the pause window's Restart plays it again.
        var files = new FileUtils("DataFile", "MapData.dat", new LevelFileEnvironment(_folder, new MemoryDebugLog(), new GameRandom(3), () => 0));
        var maps = files.GetLevels();
        maps[1].Locked = false;
        files.SaveAllLevels(maps);
    }

    /// <summary>A loopback country service that answers every GET with one body.</summary>
    private sealed class CountryServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Thread _thread;
        private int _requests;

        public CountryServer(string body)
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            _thread = new Thread(() => Serve(body)) { IsBackground = true };
            _thread.Start();
        }

        public string Url { get; }

        public int Requests => Volatile.Read(ref _requests);

        public void Dispose() => _listener.Stop();

        private void Serve(string body)
        {
            try
            {
                while (true)
                {
                    using var client = _listener.AcceptTcpClient();
                    using var stream = client.GetStream();
                    var buffer = new byte[4096];
                    stream.ReadTimeout = 5000;
                    _ = stream.Read(buffer, 0, buffer.Length);
                    Interlocked.Increment(ref _requests);
                    byte[] content = Encoding.UTF8.GetBytes(body);
                    byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n");
                    stream.Write(head);
                    stream.Write(content);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
                // The listener was stopped.
            }
        }
    }
}
