using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;

namespace Orchard.Platform.Services.Ads;

/// <summary>
/// The mobile-ads SDK as the ad adapter uses it: initialise, a banner view and an interstitial,
/// requests with extras. On the desktop the SDK also draws its ads over the game and, while a
/// full-screen ad is open, takes the input: the host holds the game as a phone holds an app
/// behind an ad.
/// </summary>
public interface IMobileAds
{
    /// <summary>A full-screen ad is open; the host suspends the game from the next frame until it closes.</summary>
    bool IsFullScreenAdOpen { get; }

    /// <summary>Starts the SDK with the network's application id (none when not configured).</summary>
    void Initialize(string? appId);

    /// <summary>A banner view of <paramref name="size"/> at <paramref name="position"/>, hidden until shown.</summary>
    IBannerView CreateBanner(string? adUnitId, AdSize size, AdPosition position);

    /// <summary>An interstitial, loaded by <see cref="IInterstitialAd.LoadAd"/>.</summary>
    IInterstitialAd CreateInterstitial(string? adUnitId);

    /// <summary>While a full-screen ad is open: the frame's input, for its close control and a click on the ad.</summary>
    void HandleFullScreenInput(InputState input);

    /// <summary>While no full-screen ad is open: the frame's input, for a click on a banner.</summary>
    void HandleBannerInput(InputState input);

    /// <summary>Adds the visible ads to the frame, over everything else.</summary>
    void Emit(DrawList list);
}

/// <summary>Banner sizes.</summary>
public enum AdSize
{
    /// <summary>The full width of the screen, the height the network picks.</summary>
    SmartBanner,
}

/// <summary>Where a banner stands on the screen, numbered as the mobile ad SDK numbers it.</summary>
public enum AdPosition
{
    /// <summary>Along the top edge.</summary>
    Top = 0,

    /// <summary>Along the bottom edge.</summary>
    Bottom = 1,
}

/// <summary>Kinds of ad request.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
}

/// <summary>A banner view.</summary>
public interface IBannerView
{
    /// <summary>Loads a banner with <paramref name="request"/>.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Makes the view visible.</summary>
    void Show();

    /// <summary>Hides the view.</summary>
    void Hide();

    /// <summary>Removes the view for good.</summary>
    void Destroy();
}

/// <summary>A full-screen interstitial. Its events may arrive on any thread.</summary>
public interface IInterstitialAd
{
    /// <summary>A load failed.</summary>
    event Action? OnAdFailedToLoad;

    /// <summary>The user closed the shown ad.</summary>
    event Action? OnAdClosed;

    /// <summary>Loads an ad with <paramref name="request"/>.</summary>
    void LoadAd(AdRequest request);

    /// <summary>An ad has loaded and was not shown yet.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded ad.</summary>
    void Show();

    /// <summary>Drops the interstitial for good.</summary>
    void Destroy();
}

/// <summary>An ad request: the extras the network is told with it.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyDictionary<string, string> extras)
    {
        Extras = extras;
    }

    /// <summary>The request's extras by key.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>Builds a request.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        /// <summary>Adds the extra <paramref name="key"/> = <paramref name="value"/>.</summary>
        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        /// <summary>The request with the extras added so far.</summary>
        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}

/// <summary>One request as a network received it.</summary>
public sealed record AdRequestRecord(AdFormat Format, string? AdUnitId, IReadOnlyDictionary<string, string> Extras);
