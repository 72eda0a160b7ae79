/*
 * Checks that each privacy tool passes the user's choice to its SDK, in the right order relative
 * to starting that SDK. Sdks registers recording fakes with the Kit's services, and Tools creates
 * the tools that look them up there. Tests call Init, run frames until the returned operations
 * finish, then compare the recorded calls, stored preferences and log. Leaving Sdks out gives the
 * case where no SDK is present.
 */
using Mowlark.Engine.Platform;
using QV.PTT;

namespace Mowlark.QV.Tests;

public sealed class ToolTests
{
    sealed class Sdks
    {
        public readonly Recorder<IAnalytics> Analytics;
        public readonly Recorder<IAdMediation> Ads;
        public readonly Recorder<IAttributionInstance> Attribution;
        public readonly Recorder<ISocialSdk> Social;
        public readonly Recorder<IMobileAds> MobileAds;
        public readonly FakeEngineAnalytics Engine = new();

        public Sdks(Kit kit)
        {
            var s = kit.Runtime.Services;
            (var analytics, Analytics) = Recorder<IAnalytics>.Create();
            s.Register(analytics);
            (var ads, Ads) = Recorder<IAdMediation>.Create();
            s.Register(ads);
            (var instance, Attribution) = Recorder<IAttributionInstance>.Create();
            var (attribution, attributionRec) = Recorder<IAttribution>.Create();
            // Only "KEY", the key Tools passes, yields an instance; another key gets null, so a
            // wrong key would leave the attribution recorder empty.
            attributionRec.Answer = (m, a) => m.Name == nameof(IAttribution.GetInstance) && (string)a[0]! == "KEY" ? instance : null;
            s.Register(attribution);
            (var social, Social) = Recorder<ISocialSdk>.Create();
            // Runs the callback handed to Init at once, as if the SDK had started immediately.
            Social.Answer = (m, a) =>
            {
                if (m.Name == nameof(ISocialSdk.Init)) ((Action)a[0]!)();
                return null;
            };
            s.Register(social);
            (var mobileAds, MobileAds) = Recorder<IMobileAds>.Create();
            // Initialize also calls back immediately; the waiting test replaces this answer to
            // hold the callback back.
            MobileAds.Answer = (m, a) =>
            {
                if (m.Name == nameof(IMobileAds.Initialize)) ((Action)a[0]!)();
                return null;
            };
            s.Register(mobileAds);
            s.Register<IEngineAnalytics>(Engine);
        }
    }

    /// <summary>
    /// Starts in the opted-in state, so for an opt-out the changed values asserted later must have
    /// been written by the tool.
    /// </summary>
    sealed class FakeEngineAnalytics : IEngineAnalytics
    {
        public bool IsInitialized { get; set; } = true;
        public bool Enabled { get; set; } = true;
        public bool DeviceStatsEnabled { get; set; } = true;
        public bool LimitUserTracking { get; set; }
        public bool InitializeOnStartup { get; set; } = true;
    }

    static IPrivacyTrackingTool[] Tools() =>
    [
        new AdMobPrivacyTrackingTool(), new FacebookPrivacyTrackingTool(), new GameAnalyticsPrivacyTrackingTool(),
        new IronsourcePrivacyTrackingTool(), new TenjinPrivacyTrackingTool("KEY"), new EngineAnalyticsPrivacyTrackingTool(),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Starting_the_tools_switches_every_service_the_chosen_way_before_starting_it(bool optIn)
    {
        using var kit = new Kit();
        // Set beforehand so the opt-in case proves that the key is removed, not merely left
        // unwritten.
        kit.Prefs.SetInt("gad_rdp", 1);
        var sdks = new Sdks(kit);
        var ops = Tools().Select(t => t.Init(optIn)).ToList();
        Assert.True(kit.RunUntil(() => ops.All(o => o.IsDone)));

        Assert.Equal(!optIn, kit.Prefs.HasKey("gad_rdp"));
        Assert.Equal(["Initialize"], sdks.MobileAds.Names);
        // The whole call list is compared, so submission must be switched before Initialize;
        // otherwise the SDK would start under the wrong setting.
        Assert.Equal([nameof(IAnalytics.SetEnabledEventSubmission), nameof(IAnalytics.Initialize)], sdks.Analytics.Names);
        Assert.Equal(optIn, sdks.Analytics.Last(nameof(IAnalytics.SetEnabledEventSubmission))[0]);
        // This flag runs opposite to consent: opting in sends "false", opting out sends "true".
        Assert.Equal(["do_not_sell", optIn ? "false" : "true"], sdks.Ads.Last(nameof(IAdMediation.SetMetaData)));
        Assert.Equal(optIn, sdks.Ads.Last(nameof(IAdMediation.SetConsent))[0]);
        // The choice has to come first, ahead of Connect, so that the connection is made with it
        // already applied.
        Assert.Equal(new[] { optIn ? "OptIn" : "OptOut", "SetAppStoreType", "Connect", "SubscribeAppLovinImpressions" }, sdks.Attribution.Names);
        Assert.Equal(AppStoreType.GooglePlay, sdks.Attribution.Last("SetAppStoreType")[0]);
        Assert.Equal(optIn, sdks.Social.Last(nameof(ISocialSdk.SetAutoLogAppEventsEnabled))[0]);
        // Opting in passes an empty list instead of skipping the call; opting out passes the
        // single option "LDU".
        Assert.Equal(optIn ? [] : ["LDU"], (IReadOnlyList<string>)sdks.Social.Last(nameof(ISocialSdk.SetDataProcessingOptions))[0]!);
        Assert.Contains(nameof(ISocialSdk.ActivateApp), sdks.Social.Names);
        Assert.Equal(optIn, sdks.Engine.Enabled);
        Assert.Equal(!optIn, sdks.Engine.LimitUserTracking);
        Assert.True(kit.Log.Contains(optIn ? "#QVL : GameAnalyticeOptIn" : "#QVL : GameAnalyticsOptOut"));
    }

    /// <summary>
    /// The launch must not run ahead of the ads SDK, so the operation stays open for as long as the
    /// SDK's callback is outstanding.
    /// </summary>
    [Fact]
    public void The_mobile_ads_tool_waits_for_the_sdks_start()
    {
        using var kit = new Kit();
        var sdks = new Sdks(kit);
        Action? complete = null;
        // Keeps the callback instead of running it, which lets the test decide when the SDK has
        // started.
        sdks.MobileAds.Answer = (m, a) =>
        {
            if (m.Name == nameof(IMobileAds.Initialize)) complete = (Action)a[0]!;
            return null;
        };
        var op = new AdMobPrivacyTrackingTool().Init(false);
        kit.Host.Step(30);
        Assert.False(op.IsDone);
        // The refusal is already stored while the SDK is still starting, so it is in place before
        // the start completes.
        Assert.Equal(1, kit.Prefs.GetInt("gad_rdp"));
        complete!();
        Assert.True(kit.RunUntil(() => op.IsDone));
    }

    /// <summary>
    /// No Sdks object is created, so the lookups find no service. A missing SDK must not block or
    /// fail the launch: the operations complete without an error and the absence is logged.
    /// </summary>
    [Fact]
    public void Tools_without_their_sdk_log_and_complete()
    {
        using var kit = new Kit();
        var ops = Tools().Select(t => t.Init(true)).ToList();
        Assert.True(kit.RunUntil(() => ops.All(o => o.IsDone)));
        Assert.All(ops, o => Assert.Null(o.Error));
        Assert.True(kit.Log.Contains("#QVL : no analytics SDK"));
    }
}
