using Orchard.Platform.Input;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;

namespace Orchard.Platform.Services.Ads;

/// <summary>
/// The ad network of tests: keeps every call and request, loads at once (or fails, when told),
/// and holds a shown interstitial open until the test closes it. It draws nothing.
/// </summary>
public sealed class RecordingMobileAds : IMobileAds
{
    private readonly List<AdRequestRecord> _requests = [];
    private readonly List<string?> _initialized = [];
    private Interstitial? _open;
    private Interstitial? _latest;

    /// <summary>Whether loads succeed.</summary>
    public bool LoadsSucceed { get; set; } = true;

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    /// <summary>The application ids the SDK was started with, one per start.</summary>
    public IReadOnlyList<string?> Initialized => _initialized;

    /// <summary>Banner views made visible (loaded or not).</summary>
    public int BannerShows { get; private set; }

    /// <summary>Banner views hidden, the adapter's hide after loading included.</summary>
    public int BannerHides { get; private set; }

    /// <summary>Interstitials that went on the screen.</summary>
    public int InterstitialShows { get; private set; }

    public bool IsFullScreenAdOpen => _open is not null;

    public void Initialize(string? appId) => _initialized.Add(appId);

    public IBannerView CreateBanner(string? adUnitId, AdSize size, AdPosition position) => new Banner(this, adUnitId);

    public IInterstitialAd CreateInterstitial(string? adUnitId) => _latest = new Interstitial(this, adUnitId);

    /// <summary>The user closes the open interstitial.</summary>
    public void CloseInterstitial()
    {
        var open = _open ?? throw new InvalidOperationException("no interstitial is open");
        _open = null;
        open.RaiseClosed();
    }

    /// <summary>The newest interstitial is loaded and not shown yet.</summary>
    public bool InterstitialReady => _latest?.IsLoaded() ?? false;

    public void HandleFullScreenInput(InputState input)
    {
    }

    public void HandleBannerInput(InputState input)
    {
    }

    public void Emit(DrawList list)
    {
    }

    private sealed class Banner(RecordingMobileAds network, string? adUnitId) : IBannerView
    {
        public void LoadAd(AdRequest request) => network._requests.Add(new AdRequestRecord(AdFormat.Banner, adUnitId, request.Extras));

        public void Show() => network.BannerShows++;

        public void Hide() => network.BannerHides++;

        public void Destroy()
        {
        }
    }

    private sealed class Interstitial(RecordingMobileAds network, string? adUnitId) : IInterstitialAd
    {
        private bool _loaded;
        private bool _destroyed;

        public event Action? OnAdFailedToLoad;

        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            network._requests.Add(new AdRequestRecord(AdFormat.Interstitial, adUnitId, request.Extras));
            _loaded = network.LoadsSucceed;
            if (!_loaded)
            {
                OnAdFailedToLoad?.Invoke();
            }
        }

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (IsLoaded() && network._open is null)
            {
                _loaded = false;
                network._open = this;
                network.InterstitialShows++;
            }
        }

        public void Destroy() => _destroyed = true;

        internal void RaiseClosed() => OnAdClosed?.Invoke();
    }
}
