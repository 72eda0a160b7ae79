using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>Banner, interstitial and rewarded advertisements over the ad service. Owner: backend.</summary>
public class LevelPlayCode : Component
{
    public bool interstitial_focus;
    public bool interstitial_check;
    public bool reward_focus;
    public bool reward_check;
    public bool reward_add;

    public void LoadBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public bool CheckReadyInterstitial() => false;
    public void ShowInterstitial() { }
    public bool CheckInterstitialFinish() => !interstitial_focus;
    public void ResetInterstitial() => interstitial_check = false;
    public bool CheckReadyReward() => false;
    public void ShowReward() { }
    public bool CheckRewardFinish() => !reward_focus && reward_add;
    public bool CheckRewardFocusOffAndAddOff() => !reward_focus && !reward_add;
    public void ResetReward() { reward_check = false; reward_add = false; }
    public void CheckMediations() { }
}
