/*
 * Follows a fresh install from the download to play and checks what a suspend writes in each
 * state. RunUntilState steps the game to the opening curtain, where changed values must not reach
 * the preference store. Once the curtain is open and day one is shown, the same changes must be
 * saved, along with grass weight still on its way to the progress bar.
 */
using Mowlark.Engine.Persistence;
using Mowlark.Engine.UI;
using Mowlark.Game.Testing;

namespace Mowlark.Game.Tests.EndToEnd;

public class GameSceneEndToEndTests
{
    /// <summary>Steps a fresh start until the game scene's state is <paramref name="state"/>; the download frames are paced, not counted.</summary>
    static void RunUntilState(GameHarness h, int state, int maxFrames = 3000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        // GameCodeOrNull is null until the game scene exists, and null differs from any state, so
        // the loop also runs through the earlier scenes.
        while (h.GameCodeOrNull?.state != state)
        {
            if (h.Runtime.Scenes.ActiveScene.Name == SceneNames.RESOURCE)
            {
                Assert.True(clock.Elapsed.TotalSeconds < 30, "the download did not finish");
                // The download runs in real time, so a short sleep keeps this loop from spinning
                // through frames while it waits; the stopwatch is its limit.
                Thread.Sleep(1);
            }
            else
            {
                Assert.True(++frames <= maxFrames, $"state {h.GameCodeOrNull?.state} in scene {h.Runtime.Scenes.ActiveScene.Name}");
            }
            h.Step();
        }
    }

    [Fact]
    public void A_fresh_install_opens_the_curtain_shows_day_one_and_saves_on_suspend_only_while_playing()
    {
        using var h = GameHarness.Start();
        var prefs = h.Runtime.Services.Get<IPreferenceStore>();
        RunUntilState(h, GameCode.STATE_IN);
        var g = h.GameCode;
        var m = h.MainCode;
        var u = h.Get<UtilityCode>("UtilityCode");
        h.Step();
        Assert.True(u.CheckIsPlayAnimation(g.objectUICartain, GameCode.ANIM_CARTAIN_OPEN));

        // Suspended while the curtain opens: the game scene writes nothing.
        int savedMoney = prefs.GetInt("data_money");
        // The live values are moved away from the stored ones, so a write during the curtain would
        // show up as a difference.
        m.data_money = savedMoney + 500;
        m.data_status_dustbox_weight[0] = 40;
        h.Pause();
        h.Resume();
        Assert.Equal(savedMoney, prefs.GetInt("data_money"));
        Assert.Equal(0, prefs.GetInt("data_status_dustbox_weight[0]"));
        Assert.Equal(GameCode.STATE_IN, g.state);

        int framesToPlay = 0;
        while (g.state == GameCode.STATE_IN) { h.Step(); framesToPlay++; }
        Assert.Equal(GameCode.STATE_PLAY, g.state);
        // More than ten frames shows that the opening really played and was not skipped.
        Assert.True(framesToPlay > 10, $"the curtain opened in {framesToPlay} frames");
        Assert.False(u.CheckIsPlayAnimation(g.objectUICartain, GameCode.ANIM_CARTAIN_OPEN));
        Assert.False(g.objectUICartain!.Find("left")!.ActiveSelf);
        Assert.Equal("Day 1", g.objectUIDay!.Find("base/tmp")!.GetComponent<Text>()!.Content);
        Assert.True(u.CheckIsPlayAnimation(g.objectUIDay, GameCode.ANIM_DAY_IN));
        Assert.True(g.objectUIDay.ActiveInHierarchy);

        // Suspended in play: saved, with the grass still flying to the progress bar counted in, and counted once.
        h.DataCode.GRASS_PROGRESS_TYPE = 1;
        g.dustBoxCode!.AddWeightWithCount(10, 30);
        Assert.Equal(10, g.unprocessed_dustbox_weight);
        h.Pause();
        h.Resume();
        Assert.Equal(savedMoney + 500, prefs.GetInt("data_money"));
        // The 40 set earlier plus the 10 still in flight make 50 in the store. The live field
        // stays at 40 until the grass arrives, otherwise the 10 would be added twice.
        Assert.Equal(50, prefs.GetInt("data_status_dustbox_weight[0]"));
        Assert.Equal(30, prefs.GetInt("data_status_dustbox_count[0]"));
        Assert.Equal(40, m.data_status_dustbox_weight[0]);
        h.StepSeconds(1.5f);
        Assert.Equal(0, g.unprocessed_dustbox_weight);
        Assert.Equal(g.dustBoxCode.weight, m.data_status_dustbox_weight[0]);
        Assert.Equal(30, m.data_status_dustbox_count[0]);
    }
}
