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

    [Fact(Skip = "items open with the cart, item and discovery windows, a later issue")]
    public void Reward_code_40_completes_the_item_whose_index_is_stored_when_the_reward_arrives()
    {
        using var t = new WindowTestRig();
        int day = t.Main.data_day_index;
        t.Game.state = GameCode.STATE_PLAY;
        t.Game.curernt_reward = 40;
        t.Game.current_window_index = 2;
        t.Rig.LevelPlay.reward_check = true;
        t.Rig.LevelPlay.reward_focus = true;
        t.Step();
        t.Game.current_window_index = 5;
        t.Rig.LevelPlay.reward_focus = false;
        t.Rig.LevelPlay.reward_add = true;
        t.Step(2);
        Assert.NotEqual(0, t.Main.data_status_item[day, 5]);
        Assert.Equal(0, t.Main.data_status_item[day, 2]);
    }
}
