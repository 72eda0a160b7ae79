/*
 * Translates the one tracking choice into the switches of each advertising, analytics or
 * attribution SDK. Init applies the launch choice through the same OptIn or OptOut that
 * PrivacyTrackingConsent calls on later changes, and a tool that owns its SDK's start makes it as
 * part of Init. The SDKs are looked up in the runtime's services at each use, and a missing one is
 * skipped, so a build without it can still launch. AdMobAdRequestFactory works apart from the
 * tools and reads the choice anew for each ad request.
 */
using System.Collections;
using AudienceNetwork;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using QV.QVL;

namespace QV.PTT
{
    /// <summary>One advertising, analytics or attribution service, switched by the user's tracking choice.</summary>
    public interface IPrivacyTrackingTool
    {
        /// <summary>Applies the choice and starts the service where the tool owns its start.</summary>
        QVOperation Init(bool isOptIn);
        /// <summary>
        /// Also called without a new Init when the user changes the choice, and on lazy tools
        /// possibly before their Init, so an implementation must cope with an SDK that is absent or
        /// not started.
        /// </summary>
        void OptIn();
        void OptOut();
    }

    static class ToolServices
    {
        /// <summary>
        /// Returns null when no such service is registered; callers have to handle that. Nothing is
        /// cached, so a service registered later is found at the next call.
        /// </summary>
        public static T? Get<T>() where T : class => GameRuntime.Current.Services.TryGet<T>();

        /// <summary>
        /// Keeps launch and later changes on one path: a setting added to a tool's OptIn or OptOut
        /// takes effect in both cases.
        /// </summary>
        public static void Opt(IPrivacyTrackingTool tool, bool isOptIn)
        {
            if (isOptIn) tool.OptIn();
            else tool.OptOut();
        }
    }

    /// <summary>Google's mobile-ads SDK: the restricted-data-processing flag, then the SDK's start.</summary>
    public sealed class AdMobPrivacyTrackingTool : IPrivacyTrackingTool
    {
        public const string RestrictedDataProcessingKey = "gad_rdp";
        const float PollSeconds = 0.1f;
        /// <summary>An SDK that never calls back must not hold the launch for ever.</summary>
        public const float StartTimeLimitSeconds = 10f;

        /// <summary>
        /// The operation ends when the SDK reports its start, when the time limit is reached, or at
        /// once when there is no SDK. None of these counts as a failure, so the launch goes on.
        /// </summary>
        public QVOperation Init(bool isOptIn) => QVAsync.Run(InitBody(isOptIn));

        IEnumerator InitBody(bool isOptIn)
        {
            // The flag must be in place before the SDK reads it at its start.
            ToolServices.Opt(this, isOptIn);
            // The flag has been written by now even if no SDK is found, because it lives in the
            // preference store and not in the SDK.
            var ads = ToolServices.Get<IMobileAds>();
            if (ads == null)
            {
                Log.Warning("#QVL : no mobile-ads SDK");
                yield break;
            }
            bool started = false;
            ads.Initialize(() => started = true);
            float waited = 0;
            // Adds up the requested waits instead of reading a clock: 0.1 s a round reaches the 10
            // s limit after about 100 rounds. If the callback has already run inside Initialize,
            // the loop is skipped.
            while (!started)
            {
                if (waited >= StartTimeLimitSeconds)
                {
                    Log.Warning("#QVL : AdMob did not report its start; going on");
                    yield break;
                }
                yield return new QVWait(PollSeconds);
                waited += PollSeconds;
            }
        }

        public void OptIn()
        {
            Log.Debug("#QVL : AdMobOptIn");
            // Opting in removes the key instead of writing 0, so the store looks as if the
            // restriction had never been set.
            ToolServices.Get<IPreferenceStore>()?.DeleteKey(RestrictedDataProcessingKey);
        }

        public void OptOut()
        {
            Log.Debug("#QVL : AdMobOptOut");
            ToolServices.Get<IPreferenceStore>()?.SetInt(RestrictedDataProcessingKey, 1);
        }
    }

    /// <summary>The social SDK: automatic app events and limited data use.</summary>
    public sealed class FacebookPrivacyTrackingTool : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn)
        {
            var sdk = ToolServices.Get<ISocialSdk>();
            if (sdk == null)
            {
                Log.Warning("#QVL : no social SDK");
                return QVOperation.Completed();
            }
            // This SDK takes the choice only once it is initialized, so an unfinished start defers
            // it to the callback. Init returns a completed operation either way, so the launch
            // does not wait for this SDK.
            if (sdk.IsInitialized) Opt(sdk, isOptIn);
            else sdk.Init(() => Opt(sdk, isOptIn));
            return QVOperation.Completed();
        }

        /// <summary>
        /// The choice goes in before ActivateApp, so that activation already runs under it.
        /// </summary>
        void Opt(ISocialSdk sdk, bool isOptIn)
        {
            ToolServices.Opt(this, isOptIn);
            sdk.ActivateApp();
        }

        public void OptIn()
        {
            Log.Debug("#QVL : FacebookOptIn");
            ToolServices.Get<ISocialSdk>()?.SetAutoLogAppEventsEnabled(true);
            // The empty list stands for no limited data use; OptOut passes "LDU" in its place.
            AdSettings.SetDataProcessingOptions([]);
        }

        public void OptOut()
        {
            Log.Debug("#QVL : FacebookOptOut");
            ToolServices.Get<ISocialSdk>()?.SetAutoLogAppEventsEnabled(false);
            AdSettings.SetDataProcessingOptions(["LDU"], 0, 0);
        }
    }

    /// <summary>The analytics SDK: event submission, then its start.</summary>
    public sealed class GameAnalyticsPrivacyTrackingTool : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn)
        {
            // Event submission is switched before the SDK starts, so an opted-out launch does not
            // begin with submission on. The SDK is started in both cases; only its submission
            // differs.
            ToolServices.Opt(this, isOptIn);
            var analytics = ToolServices.Get<IAnalytics>();
            if (analytics == null) Log.Warning("#QVL : no analytics SDK");
            else analytics.Initialize();
            return QVOperation.Completed();
        }

        public void OptIn()
        {
            Log.Debug("#QVL : GameAnalyticeOptIn");
            ToolServices.Get<IAnalytics>()?.SetEnabledEventSubmission(true);
        }

        public void OptOut()
        {
            Log.Debug("#QVL : GameAnalyticsOptOut");
            ToolServices.Get<IAnalytics>()?.SetEnabledEventSubmission(false);
        }
    }

    /// <summary>The ad-mediation SDK's consent; the game starts that SDK itself.</summary>
    public sealed class IronsourcePrivacyTrackingTool : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn)
        {
            ToolServices.Opt(this, isOptIn);
            return QVOperation.Completed();
        }

        /// <summary>
        /// The two settings run in opposite directions: opting in means do_not_sell "false" and
        /// consent true, opting out "true" and false. Change them together, or the SDK is told two
        /// different things.
        /// </summary>
        public void OptIn()
        {
            Log.Debug("#QVL : IronSourceOptIn");
            var ads = ToolServices.Get<IAdMediation>();
            ads?.SetMetaData("do_not_sell", "false");
            ads?.SetConsent(true);
        }

        public void OptOut()
        {
            Log.Debug("#QVL : IronSourceOptOut");
            var ads = ToolServices.Get<IAdMediation>();
            ads?.SetMetaData("do_not_sell", "true");
            ads?.SetConsent(false);
        }
    }

    /// <summary>The attribution SDK: opt in or out, then connect.</summary>
    public sealed class TenjinPrivacyTrackingTool(string apiKey) : IPrivacyTrackingTool
    {
        /// <summary>The attribution service's key (a build setting).</summary>
        public string ApiKey { get; } = apiKey;

        static IAttribution? Sdk() => ToolServices.Get<IAttribution>();

        /// <summary>
        /// Connect follows an opt-out as well; the choice has to reach the SDK first, so that the
        /// connection is made under it.
        /// </summary>
        public QVOperation Init(bool isOptIn)
        {
            ToolServices.Opt(this, isOptIn);
            Connect();
            return QVOperation.Completed();
        }

        /// <summary>
        /// Does not apply the choice itself, so a caller other than Init has to opt in or out
        /// beforehand. The store type is set ahead of Instance.Connect so that it is known when
        /// connecting.
        /// </summary>
        public void Connect()
        {
            if (Sdk() is not { } sdk)
            {
                Log.Warning("#QVL : no attribution SDK");
                return;
            }
            var instance = sdk.GetInstance(ApiKey);
            instance.SetAppStoreType(AppStoreType.GooglePlay);
            instance.Connect();
            instance.SubscribeAppLovinImpressions();
        }

        /// <summary>Only Apple's systems register for ad-network attribution.</summary>
        public void RegisterAppForAdNetworkAttribution()
        {
        }

        public void OptIn()
        {
            Log.Debug("#QVL : TenjinOptIn");
            Sdk()?.GetInstance(ApiKey).OptIn();
        }

        public void OptOut()
        {
            Log.Debug("#QVL : TenjinOptOut");
            Sdk()?.GetInstance(ApiKey).OptOut();
        }
    }

    /// <summary>The engine's own usage statistics; each setting applies only once that service runs.</summary>
    public sealed class EngineAnalyticsPrivacyTrackingTool : IPrivacyTrackingTool
    {
        public QVOperation Init(bool isOptIn)
        {
            ToolServices.Opt(this, isOptIn);
            return QVOperation.Completed();
        }

        public void OptIn()
        {
            Log.Debug("#QVL : EngineAnalyticsOptIn");
            Apply(true);
        }

        public void OptOut()
        {
            Log.Debug("#QVL : EngineAnalyticsOptOut");
            Apply(false);
        }

        /// <summary>
        /// Returns without setting anything while the service is absent or not initialized.
        /// LimitUserTracking is the inverse of the others: Apply(false) turns Enabled,
        /// DeviceStatsEnabled and InitializeOnStartup off and LimitUserTracking on.
        /// </summary>
        static void Apply(bool on)
        {
            var a = ToolServices.Get<IEngineAnalytics>();
            if (a == null || !a.IsInitialized) return;
            a.Enabled = on;
            a.DeviceStatsEnabled = on;
            a.LimitUserTracking = !on;
            a.InitializeOnStartup = on;
        }
    }

    /// <summary>Builds advertising requests that honour the tracking choice.</summary>
    public static class AdMobAdRequestFactory
    {
        public static AdRequest CreateAdRequest()
        {
            // Where AttRequired is true, the ATT status alone decides and the stored choice is not
            // consulted. Elsewhere the stored choice decides, and an install that was never asked
            // counts as approved.
            bool approved = QV.ATT.AttRequiredChecker.AttRequired()
                ? QV.ATT.AttStatusChecker.AttApproved()
                : PrivacyTrackingConsentPrefs.TrackingApproved();
            var extras = new Dictionary<string, string>();
            // Without consent the ads are non-personalised.
            if (!approved) extras["npa"] = "1";
            var sdk = ToolServices.Get<IMobileAds>();
            // Without an SDK the request is built directly from the same extras, so the "npa" mark
            // is kept on this path too.
            return sdk?.CreateAdRequest(extras) ?? new AdRequest(extras);
        }
    }
}

namespace AudienceNetwork
{
    /// <summary>The audience network's data-processing options.</summary>
    public static class AdSettings
    {
        /// <summary>
        /// Does nothing when no social SDK is registered. This overload passes no country or state,
        /// while the other hands both on unchanged.
        /// </summary>
        public static void SetDataProcessingOptions(string[] dataProcessingOptions) =>
            GameRuntime.Current.Services.TryGet<ISocialSdk>()?.SetDataProcessingOptions(dataProcessingOptions);

        public static void SetDataProcessingOptions(string[] dataProcessingOptions, int country, int state) =>
            GameRuntime.Current.Services.TryGet<ISocialSdk>()?.SetDataProcessingOptions(dataProcessingOptions, country, state);
    }
}
