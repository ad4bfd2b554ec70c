using Korvan.App;
using Orchard.Platform.Services;
using Orchard.Platform.Services.Ads;
using Orchard.Platform.Storage;
using Orchard.Tests.Support;

namespace Orchard.Tests.Ads;

/// <summary>The game set up for the ads controller: stored answer and counter, the country service 1 answers, the identifier request, a clock that adds up exactly.</summary>
internal static class AdsGame
{
    /// <summary>A frame step that adds up exactly, so waits end on the frame they name.</summary>
    public const float Step = 1f / 16f;

    public const string On = "Personalised ads: on";
    public const string Off = "Personalised ads: off";
    public const string Fetching = "Personalised ads: no answer yet";
    public const string BySystem = ". Set by your device or region";
    public const string AtRestart = ". Applies at the next start";

    private const string Service1 = "http://127.0.0.1:9/";

    /// <summary>A game whose consent routine meets these answers; <paramref name="country"/> none means no service is configured.</summary>
    public static TestGame Start(int? stored = null, string? country = null, int requests = 0, IAdvertisingIdentifier? identifier = null, SettingsStore? settings = null)
    {
        settings ??= new SettingsStore();
        if (stored is int answer)
        {
            settings.SetInt(MySource.TrackingKey, answer);
        }

        if (requests > 0)
        {
            settings.SetInt(MySource.CntInterst, requests);
        }

        var config = country is null ? null : new DeploymentConfig(new Dictionary<string, string> { ["LocationService1Url"] = Service1 });
        var http = country is null ? null : new ScriptedHttpGet().Answer("1.2.3.4<br>" + country);
        var game = TestGame.Start(settings: settings, config: config, identifier: identifier, http: http);
        game.Clock.Step = Step;
        return game;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time.</summary>
    public static void Run(this TestGame game, float seconds) => game.Step((int)MathF.Ceiling(seconds / Step));

    /// <summary>The values of the ads controller's analytics events under <paramref name="name"/>, oldest first.</summary>
    public static List<string> AdsEvents(this TestGame game, string name) =>
        [.. game.Analytics.Events.Where(e => e.Name == "{Korvan.App.MyAds}").SelectMany(e => e.Values).Where(v => v.Name == name).Select(v => v.Value)];

    /// <summary>The notice's text.</summary>
    public static string Notice(this TestGame game) => game.Ads.TrackingStatusNotice!.Text;

    /// <summary>Whether every request so far carried "npa" = "1" (and nothing else), or none carried any extra.</summary>
    public static bool? AllNonPersonalised(this RecordingMobileAds network)
    {
        var requests = network.Requests;
        if (requests.Count == 0)
        {
            return null;
        }

        if (requests.All(r => r.Extras.Count == 1 && r.Extras.GetValueOrDefault("npa") == "1"))
        {
            return true;
        }

        Assert.All(requests, r => Assert.Empty(r.Extras));
        return false;
    }
}
