namespace Korvan.App;

/// <summary>The ad operations the menus call, the interstitial counter and the adapters' notifications.</summary>
public sealed partial class MyAds
{
    /// <summary>A rewarded video is ready to show.</summary>
    public bool MyFlagRewardedAdsIsReady => _myFlagRewardedAdsIsReady;

    /// <summary>An interstitial is ready to show.</summary>
    public bool MyFlagInterstitialAdsIsReady => _myFlagInterstitialAdsIsReady;

    /// <summary>Interstitial requests made on this installation; read from the store on first use, stored at every change.</summary>
    internal int CntInterstitial
    {
        get
        {
            if (!_cntInterstitialLoaded)
            {
                _cntInterstitial = Scene.Services.Settings.GetInt(MySource.CntInterst, 0);
                _cntInterstitialLoaded = true;
            }

            Warning(" _cntInterstitial GET= " + _cntInterstitial);
            return _cntInterstitial;
        }

        set
        {
            if (value == _cntInterstitial)
            {
                return;
            }

            _cntInterstitial = value;
            var settings = Scene.Services.Settings;
            settings.SetInt(MySource.CntInterst, value);
            settings.Save();
            Warning(" _cntInterstitial SET= " + value);
        }
    }

    /// <summary>Counts the request and, from the fifth on, shows an interstitial when one can show; calls <paramref name="callback"/> once.</summary>
    public void ShowInterstitial(AdsDelegate? callback)
    {
        CntInterstitial = CntInterstitial + 1;
        if (CntInterstitial < MySource.CntInterstMinValue)
        {
            callback?.Invoke();
            return;
        }

        if (!_isInitialized)
        {
            CheckStatusAndInitIfNeed(callback);
            return;
        }

        if (MyApp.IsActiveForce)
        {
            CallAdapter(static adapter => adapter.ShowInterstitial());
        }

        callback?.Invoke();
    }

    /// <summary>Makes the banner visible once ads are initialised and the application is in front.</summary>
    public void ShowBanner()
    {
        if (!_isInitialized)
        {
            Warning(" Befor show banner you should initiazize ADs by showing interstitial or rewarded video");
            return;
        }

        if (!MyApp.IsActiveForce)
        {
            return;
        }

        if (!_isBannerShown)
        {
            CallAdapter(static adapter => adapter.ShowBanner());
            _isBannerShown = true;
        }
    }

    /// <summary>Hides the banner when it is visible.</summary>
    public void HideBanner()
    {
        if (_isBannerShown)
        {
            CallAdapter(static adapter => adapter.HideBanner());
            _isBannerShown = false;
        }
    }

    /// <summary>Shows a rewarded video when the adapter has one; calls <paramref name="callback"/> once.</summary>
    public void ShowRewardedVideo(AdsDelegate? callback)
    {
        if (!_isInitialized)
        {
            CheckStatusAndInitIfNeed(callback);
            return;
        }

        if (MyApp.IsActiveForce)
        {
            CallAdapter(static adapter =>
            {
                if (adapter.IsRewardedVideoIntegrated)
                {
                    adapter.ShowRewardedVideo();
                }
            });
        }

        callback?.Invoke();
    }

    /// <summary>An interstitial has loaded.</summary>
    public void onInterstitialLoaded(bool isPrecache) => _myFlagInterstitialAdsIsReady = true;

    /// <summary>An interstitial failed to load.</summary>
    public void onInterstitialFailedToLoad() => _myFlagInterstitialAdsIsReady = false;

    /// <summary>An interstitial went on the screen.</summary>
    public void onInterstitialShown()
    {
    }

    /// <summary>An interstitial was closed.</summary>
    public void onInterstitialClosed()
    {
    }

    /// <summary>An interstitial was clicked.</summary>
    public void onInterstitialClicked()
    {
    }

    /// <summary>A loaded interstitial expired.</summary>
    public void onInterstitialExpired()
    {
    }

    /// <summary>A rewarded video has loaded.</summary>
    public void onRewardedVideoLoaded(bool precache) => _myFlagRewardedAdsIsReady = true;

    /// <summary>A rewarded video failed to load.</summary>
    public void onRewardedVideoFailedToLoad() => _myFlagRewardedAdsIsReady = false;

    /// <summary>A rewarded video went on the screen.</summary>
    public void onRewardedVideoShown()
    {
    }

    /// <summary>A rewarded video was watched to its end.</summary>
    public void onRewardedVideoFinished(double amount, string nameOfReward)
    {
    }

    /// <summary>A rewarded video was closed.</summary>
    public void onRewardedVideoClosed(bool finished)
    {
    }

    /// <summary>A loaded rewarded video expired.</summary>
    public void onRewardedVideoExpired()
    {
    }
}
