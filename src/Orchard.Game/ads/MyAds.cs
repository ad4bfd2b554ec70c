using Orchard.Platform.Scene;

namespace Korvan.App;

/// <summary>
/// Stand-in for the ads controller until the ad layer arrives: it shows no ad, lets the game go
/// on at once, and counts the requests it got so tests can see when ads would be asked for.
/// </summary>
public sealed partial class MyAds : Component
{
    /// <summary>The ads controller; set on creation, cleared on destruction.</summary>
    public static MyAds? Instance;

    /// <summary>Interstitials asked for (stand-in bookkeeping).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Banners asked for (stand-in bookkeeping).</summary>
    public int BannerRequests { get; private set; }

    /// <summary>Banner hides asked for (stand-in bookkeeping).</summary>
    public int HideBannerRequests { get; private set; }

    /// <summary>Would show an interstitial; calls <paramref name="callback"/> once, at once.</summary>
    public void ShowInterstitial(AdsDelegate callback)
    {
        InterstitialRequests++;
        callback();
    }

    /// <summary>Would show the bottom banner.</summary>
    public void ShowBanner() => BannerRequests++;

    /// <summary>Would hide the bottom banner.</summary>
    public void HideBanner() => HideBannerRequests++;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
