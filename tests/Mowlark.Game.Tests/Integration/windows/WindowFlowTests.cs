/*
 * Checks how windows act on the rest of the game: steering, camera shift and the item a reward
 * goes to. The first two tests open and close windows on a light rig without stepping frames,
 * while the reward test needs the full game loop.
 */
using Mowlark.Game.Testing;
using Mowlark.Game.Tests.Windows;

namespace Mowlark.Game.Tests.Integration.Windows;

// These lean on the player's steering and camera and on the game loop's reward dispatch.
[Trait("Category", "Integration")]
public class WindowFlowTests
{
    [Fact]
    public void Closing_the_fund_manager_over_the_fund_window_leaves_steering_off()
    {
        using var t = new WindowTestRig();
        var swipe = t.Rig.Swipe;
        swipe.SetActive(true);
        t.Game.OpenWindowFund(true);
        Assert.False(swipe.active);
        t.Game.OpenWindowFundManager(true);
        // The fund window is still open beneath, so closing the manager must not hand steering
        // back; only closing the last one does.
        t.Game.OpenWindowFundManager(false);
        Assert.False(swipe.active);
        t.Game.OpenWindowFund(false);
        Assert.True(swipe.active);
    }

    [Fact]
    public void Field_windows_shift_the_camera_and_shift_it_back()
    {
        using var t = new WindowTestRig();
        t.Game.OpenWindowUpgrade(true);
        Assert.Equal(MyselfCode.SIFT_NORMAL_IN, t.Rig.Myself.main_camera_sift_mode);
        t.Game.OpenWindowUpgrade(false);
        Assert.Equal(MyselfCode.SIFT_NORMAL_OUT, t.Rig.Myself.main_camera_sift_mode);
    }

    [Fact]
    public void Reward_code_40_completes_the_item_whose_index_is_stored_when_the_reward_arrives()
    {
        using var h = GameHarness.StartGame();
        var game = h.GameCode;
        int day = h.MainCode.data_day_index;
        var ads = h.Get<LevelPlayCode>("LevelPlayCode");
        game.curernt_reward = 40;
        game.current_window_index = 2;
        ads.reward_check = true;
        ads.reward_focus = true;
        h.Step();
        // The index changes from 2 to 5 before reward_add is set, so slot 5 must be filled and
        // slot 2 left alone. An index remembered from the start of the reward would give the
        // opposite.
        game.current_window_index = 5;
        ads.reward_focus = false;
        ads.reward_add = true;
        h.Step(2);
        Assert.NotEqual(0, h.MainCode.data_status_item[day, 5]);
        Assert.Equal(0, h.MainCode.data_status_item[day, 2]);
    }
}
