using Korvan.App;
using Orchard.Platform.Services.Ads;

namespace Korvan.Main.App;

/// <summary>
/// Drives the mobile-ads SDK: one banner along the bottom edge, hidden until asked for, and
/// one interstitial, requested again when it closes and, after a failed load, when the next
/// show finds none. Requests without consent carry "npa" = "1".
/// </summary>
public sealed class AdAdapterAdmob : AdAdapterBase
{
    private readonly bool _isRewardedVideoIntegrated = false;
    private bool _hasConsent;
    private IBannerView? _bannerView;
    private IInterstitialAd? _interstitial;
    private bool _interstitialFailedToLoad;
    private bool _isInited;

    public override bool IsRewardedVideoIntegrated => _isRewardedVideoIntegrated;

    private IMobileAds Sdk => Scene.Services.Ads;

    public override void Init(bool hasConsent)
    {
        _hasConsent = hasConsent;
        Sdk.Initialize(MySource.AdmobAppId);
        RequestBanner();
        RequestInterstitial();
        _isInited = true;
    }

    public override void ShowInterstitial()
    {
        if (!_isInited)
        {
            return;
        }

        if (_interstitial!.IsLoaded())
        {
            _interstitial.Show();
        }
        else if (_interstitialFailedToLoad)
        {
            RequestInterstitial();
        }
    }

    public override void ShowBanner()
    {
        if (_isInited)
        {
            _bannerView?.Show();
        }
    }

    public override void HideBanner()
    {
        if (_isInited)
        {
            _bannerView?.Hide();
        }
    }

    public override void ShowRewardedVideo()
    {
    }

    private void RequestBanner()
    {
        _bannerView?.Destroy();
        _bannerView = Sdk.CreateBanner(MySource.AdUnitIdBanner, AdSize.SmartBanner, MySource.AdBannerPosition);
        _bannerView.LoadAd(NewRequest());
        _bannerView.Hide();
    }

    private void RequestInterstitial()
    {
        _interstitial?.Destroy();
        var interstitial = Sdk.CreateInterstitial(MySource.AdUnitIdInterstitial);
        _interstitial = interstitial;
        // The SDK may call from another thread: the work is handed to the main thread.
        var mainThread = Scene.Services.MainThread;
        interstitial.OnAdFailedToLoad += () => mainThread.Post(() => _interstitialFailedToLoad = true);
        interstitial.OnAdClosed += () => mainThread.Post(RequestInterstitial);
        interstitial.LoadAd(NewRequest());
    }

    private AdRequest NewRequest()
    {
        var builder = new AdRequest.Builder();
        if (!_hasConsent)
        {
            builder.AddExtra("npa", "1");
        }

        return builder.Build();
    }
}
