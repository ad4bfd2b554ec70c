using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Korvan.App;
using Orchard.Platform.Core;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Rendering;
using Orchard.Platform.Scene;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;
using static Orchard.Desktop.Tests.WindowSteps;

namespace Orchard.Desktop.Tests;

/// <summary>
/// The ads in a real window with ad ids configured: a house interstitial over a restarted
/// level holds the level until it is closed, the banner shows under the board, and a player in
/// a listed country answers the consent window before the level starts.
/// </summary>
public sealed class AdsWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-window-tests", Guid.NewGuid().ToString("N"));

    public AdsWindowTests() => Directory.CreateDirectory(_folder);

    private Thread? _game;

    // One window at a time: the run ends before the next test opens its own.
    public void Dispose()
    {
        GodScript.Instance?.Scene.Services.App.Quit();
        Assert.True(_game?.Join(Patience) ?? true, "the game did not end");
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_fifth_request_shows_a_house_interstitial_that_holds_the_level_and_closing_it_resumes_with_the_banner()
    {
        Prepare(new Dictionary<string, string>(), ("gui493", 10), (MySource.CntInterst, 4), (MySource.TrackingKey, MySource.TrackingValueEnabled));
        var window = Launch();
        var god = GodScript.Instance!;
        var network = (HouseAdNetwork)god.Scene.Services.Ads;
        WaitFor(() => Running(god), "level 2 to start");
        ClickUntil(window, At(god.PanelTop, "Bottom/Pause"), () => god.MenuPause!.ActiveSelf, "the pause window");
        window.Click(At(god.MenuPause!, "Window/Restart"));
        WaitFor(() => network.IsFullScreenAdOpen, "the interstitial");
        Shot(window, "ads-interstitial");

        var level = god.TemblaGame;
        float fill = level.TimeBar.FillAmount;
        Assert.Equal(1f, fill);
        float time = god.Scene.Time.Time;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            Assert.Equal(time, god.Scene.Time.Time);
            Assert.Equal(fill, level.TimeBar.FillAmount);
            Thread.Sleep(200);
        }

        window.Click(HouseAdNetwork.CloseCentre);
        WaitFor(() => !network.IsFullScreenAdOpen, "the interstitial to close");
        WaitFor(() => Running(god), "the level to start after the interstitial");
        Assert.True(network.IsBannerVisible);
        Assert.False(god.MenuPause!.ActiveSelf);
        Shot(window, "ads-banner");
        Assert.Equal(5, new SettingsStore(Path.Combine(_folder, "settings.json"), new MemoryDebugLog()).GetInt(MySource.CntInterst));
    }

    [Fact]
    public void In_a_listed_country_the_first_request_opens_the_consent_window_and_the_level_starts_after_the_answer()
    {
        using var server = new CountryServer("1.2.3.4<br>DE");
        Prepare(new Dictionary<string, string> { ["LocationService1Url"] = server.Url }, ("gui493", 10), (MySource.CntInterst, 4));
        var window = Launch();
        var god = GodScript.Instance!;
        var ads = MyAds.Instance!;
        var network = (HouseAdNetwork)god.Scene.Services.Ads;
        WaitFor(() => Running(god), "level 2 to start");
        WaitFor(() => ads.TrackingSettingsUIButton!.Interactable, "the consent routine to wait for the answer");
        Assert.True(server.Requests > 0);
        Assert.False(ads.GDPRWindow!.ActiveSelf);

        ClickUntil(window, At(god.PanelTop, "Bottom/Pause"), () => god.MenuPause!.ActiveSelf, "the pause window");
        window.Click(At(god.MenuPause!, "Window/Restart"));
        WaitFor(() => ads.GDPRWindow.ActiveSelf, "the consent window");
        Shot(window, "ads-consent");
        Thread.Sleep(1500);
        Assert.False(god.Game.ActiveSelf);

        window.Click(At(ads.GDPRWindow, "Window/Allow"));
        WaitFor(() => !ads.GDPRWindow.ActiveSelf && Running(god), "the level to start after the answer");
        Assert.False(network.IsFullScreenAdOpen);
        Assert.Equal("Personalised ads: on", ads.TrackingStatusNotice!.Text);
    }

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

    private XWindow Launch()
    {
        var previous = GodScript.Instance;
        // A frame cap ends a run that a failed step left behind.
        var game = new Thread(() => Program.Main(["--size", "540x960", "--frames", "4000", "--level", "2", "--data-dir", _folder])) { IsBackground = true };
        game.Start();
        _game = game;
        WaitFor(() => GodScript.Instance is { } god && god != previous && MyAds.Instance is { } ads && ads.Scene == god.Scene, "the game");
        var window = XWindow.Find(Patience);
        Thread.Sleep(500);
        return window;
    }

    // The start delay is over and the clock counts down: the time bar has left full.
    private static bool Running(GodScript god) => god.Game.ActiveSelf && god.TemblaGame.TimeBar.FillAmount < 0.995f;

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
