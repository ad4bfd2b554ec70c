/*
 * Runs PreInitCourutine from Start, which tries the system setting, the stored answer and then
 * GetIpCountry, and hands the first decisive result to Init. If none decides, it sets
 * _isUserAnswerNeedToGet and ends; a later ad request or press of the notice's button reaches
 * CheckStatusAndInitIfNeed, which starts UICourutine to open the window and wait for
 * SetUserAnswerOnTracking. The routines share the boolean fields as locks and progress marks, so
 * the order in which these are written matters: Init refuses until _isPreInitialized is set and no
 * answer is outstanding.
 */
using Korvan.Main.App;
using Korvan.Utils;
using Orchard.Platform.Rendering;
using Orchard.Platform.Widgets;
using Orchard.Platform.Routines;
using Orchard.Platform.Scenes;

namespace Korvan.App;

/// <summary>
/// The ads controller. At start-up it settles the user's consent to personalised ads (the
/// system's ad-tracking setting, a stored answer, the country, and for listed countries the
/// consent window), initialises the ad adapter once with it, and then shows the ads the menus
/// ask for and the privacy notice.
/// </summary>
public sealed partial class MyAds : Component
{
    /// <summary>The registered ads controller.</summary>
    public static MyAds? Instance;

    private static readonly string Tag = $"{{{typeof(MyAds).FullName}}}";

    private readonly string _systemSettingsERRORinitalValue = "*InitialValue*";
    private readonly string _systemSettingsERRORisNull = "*ErrorIsNull*";
    private readonly string _systemSettingsERRORisEmpty = "*ErrorIsEmpty*";
    /// <summary>
    /// Doubles as the "still waiting" mark: IsWaitingForSystemSettings compares the request's text
    /// with it, so writing any other text ends the wait.
    /// </summary>
    private readonly string _systemSettingsERRORRnoCallBack = "*NoCallBack*";
    private readonly string _systemSettingsERRORRtimeExceed = "*TimeExceed*";
    private readonly string _systemSettingsERRORcantRecieve = "*CantReceive*";
    /// <summary>
    /// Stays unknown until OnAdvertisingIdentifier writes it; a refused or timed-out request leaves
    /// it unknown.
    /// </summary>
    private TrackingEnabledStatuses _paramSystemTrackingEnabled = TrackingEnabledStatuses.unknown;
    private bool _isSystemSettingsRecieving;
    private TrackingEnabledStatuses _paramUserAnswerTrackingEnabled = TrackingEnabledStatuses.unknown;
    /// <summary>
    /// Set when the country is listed or could not be found; it blocks Init until UICourutine has
    /// the answer and clears it.
    /// </summary>
    private bool _isUserAnswerNeedToGet;
    private bool _isUserAnswerUIRecieving;
    /// <summary>
    /// Holds either a country code or one of the error markers below, so it may be read as a
    /// country only when _isLocationDetected is true.
    /// </summary>
    private string _paramLocation = "*InitialValue*";
    private readonly string _paramLocationErrorNoError = "*NoError*";
    private readonly string _paramLocationErrorIsNull = "*ErrorCountryIsNull*";
    private readonly string _paramLocationErrorIsEmpty = "*ErrorCountryIsEmpty*";
    private readonly string _paramLocationErrorIsXX = "*ErrorCountryXX*";
    private readonly string _paramLocationErrorIsNo2Chars = "*ErrorCountryNo2Chars*";
    private bool _isLocationDetecting;
    private bool _isLocationDetected;

    // Greece arrives as "GR" from the services, so it follows the list's "EL".
    private readonly string[] _euСountries =
    [
        "LI", "NO", "IS", "CH", "BE", "BG", "CZ", "DK", "DE", "EE", "IE",
        "EL", "ES", "FR", "HR", "IT", "CY", "LV", "LT", "LU", "HU", "MT",
        "NL", "AT", "PL", "PT", "RO", "SI", "SK", "FI", "SE", "UK", "GB",
        "GR",
    ];

    private readonly bool _isUIintegrated = true;

    /// <summary>The consent window; set by the scene.</summary>
    public GameObject? GDPRWindow;

    /// <summary>The label of the privacy notice; set by the scene.</summary>
    public Label? TrackingStatusNotice;

    /// <summary>The privacy panel's button that opens the consent window; set by the scene.</summary>
    public Button? TrackingSettingsUIButton;

    /// <summary>The ad-network adapter; set by the scene.</summary>
    internal AdAdapterBase? adAdapter;

    private trackingStatuses _thisAppTrackingNoticeStatus = trackingStatuses.Fetching;
    /// <summary>
    /// The consent that Init passed to the adapter, unknown before that; SetUserAnswerOnTracking
    /// compares a new answer with it to see whether a restart is needed.
    /// </summary>
    private TrackingEnabledStatuses _thisAppTrackingEnabled = TrackingEnabledStatuses.unknown;
    private bool _isPreInitCourutine;
    private bool _isInitialized;
    /// <summary>
    /// Consent has been settled or the question has been left to the window; from then on the
    /// start-up routine is not run again.
    /// </summary>
    private bool _isPreInitialized;
    private bool _isBannerShown;
    private bool _isBannerNeedToShowAfterGDPRWindow;
    private bool _myFlagRewardedAdsIsReady;
    private bool _myFlagInterstitialAdsIsReady;
    private bool _cntInterstitialLoaded;
    private int _cntInterstitial;

    // Lines of the waits, made once: they are written every frame or second while waiting.
    private static readonly string ReceivingSystemSettingsLine = Tag + " Recieving system settings...";
    private static readonly string ReceivingUserAnswerLine = Tag + " Recieving user answer on UI...";

    private readonly Wait _waitPreInit = Wait.ForSeconds(0.1f);
    private readonly Wait _waitSystemSettings = Wait.ForSeconds(1.0f);

    /// <summary>The continuation of an ad request: called once, when the game may go on.</summary>
    public delegate void AdsDelegate();

    /// <summary>The state of the privacy notice.</summary>
    public enum trackingStatuses
    {
        /// <summary>The start-up routine settles consent.</summary>
        Fetching = 0,

        /// <summary>The stored or just-given answer is yes.</summary>
        Enabled = 1,

        /// <summary>The stored or just-given answer is no.</summary>
        Disabled = 2,

        /// <summary>The country is not listed: allowed without asking.</summary>
        EnabledSystem = 3,

        /// <summary>The system setting refuses ad tracking.</summary>
        DisabledSystem = 4,

        /// <summary>Yes, given after ads were initialised otherwise: applies at the next start.</summary>
        EnabledRestart = 5,

        /// <summary>No, given after ads were initialised otherwise: applies at the next start.</summary>
        DisabledRestart = 6,

        /// <summary>The country is listed and the user's answer is awaited.</summary>
        FetchingUI = 7,
    }

    private bool _isNeedToInit => !_isInitialized;

    private bool _isNeedToPreInit => !_isPreInitialized && !_isInitialized;

    /// <summary>
    /// Leaves out _isPreInitCourutine on purpose: PreInitCourutine tests this after setting that
    /// flag itself, and would otherwise refuse its own run. A second start is stopped by the
    /// routine's first check.
    /// </summary>
    private bool IsCanToPreInit => _isNeedToPreInit && !_isLocationDetecting && !_isSystemSettingsRecieving && !_isUserAnswerUIRecieving && MyApp.IsActive;

    /// <summary>
    /// Refuses while the application is inactive, so an Init call can come to nothing and has to be
    /// repeated by a later request.
    /// </summary>
    private bool IsCanToInit => _isNeedToInit && _isPreInitialized && !_isUserAnswerUIRecieving && !_isUserAnswerNeedToGet && MyApp.IsActive;

    private bool IsSystemSettingsCanRecieve => _paramSystemTrackingEnabled == TrackingEnabledStatuses.unknown && !_isSystemSettingsRecieving && MyApp.IsActive;

    private bool IsUserAnswerUICanRecieve => _paramUserAnswerTrackingEnabled == TrackingEnabledStatuses.unknown && MyApp.IsActive;

    /// <summary>
    /// True once start-up has ended with the question open and no window is waiting; a second
    /// request made while the window is open gets false and goes on without it.
    /// </summary>
    private bool _isUserAnswerUIcanToGet =>
        _isPreInitialized && _isUserAnswerNeedToGet && _paramUserAnswerTrackingEnabled == TrackingEnabledStatuses.unknown && !_isInitialized
        && !_isPreInitCourutine && !_isLocationDetecting && !_isSystemSettingsRecieving && !_isUserAnswerUIRecieving;

    /// <summary>The consent window delivers the user's answer here; it closes the window and stores the answer.</summary>
    public void SetUserAnswerOnTracking(bool enabled)
    {
        var answer = enabled ? TrackingEnabledStatuses.enabled : TrackingEnabledStatuses.disabled;
        _paramUserAnswerTrackingEnabled = answer;
        // The cast carries the number over, so enabled and disabled must have the same values as
        // Enabled (1) and Disabled (2) in trackingStatuses.
        _thisAppTrackingNoticeStatus = (trackingStatuses)answer;
        // The adapter is not initialised a second time, so a changed answer can only be announced.
        // Example: ads started with a stored yes, the user now says no, disabled differs from
        // enabled and the notice becomes DisabledRestart; saying yes again matches and gives plain
        // Enabled.
        if (_thisAppTrackingEnabled != TrackingEnabledStatuses.unknown && _thisAppTrackingEnabled != answer)
        {
            _thisAppTrackingNoticeStatus = enabled ? trackingStatuses.EnabledRestart : trackingStatuses.DisabledRestart;
        }

        UpdateUI();
        if (_isUIintegrated)
        {
            // Closing the window also brings back a banner that was hidden when it opened.
            GDPRWindowSetActive(false);
            var settings = Scene.Services.Settings;
            // GetUserSavedAnswer reads this at the next start, which then needs no country lookup
            // and no window.
            settings.SetInt(MySource.TrackingKey, enabled ? MySource.TrackingValueEnabled : MySource.TrackingValueDisabled);
            settings.Save();
        }

        // Ends the loop in UICourutine, which then reads the answer, so the answer must already be
        // set. When the window was opened from the notice after initialisation, the flag is
        // already false and no routine is waiting.
        _isUserAnswerUIRecieving = false;
        Event(("UIanswer", enabled.ToString()));
    }

    protected override void Awake()
    {
        Info(" Awake");
        Register();
    }

    protected override void OnEnable()
    {
        Info(" OnEnable");
        Register();
        UpdateUI();
    }

    protected override void Start()
    {
        Info(" Start");
        StartRoutine(PreInitCourutine());
    }

    private void Register()
    {
        if (!SceneInstance.Claim(ref Instance, this))
        {
            Error(" several instances!");
        }
    }

    /// <summary>
    /// Settles consent step by step, each source being asked only if the earlier ones did not
    /// decide. Every exit after the first check clears _isPreInitCourutine, and the deciding
    /// branches set _isPreInitialized before calling Init, which would otherwise refuse.
    /// </summary>
    private IEnumerator<Wait?> PreInitCourutine()
    {
        if (_isPreInitCourutine)
        {
            yield break;
        }

        _isPreInitCourutine = true;
        _thisAppTrackingNoticeStatus = trackingStatuses.Fetching;
        UpdateUI();
        yield return Wait.NextFrame;
        yield return _waitPreInit;

        Info(" PreInitCourutine");
        // Giving up here leaves _isPreInitialized false, so a later ad request can start the
        // routine again, for example after the application was inactive.
        if (!IsCanToPreInit)
        {
            Warning(_isInitialized ? " Already initialized!" : " Is not ready or no reason to initialize!");
            _isPreInitCourutine = false;
            yield break;
        }

        // Shared with the request's callback, which may answer after the wait below has given up.
        var request = new SystemSettingsRequest { _systemSettingsERROR = _systemSettingsERRORinitalValue };
        if (IsSystemSettingsCanRecieve)
        {
            _isSystemSettingsRecieving = true;
            Info(" SystemSettingsRecieving");
            // Written before the call because the callback may answer inside it; writing the mark
            // afterwards would erase that answer and the loop would wait for nothing.
            request._systemSettingsERROR = _systemSettingsERRORRnoCallBack;
            // A false result means no wait. If the callback has already run, a true result sets
            // the flag again, but the loop still ends because the callback replaced the waiting
            // mark.
            _isSystemSettingsRecieving = Scene.Services.RequestAdvertisingIdentifier((id, tracking, error) => OnAdvertisingIdentifier(request, id, tracking, error));
        }
        else
        {
            request._systemSettingsERROR = _systemSettingsERRORcantRecieve;
        }

        float startTime = Time.Time;
        while (IsWaitingForSystemSettings(request))
        {
            Scene.Services.Log.Info(ReceivingSystemSettingsLine);
            yield return _waitSystemSettings;
            // Checks the wait again so that an answer received during the last second is not
            // overwritten by the time-out. Time is tested once per one-second wait: at 2.0 s it
            // goes on, at 3.1 s it gives up.
            if (IsWaitingForSystemSettings(request) && Time.Time - startTime > 3.0f)
            {
                request._systemSettingsERROR = _systemSettingsERRORRtimeExceed;
            }
        }

        // Cleared after a time-out too, since _isUserAnswerUIcanToGet needs it false before the
        // window can open.
        _isSystemSettingsRecieving = false;
        // Gives the analytics event a readable text in each case; a callback without an error
        // therefore appears as the ErrorIsNull marker.
        if (request._systemSettingsERROR is null)
        {
            request._systemSettingsERROR = _systemSettingsERRORisNull;
        }
        else if (request._systemSettingsERROR.Length == 0)
        {
            request._systemSettingsERROR = _systemSettingsERRORisEmpty;
        }

        Event(("SystemEnabled", _paramSystemTrackingEnabled.ToString()), ("SystemError", request._systemSettingsERROR));

        // A system refusal outranks a stored yes and needs no country. A system permission decides
        // nothing by itself: like unknown, it leads on to the stored answer.
        if (_paramSystemTrackingEnabled == TrackingEnabledStatuses.disabled)
        {
            _thisAppTrackingNoticeStatus = trackingStatuses.DisabledSystem;
            _isPreInitCourutine = false;
            _isPreInitialized = true;
            Init(TrackingEnabledStatuses.disabled);
            UpdateUI();
            yield break;
        }

        _paramUserAnswerTrackingEnabled = GetUserSavedAnswer();
        Info(" Recieving User Saved Answer...");
        if (_paramUserAnswerTrackingEnabled is TrackingEnabledStatuses.enabled or TrackingEnabledStatuses.disabled)
        {
            _thisAppTrackingNoticeStatus = _paramUserAnswerTrackingEnabled == TrackingEnabledStatuses.enabled ? trackingStatuses.Enabled : trackingStatuses.Disabled;
            _isPreInitCourutine = false;
            _isPreInitialized = true;
            Init(_paramUserAnswerTrackingEnabled);
            UpdateUI();
            yield break;
        }

        // Up to three attempts, preceded by waits of 1, 3 and 10 seconds; an answer without a
        // usable code ends them early.
        if (IsCanConnectToLocationService)
        {
            yield return Wait.For(StartRoutine(GetIpCountry(1, 3)));
        }

        // Still true only if the first service gave no valid code, so the second is asked just as
        // a fallback.
        if (IsCanConnectToLocationService)
        {
            yield return Wait.For(StartRoutine(GetIpCountry(2, 3)));
        }

        // Without a valid code the country is unknown: the user is asked, never taken as consenting.
        bool isUserInEU = !_isLocationDetected || Array.IndexOf(_euСountries, _paramLocation) >= 0;
        // Example: "FR" is in the list, so the user is asked; "US" gives index -1 and ads start
        // with consent; a failed lookup counts as listed.
        if (!isUserInEU)
        {
            _thisAppTrackingNoticeStatus = trackingStatuses.EnabledSystem;
            _isPreInitialized = true;
            _isPreInitCourutine = false;
            Init(TrackingEnabledStatuses.enabled);
            UpdateUI();
            yield break;
        }

        Info(" Need to get user answer via UI...");
        // Ends start-up without Init. With this flag and _isPreInitialized both set, the next call
        // of CheckStatusAndInitIfNeed can open the window.
        _isUserAnswerNeedToGet = true;
        _myFlagRewardedAdsIsReady = false;
        _isPreInitialized = true;
        _isPreInitCourutine = false;
        _thisAppTrackingNoticeStatus = trackingStatuses.FetchingUI;
        UpdateUI();
        if (!_isUIintegrated)
        {
            CheckStatusAndInitIfNeed(null);
        }
    }

    private bool IsWaitingForSystemSettings(SystemSettingsRequest request) =>
        _isSystemSettingsRecieving && request._systemSettingsERROR == _systemSettingsERRORRnoCallBack && _paramSystemTrackingEnabled == TrackingEnabledStatuses.unknown;

    /// <summary>
    /// Answers through the request object, so a late error text lands there harmlessly after the
    /// routine has moved on. The tracking value is taken whether or not an error came with it.
    /// </summary>
    private void OnAdvertisingIdentifier(SystemSettingsRequest request, string advertisingId, bool trackingEnabled, string? error)
    {
        Info(" advertisingId " + advertisingId + " " + trackingEnabled + " " + error);
        request._systemSettingsERROR = error;
        _isSystemSettingsRecieving = false;
        _paramSystemTrackingEnabled = trackingEnabled ? TrackingEnabledStatuses.enabled : TrackingEnabledStatuses.disabled;
    }

    /// <summary>
    /// Takes the next possible step towards initialisation. Each branch either calls the callback
    /// once or hands it to UICourutine, which does; null is allowed and is what the notice's button
    /// passes.
    /// </summary>
    private void CheckStatusAndInitIfNeed(AdsDelegate? callback)
    {
        if (!_isNeedToInit)
        {
            Warning(" Already initialized");
            callback?.Invoke();
            return;
        }

        // The game goes on at once, without waiting for consent or an ad; if the routine is
        // already running, the new one stops at its first check.
        if (IsCanToPreInit)
        {
            Warning(" MyAds was not preInitialized yet");
            StartRoutine(PreInitCourutine());
            callback?.Invoke();
            return;
        }

        Info(" _isUserAnswerUIcanToGet = " + _isUserAnswerUIcanToGet);
        bool isRewardedVideoIntegrated = false;
        // Needed only for the log below; the value stays false if the adapter is missing or
        // throws.
        CallAdapter(adapter => isRewardedVideoIntegrated = adapter.IsRewardedVideoIntegrated);
        Info("\n IsRewardedVideoIntegrated = " + isRewardedVideoIntegrated
            + "\n _isPreInitialized = " + _isPreInitialized
            + "\n _isUserAnswerNeedToGet = " + _isUserAnswerNeedToGet
            + "\n _paramUserAnswerTrackingEnabled = " + _paramUserAnswerTrackingEnabled
            + "\n _isInitialized = " + _isInitialized
            + "\n _isPreInitCourutine = " + _isPreInitCourutine
            + "\n _isLocationDetecting = " + _isLocationDetecting
            + "\n _isSystemSettingsRecieving = " + _isSystemSettingsRecieving
            + "\n _isUserAnswerUIRecieving = " + _isUserAnswerUIRecieving);
        if (_isUserAnswerUIcanToGet)
        {
            Scene.Services.Log.Info("MyAds: starting UICourutine to get the user's answer");
            // The callback now belongs to the routine, so the game waits until the user has
            // answered.
            StartRoutine(UICourutine(callback));
            return;
        }

        // Reached when an answer is known but Init was refused, for example because the
        // application was inactive at that moment; this is the retry.
        if (_paramUserAnswerTrackingEnabled != TrackingEnabledStatuses.unknown)
        {
            Warning(" Cant to get user answer. But we already have answer:" + _paramUserAnswerTrackingEnabled);
            Init(_paramUserAnswerTrackingEnabled);
            callback?.Invoke();
            return;
        }

        Warning(" Cant to get user answer.");
        callback?.Invoke();
    }

    /// <summary>
    /// Opens the consent window, waits for the answer, initialises ads with it and lets the game go
    /// on. The request that led here shows no ad itself.
    /// </summary>
    private IEnumerator<Wait?> UICourutine(AdsDelegate? callback)
    {
        if (_isUserAnswerUIRecieving)
        {
            Warning(" already UI answer receiving...");
            // The request still goes on: the game must not wait for a window it did not open.
            callback?.Invoke();
            yield break;
        }

        // Set before the window opens, because SetUserAnswerOnTracking clears it to signal the
        // answer.
        _isUserAnswerUIRecieving = true;
        _myFlagRewardedAdsIsReady = false;
        if (!_isUIintegrated)
        {
            Warning(" UI not integrated. User answer by default is FALSE");
            SetUserAnswerOnTracking(false);
        }
        else if (IsUserAnswerUICanRecieve && GDPRWindow is not null)
        {
            GDPRWindowSetActive(true);
        }
        else
        {
            // No window, no answer: the game goes on and the user is asked at a later request.
            Warning(" cant receive UI answer now");
            // _isUserAnswerNeedToGet stays true, which is what lets a later request try again.
            _isUserAnswerUIRecieving = false;
            callback?.Invoke();
            yield break;
        }

        // Has no time-out: the loop lasts until an answer is delivered.
        while (_isUserAnswerUIRecieving)
        {
            Scene.Services.Log.Info(ReceivingUserAnswerLine);
            yield return Wait.NextFrame;
        }

        Info(" Stop waiting for the answer.");
        // Must come before Init, which refuses while an answer is still marked as needed.
        _isUserAnswerNeedToGet = false;
        Init(_paramUserAnswerTrackingEnabled);
        callback?.Invoke();
    }

    private TrackingEnabledStatuses GetUserSavedAnswer()
    {
        var settings = Scene.Services.Settings;
        if (!settings.HasKey(MySource.TrackingKey))
        {
            return TrackingEnabledStatuses.unknown;
        }

        // A stored number other than the two known values counts as no answer, so start-up goes on
        // to the country lookup.
        return settings.GetInt(MySource.TrackingKey, -1) switch
        {
            MySource.TrackingValueDisabled => TrackingEnabledStatuses.disabled,
            MySource.TrackingValueEnabled => TrackingEnabledStatuses.enabled,
            _ => TrackingEnabledStatuses.unknown,
        };
    }

    /// <summary>
    /// Passes consent to the adapter once; after a refusal _isInitialized stays false, so a later
    /// call can still succeed.
    /// </summary>
    private void Init(TrackingEnabledStatuses status)
    {
        if (!IsCanToInit)
        {
            Warning(_isInitialized ? " Is already initialized" : " No oppotunity to init.");
            return;
        }

        _thisAppTrackingEnabled = status;
        Event(("TrackingEnabled", status.ToString()));
        // Reset before the adapter starts, so that a load notification arriving during its Init is
        // not wiped out.
        _myFlagRewardedAdsIsReady = false;
        _myFlagInterstitialAdsIsReady = false;
        _isBannerShown = false;
        // Anything but a clear yes, unknown included, is passed on as no consent.
        bool hasConsent = status == TrackingEnabledStatuses.enabled;
        CallAdapter(adapter => adapter.Init(hasConsent));
        // Set even if the adapter is missing or threw, since CallAdapter only logs that;
        // initialisation is not attempted again in this run.
        _isInitialized = true;
        Info(" Initialized, hasConsent = " + hasConsent);
    }

    /// <summary>Calls the adapter; a failing adapter is logged, so whoever waits on the request still goes on.</summary>
    private void CallAdapter(Action<AdAdapterBase> call)
    {
        if (adAdapter is null)
        {
            Error(" no ad adapter");
            return;
        }

        // Catches what the call itself throws, not failures in work the adapter runs later.
        try
        {
            call(adAdapter);
        }
        catch (Exception e)
        {
            Scene.Services.Log.Exception(e);
        }
    }

    private void Info(string message) => Scene.Services.Log.Info(Tag + message);

    private void Warning(string message) => Scene.Services.Log.Warning(Tag + message);

    private void Error(string message) => Scene.Services.Log.Error(Tag + message);

    private void Event(params (string Name, string Value)[] values) => Scene.Services.Analytics.Event(Tag, values);

    /// <summary>The error text of one system-setting request, written by the routine and by the request's answer.</summary>
    private sealed class SystemSettingsRequest
    {
        /// <summary>
        /// Starts as the initial marker, becomes the waiting mark, then the callback's error or the
        /// time-out text. A null from the callback differs from the waiting mark and so ends the
        /// wait as well.
        /// </summary>
        public string? _systemSettingsERROR;
    }
}
