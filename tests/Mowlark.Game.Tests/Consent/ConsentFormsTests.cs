/*
 * Checks the consent platform wrappers on a bare HeadlessHost, without starting the game. Each
 * test registers a memory preference store, the desktop consent forms and the other services it
 * needs, starts an operation and looks at its result and at how many forms were shown. Services
 * must be registered before the operation starts, because the wrappers are given no forms or store
 * and have to find them in the runtime.
 */
using Mowlark.Engine.Hosting;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using QV.CMP;

namespace Mowlark.Game.Tests.Consent;

public sealed class ConsentFormsTests
{
    sealed class Attribution(IPreferenceStore prefs) : IAttribution, IAttributionInstance
    {
        public IAttributionInstance GetInstance(string apiKey) => this;
        public void SetAppStoreType(AppStoreType type) { }
        public void Connect() { }
        public void SendEvent(string eventName) { }
        public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string? transactionId, string? receipt, string? signature) { }
        public void OptIn() { }
        public void OptOut() { }
        /// <summary>
        /// Consent is read from the first digit alone: "1111" gives true, "0000" gives false.
        /// </summary>
        public bool OptInOutUsingCmp() => prefs.GetString("IABTCF_PurposeConsents").StartsWith('1');
        public void SubscribeAppLovinImpressions() { }
    }

    /// <summary>
    /// Without a stored consent string the result is OutOfScope. With one, the purposes decide:
    /// "1111" ends as Consent and "0000" as Rejection.
    /// </summary>
    [Theory]
    [InlineData(null, CmpStatus.OutOfScope)]
    [InlineData("1111", CmpStatus.Consent)]
    [InlineData("0000", CmpStatus.Rejection)]
    public void A_failed_consent_update_shows_no_form_and_the_stored_string_decides(string? storedPurposes, CmpStatus expected)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var prefs = new MemoryPreferenceStore();
        rt.Services.Register<IPreferenceStore>(prefs);
        // The EEA setting would normally call for a form, and FailUpdates stops the flow before
        // one can be shown. The forms, the native settings and the attribution share one store, so
        // they see the same stored answer.
        var forms = new DesktopConsentForms(rt, prefs) { DebugGeography = ConsentGeography.Eea, FailUpdates = true };
        rt.Services.Register<IConsentForms>(forms);
        rt.Services.Register<ICmpNativeSettings>(new PreferenceCmpNativeSettings(prefs));
        rt.Services.Register<IAttribution>(new Attribution(prefs));
        if (storedPurposes != null)
        {
            // The same default string is stored in both cases, so only the purposes can account
            // for the different results. Both values have to be in place before Initialize reads
            // them.
            prefs.SetString(DesktopConsentForms.TC_STRING_KEY, new TcfConsent().Encode());
            prefs.SetString("IABTCF_PurposeConsents", storedPurposes);
        }

        var op = new CmpService(new GoogleCmp(), new TenjinCmpStatusChecker("KEY")).Initialize();
        Assert.True(host.RunUntil(() => op.IsDone, 120));
        Assert.Equal(expected, op.Result);
        Assert.Equal(0, forms.ShownCount);
    }

    [Fact]
    public void Outside_the_eea_no_form_shows_and_privacy_options_report_an_error()
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferenceStore();
        host.Runtime.Services.Register<IPreferenceStore>(prefs);
        var log = new Mowlark.Engine.MemoryLogSink();
        host.Runtime.Log.AddSink(log);
        // No debug geography is set here, and the update then ends with NotRequired.
        var forms = new DesktopConsentForms(host.Runtime, prefs);
        host.Runtime.Services.Register<IConsentForms>(forms);

        var shown = new GoogleCmp().ShowCmp();
        Assert.True(host.RunUntil(() => shown.IsDone, 120));
        Assert.Equal(ConsentStatus.NotRequired, forms.ConsentStatus);
        var options = new GoogleCmp().ShowForExistingUser();
        // The operation must finish even though the options cannot be shown. The error goes to the
        // log and does not leave the caller waiting.
        Assert.True(host.RunUntil(() => options.IsDone, 120));
        Assert.Equal(0, forms.ShownCount);
        Assert.True(log.Contains("#QVCmp : Error showing privacy options form with error: "));
    }

    // Nothing is fetched on the desktop: a launch that needs no form waits no 0.1 s poll for either SDK.
    [Fact]
    public void Without_a_form_the_consent_platform_and_the_ad_sdk_are_done_before_the_next_frame()
    {
        using var host = new HeadlessHost();
        var prefs = new MemoryPreferenceStore();
        host.Runtime.Services.Register<IPreferenceStore>(prefs);
        var forms = new DesktopConsentForms(host.Runtime, prefs);
        host.Runtime.Services.Register<IConsentForms>(forms);
        var ads = new DesktopMobileAds(prefs);
        host.Runtime.Services.Register<IMobileAds>(ads);

        var shown = new GoogleCmp().ShowCmp();
        // Opting out is expected to switch on restricted data processing, which is checked below.
        var started = new QV.PTT.AdMobPrivacyTrackingTool().Init(isOptIn: false);

        // The host is never stepped between the calls and these checks, so an operation that
        // waited for even one frame would still be unfinished here.
        Assert.True(shown.IsDone);
        Assert.True(started.IsDone);
        Assert.True(ads.IsInitialized);
        Assert.True(ads.RestrictedDataProcessing);
        Assert.Equal(0, forms.ShownCount);
    }
}
