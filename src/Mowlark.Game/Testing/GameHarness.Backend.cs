using Mowlark.Engine.Platform;
using Mowlark.Engine.Web;
using Mowlark.Server;

namespace Mowlark.Game.Testing;

/// <summary>Backend, remote configuration and advertisement controls of the harness.</summary>
public static class GameHarnessBackend
{
    /// <summary>Starts the application against a backend already running at <paramref name="serverUrl"/> (a test's own or a fake).</summary>
    public static GameHarness StartWithServer(string serverUrl, string? scene = null, int seed = 1) =>
        GameHarness.Start(scene, seed, o => o with { ServerUrl = serverUrl });

    /// <summary>A backend of the test's own, in memory, on a free loopback port.</summary>
    public static RunningBackend StartBackend(BackendOptions? options = null) =>
        BackendHost.StartAsync(options ?? new BackendOptions()).GetAwaiter().GetResult();

    public static BackendEndpoints Endpoints(this GameHarness h) => h.Runtime.Services.Get<BackendEndpoints>();
    public static HouseAds Ads(this GameHarness h) => Service<IAdMediation, HouseAds>(h);
    public static BackendAnalytics Analytics(this GameHarness h) => Service<IAnalytics, BackendAnalytics>(h);
    public static BackendAttribution Attribution(this GameHarness h) => Service<IAttribution, BackendAttribution>(h);

    static TImpl Service<T, TImpl>(GameHarness h) where T : class where TImpl : class =>
        h.Runtime.Services.Get<T>() as TImpl ?? throw new InvalidOperationException($"{typeof(T).Name} is not the {typeof(TImpl).Name} stand-in");

    /// <summary>
    /// The remote configuration becomes ready <paramref name="delaySeconds"/> after the service starts, holding
    /// "config_name" = <paramref name="configName"/>; null leaves the key out.
    /// </summary>
    public static void SetRemoteConfig(this GameHarness h, string? configName, float delaySeconds = 0f)
    {
        var a = h.Analytics();
        a.RemoteConfigOverride = configName == null
            ? new Dictionary<string, string>()
            : new Dictionary<string, string> { [GACode.REMOTE_CONFIG_KEY] = configName };
        a.RemoteConfigDelay = delaySeconds;
    }

    public static void RemoteConfigNeverReady(this GameHarness h) => h.Analytics().RemoteConfigNeverReady = true;

    /// <summary>Replaces the network of the table download and of the stand-ins (a fake handler, an offline switch).</summary>
    public static void UseNetwork(this GameHarness h, HttpMessageHandler downloads, HttpMessageHandler? standIns = null)
    {
        var services = h.Runtime.Services;
        var old = services.TryGet<WebRequests>();
        services.Register(new WebRequests(h.Runtime, downloads));
        old?.Dispose();
        if (standIns != null) services.Get<BackendChannel>().UseHandler(standIns);
        // The reachability check of an outside backend goes the same way as the stand-ins' traffic.
        if (standIns != null) services.Get<BackendEndpoints>().Health?.UseHandler(standIns);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/>. Frames stepped while a request is out wait a moment for it
    /// and do not count against <paramref name="maxFrames"/> (60 s of real time at most, since paced frames last as
    /// long as the wall clock says), so a slow loopback reply cannot end the run early.
    /// </summary>
    public static bool RunUntilNetwork(this GameHarness h, Func<bool> condition, int maxFrames = 6000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int counted = 0;
        while (!condition())
        {
            bool busy = (h.Runtime.Services.TryGet<WebRequests>()?.RunningCount ?? 0) > 0
                        || (h.Runtime.Services.TryGet<BackendChannel>()?.InFlight ?? 0) > 0;
            if (busy)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) return false;
                Thread.Sleep(1);
            }
            else if (++counted > maxFrames)
            {
                return false;
            }
            h.Step();
        }
        return true;
    }

    public static void MakeAdsAvailable(this GameHarness h, bool interstitial = true, bool rewarded = true)
    {
        var ads = h.Ads();
        ads.InterstitialFill = interstitial;
        ads.RewardedFill = rewarded;
        ads.FailShows = false;
        ads.FailNextInterstitialLoads = 0;
    }

    /// <summary>Every load and show fails from now on.</summary>
    public static void FailAds(this GameHarness h)
    {
        var ads = h.Ads();
        ads.InterstitialFill = false;
        ads.RewardedFill = false;
        ads.FailShows = true;
    }

    /// <summary>Ends the ad on screen: run to the end and close, or (rewarded, no reward) skip it.</summary>
    public static void FinishAd(this GameHarness h, bool withReward = true)
    {
        var ads = h.Ads();
        if (ads.Showing == HouseAds.Format.None) throw new InvalidOperationException("no ad is showing");
        if (ads.Showing == HouseAds.Format.Rewarded && !withReward)
        {
            ads.Skip();
        }
        else
        {
            ads.FinishCountdown();
            ads.Close();
        }
        h.Step();
    }
}
