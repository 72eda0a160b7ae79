/*
 * Covers small pieces around the consent flow, each on its own: the launch link's optout
 * parameter, the developer texts and addresses, the consent-string status check, the ad request
 * extras and the settings buttons. The tests register fake platform services on a fresh Kit first,
 * then create the component or object that looks them up. Results are read from the stored choice,
 * the scene objects' active state or the log.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;
using QV.CMP;
using QV.PTT;
using QV.QVL;

namespace Mowlark.QV.Tests;

public sealed class SmallPartsTests
{
    sealed class LaunchUrl(string parameter) : IUrlParameterHandler
    {
        public string GetUrlParameter() => parameter;
    }

    /// <summary>
    /// The parameter means opting out, so approved is its opposite: 1 stores false, while 0 and
    /// even "yes" store true. When it is repeated the last one wins. An entry without exactly one
    /// equals sign is ignored, and then nothing is stored or marked as shown.
    /// </summary>
    [Theory]
    [InlineData("optout=1&x=2", false, true)]
    [InlineData("optout=0", true, true)]
    [InlineData("optout=yes", true, true)]
    [InlineData("optout=1&optout=0", true, true)]
    [InlineData("optout=0&optout=1", false, true)]
    [InlineData("optout", null, false)]
    [InlineData("optout=1=2", null, false)]
    [InlineData("x=1&y=2", null, false)]
    [InlineData("   ", null, false)]
    [InlineData("", null, false)]
    public void The_launch_links_optout_parameter(string parameter, bool? approved, bool shown)
    {
        using var kit = new Kit();
        kit.Runtime.Services.Register<IUrlParameterHandler>(new LaunchUrl(parameter));
        new SceneObject("UrlParameterHandler").AddComponent<UrlParameterHandler>().CheckUrlParameter();
        Assert.Equal(approved, kit.Approved);
        Assert.Equal(shown, kit.Shown);
    }

    /// <summary>
    /// The links block is compared character for character, markup included, so a change to its
    /// layout has to be made here too.
    /// </summary>
    [Fact]
    public void Placeholders_are_replaced_everywhere_and_the_links_block_is_filled()
    {
        var info = new PrivacyTrackingDeveloperInfo { _name = "N", _privacyPolicyUrl = "P", _termsOfServiceUrl = "T" };
        Assert.Equal("N,N;P,P;T,T", info.ApplyDeveloperInfoToDialogFormatText("%D_NAME%,%D_NAME%;%P_LINK%,%P_LINK%;%T_LINK%,%T_LINK%"));
        Assert.Equal("<line-height=110%><b>N</b><size=80%>\n<link=T><#0000FF><u>Terms of Service</u></link>\n<link=P><#0000FF><u>Privacy Policy</u></link><#000>",
            info.GetDeveloperLinksText());
    }

    /// <summary>
    /// The number is only the millisecond part of the clock, 42 here, not a full timestamp. A
    /// server address supplies the base for the tracking address and for a relative policy link,
    /// and its trailing slash is not doubled. With a domain alone, the relative policy link comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("dev.example", "", "https://dev.example/apps/tracking/?nocache=42")]
    [InlineData("", "http://127.0.0.1:5080/", "http://127.0.0.1:5080/apps/tracking/?nocache=42")]
    public void The_tracking_address_carries_the_milliseconds_of_the_local_time(string domain, string server, string url)
    {
        var info = new PrivacyTrackingDeveloperInfo
        {
            _domain = domain,
            _privacyPolicyUrl = "/privacy/",
            Now = () => new DateTime(2026, 12, 25, 10, 0, 0, 42),
            ServerAddress = server.Length > 0 ? () => server : null,
        };
        Assert.Equal(url, info.TrackingUrl);
        Assert.Equal(url + "&debug_area=FR", info.DebugTrackingUrl);
        Assert.Equal(server.Length > 0 ? "http://127.0.0.1:5080/privacy/" : "/privacy/", info.PrivacyPolicyUrl);
    }

    [Theory]
    [InlineData(null, CmpStatus.OutOfScope)]
    [InlineData(" \t\n", CmpStatus.OutOfScope)]
    [InlineData("CQ1", CmpStatus.Consent)]
    public void The_status_needs_a_consent_string_that_is_not_blank(string? tcString, CmpStatus expected)
    {
        using var kit = new Kit();
        var values = new Dictionary<string, string>();
        // For null the key is left out altogether, so the lookup returns the caller's default.
        if (tcString != null) values[CmpNativeSettings.TCStringKey] = tcString;
        kit.Runtime.Services.Register<ICmpNativeSettings>(new Settings(values));
        var (attribution, rec) = Recorder<IAttribution>.Create();
        var (instance, instanceRec) = Recorder<IAttributionInstance>.Create();
        rec.Answer = (m, _) => m.Name == nameof(IAttribution.GetInstance) ? instance : null;
        // The attribution SDK answers true for every row, so the differing results can come only
        // from the consent string.
        instanceRec.Answer = (m, _) => m.Name == nameof(IAttributionInstance.OptInOutUsingCmp) ? true : null;
        kit.Runtime.Services.Register(attribution);

        Assert.Equal(expected, new TenjinCmpStatusChecker("KEY").GetStatus());

        var content = new SceneObject("Contents");
        var button = new SceneObject("CmpButton").AddComponent(new CmpButton { _contentsObject = content });
        // The button shows its contents only while a non-blank consent string exists. No
        // CmpService is built in this test, so the click just logs.
        Assert.Equal(expected != CmpStatus.OutOfScope, content.ActiveSelf);
        button.OnClick();
        Assert.True(kit.Log.Contains("CmpService is null"));
    }

    sealed class Settings(Dictionary<string, string> values) : ICmpNativeSettings
    {
        public string GetString(string key, string defValue) => values.GetValueOrDefault(key, defValue);
    }

    /// <summary>
    /// With no choice recorded the npa extra is absent; a stored refusal adds it with the value
    /// "1". The save count shows that the refusal was also saved, not just set.
    /// </summary>
    [Fact]
    public void Ad_requests_are_non_personalised_only_once_tracking_was_refused()
    {
        using var kit = new Kit();
        Assert.False(AdMobAdRequestFactory.CreateAdRequest().Extras.ContainsKey("npa"));
        PrivacyTrackingConsentPrefs.DisapproveTracking();
        Assert.Equal("1", AdMobAdRequestFactory.CreateAdRequest().Extras["npa"]);
        Assert.True(kit.Prefs.SaveCount >= 1);
    }

    [Fact]
    public void The_settings_toggle_flips_the_stored_choice_and_the_tools_and_hides_under_a_consent_string()
    {
        using var kit = new Kit();
        var tool = new RecordingTool();
        // The instance need not be kept: constructing it sets PrivacyTrackingConsent.Controller,
        // through which the button's clicks reach the tool.
        new PrivacyTrackingConsent([tool], [], kit.Info, null);
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        var toggleObject = new SceneObject("Toggle");
        toggleObject.SetActive(false);
        var button = new SceneObject("ApproveTrackingButton").AddComponent(new ApproveTrackingButton
        {
            _btnOnObject = on, _btnOffObject = off, _toggleObject = toggleObject,
        });
        // Nothing recorded yet: nothing to change.
        Assert.False(toggleObject.ActiveSelf);

        kit.Record(true, shown: true);
        // Recording a choice does not notify the button, so the display is refreshed by hand.
        button.CheckDisplay();
        Assert.True(toggleObject.ActiveSelf);
        Assert.True(on.ActiveSelf);

        // Each click inverts the stored value and switches the tools to match: true becomes false
        // with OptOut, then true again with OptIn.
        button.OnClick();
        Assert.False(kit.Approved);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        button.OnClick();
        Assert.True(kit.Approved);
        Assert.Equal(["OptOut", "OptIn"], tool.Calls);

        // A consent string means the choice is managed elsewhere, so the toggle must go.
        // Registering the settings alone changes nothing on screen; pausing and resuming makes the
        // button check again.
        kit.Runtime.Services.Register<ICmpNativeSettings>(new Settings(new() { [CmpNativeSettings.TCStringKey] = "CQ1" }));
        kit.Runtime.SetPaused(true);
        kit.Runtime.SetPaused(false);
        Assert.False(toggleObject.ActiveSelf);
    }
}
