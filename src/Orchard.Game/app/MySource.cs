using Korvan.Utils;
using Orchard.Platform.Services.Ads;

namespace Korvan.App;

/// <summary>
/// The application's fixed values: settings keys and marker values. The links, the ad ids and
/// the country services belong to the deployment: each is read from config.json of the loaded
/// run under its own name here (<c>nameof</c> gives the key) and has no built-in value (none
/// when not configured).
/// </summary>
public static class MySource
{
    /// <summary>Settings key of the launch counter.</summary>
    public const string AppLaunchCounterKey = "cntAL54389";

    /// <summary>Settings key of the user's stored answer to the ad-tracking question.</summary>
    public const string TrackingKey = "TrackingKey542534";

    /// <summary>Stored under <see cref="TrackingKey"/> when the user allowed tracking.</summary>
    public const int TrackingValueEnabled = 574386;

    /// <summary>Stored under <see cref="TrackingKey"/> when the user refused tracking.</summary>
    public const int TrackingValueDisabled = 372189;

    /// <summary>Settings key of the interstitial request counter.</summary>
    public const string CntInterst = "cntInt423";

    /// <summary>Interstitials show only once the request counter, after its increment, reaches this.</summary>
    public const int CntInterstMinValue = 5;

    /// <summary>Settings key written by the application's rate action.</summary>
    public const string RatedKey = "Rated554";

    /// <summary>Value written under <see cref="RatedKey"/>.</summary>
    public const int RatedValue = 642;

    /// <summary>The privacy-policy web page.</summary>
    public static string? PolicyLink => Deployment(nameof(PolicyLink));

    /// <summary>The ad network's identifier of this application.</summary>
    public static string? AdmobAppId => Deployment(nameof(AdmobAppId));

    /// <summary>The ad network's identifier of the banner placement.</summary>
    public static string? AdUnitIdBanner => Deployment(nameof(AdUnitIdBanner));

    /// <summary>Where the banner stands.</summary>
    public const AdPosition AdBannerPosition = AdPosition.Bottom;

    /// <summary>The ad network's identifier of the interstitial placement.</summary>
    public static string? AdUnitIdInterstitial => Deployment(nameof(AdUnitIdInterstitial));

    /// <summary>The store's developer page listing the maker's games.</summary>
    public static string? StoreLink => Deployment(nameof(StoreLink));

    /// <summary>This application's page in the store.</summary>
    public static string? ApplicationLink => Deployment(nameof(ApplicationLink));

    /// <summary>The store page of the sibling game Ombrel.</summary>
    public static string? OmbrelLink => Deployment(nameof(OmbrelLink));

    /// <summary>Address of country service 1, which answers fields separated by "&lt;br&gt;".</summary>
    public static string? LocationService1Url => Deployment(nameof(LocationService1Url));

    /// <summary>Address of country service 2, which answers the code on its first line.</summary>
    public static string? LocationService2Url => Deployment(nameof(LocationService2Url));

    /// <summary>Address of country service 3 up to its path, which answers XML.</summary>
    public static string? LocationService3Url => Deployment(nameof(LocationService3Url));

    /// <summary>Access key of country service 3; it travels in the query and never reaches a log.</summary>
    public static string? LocationServiceAccessKey => Deployment(nameof(LocationServiceAccessKey));

    private static string? Deployment(string key) => LoadedScene.Current.Services.Config.Value(key);
}
