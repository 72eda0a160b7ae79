/*
 * Starts the whole game, waits over the network until the game scene is active, and checks that
 * scene's link to the ad controller: first the references and a loaded interstitial, then a
 * rewarded video from showing to payout.
 */
using Mowlark.Engine;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.Integration.Backend;

public class GameSceneAdsTests
{
    [Fact]
    [Trait("Category", "Integration")]
    public void The_game_scene_finds_the_ad_controller_and_carries_the_break_time_notice()
    {
        using var h = GameHarness.Start();
        Assert.True(h.RunUntilNetwork(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.GAME, 3000));
        // A few frames let the scene's objects start before their references are read.
        h.Step(5);

        var game = h.Get<GameCode>("GameCode");
        Assert.Same(h.Get<LevelPlayCode>("LevelPlayCode"), game.levelPlayCode);
        Assert.NotNull(game.objectUIBreaktimeBase?.Find("Breaktime")?.GetComponent<Animator>());
        Assert.NotNull(game.objectUIBreaktimeBase?.Find("Breaktime/num"));
        // The scene asks for an interstitial when it starts; the house network fills it.
        Assert.True(h.RunUntil(() => game.levelPlayCode.CheckReadyInterstitial(), 120));
    }

    [Fact]
    [Trait("Category", "Integration")]
    public void A_rewarded_video_paid_from_a_window_reaches_the_game_scene_flags()
    {
        using var h = GameHarness.Start();
        Assert.True(h.RunUntilNetwork(() => h.Runtime.Scenes.ActiveScene.Name == SceneNames.GAME, 3000));
        var ads = h.Get<LevelPlayCode>("LevelPlayCode");
        h.MakeAdsAvailable();

        ads.ShowReward();
        // The flag goes up as soon as the video is shown and must stay up until the reward has
        // been handled.
        Assert.True(ads.reward_check);
        // Finishing the ad only reports the result; the payout needs the frames that follow.
        h.FinishAd(withReward: true);
        h.Step(2);
        // The state machine has paid out and reset the flags.
        Assert.False(ads.reward_check);
        Assert.Contains(h.Analytics().RaisedEvents, e => e.StartsWith("watch_reward:", StringComparison.Ordinal));
    }
}
