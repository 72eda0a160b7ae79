namespace Mowlark.Engine.Platform;

/// <summary>An ad SDK's failure: its code and message.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What a rewarded video pays: the placement's reward name and amount.</summary>
public sealed record AdReward(string Name, int Amount);

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition { Bottom, Top }

/// <summary>
/// Ad mediation SDK: a banner, interstitials and rewarded videos. Callbacks arrive on the main thread; the
/// game only records them in flags and decides in its own frame step.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the SDK with the application key; <see cref="InitializationCompleted"/> follows.</summary>
    void Init(string appKey);
    /// <summary>Raised once the SDK has started; register the ad callbacks here.</summary>
    event Action? InitializationCompleted;
    bool IsInitialized { get; }
    /// <summary>Tells the SDK the application went to (true) or came back from (false) the background.</summary>
    void OnApplicationPause(bool paused);
    /// <summary>Asks the SDK to check its integration and log the result.</summary>
    void ValidateIntegration();
    /// <summary>Sets the user's consent for personalised advertising.</summary>
    void SetConsent(bool consent);
    /// <summary>Sets SDK meta data such as "do_not_sell" = "true".</summary>
    void SetMetaData(string key, string value);

    /// <summary>Requests a standard-size banner at <paramref name="position"/> for <paramref name="placement"/>.</summary>
    void LoadBanner(string placement, BannerPosition position = BannerPosition.Bottom);
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();
    bool IsBannerVisible { get; }
    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action? BannerClicked;

    /// <summary>Requests an interstitial; <see cref="InterstitialReady"/> or <see cref="InterstitialLoadFailed"/> follows.</summary>
    void LoadInterstitial();
    /// <summary>Whether an interstitial can be shown now.</summary>
    bool IsInterstitialReady();
    /// <summary>Shows the loaded interstitial for <paramref name="placement"/>.</summary>
    void ShowInterstitial(string placement);
    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;

    /// <summary>Requests a rewarded video (the SDK also fetches them by itself).</summary>
    void LoadRewarded();
    /// <summary>Whether a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded video for <paramref name="placement"/>.</summary>
    void ShowRewardedVideo(string placement);
    event Action? RewardedVideoAvailable;
    event Action? RewardedVideoUnavailable;
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    /// <summary>The viewer earned the reward (may come before or after <see cref="RewardedVideoClosed"/>).</summary>
    event Action<AdReward>? RewardedVideoRewarded;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action? RewardedVideoClicked;
}

/// <summary>Google's mobile-ads SDK, as far as consent handling starts and configures it.</summary>
public interface IMobileAds
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread when it is ready.</summary>
    void Initialize(Action onComplete);
    /// <summary>Builds an ad request; <paramref name="extras"/> such as "npa" = "1" ask for non-personalised ads.</summary>
    AdRequest CreateAdRequest(IReadOnlyDictionary<string, string>? extras = null);
}

/// <summary>An ad request with its network extras.</summary>
public sealed record AdRequest(IReadOnlyDictionary<string, string> Extras);
