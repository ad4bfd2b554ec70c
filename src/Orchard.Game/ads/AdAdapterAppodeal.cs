/*
 * Meets the adapter contract with empty bodies, so MyAds can initialise it and send it requests to
 * no effect; rewarded video is reported as not integrated, which makes MyAds.ShowRewardedVideo
 * skip the call and run its callback.
 */
namespace Korvan.Main.App;

/// <summary>An adapter that shows nothing; it only logs focus changes.</summary>
public sealed class AdAdapterAppodeal : AdAdapterBase
{
    private static readonly string Tag = "{" + typeof(AdAdapterAppodeal).FullName + "}";

    public override bool IsRewardedVideoIntegrated => false;

    public override void Init(bool hasConsent)
    {
    }

    public override void ShowInterstitial()
    {
    }

    public override void ShowBanner()
    {
    }

    public override void HideBanner()
    {
    }

    public override void ShowRewardedVideo()
    {
    }

    protected override void OnApplicationFocus(bool hasFocus) => Scene.Services.Log.Info(Tag + " OnApplicationFocus: " + hasFocus);
}
