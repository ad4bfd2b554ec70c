namespace Korvan.App;

/// <summary>The privacy notice and the consent window.</summary>
public sealed partial class MyAds
{
    private const string TermFetching = "(privacy) FetchingSettings";
    private const string TermEnabled = "(privacy) Enabled";
    private const string TermDisabled = "(privacy) Disabled";
    private const string TermChangeSystem = "(privacy) ChangeSystem";
    private const string TermRestart = "(privacy) Restart";

    /// <summary>Shows the consent state in the notice and sets whether its button can be pressed.</summary>
    public void UpdateUI()
    {
        if (!_isUIintegrated)
        {
            return;
        }

        (bool interactable, string first, string? second) = _thisAppTrackingNoticeStatus switch
        {
            trackingStatuses.Fetching => (false, TermFetching, null),
            trackingStatuses.Enabled => (true, TermEnabled, null),
            trackingStatuses.Disabled => (true, TermDisabled, (string?)null),
            trackingStatuses.EnabledSystem => (false, TermEnabled, TermChangeSystem),
            trackingStatuses.DisabledSystem => (false, TermDisabled, TermChangeSystem),
            trackingStatuses.EnabledRestart => (true, TermEnabled, TermRestart),
            trackingStatuses.DisabledRestart => (true, TermDisabled, TermRestart),
            trackingStatuses.FetchingUI => (true, TermFetching, null),
            _ => (false, "", null),
        };
        if (first.Length == 0)
        {
            return;
        }

        if (TrackingSettingsUIButton is not null)
        {
            TrackingSettingsUIButton.Interactable = interactable;
        }

        if (TrackingStatusNotice is not null)
        {
            var texts = Scene.Services.Localization;
            TrackingStatusNotice.Text = second is null ? texts.Get(first) : texts.Get(first) + ". " + texts.Get(second);
        }
    }

    /// <summary>Opens the consent window when ads are initialised; otherwise takes the next step towards asking.</summary>
    public void ButtounShowGDPRWindow()
    {
        if (_isUIintegrated && _isInitialized)
        {
            GDPRWindowSetActive(true);
        }
        else
        {
            CheckStatusAndInitIfNeed(null);
        }
    }

    private void GDPRWindowSetActive(bool isActive)
    {
        if (isActive)
        {
            if (_isBannerShown)
            {
                _isBannerNeedToShowAfterGDPRWindow = true;
            }

            HideBanner();
            // Keys bring the ring onto an answer only once pressed: no answer is marked for the player.
            Scene.Focus?.HoldOff();
        }
        else
        {
            if (_isBannerNeedToShowAfterGDPRWindow)
            {
                ShowBanner();
            }

            _isBannerNeedToShowAfterGDPRWindow = false;
        }

        GDPRWindow?.SetActive(isActive);
    }
}
