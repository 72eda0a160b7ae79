/*
 * Plays first launches of the game through GameHarness and checks where a privacy choice ends up:
 * in the preference store, analytics, ads and attribution. Most tests start with consent undecided
 * against a backend whose default country they pick, wait for a dialog or form, answer it by
 * tapping UI paths, run until play begins and then read the stored numbers. The country and
 * ConsentDebugEea together decide whether the game's own dialog, the consent form or no question
 * appears. The FirstStart and Backend helpers put what they start into one list, which Dispose
 * walks after the test.
 */
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;
using Mowlark.Server;
using QV.PTT;

namespace Mowlark.Game.Tests.Consent;

public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list holds only what
    /// the running case has started.
    /// </summary>
    readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        // Goes backwards because FirstStart adds a backend before the harness that talks to it.
        // The game is shut down first, while its server can still answer.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    /// <summary>A first start against a backend of our own that places the player in <paramref name="country"/>.</summary>
    GameHarness FirstStart(string country, Func<GameAppOptions, GameAppOptions>? configure = null, RunningBackend? backend = null)
    {
        // A backend passed in is used as it is and the country argument is then ignored, so a
        // caller must give both the same country.
        backend ??= Backend(country);
        // ServerUrl is set after configure has run, so a test can change any other option but
        // still talks to its own backend. With decidedConsent false the launch has a choice to
        // make.
        var h = GameHarness.Start(null, 1, o => (configure?.Invoke(o) ?? o) with { ServerUrl = backend.BaseUrl }, decidedConsent: false);
        owned.Add(h);
        return h;
    }

    RunningBackend Backend(string country)
    {
        var b = GameHarnessBackend.StartBackend(new BackendOptions { Tracking = new TrackingOptions { DefaultCountry = country } });
        owned.Add(b);
        return b;
    }

    static IPreferenceStore Prefs(GameHarness h) => h.Runtime.Services.Get<IPreferenceStore>();
    /// <summary>
    /// Null means the key was never written. The tests rely on telling that apart from a stored 0,
    /// which is a refusal.
    /// </summary>
    static int? Stored(GameHarness h, string key) => Prefs(h).HasKey(key) ? Prefs(h).GetInt(key) : null;
    static int? Approved(GameHarness h) => Stored(h, PrivacyTrackingConsentPrefs.TrackingApprovedSettingsKey);
    static int? Shown(GameHarness h) => Stored(h, PrivacyTrackingConsentPrefs.ConsentDialogShownSettingsKey);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dialogs_answer_is_stored_and_with_consent_refused_no_analytics_reach_the_backend(bool agree)
    {
        // Made here and handed to FirstStart, because the test later looks into this backend's
        // store.
        var backend = Backend("FR");
        var h = FirstStart("FR", backend: backend);
        Assert.True(h.RunUntilNetwork(() => h.ConsentDialog() != null, 600));
        Assert.Equal(SceneNames.LAUNCHER, h.Runtime.Scenes.ActiveScene.Name);
        // The message must name the studio and must not show the raw placeholder, so the text was
        // filled in before the dialog appeared.
        Assert.Contains("Mowlark Studio", h.ConsentDialog()!._messageText!.Content);
        Assert.DoesNotContain("%D_NAME%", h.ConsentDialog()!._messageText!.Content);

        Assert.True(h.TapUi(agree ? "ConsentDialog/Panel/BtnAgree" : "ConsentDialog/Panel/BtnDisagree"));
        h.RunUntilPlaying();
        Assert.Equal(agree ? 1 : 0, Approved(h));
        // The mark is 1 for both answers: it says that the question was put, while the approved
        // value says how it was answered.
        Assert.Equal(1, Shown(h));

        // Long enough for the start-up events to be batched and posted.
        var analytics = h.Analytics();
        // After a refusal DeliveredCount is expected to stay at 0, so the frame count is what ends
        // this wait.
        h.RunUntilNetwork(() => analytics.DeliveredCount > 0 || h.FrameCount > 600, 1200);
        // One second past the flush interval, so that events still waiting for a batch get their
        // turn to be posted.
        h.StepSeconds(BackendAnalytics.FlushInterval + 1);
        // Until what went out has been answered (on a loaded machine a batch sent just now may still be in flight).
        h.RunUntilNetwork(() => (h.Runtime.Services.TryGet<BackendChannel>()?.InFlight ?? 0) == 0 && (!agree || analytics.DeliveredCount > 0), 600);
        // Looks the events up on the server by user id, so the check rests on what arrived and not
        // on what the client reports.
        var delivered = backend.Store.DesignEventsOf(analytics.UserId);
        var attributed = backend.Store.AttributionEventsOf(h.Attribution().UserId);
        if (agree)
        {
            Assert.Contains(delivered, e => e.EventId.StartsWith("game_start:", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(delivered);
            // The client's own list is checked as well: an event raised but held back would leave
            // the server empty and still break the rule.
            Assert.Empty(analytics.RaisedEvents);
            Assert.Empty(attributed);
            Assert.Equal(false, h.Ads().Consent);
            Assert.Equal("true", h.Ads().MetaData["do_not_sell"]);
        }
    }

    [Fact]
    public void Where_no_dialog_is_needed_play_starts_approved_and_nothing_is_marked_as_asked()
    {
        var backend = Backend("US");
        var h = FirstStart("US", backend: backend);
        h.RunUntilPlaying();
        Assert.Null(h.ConsentDialog());
        Assert.Equal(1, Approved(h));
        // Absent, not 0. The approval here came without a question, and the missing mark keeps
        // that visible.
        Assert.Null(Shown(h));
        Assert.True(h.Analytics().EventSubmissionEnabled);
    }

    [Fact]
    public void The_consent_form_refusal_is_stored_as_a_consent_string_and_no_dialog_follows()
    {
        // France alone would bring up the game's dialog, as in the first test. With
        // ConsentDebugEea the consent form takes its place, which the null dialog further down
        // confirms.
        var h = FirstStart("FR", o => o with { ConsentDebugEea = true });
        var forms = h.ConsentForms();
        Assert.True(h.RunUntilNetwork(() => forms.Showing == DesktopConsentForms.Form.Consent, 600));
        Assert.True(h.TapUi("ConsentForm/Panel/BtnDoNotConsent"));
        h.RunUntilPlaying();

        Assert.Null(h.ConsentDialog());
        Assert.Equal(0, Approved(h));
        Assert.Equal(1, Shown(h));
        // A refusal is an answer too and leaves a consent string behind.
        Assert.NotEqual("", Prefs(h).GetString("IABTCF_TCString").Trim());
        // One digit stands for one purpose, with purpose 1 first, so five zeros mean that purposes
        // 1 to 5 were refused.
        Assert.StartsWith("00000", Prefs(h).GetString("IABTCF_PurposeConsents"));
        Assert.False(h.Analytics().EventSubmissionEnabled);
        // Written as 1 on a refusal. After consent the key is absent, as the next test checks.
        Assert.Equal(1, Prefs(h).GetInt("gad_rdp"));
    }

    [Fact]
    public void Managed_options_with_storage_allowed_count_as_consent()
    {
        var h = FirstStart("US", o => o with { ConsentDebugEea = true });
        var forms = h.ConsentForms();
        Assert.True(h.RunUntilNetwork(() => forms.Showing == DesktopConsentForms.Form.Consent, 600));
        Assert.True(h.TapUi("ConsentForm/Panel/BtnManage"));
        // Only purpose 1 is switched on before confirming, so the stored purposes begin with
        // 10000. That one purpose is enough for tracking to count as approved.
        Assert.True(h.TapUi("ConsentForm/Options/Purpose1/Toggle"));
        Assert.True(h.TapUi("ConsentForm/Options/BtnConfirm"));
        h.RunUntilPlaying();

        Assert.Equal(1, Approved(h));
        Assert.StartsWith("10000", Prefs(h).GetString("IABTCF_PurposeConsents"));
        Assert.True(h.Analytics().EventSubmissionEnabled);
        Assert.False(Prefs(h).HasKey("gad_rdp"));
    }

    /// <summary>
    /// The first two links are accepted: optout=1 stores approved 0, optout=0 stores 1, and both
    /// set the shown mark. The https address and the text that is no address are logged as refused
    /// and leave the usual result for this country, approved 1 with no mark.
    /// </summary>
    [Theory]
    [InlineData("mowlark://open?optout=1", 0, 1, false)]
    [InlineData("mowlark://open?optout=0&from=mail", 1, 1, false)]
    [InlineData("https://mowlark.example/open?optout=1", 1, null, true)]
    [InlineData("notaurl", 1, null, true)]
    public void A_launch_link_sets_the_choice_and_links_of_other_schemes_are_refused(string url, int approved, int? shown, bool refused)
    {
        var h = FirstStart("US", o => o with { LaunchUrl = url });
        h.RunUntilPlaying();
        Assert.Equal(approved, Approved(h));
        Assert.Equal(shown, Shown(h));
        Assert.Equal(refused, h.Log.Contains("launch address refused"));

        // Coming back from the background reads the link again, but it opened the game only once.
        PrivacyTrackingConsentPrefs.ApproveTracking();
        // Approval was set by hand just before, so a link applied a second time would show:
        // optout=1 would put the value back to 0.
        h.Pause();
        h.Resume();
        Assert.Equal(1, Approved(h));
    }

    /// <summary>
    /// Consent forms that fail at the first step. Update throws at once instead of reporting a
    /// FormError, and the loading and showing methods never call back, so a flow that waited for
    /// them would not go on.
    /// </summary>
    sealed class BrokenForms : IConsentForms
    {
        public ConsentStatus ConsentStatus => ConsentStatus.Unknown;
        public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => PrivacyOptionsRequirementStatus.Unknown;
        public void Update(Action<FormError?> onUpdated) => throw new InvalidOperationException("consent SDK crashed");
        public bool IsConsentFormAvailable() => false;
        public bool CanRequestAds() => false;
        public void LoadConsentForm(Action<FormError?> onLoaded) { }
        public void ShowConsentForm(Action<FormError?> onDismissed) { }
        public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) { }
        public void ShowPrivacyOptionsForm(Action<FormError?> onDismissed) { }
        public void Reset() { }
    }

    [Fact]
    public void A_crashing_consent_step_is_logged_and_play_goes_on_with_tracking_off()
    {
        // Registered through ConfigureServices, so the launch asks this object for its forms.
        var h = FirstStart("FR", o => o with { ConfigureServices = s => s.Register<IConsentForms>(new BrokenForms()) });
        h.RunUntilPlaying();
        Assert.Contains(h.Errors, e => e.Message.Contains("consent SDK crashed"));
        Assert.False(h.Analytics().EventSubmissionEnabled);
        Assert.Equal(false, h.Ads().Consent);
        // The question was never put, so no mark is stored, although analytics and ads are already
        // set to refused.
        Assert.Null(Shown(h));
    }

    /// <summary>
    /// Without the EEA option the bot meets the game's dialog, with it the consent form. The end of
    /// the reported action tells which of the two it answered.
    /// </summary>
    [Theory]
    [InlineData(false, "agreed in the consent dialog")]
    [InlineData(true, "gave consent in the consent form")]
    public void The_playtest_bot_answers_the_consent_questions_with_taps(bool eea, string action)
    {
        var h = FirstStart("FR", o => o with { ConsentDebugEea = eea });
        var bot = PlaytestBot.Install(h.Runtime);
        h.RunUntilPlaying();
        Assert.Contains(bot.Report.Actions, a => a.EndsWith(action, StringComparison.Ordinal));
        Assert.Equal(1, Approved(h));
        Assert.Equal(1, Shown(h));
    }

    const string PrivacyRow = "WindowConfig/mat/" + ConsentSettingsParts.ROW_NAME;

    static void OpenConfig(GameHarness h)
    {
        // The second of stepping lets the window open before a test looks up paths in it.
        h.GameCode.OpenWindowConfig(true);
        h.StepSeconds(1);
    }

    [Fact]
    public void The_settings_toggle_turns_tracking_off_and_on_again()
    {
        // Starts with tracking already on, unlike FirstStart, and is disposed by the using because
        // it never enters the owned list.
        using var h = GameHarness.StartGame();
        OpenConfig(h);
        var row = Mowlark.Engine.UI.UiInputDispatcher.Resolve(h.Runtime, PrivacyRow)!;
        // The row offers either the tracking toggle or the privacy options button. The toggle is
        // the one shown when no consent form made the decision.
        Assert.True(row.Find("Tracking")!.ActiveInHierarchy);
        Assert.False(row.Find("PrivacyOptions")!.ActiveSelf);
        Assert.True(row.Find("Tracking/Button/On")!.ActiveSelf);

        Assert.True(h.TapUi(PrivacyRow + "/Tracking/Button"));
        Assert.Equal(0, Approved(h));
        Assert.False(h.Analytics().EventSubmissionEnabled);
        Assert.Equal(false, h.Ads().Consent);
        Assert.True(row.Find("Tracking/Button/Off")!.ActiveSelf);

        Assert.True(h.TapUi(PrivacyRow + "/Tracking/Button"));
        Assert.Equal(1, Approved(h));
        Assert.True(h.Analytics().EventSubmissionEnabled);
    }

    [Fact]
    public void Where_the_consent_form_decided_the_settings_reopen_its_privacy_options()
    {
        var h = FirstStart("US", o => o with { ConsentDebugEea = true });
        var forms = h.ConsentForms();
        Assert.True(h.RunUntilNetwork(() => forms.Showing == DesktopConsentForms.Form.Consent, 600));
        Assert.True(h.TapUi("ConsentForm/Panel/BtnConsent"));
        h.RunUntilPlaying();
        Assert.True(h.Analytics().EventSubmissionEnabled);

        OpenConfig(h);
        var row = Mowlark.Engine.UI.UiInputDispatcher.Resolve(h.Runtime, PrivacyRow)!;
        // Here the form decided, so the plain toggle is hidden and the choice can only be changed
        // through the form's own options.
        Assert.False(row.Find("Tracking")!.ActiveSelf);
        Assert.True(h.TapUi(PrivacyRow + "/PrivacyOptions"));
        h.Step(2);
        Assert.Equal(DesktopConsentForms.Form.PrivacyOptions, forms.Showing);
        Assert.True(h.TapUi("ConsentForm/Options/BtnRejectAll"));
        h.StepSeconds(0.5f);

        Assert.Equal(DesktopConsentForms.Form.None, forms.Showing);
        Assert.Equal(0, Approved(h));
        Assert.False(h.Analytics().EventSubmissionEnabled);
        // Two showings: the consent form at launch and the privacy options opened from the
        // settings.
        Assert.Equal(2, forms.ShownCount);
    }

    [Fact]
    public void A_tap_on_the_dialogs_privacy_link_opens_the_policy_page()
    {
        var app = new FakeApplicationServices();
        var h = FirstStart("FR", o => o with { ConfigureServices = s => s.Register<IApplicationServices>(app) });
        Assert.True(h.RunUntilNetwork(() => h.ConsentDialog() != null, 600));
        var text = h.ConsentDialog()!._developerText!;
        var rect = text.RectTransform!.ScreenRect;
        Vector2? onLink = null;
        // The link's place depends on the text layout, so points are probed 4 apart across and 2
        // apart down until one hits it. Both loop conditions test onLink, so the first hit ends
        // the whole search. LinkAt gives null off a link, hence the comparison with true.
        for (float y = rect.Y; y < rect.YMax && onLink == null; y += 2)
            for (float x = rect.X; x < rect.XMax && onLink == null; x += 4)
                if (text.LinkAt(new Vector2(x, y), MonospaceTextMeasurer.Instance)?.EndsWith("/privacy/", StringComparison.Ordinal) == true)
                    onLink = new Vector2(x, y);
        Assert.NotNull(onLink);

        h.Tap(onLink!.Value);
        h.Step();
        Assert.Equal([h.Endpoints().BaseUrl + "/privacy/"], app.OpenedUrls);
        // Reading the policy is no answer, so the dialog must still be waiting.
        Assert.NotNull(h.ConsentDialog());
    }
}
