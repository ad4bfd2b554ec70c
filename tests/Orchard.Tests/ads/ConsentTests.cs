/*
 * Checks how the ads controller settles consent for personalised ads at start-up and how the
 * player's answers change it afterwards. The tests start a game through AdsGame with a stored
 * answer, a country or a scripted identifier, step game time, and read the outcome from analytics
 * events, the notice, the settings and the recorded ad network. A system refusal comes first, then
 * a stored answer, then the country. If none of these settles it, ads stay uninitialised until the
 * consent window is answered. Time moves as frames are stepped, so a test has to run past the
 * start-up waits before it asserts an outcome.
 */
using Korvan.App;
using Orchard.Platform.Diagnostics;
using Orchard.Platform.Services;
using Orchard.Tests.Input;
using Orchard.Tests.Support;

namespace Orchard.Tests.Ads;

public sealed class ConsentTests
{
    /// <summary>
    /// A null in the fifth column means that ads are never initialised during the run: the player
    /// still has to be asked, and the notice stays at Fetching. The country decides only where no
    /// valid answer is stored, so the stored rows use the listed-or-not outcome of "FR" nowhere.
    /// </summary>
    public static TheoryData<string, bool?, int?, string?, string?, string> Decisions => new()
    {
        // case, system setting (none: cannot be asked), stored answer, country, ads initialised with, notice
        { "a system refusal wins over a stored yes", false, MySource.TrackingValueEnabled, "FR", "disabled", AdsGame.Off + AdsGame.BySystem },
        { "stored yes", null, MySource.TrackingValueEnabled, "FR", "enabled", AdsGame.On },
        { "stored no", true, MySource.TrackingValueDisabled, "FR", "disabled", AdsGame.Off },
        { "stored 123 counts as none", null, 123, "US", "enabled", AdsGame.On + AdsGame.BySystem },
        { "unlisted country", true, null, "US", "enabled", AdsGame.On + AdsGame.BySystem },
        { "listed country", null, null, "DE", null, AdsGame.Fetching },
        { "GB is listed", null, null, "GB", null, AdsGame.Fetching },
        { "UK is listed", null, null, "UK", null, AdsGame.Fetching },
        { "Greece arrives as GR", null, null, "GR", null, AdsGame.Fetching },
        { "a lower-case code matches nothing", null, null, "de", "enabled", AdsGame.On + AdsGame.BySystem },
        { "XX is no country: asked", null, null, "XX", null, AdsGame.Fetching },
        { "no service configured: asked", null, null, null, null, AdsGame.Fetching },
        { "an empty answer finds no country: asked", null, null, "", null, AdsGame.Fetching },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_start_up_routine_settles_consent_from_the_system_the_stored_answer_and_the_country(string @case, bool? system, int? stored, string? country, string? initialisedWith, string notice)
    {
        // A null system setting is modelled as an identifier that cannot be issued, so the routine
        // has no request to wait for and goes on with the system state unknown.
        var identifier = new ScriptedAdvertisingIdentifier { Issuable = system is not null };
        using var game = AdsGame.Start(stored, country, identifier: identifier);
        if (system is bool allowed)
        {
            // The answer can be given only once the routine has made its request, so frames are
            // stepped until one is pending.
            game.StepUntil(() => identifier.IsPending, 100);
            identifier.AnswerFromWorker(allowed, null);
        }

        // Forty seconds outlast a lookup in which all three attempts fail, whose waits alone add
        // up to 1 + 3 + 10 = 14 seconds. With a shorter run, "no answer yet" could just mean that
        // the routine was still busy.
        game.Run(40f);
        Assert.True(game.AdsEvents("TrackingEnabled").SequenceEqual(initialisedWith is null ? [] : [initialisedWith]), @case);
        Assert.Equal(notice, game.Notice());
        // The expected [null] is a list with one entry that is null, which stands for exactly one
        // initialisation. The empty list means there was none.
        Assert.Equal(initialisedWith is null ? [] : [null], game.AdNetwork.Initialized);
        // AllNonPersonalised gives null when no request was made, so the two non-null cases also
        // prove that ads were requested after initialisation. "disabled" expects "npa" on each
        // request, "enabled" expects no extras.
        Assert.Equal(initialisedWith switch { null => null, "enabled" => false, _ => true }, game.AdNetwork.AllNonPersonalised());
        // The button is off exactly while the state comes from the system or the country.
        Assert.Equal(!notice.EndsWith(AdsGame.BySystem, StringComparison.Ordinal), game.Ads.TrackingSettingsUIButton!.Interactable);
    }

    [Theory]
    [InlineData(true, null, "enabled", "*ErrorIsNull*")]
    [InlineData(true, "", "enabled", "*ErrorIsEmpty*")]
    [InlineData(false, "limited", "disabled", "limited")]
    public void An_identifier_answered_after_two_seconds_from_a_worker_thread_is_taken_at_the_next_poll(bool tracking, string? error, string systemEnabled, string systemError)
    {
        var identifier = new ScriptedAdvertisingIdentifier();
        using var game = AdsGame.Start(MySource.TrackingValueEnabled, identifier: identifier);
        game.StepUntil(() => identifier.IsPending, 100);
        double asked = game.Host.Time.Time;
        // The answer is given after the frame that reaches 2.0 seconds has run, so the poll of
        // that same moment has already missed it.
        game.StepUntil(() => game.Host.Time.Time - asked >= 2.0, 100);
        identifier.AnswerFromWorker(tracking, error);
        game.StepUntil(() => game.AdsEvents("SystemEnabled").Count > 0, 100);

        // Polls are one second apart, so an answer given just after the poll at 2.0 is picked up
        // at 3.0.
        Assert.Equal(3.0, game.Host.Time.Time - asked, 3);
        Assert.Equal([systemEnabled], game.AdsEvents("SystemEnabled"));
        Assert.Equal([systemError], game.AdsEvents("SystemError"));
        // The stored answer is a yes in all rows, so "disabled" in the last row can come only from
        // the system's refusal.
        Assert.Equal([tracking ? "enabled" : "disabled"], game.AdsEvents("TrackingEnabled"));
        // A null error and an empty one format alike, so the first two rows expect the same log
        // text, ending in a space after "True".
        Assert.True(game.Log.Contains($"{{Korvan.App.MyAds}} advertisingId test-id {tracking} {error}"));
    }

    [Theory]
    [InlineData(true, 4.0, "*TimeExceed*", 4)]
    [InlineData(false, 0.0, "*NoCallBack*", 0)]
    public void An_unanswered_identifier_ends_at_the_first_poll_over_three_seconds_and_one_not_issuable_waits_not_at_all(bool issuable, double waited, string systemError, int polls)
    {
        var identifier = new ScriptedAdvertisingIdentifier { Issuable = issuable };
        using var game = AdsGame.Start(MySource.TrackingValueEnabled, identifier: identifier);
        game.StepUntil(() => game.Log.Contains("{Korvan.App.MyAds} PreInitCourutine"), 100);
        double asked = game.Host.Time.Time;
        // When no identifier can be issued, the error is reported in the same frame that logs the
        // start of the routine. Stepping on regardless could add a frame to a wait that must
        // measure 0.
        if (game.AdsEvents("SystemError").Count == 0)
        {
            game.StepUntil(() => game.AdsEvents("SystemError").Count > 0, 200);
        }

        // The limit is checked at the polls and must be exceeded: 3.0 seconds is not yet over
        // three, so the wait ends at 4.0, after four "Recieving" lines.
        Assert.Equal(waited, game.Host.Time.Time - asked, 6);
        Assert.Equal(["unknown"], game.AdsEvents("SystemEnabled"));
        Assert.Equal([systemError], game.AdsEvents("SystemError"));
        Assert.Equal(polls, game.Log.Lines.Count(l => l.Message == "{Korvan.App.MyAds} Recieving system settings..."));
        // An unknown system state does not count as a refusal, so the stored yes still decides.
        Assert.Equal(["enabled"], game.AdsEvents("TrackingEnabled"));
    }

    [Fact]
    public void Nothing_is_decided_before_one_frame_and_a_tenth_of_a_second()
    {
        using var game = AdsGame.Start(MySource.TrackingValueEnabled);
        Assert.Equal(AdsGame.Fetching, game.Notice());
        game.Step();
        // The clock is read after the first frame, so the tenth of a second is measured apart from
        // the one-frame wait.
        double firstWait = game.Host.Time.Time;
        int frames = game.StepUntil(() => game.AdsEvents("TrackingEnabled").Count > 0, 100);
        // A step is 0.0625 seconds: one frame is still short of 0.1 and two make 0.125. The two
        // time checks below pin this down from both sides.
        Assert.Equal(2, frames);
        Assert.True(game.Host.Time.Time - firstWait >= 0.1);
        Assert.True(game.Host.Time.Time - AdsGame.Step - firstWait < 0.1);
        Assert.Equal(AdsGame.On, game.Notice());
    }

    /// <summary>
    /// The first two rows reverse the stored answer and get the "next start" suffix. The third
    /// repeats it, so the notice stays plain.
    /// </summary>
    [Theory]
    [InlineData(MySource.TrackingValueEnabled, "Refuse", AdsGame.Off + AdsGame.AtRestart, MySource.TrackingValueDisabled, "disabled")]
    [InlineData(MySource.TrackingValueDisabled, "Allow", AdsGame.On + AdsGame.AtRestart, MySource.TrackingValueEnabled, "enabled")]
    [InlineData(MySource.TrackingValueEnabled, "Allow", AdsGame.On, MySource.TrackingValueEnabled, "enabled")]
    public void A_changed_answer_is_stored_for_the_next_start_without_a_second_init(int stored, string answer, string notice, int storedAfter, string nextStart)
    {
        using var game = AdsGame.Start(stored);
        // One second is 16 frames, enough for the stored answer to be settled and ads initialised
        // before the player changes it.
        game.Run(1f);
        game.Menu.ShowWindow(game.Menu.MenuPrivacyADs!);
        game.Click(game.Menu.MenuPrivacyADs!, "Window/NoticeSlot/Change");
        Assert.True(game.Ads.GDPRWindow!.ActiveSelf);
        game.Click(game.Ads.GDPRWindow!, "Window/" + answer);

        Assert.False(game.Ads.GDPRWindow.ActiveSelf);
        Assert.Equal(notice, game.Notice());
        Assert.True(game.Ads.TrackingSettingsUIButton!.Interactable);
        Assert.Equal(storedAfter, game.Settings.GetInt(MySource.TrackingKey));
        // Still one initialisation and one "TrackingEnabled" event, both from start-up: the new
        // answer does not reach the running ad network.
        Assert.Single(game.AdNetwork.Initialized);
        Assert.Single(game.AdsEvents("TrackingEnabled"));

        // The second game shares the first one's settings store and passes no stored answer of its
        // own, so what it reads is what the click saved.
        using var next = AdsGame.Start(settings: game.Settings);
        next.Run(1f);
        Assert.Equal([nextStart], next.AdsEvents("TrackingEnabled"));
    }

    [Fact]
    public void A_user_to_be_asked_sees_no_window_at_start_up_and_the_first_request_opens_it()
    {
        using var game = AdsGame.Start(country: "DE", requests: 20);
        // Lets the country lookup finish first, so that a closed window means the routine chose
        // not to open it rather than had not got that far.
        game.Run(30f);
        Assert.False(game.Ads.GDPRWindow!.ActiveSelf);
        Assert.True(game.Ads.TrackingSettingsUIButton!.Interactable);
        int calls = 0;
        game.Ads.ShowInterstitial(() => calls++);
        Assert.True(game.Ads.GDPRWindow.ActiveSelf);
        game.Run(5f);
        // The caller's callback is held back while the question is open, even after five more
        // seconds.
        Assert.Equal(0, calls);
        Assert.Empty(game.AdNetwork.Initialized);
        Assert.Contains(game.Log.Lines, l => l.Message == "{Korvan.App.MyAds} Recieving user answer on UI...");

        game.Click(game.Ads.GDPRWindow, "Window/Allow");
        // The answer itself releases the callback, once, although no interstitial is shown. A
        // caller waiting to continue is therefore not left hanging.
        Assert.Equal(1, calls);
        Assert.Contains(game.Log.Lines, l => l.Message == "{Korvan.App.MyAds} Stop waiting for the answer.");
        Assert.Equal(["enabled"], game.AdsEvents("TrackingEnabled"));
        // A first answer takes effect in this session, so the notice has no restart suffix, unlike
        // a changed answer.
        Assert.Equal(AdsGame.On, game.Notice());
        Assert.Equal(0, game.AdNetwork.InterstitialShows);
        Assert.Equal(["True"], game.AdsEvents("UIanswer"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Keys_answer_the_consent_window_and_no_answer_holds_the_ring_before_a_key_is_pressed(string device)
    {
        var hands = Hands.Of(device);
        using var game = AdsGame.Start(country: "DE", requests: 20);
        game.Run(30f);
        // Puts the ring on a control before the window opens. Otherwise the null check further
        // down would hold even if opening the window did not clear the focus.
        hands.Step(game, 0, -1);
        var focus = game.Host.Scene.Focus!;
        Assert.NotNull(focus.Focused);

        game.Ads.ShowInterstitial(null);
        game.Step(2);
        Assert.Null(focus.Focused);
        // Confirming with nothing focused must not answer for the player, so the window has to
        // stay open.
        hands.Confirm(game);
        Assert.True(game.Ads.GDPRWindow!.ActiveSelf);

        // The first key shows the ring on an answer, never on the window's modal backdrop.
        hands.Step(game, 0, -1);
        Assert.Equal("Allow", focus.Focused!.GameObject.Name);
        // Across from one answer is the other.
        hands.Step(game, 1, 0);
        Assert.Equal("Refuse", focus.Focused!.GameObject.Name);
        hands.Step(game, -1, 0);
        Assert.Equal("Allow", focus.Focused!.GameObject.Name);
        hands.Step(game, 1, 0);
        hands.Confirm(game);
        Assert.False(game.Ads.GDPRWindow.ActiveSelf);
        // Confirming on "Refuse" is both reported and stored, so keys take the same path as a
        // click.
        Assert.Equal(["False"], game.AdsEvents("UIanswer"));
        Assert.Equal(MySource.TrackingValueDisabled, game.Settings.GetInt(MySource.TrackingKey));
    }

    [Fact]
    public void The_back_key_leaves_the_consent_window_and_the_panel_behind_it_open()
    {
        using var game = AdsGame.Start(MySource.TrackingValueEnabled);
        game.Run(1f);
        game.Menu.ShowWindow(game.Menu.MenuPrivacyADs!);
        game.Click(game.Menu.MenuPrivacyADs!, "Window/NoticeSlot/Change");

        // Back is tried from both devices while the question is open. Neither may dismiss the
        // window without an answer, nor close the panel behind it.
        Hands.Keyboard.Back(game);
        Hands.Gamepad.Back(game);
        Assert.True(game.Ads.GDPRWindow!.ActiveSelf);
        Assert.True(game.Menu.MenuPrivacyADs!.ActiveSelf);

        game.Click(game.Ads.GDPRWindow, "Window/Allow");
        // The same key does close the panel once the question is answered, which shows that the
        // open window was what held it back.
        Hands.Keyboard.Back(game);
        Assert.False(game.Menu.MenuPrivacyADs.ActiveSelf);
        Assert.True(game.Menu.MenuPrivacy!.ActiveSelf);
    }
}
