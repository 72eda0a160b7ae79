/*
 * Follows GameCode through a day: building the field, fast-forward, opening, play, advertisements,
 * saving on suspend and leaving for the next scene. Each test creates a GameFixture, usually runs
 * to the playing state, and sets fields of GameCode, MainCode or the advertisement service by
 * hand. It then steps one frame or one full second and checks what the state machine made of them.
 * The order matters: the break time, rewards and lots are tested only once play has begun, while
 * settings for the start are made before the first frame.
 */
using Mowlark.Engine;
using Mowlark.Engine.Persistence;

namespace Mowlark.Game.Tests.Gameplay;

public sealed class GameCodeTests
{
    [Fact]
    public void The_day_is_built_set_up_fast_forwarded_opened_and_played()
    {
        using var f = new GameFixture();
        f.H.RunUntil(() => f.Game.state == GameCode.STATE_WAIT, 10);
        f.H.Step();
        Assert.Equal(1, f.FieldBuilds);
        // The waiting phase runs at five times the normal speed.
        Assert.Equal(5f, f.H.Runtime.Clock.TimeScale);
        Assert.Equal(1, f.Main.data_continue[0]);
        Assert.All(GameFixture.MarkerNames, n => Assert.False(f.Game.objectField!.Find(n)!.ActiveSelf));
        Assert.NotNull(f.Game.grassTemplate[0]);
        Assert.NotNull(f.Game.grassTemplate[1]);
        Assert.Null(f.Game.grassTemplate[2]);

        f.H.RunUntil(() => f.Game.state == GameCode.STATE_IN, 200);
        // The scale must be back at 1 by the opening, or the opening and the play after it would
        // run too fast.
        Assert.Equal(1f, f.H.Runtime.Clock.TimeScale);
        f.H.RunUntilPlaying(200);
        Assert.Equal("Day 1", f.Game.objectUIDay!.Find("base/tmp")!.GetComponent<Mowlark.Engine.UI.Text>()!.Content);
        Assert.False(f.Game.objectUICartain!.Find("left")!.ActiveSelf);
    }

    [Fact]
    public void A_field_that_cannot_be_built_is_retried_every_frame()
    {
        using var f = new GameFixture();
        int calls = 0;
        // Replaced before the first frame, so the very first build already uses it. Calls 1 and 2
        // return null and log a retry each, and call 3 succeeds: three frames, three calls, two
        // log lines.
        f.Game.FieldBuilder = (_, _, _) => ++calls < 3 ? null : new SceneObject("Empty");
        f.H.Step(3);
        Assert.Equal(3, calls);
        Assert.Equal(2, f.H.Log.Entries.Count(e => e.Message == "### re load..."));
        Assert.NotEqual(GameCode.STATE_NULL, f.Game.state);
    }

    /// <summary>
    /// The start raises the stored value to at least 10 and keeps a higher one: 3 becomes 10, and
    /// 11 stays 11.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    public void The_break_time_starts_at_ten_or_more(int before, int after)
    {
        // The value is set through beforeGame, as it has to be in MainCode before the game reads
        // it at its start.
        using var f = new GameFixture(beforeGame: h => h.MainCode.breaktime = before);
        f.H.Step();
        Assert.Equal(after, f.Main.breaktime);
    }

    [Fact]
    public void The_badge_shows_from_five_and_a_missing_interstitial_restarts_the_countdown()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        f.SetDayCell("UseInterstitial", "1");
        // The countdown needs both this flag and the day's interstitial cell; with either missing
        // it stands still.
        f.Game.swipeAngleCode.first = true;
        f.Main.breaktime = 7;

        f.FullSecond();
        Assert.Equal(6, f.Main.breaktime);
        Assert.Equal("", f.Game.BreaktimeText);
        Assert.False(f.Badge.IsInState(GameCode.BREAKTIME_STATE_SHOW));

        // The step from 6 to 5 brings up the text and the badge together; at 6 both are still
        // absent.
        f.FullSecond();
        Assert.Equal("Break time in 5", f.Game.BreaktimeText);
        Assert.True(f.Badge.IsInState(GameCode.BREAKTIME_STATE_SHOW));

        for (int i = 0; i < 4; i++) f.FullSecond();
        Assert.Equal(1, f.Main.breaktime);
        Assert.Equal("Break time in 1", f.Game.BreaktimeText);

        // Whether the advertisement service has one ready is its own business; both outcomes are fixed.
        bool ready = f.Ads.CheckReadyInterstitial();
        f.FullSecond();
        Assert.True(f.Badge.IsInState(GameCode.BREAKTIME_STATE_DEFAULT));
        // With an interstitial ready the countdown rests at 0; without one it is set to
        // BREAKTIME_ERROR and can count down again.
        Assert.Equal(ready ? 0 : f.Data.BREAKTIME_ERROR, f.Main.breaktime);
    }

    [Fact]
    public void The_break_time_waits_for_the_first_touch_and_for_a_day_that_uses_interstitials()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        // The two conditions are tested one at a time: first the cell is on without a touch, then
        // the touch is there with the cell off. Each alone must hold the value at 20.
        f.Main.breaktime = 20;
        f.SetDayCell("UseInterstitial", "1");
        f.FullSecond();
        Assert.Equal(20, f.Main.breaktime);

        f.Game.swipeAngleCode.first = true;
        f.SetDayCell("UseInterstitial", "0");
        for (int i = 0; i < 3; i++) f.FullSecond();
        Assert.Equal(20, f.Main.breaktime);
    }

    [Theory]
    [InlineData("noads")]
    [InlineData("vip")]
    [InlineData("adsfree")]
    public void Removed_advertisements_hold_the_break_time_at_its_reset_value(string product)
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        if (product == "noads") f.Main.data_purchase_noads = 1;
        if (product == "vip") f.Main.data_purchase_vip_pack = 1;
        if (product == "adsfree") f.Main.data_purchase_ads_free_pack = 1;
        f.SetDayCell("UseInterstitial", "1");
        f.Game.swipeAngleCode.first = true;
        // One second before running out and with the badge up, so an interstitial would be due
        // next if the purchase were not respected.
        f.Main.breaktime = 1;
        f.Badge.Play(GameCode.BREAKTIME_STATE_SHOW);
        f.FullSecond();
        Assert.Equal(f.Data.BREAKTIME_RESET, f.Main.breaktime);
        Assert.True(f.Badge.IsInState(GameCode.BREAKTIME_STATE_DEFAULT));
        // The second pass tells holding from resetting once: a countdown that had restarted would
        // now be one lower.
        f.FullSecond();
        Assert.Equal(f.Data.BREAKTIME_RESET, f.Main.breaktime);
    }

    [Fact]
    public void A_paid_reward_for_an_item_of_an_unknown_type_is_counted_and_sends_no_event()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        f.SetDayCell("ItemTypeList", "0,0,3,0,0,0,0,0");
        // Index 2 of the list above holds type 3, for which reward code 40 has no event name.
        f.Game.current_window_index = 2;
        f.Game.curernt_reward = 40;
        f.Main.breaktime = 3;
        int count = f.Main.data_reward_count;
        f.Ads.reward_check = true;
        // While reward_focus is set the advertisement is still on screen: nothing is paid, and
        // reward_check stays for a later frame.
        f.Ads.reward_focus = true;
        f.H.Step();
        Assert.Equal(count, f.Main.data_reward_count);
        Assert.True(f.Ads.reward_check);

        f.Ads.reward_focus = false;
        // reward_add marks the reward as earned. Once the focus is gone, one frame pays it and
        // clears both flags, so it cannot be paid twice.
        f.Ads.reward_add = true;
        f.H.Step();
        Assert.Equal(count + 1, f.Main.data_reward_count);
        Assert.False(f.Ads.reward_check);
        Assert.False(f.Ads.reward_add);
        Assert.Equal(f.Data.BREAKTIME_RESET, f.Main.breaktime);
        Assert.Null(GameCode.RewardEventName(40, 3));
    }

    [Fact]
    public void A_reward_closed_early_pays_nothing_but_resets_the_break_time()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        int count = f.Main.data_reward_count;
        f.Main.breaktime = 2;
        // reward_check without reward_add means that the advertisement ended unearned: the flag is
        // still cleared and the break time reset, but the count stays.
        f.Ads.reward_check = true;
        f.H.Step();
        Assert.Equal(count, f.Main.data_reward_count);
        Assert.False(f.Ads.reward_check);
        Assert.Equal(f.Data.BREAKTIME_RESET, f.Main.breaktime);
    }

    [Fact]
    public void An_interstitial_on_screen_holds_the_state_machine_and_its_close_restarts_the_break_time()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        f.Ads.interstitial_check = true;
        f.Ads.interstitial_focus = true;
        float t = f.Game.full_sec_timer;
        // An unchanged timer after five frames shows that the state machine did not run, as it
        // would have added time to it.
        f.H.Step(5);
        Assert.Equal(t, f.Game.full_sec_timer);
        f.Ads.interstitial_focus = false;
        // Set to 0 to make the restart visible. An interstitial restarts at BREAKTIME_NORMAL,
        // whereas a rewarded advertisement uses BREAKTIME_RESET.
        f.Main.breaktime = 0;
        f.H.Step();
        Assert.Equal(f.Data.BREAKTIME_NORMAL, f.Main.breaktime);
        Assert.False(f.Ads.interstitial_check);
    }

    [Theory]
    [InlineData(0, "upgrade_power")]
    [InlineData(30, "cart_open")]
    [InlineData(55, "discovery_ticket")]
    [InlineData(90, "change_day_get")]
    [InlineData(110, "skin_unlock")]
    [InlineData(999, null)]
    public void Reward_codes_name_their_events(int code, string? name) => Assert.Equal(name, GameCode.RewardEventName(code, 0));

    /// <summary>
    /// For these codes the second number picks the name, and a type without an event gives null
    /// instead of an error.
    /// </summary>
    [Theory]
    [InlineData(40, 1, "item_glove")]
    [InlineData(50, 1, "discovery_wide_cutter")]
    [InlineData(50, 3, null)]
    [InlineData(60, 4, "request_collect_energy1")]
    [InlineData(60, 5, null)]
    public void Typed_rewards_name_their_events_by_type(int code, int detail, string? name) =>
        Assert.Equal(name, GameCode.RewardEventName(code, detail));

    /// <summary>
    /// Reads the weight from the preference store and not from MainCode, so it shows what has been
    /// saved.
    /// </summary>
    static int StoredWeight(GameFixture f) => f.H.Runtime.Services.Get<IPreferenceStore>().GetInt("data_status_dustbox_weight[0]");

    [Fact]
    public void Suspend_during_the_opening_saves_nothing()
    {
        using var f = new GameFixture();
        f.H.RunUntil(() => f.Game.state == GameCode.STATE_IN, 300);
        int stored = StoredWeight(f);
        // Memory is made to differ from the store by 40, so a save during the opening would change
        // the stored weight.
        f.Main.data_status_dustbox_weight[0] = stored + 40;
        f.H.Pause();
        Assert.Equal(stored, StoredWeight(f));
        Assert.DoesNotContain(f.H.Log.Entries, e => e.Message == "### suspend:1");
    }

    [Fact]
    public void Suspend_and_quit_during_play_save_the_dust_box_with_the_grass_on_its_way()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        f.Main.data_status_dustbox_weight[0] = 10;
        f.Main.data_status_dustbox_count[0] = 4;
        // Grass still in flight belongs to neither memory count yet. Saving must add it, or it
        // would be lost on a restart: 10 + 5 gives 15 and 4 + 2 gives 6.
        f.Game.unprocessed_dustbox_weight = 5;
        f.Game.unprocessed_dustbox_count = 2;
        var files = f.H.Runtime.Services.Get<IPersistentFiles>();
        // Deleted first, so that finding the file after the pause proves the pause wrote it.
        files.Delete(MainCode.GrassFileName(0, 0));
        f.H.Pause();
        var store = f.H.Runtime.Services.Get<IPreferenceStore>();
        Assert.Equal(15, store.GetInt("data_status_dustbox_weight[0]"));
        Assert.Equal(6, store.GetInt("data_status_dustbox_count[0]"));
        Assert.True(files.Exists(MainCode.GrassFileName(0, 0)));
        Assert.Contains(f.H.Log.Entries, e => e.Message == "### suspend:1");
        Assert.Contains(f.H.Log.Entries, e => e.Message == "### suspend:2");
        // In memory the bundles are still on their way; their arrival adds them once.
        Assert.Equal(10, f.Main.data_status_dustbox_weight[0]);

        f.H.Resume();
        // A second suspend must store 15 again. If the first had added the grass in flight to
        // memory, this one would save 20.
        f.H.Pause();
        Assert.Equal(15, store.GetInt("data_status_dustbox_weight[0]"));
        f.H.Quit();
        Assert.Contains(f.H.Log.Entries, e => e.Message == "### quit:2");
        Assert.Equal(15, store.GetInt("data_status_dustbox_weight[0]"));
    }

    [Fact]
    public void Two_areas_cut_in_one_tick_slow_the_mower_by_the_highest_level()
    {
        using var f = new GameFixture(parkedBlades: 6);
        f.SetPlayerCell(0, "Spin", "3");
        f.H.RunUntilPlaying();
        Assert.Equal(6, f.Game.grassTemplate[0]!.CheckTotalCuttedNum());
        Assert.Equal(6, f.Game.grassTemplate[1]!.CheckTotalCuttedNum());
        // One frame of a sixtieth of a second takes the timer from 0.159 to about 0.176, enough to
        // set off the cut tick, so a single step handles both areas.
        f.Game.six_point_one_sec_timer = 0.159f;
        f.H.Step();
        // With a spin of 3, 0.3 is the factor for grass one level above it, so the higher area
        // decides and not the one handled last.
        Assert.Equal(0.3f, f.Game.myselfCode.slow_down);
        Assert.True(f.Game.vib_flag);
        Assert.Equal(6, f.Main.data_total_grass[0, 1]);
        var row = f.H.SavedCutRow(1);
        Assert.Equal(6, row.Count(b => b == 1));
        Assert.Equal(1, row[10]);
        Assert.Equal(0, row[11]);
    }

    /// <summary>
    /// Only the difference counts: grass at or below the spin gives 1, one level above gives 0.3,
    /// and two or more give 0.1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1f)]
    [InlineData(4, 3, 0.3f)]
    [InlineData(5, 3, 0.1f)]
    [InlineData(9, 3, 0.1f)]
    [InlineData(0, 3, 1f)]
    public void Slow_down_follows_how_far_the_grass_is_above_the_spin(int level, int spin, float slow) =>
        Assert.Equal(slow, GameCode.SlowDownFor(level, spin));

    [Fact]
    public void A_full_field_of_lots_makes_one_more_and_then_waits()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        int l = f.Data.GetDataDay_LotProduction(0, 0);
        // A lot size of 0 would make the totals below equal before and after, and the test would
        // prove nothing.
        Assert.True(l > 0);
        // A full backpack, so the new lot stays on the field.
        f.Game.myselfCode.stock = MyselfCode.STOCK_MAX;
        // Fills slots 0 to 126 and leaves 127 as the only free one, while the grass total below is
        // enough for two lots.
        for (int slot = 0; slot < 127; slot++) f.Main.data_status_lot[0, slot] = 1;
        f.Main.data_use_grass[0, 0] = 0;
        f.Main.data_total_grass[0, 0] = 2 * l;
        f.H.Step();
        Assert.Equal(l, f.Main.data_use_grass[0, 0]);

        Assert.Equal(1, f.Main.data_status_lot[0, 127]);
        // The second lot is due but has no slot, so its grass must stay unused; counting it now
        // would lose the lot.
        f.H.Step(3);
        Assert.Equal(l, f.Main.data_use_grass[0, 0]);

        // Freeing any slot lets the waiting lot be made on the next frame, which brings the used
        // grass to twice the lot size.
        f.Main.data_status_lot[0, 5] = 0;
        f.H.Step();
        Assert.Equal(2 * l, f.Main.data_use_grass[0, 0]);
    }

    [Fact]
    public void Leaving_counts_the_bonus_down_closes_the_curtain_and_loads_move()
    {
        using var f = new GameFixture();
        f.H.RunUntilPlaying();
        f.Game.tmp_change_day_money = 600;
        f.Game.StartLeave(afterBonus: true);
        // The leave waits about two seconds before counting: after 1.9 seconds sub is still 0, and
        // it becomes 1 within ten more frames.
        f.H.StepSeconds(1.9f);
        Assert.Equal(0, f.Game.sub);
        Assert.True(f.H.RunUntil(() => f.Game.sub == 1, 10));
        f.H.Step();
        // The bonus falls by 10 a frame, so 600 takes 60 frames, and the limit of 70 below covers
        // it.
        Assert.Equal(590, f.Game.change_day_money_shown);
        f.H.RunUntil(() => f.Game.sub == 5, 70);
        Assert.Equal(0, f.Game.change_day_money_shown);
        // The curtain and the scene change share this limit of 200 frames; the test ends once the
        // move scene is active.
        Assert.True(f.H.RunUntil(() => f.H.Runtime.Scenes.ActiveScene.Name == SceneNames.MOVE, 200));
    }
}
