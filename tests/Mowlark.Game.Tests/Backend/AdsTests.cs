/*
 * Runs the ad flow of LevelPlayCode against HouseAds, which stands in the runtime as its ad
 * service and as a system stepped in the late phase. LevelPlayCode asks for loads and shows;
 * HouseAds advances its timers with each frame, and the results come back as five flags on
 * LevelPlayCode. The tests step time forward, press the overlay's buttons and compare the flags
 * after each stage. Flags stay set after an ad until the matching reset is called.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Backend;

public class AdsTests : IDisposable
{
    readonly GameRuntime rt = new(new RuntimeOptions { Seed = 1 });
    readonly HouseAds ads;
    readonly LevelPlayCode code;

    public AdsTests()
    {
        ads = new HouseAds(rt);
        // The service is registered before the LevelPlayCode component is added, so the component
        // can find it when it starts.
        rt.Services.Register<IAdMediation>(ads);
        rt.AddSystem(FramePhase.Late, ads);
        rt.MakeCurrent();
        code = new SceneObject("LevelPlayCode").AddComponent<LevelPlayCode>();
        // These frames let start-up finish; the tests expect the ads to be initialised from here
        // on.
        Step(2);
    }

    public void Dispose() => rt.Dispose();

    void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Step(1 / 60f);
    }

    /// <summary>
    /// Rounds up and adds a frame, so small errors in summing 1/60 cannot leave the time short: 3
    /// seconds become 181 frames.
    /// </summary>
    void Seconds(float s) => Step((int)MathF.Ceiling(s * 60f) + 1);

    (bool, bool, bool, bool, bool) Flags() =>
        (code.interstitial_focus, code.interstitial_check, code.reward_focus, code.reward_check, code.reward_add);

    /// <summary>
    /// Finds inactive children too, which lets the tests check that a button is hidden. A missing
    /// canvas or child fails on the null.
    /// </summary>
    SceneObject Overlay(string child) =>
        rt.Scenes.PersistentScene.FindObject(HouseAds.CANVAS_NAME)!.Find("Overlay/" + child)!;

    [Fact]
    public void Interstitial_opens_runs_five_seconds_closes_and_asks_for_the_next()
    {
        Assert.True(ads.IsInitialized);
        code.LoadInterstitial();
        Assert.False(code.CheckReadyInterstitial());
        Seconds(ads.LoadSeconds);
        Assert.True(code.CheckReadyInterstitial());

        code.ShowInterstitial();
        // The order is interstitial focus and check, then reward focus, check and add. Focus means
        // the ad is on screen; check records that one was shown.
        Assert.Equal((true, true, false, false, false), Flags());
        Assert.False(code.CheckInterstitialFinish());
        // Close refuses and returns false until the ad may be closed.
        Assert.False(ads.Close());
        Assert.False(Overlay("BtnClose").ActiveSelf);
        Assert.False(Overlay("BtnSkip").ActiveSelf);

        Seconds(4.8f);
        Assert.False(Overlay("BtnClose").ActiveSelf);
        // Together with the wait before, this passes the five second mark, between the hidden and
        // the visible button.
        Seconds(0.3f);
        Assert.True(Overlay("BtnClose").ActiveSelf);
        int loads = ads.InterstitialLoadRequests;
        Overlay("BtnClose").GetComponent<Button>()!.Click();

        Assert.Equal((false, true, false, false, false), Flags());
        // Finished means focus is off while check is still on, so it holds only between closing
        // and the reset.
        Assert.True(code.CheckInterstitialFinish());
        // Closing starts one more load, so the next interstitial is already on its way.
        Assert.Equal(loads + 1, ads.InterstitialLoadRequests);
        code.ResetInterstitial();
        Assert.False(code.interstitial_check);
    }

    [Fact]
    public void A_failed_load_is_asked_again_at_once_until_one_arrives()
    {
        ads.FailNextInterstitialLoads = 2;
        code.LoadInterstitial();
        // Three loads run one after another, two failing and one arriving; the extra 0.2 seconds
        // cover the frames between them.
        Seconds(ads.LoadSeconds * 3 + 0.2f);
        Assert.Equal(3, ads.InterstitialLoadRequests);
        Assert.True(code.CheckReadyInterstitial());
    }

    [Fact]
    public void Show_without_a_loaded_interstitial_does_nothing()
    {
        code.ShowInterstitial();
        Assert.Equal(HouseAds.Format.None, ads.Showing);
        Assert.Equal((false, false, false, false, false), Flags());
    }

    [Fact]
    public void Rewarded_watched_to_the_end_grants_then_closes()
    {
        // No load is requested first: a rewarded video is expected to be ready after start-up.
        Assert.True(code.CheckReadyReward());
        code.ShowReward();
        Assert.Equal((false, false, true, true, false), Flags());
        Assert.True(Overlay("BtnSkip").ActiveSelf);

        Seconds(15.1f);
        // The reward is granted when the video ends, but the finish check waits for the overlay to
        // close as well.
        Assert.True(code.reward_add);
        Assert.False(code.CheckRewardFinish());
        Assert.True(Overlay("BtnClose").ActiveSelf);
        Assert.False(Overlay("BtnSkip").ActiveSelf);

        Assert.True(ads.Close());
        Assert.True(code.CheckRewardFinish());
        // This check picks out a skipped video, so it stays false once the reward has been added.
        Assert.False(code.CheckRewardFocusOffAndAddOff());
        code.ResetReward();
        Assert.Equal((false, false, false, false, false), Flags());
    }

    [Fact]
    public void Rewarded_skipped_closes_without_the_reward()
    {
        code.ShowReward();
        Seconds(3f);
        Overlay("BtnSkip").GetComponent<Button>()!.Click();

        Assert.Equal((false, false, false, true, false), Flags());
        Assert.False(code.CheckRewardFinish());
        Assert.True(code.CheckRewardFocusOffAndAddOff());
        // Runs past the full length of the video to show that skipping also stops its timer from
        // granting the reward later.
        Seconds(15f);
        Assert.False(code.reward_add);
    }

    [Fact]
    public void No_rewarded_video_leaves_the_flags_clear()
    {
        ads.RewardedFill = false;
        Assert.False(code.CheckReadyReward());
        code.ShowReward();
        Step();
        Assert.Equal((false, false, false, false, false), Flags());
        Assert.Equal(HouseAds.Format.None, ads.Showing);
    }

    [Fact]
    public void Banner_strip_shows_at_the_bottom_on_a_top_canvas_and_hides()
    {
        code.LoadBanner();
        code.ShowBanner();
        // Showing before the load is done is remembered, and the strip appears once the load
        // completes without a second call.
        Assert.False(ads.IsBannerVisible);
        Seconds(ads.LoadSeconds);
        Assert.True(ads.IsBannerVisible);

        var root = rt.Scenes.PersistentScene.FindObject(HouseAds.CANVAS_NAME)!;
        Assert.Equal(HouseAds.SORT_ORDER, root.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(HouseAds.BANNER_TEXT, root.Find("Banner/Text")!.GetComponent<Text>()!.Content);
        // With y measured from the bottom, an upper anchor of 0 pins the strip to the lower edge.
        Assert.Equal(0f, root.Find("Banner")!.GetComponent<RectTransform>()!.AnchorMax.Y);

        code.HideBanner();
        Assert.False(ads.IsBannerVisible);
    }
}
