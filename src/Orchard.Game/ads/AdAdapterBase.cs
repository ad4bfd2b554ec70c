using Orchard.Platform.Scenes;

namespace Korvan.Main.App;

/// <summary>An ad network behind the ads controller: initialised once, then asked to show ads.</summary>
public abstract class AdAdapterBase : Component
{
    /// <summary>The adapter can show rewarded videos.</summary>
    public abstract bool IsRewardedVideoIntegrated { get; }

    /// <summary>Initialises the network once, with or without personalisation.</summary>
    public abstract void Init(bool hasConsent);

    /// <summary>Shows an interstitial when one is ready.</summary>
    public abstract void ShowInterstitial();

    /// <summary>Makes the banner visible.</summary>
    public abstract void ShowBanner();

    /// <summary>Hides the banner.</summary>
    public abstract void HideBanner();

    /// <summary>Shows a rewarded video.</summary>
    public abstract void ShowRewardedVideo();
}
