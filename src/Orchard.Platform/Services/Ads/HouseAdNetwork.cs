using System.Numerics;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Input;
using Orchard.Platform.Loop;
using Orchard.Platform.Media;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;

namespace Orchard.Platform.Services.Ads;

/// <summary>
/// The pictures and words of the house ads: our own games, promoted by the game itself. The
/// words but the game's name are terms, shown in the player's language. A click on an ad opens
/// <paramref name="Link"/>, the promoted game's page (none: nothing opens).
/// </summary>
public sealed record HouseAdCreative(Picture Banner, Picture Interstitial, Picture ClosePlate, Picture CloseIcon, string BannerText, string Headline, string Tagline, string AdMark, string? Link);

/// <summary>A place for words on a house ad, in design pixels: x (by the alignment), font size, and the widest the words may be.</summary>
public readonly record struct AdWords(float X, float Size, float Width, TextAlign Align);

/// <summary>
/// The desktop's ad network: house ads instead of a real network. Loads finish on a later
/// frame and fail unless both the application id and the placement's id are configured. The
/// banner is a strip along the bottom edge, below the board's buttons; the interstitial fills
/// the window until its close control or the back key (Escape, the gamepad's B) closes it. A
/// click on either ad opens the promoted game's page through <paramref name="urls"/>, as a real ad opens its store page. Every request is kept with its extras.
/// Their words are looked up in <paramref name="texts"/> as they are drawn, so they follow a change of language.
/// The ads are laid out on the game's design screen of <paramref name="screenSize"/> pixels. An ad that has loaded asks for its pictures
/// <paramref name="ahead"/>, so that they are ready when it shows.
/// </summary>
public sealed class HouseAdNetwork(MainThreadDispatcher mainThread, IDebugLog log, IUrlOpener urls, Func<HouseAdCreative> creative, Localization texts, Vector2 screenSize, PicturesAhead? ahead = null) : IMobileAds
{
    /// <summary>Draw layer of the ads: over every layer of the game.</summary>
    public const int Layer = 400;

    /// <summary>Height of the banner strip in design pixels.</summary>
    public const float BannerHeight = 160f;

    /// <summary>Centre of the interstitial's close control, in design pixels from the top left.</summary>
    public Vector2 CloseCentre { get; } = new(screenSize.X - 90f, 90f);

    /// <summary>Where the banner's words go: between its icon and its play button.</summary>
    public static readonly AdWords BannerWords = new(510f, 46f, 700f, TextAlign.Center);

    /// <summary>Where the interstitial's tagline goes: across the foot of its card.</summary>
    public AdWords TaglineWords { get; } = new(screenSize.X / 2f, 46f, 840f, TextAlign.Center);

    /// <summary>Where the interstitial's ad mark goes: from the top left corner up to the close control.</summary>
    public static readonly AdWords MarkWords = new(40f, 44f, 800f, TextAlign.Left);

    private const float CloseSide = 120f;

    // The interstitial's card, centred on the screen.
    private static readonly Vector2 CardSize = new(900f, 1500f);
    private static readonly string Tag = $"{{{typeof(HouseAdNetwork).FullName}}}";

    // The backdrop: white, wide enough for a texture of its own, so no neighbour in a shared one shows through.
    private static readonly Picture Plain = new("house-ad-backdrop", 520, 2, Enumerable.Repeat((byte)255, 520 * 2 * 4).ToArray());

    private readonly MainThreadDispatcher _mainThread = mainThread;
    private readonly List<AdRequestRecord> _requests = [];
    private readonly List<Banner> _banners = [];
    private string? _appId;
    private HouseAdCreative? _creative;
    private Interstitial? _open;

    // What the pointer's press began on; a click is a press and a release on the same thing.
    private Target _pressedOn;

    private enum Target
    {
        None,
        Close,
        Ad,
    }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    public bool IsFullScreenAdOpen => _open is not null;

    /// <summary>A banner is on the screen.</summary>
    public bool IsBannerVisible => _banners.Exists(b => b.Visible && b.Loaded && !b.Destroyed);

    public void Initialize(string? appId)
    {
        _appId = appId;
        log.Info($"{Tag} initialised{(appId is null ? " without an application id: every load fails" : "")}");
    }

    public IBannerView CreateBanner(string? adUnitId, AdSize size, AdPosition position)
    {
        var banner = new Banner(this, adUnitId, position);
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string? adUnitId) => new Interstitial(this, adUnitId);

    public void HandleFullScreenInput(InputState input)
    {
        if (_open is null)
        {
            return;
        }

        var on = Vector2.Distance(input.PointerPosition, CloseCentre) <= CloseSide / 2f ? Target.Close
            : Within(input.PointerPosition, screenSize / 2f, CardSize) ? Target.Ad
            : Target.None;
        var clicked = Clicked(input, on);
        if (clicked == Target.Ad)
        {
            OpenLink();
        }

        if (clicked == Target.Close || input.BackPressed)
        {
            var closed = _open;
            _open = null;
            _pressedOn = Target.None;
            closed.RaiseClosed();
        }
    }

    public void HandleBannerInput(InputState input)
    {
        bool onBanner = false;
        for (int i = 0; i < _banners.Count && !onBanner; i++)
        {
            var banner = _banners[i];
            onBanner = banner.Visible && banner.Loaded && !banner.Destroyed
                && Within(input.PointerPosition, new Vector2(screenSize.X / 2f, BannerCentreY(banner)), new Vector2(screenSize.X, BannerHeight));
        }

        if (Clicked(input, onBanner ? Target.Ad : Target.None) == Target.Ad)
        {
            OpenLink();
        }
    }

    public void Emit(DrawList list)
    {
        if (_open is null && !IsBannerVisible)
        {
            return;
        }

        var art = Art;
        for (int i = 0; i < _banners.Count; i++)
        {
            var banner = _banners[i];
            if (banner.Visible && banner.Loaded && !banner.Destroyed)
            {
                float y = BannerCentreY(banner);
                Draw(list, art.Banner, screenSize.X / 2f, y, screenSize.X, BannerHeight, Rgba.White, 0);
                Write(list, texts.Get(art.BannerText), BannerWords, y, 1);
            }
        }

        if (_open is not null)
        {
            float middle = screenSize.X / 2f;
            Draw(list, Plain, middle, screenSize.Y / 2f, screenSize.X, screenSize.Y, Rgba.FromHex(0x10141C), 10);
            Draw(list, art.Interstitial, middle, screenSize.Y / 2f, CardSize.X, CardSize.Y, Rgba.White, 11);
            Write(list, art.Headline, new AdWords(middle, 120f, 840f, TextAlign.Center), 420f, 12);
            Write(list, texts.Get(art.AdMark), MarkWords, 90f, 12);
            Write(list, texts.Get(art.Tagline), TaglineWords, 1560f, 12);
            float scale = _pressedOn == Target.Close ? 0.92f : 1f;
            Draw(list, art.ClosePlate, CloseCentre.X, CloseCentre.Y, CloseSide * scale, CloseSide * scale, Rgba.White, 13);
            Draw(list, art.CloseIcon, CloseCentre.X, CloseCentre.Y, CloseSide * 0.55f * scale, CloseSide * 0.55f * scale, Rgba.White, 14);
        }
    }

    private static void Draw(DrawList list, Picture picture, float x, float y, float w, float h, Rgba color, int order)
    {
        ref var command = ref list.Add(new DrawContext(x, y, 1f, 1f, 0f, 1f, Layer), order);
        command.Kind = DrawKind.Picture;
        command.Picture = picture;
        command.Width = w;
        command.Height = h;
        command.Color = color;
        command.FillAmount = 1f;
        command.DissolveAmount = 1f;
        command.DissolveSeed = 0.5f;
    }

    private static void Write(DrawList list, string text, AdWords words, float y, int order)
    {
        ref var command = ref list.Add(new DrawContext(words.X, y, 1f, 1f, 0f, 1f, Layer), order);
        command.Kind = DrawKind.Text;
        command.Text = text;
        command.FontSize = words.Size;
        command.Color = Rgba.White;
        command.Outline = Rgba.FromHex(0x1A237E, 0.7f);
        command.Align = words.Align;
    }

    private static bool Within(Vector2 point, Vector2 centre, Vector2 size) =>
        MathF.Abs(point.X - centre.X) <= size.X / 2f && MathF.Abs(point.Y - centre.Y) <= size.Y / 2f;

    private float BannerCentreY(Banner banner) => banner.Position == AdPosition.Top ? BannerHeight / 2f : screenSize.Y - BannerHeight / 2f;

    /// <summary>What this frame's input clicked: the thing a press began on, released over it.</summary>
    private Target Clicked(InputState input, Target on)
    {
        if (input.PressBegan)
        {
            _pressedOn = on;
        }

        if (!input.PressEnded)
        {
            return Target.None;
        }

        var clicked = _pressedOn == on ? on : Target.None;
        _pressedOn = Target.None;
        return clicked;
    }

    private void OpenLink()
    {
        if (Art.Link is { } link)
        {
            urls.Open(link);
        }
        else
        {
            log.Warning($"{Tag} the promoted game has no link in this build; the ad opens nothing");
        }
    }

    private HouseAdCreative Art => _creative ??= creative();

    private void AskAhead(params ReadOnlySpan<Picture> pictures)
    {
        foreach (var picture in pictures)
        {
            ahead?.Add(picture);
        }
    }

    private bool CanFill(string? adUnitId) => _appId is not null && adUnitId is not null;

    private void Record(AdFormat format, string? adUnitId, AdRequest request) => _requests.Add(new AdRequestRecord(format, adUnitId, request.Extras));

    private sealed class Banner(HouseAdNetwork network, string? adUnitId, AdPosition position) : IBannerView
    {
        public AdPosition Position => position;

        public bool Visible { get; private set; } = true;

        public bool Loaded { get; private set; }

        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request)
        {
            network.Record(AdFormat.Banner, adUnitId, request);
            network._mainThread.Post(() =>
            {
                Loaded = network.CanFill(adUnitId);
                if (Loaded)
                {
                    network.AskAhead(network.Art.Banner);
                }
            });
        }

        public void Show() => Visible = true;

        public void Hide() => Visible = false;

        public void Destroy()
        {
            Destroyed = true;
            network._banners.Remove(this);
        }
    }

    private sealed class Interstitial(HouseAdNetwork network, string? adUnitId) : IInterstitialAd
    {
        private bool _loaded;
        private bool _destroyed;

        public event Action? OnAdFailedToLoad;

        public event Action? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            network.Record(AdFormat.Interstitial, adUnitId, request);
            network._mainThread.Post(() =>
            {
                if (_destroyed)
                {
                    return;
                }

                _loaded = network.CanFill(adUnitId);
                if (!_loaded)
                {
                    OnAdFailedToLoad?.Invoke();
                    return;
                }

                var art = network.Art;
                network.AskAhead(Plain, art.Interstitial, art.ClosePlate, art.CloseIcon);
            });
        }

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded() || network._open is not null)
            {
                return;
            }

            _loaded = false;
            network._open = this;
        }

        public void Destroy()
        {
            _destroyed = true;
            if (network._open == this)
            {
                network._open = null;
            }
        }

        internal void RaiseClosed() => OnAdClosed?.Invoke();
    }
}
