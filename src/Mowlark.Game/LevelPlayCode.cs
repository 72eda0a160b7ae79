/*
 * Start finds the ad service, subscribes to its completion event and starts it; the interstitial
 * and reward events are subscribed only once that event arrives. After that the Load and Show
 * methods pass requests on, the callbacks set the flags, and callers poll the Check methods and
 * clear what they have handled with the Reset methods. Without an ad service, requests do nothing
 * and the ready checks answer false.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;

namespace Mowlark.Game;

/// <summary>
/// Banner, interstitial and rewarded advertisements over the ad service. It only issues requests and
/// records the service's callbacks in five flags; the game's state machine reads them every frame.
/// </summary>
public class LevelPlayCode : Component
{
    /// <summary>
    /// True only while the interstitial is on screen: set by the opened callback, cleared by the
    /// closed one.
    /// </summary>
    public bool interstitial_focus;
    /// <summary>
    /// Set on opening and not cleared on closing, so it still tells that an ad was shown until
    /// ResetInterstitial.
    /// </summary>
    public bool interstitial_check;
    public bool reward_focus;
    public bool reward_check;
    public bool reward_add;

    IAdMediation? ads;
    bool callbacksRegistered;

    PlatformKeys Keys => Runtime.Services.TryGet<PlatformKeys>() ?? new PlatformKeys();

    protected override void Start()
    {
        interstitial_focus = interstitial_check = reward_focus = reward_check = reward_add = false;
        ads = Runtime.Services.TryGet<IAdMediation>();
        if (ads == null)
        {
            Log.Debug("*** no ad service");
            return;
        }
        // Subscribed before Init, so a completion raised during that call is not missed.
        ads.InitializationCompleted += SdkInitializationCompletedEvent;
        ads.Init(Keys.AdAppKey);
    }

    public void SdkInitializationCompletedEvent()
    {
        // A second completion event would attach every handler twice, and OnDestroy detaches each
        // only once.
        if (ads == null || callbacksRegistered) return;
        callbacksRegistered = true;
        ads.InterstitialOpened += InterstitialOnAdOpenedEvent;
        ads.InterstitialClosed += InterstitialOnAdClosedEvent;
        ads.InterstitialLoadFailed += InterstitialOnAdLoadFailed;
        ads.RewardedVideoOpened += RewardedVideoOnAdOpenedEvent;
        ads.RewardedVideoClosed += RewardedVideoOnAdClosedEvent;
        ads.RewardedVideoRewarded += RewardedVideoOnAdRewardedEvent;
    }

    protected override void OnDestroy()
    {
        if (ads == null) return;
        ads.InitializationCompleted -= SdkInitializationCompletedEvent;
        if (!callbacksRegistered) return;
        ads.InterstitialOpened -= InterstitialOnAdOpenedEvent;
        ads.InterstitialClosed -= InterstitialOnAdClosedEvent;
        ads.InterstitialLoadFailed -= InterstitialOnAdLoadFailed;
        ads.RewardedVideoOpened -= RewardedVideoOnAdOpenedEvent;
        ads.RewardedVideoClosed -= RewardedVideoOnAdClosedEvent;
        ads.RewardedVideoRewarded -= RewardedVideoOnAdRewardedEvent;
    }

    protected override void OnApplicationPause(bool paused) => ads?.OnApplicationPause(paused);

    void InterstitialOnAdOpenedEvent()
    {
        interstitial_focus = true;
        interstitial_check = true;
    }

    void InterstitialOnAdClosedEvent()
    {
        interstitial_focus = false;
        // Requests the next ad as soon as this one closes; the first load has to come from a
        // caller.
        LoadInterstitial();
    }

    void InterstitialOnAdLoadFailed(AdError error) => LoadInterstitial();

    void RewardedVideoOnAdOpenedEvent()
    {
        reward_focus = true;
        reward_check = true;
    }

    void RewardedVideoOnAdClosedEvent() => reward_focus = false;

    void RewardedVideoOnAdRewardedEvent(AdReward reward) => reward_add = true;

    public void LoadBanner() => ads?.LoadBanner(Keys.BannerPlacement, BannerPosition.Bottom);
    public void ShowBanner() => ads?.ShowBanner();
    public void HideBanner() => ads?.HideBanner();
    public void LoadInterstitial() => ads?.LoadInterstitial();
    public bool CheckReadyInterstitial() => ads?.IsInterstitialReady() ?? false;

    public void ShowInterstitial()
    {
        if (CheckReadyInterstitial()) ads!.ShowInterstitial(Keys.InterstitialPlacement);
    }

    /// <summary>
    /// Also true before an ad has opened; interstitial_check tells that apart from a closed ad.
    /// </summary>
    public bool CheckInterstitialFinish() => !interstitial_focus;
    public void ResetInterstitial() => interstitial_check = false;
    public bool CheckReadyReward() => ads?.IsRewardedVideoAvailable() ?? false;

    public void ShowReward()
    {
        if (CheckReadyReward()) ads!.ShowRewardedVideo(Keys.RewardedPlacement);
    }

    /// <summary>
    /// Needs both the close and the reward, in either order: rewarded while still open gives false,
    /// and the close then turns it true.
    /// </summary>
    public bool CheckRewardFinish() => !reward_focus && reward_add;
    public bool CheckRewardFocusOffAndAddOff() => !reward_focus && !reward_add;
    /// <summary>
    /// Leaves reward_focus alone, because only the closed callback knows when the ad has gone.
    /// </summary>
    public void ResetReward() { reward_check = false; reward_add = false; }
    public void CheckMediations() => ads?.ValidateIntegration();
}
