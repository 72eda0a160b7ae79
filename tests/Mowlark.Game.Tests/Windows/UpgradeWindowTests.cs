/*
 * Checks which payment button each upgrade row offers, what a push changes, and how the slider and
 * stars show progress in groups of eight levels. Tests set balances, level indices and table
 * cells, open the window, then tap or call the handler and compare the saved index with what the
 * row shows. In the tests row 0 is power, row 1 spin and row 2 capacity. Fields assigned while the
 * window is open do not redraw it, so a test either calls RefreshWindowUpgrade or uses the old
 * button on purpose.
 */
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

public class UpgradeWindowTests
{
    // Spin row 0 of the sample table: price 100 money or 3 tickets.
    [Theory]
    [InlineData(100, 0, 0, "BtnMoney", "100")]
    [InlineData(99, 3, 0, "BtnTicket", "  x  3")]
    [InlineData(99, 1, 2, "BtnTicket", "  x  3")]
    [InlineData(99, 2, 0, "BtnPlay", null)]
    public void Spin_row_offers_the_one_way_the_balances_allow(int money, int tickets, int bought, string expected, string? label)
    {
        using var t = new WindowTestRig();
        t.Main.data_money = money;
        t.Main.data_ticket = tickets;
        t.Main.data_korvex_ticket = bought;
        t.Game.OpenWindowUpgrade(true);
        Assert.Equal(expected, t.ShownButton(1));
        if (label != null) Assert.Equal(label, t.Label(1, expected));
    }

    [Fact]
    public void Power_row_pays_with_energy_and_labels_prices_as_designed()
    {
        using var t = new WindowTestRig();
        t.Main.data_energy = 5;
        t.Main.data_money = 1_500_000;
        t.Main.data_capacity_index = 1;
        // The price is written to row 1 because data_capacity_index is 1, and a row shows the
        // price at its current index. The balance of 1,500,000 covers it, so the label is on the
        // money button.
        t.SetPlayer(1, "CapacityMoney", 1_250_000);
        t.Game.OpenWindowUpgrade(true);
        Assert.Equal("BtnEnergy", t.ShownButton(0));
        Assert.Equal("  x  5", t.Label(0, "BtnEnergy"));
        Assert.Equal(UtilityCode.Num2Str(1_250_000, System.Globalization.CultureInfo.CurrentCulture), t.Label(2, "BtnMoney"));
    }

    [Fact]
    public void A_free_flag_wins_over_every_price()
    {
        using var t = new WindowTestRig();
        t.Main.data_money = 0;
        t.Main.data_ticket = 0;
        Assert.Equal("BtnFree", t.Game.ChoosePaymentButton(1, "BtnMoney", 100, 0, 5));
        Assert.Equal("BtnFree", t.Game.ChoosePaymentButton(1, "", 0, 0, 0));
        // Without the flag, with no currency button named and no tickets held, only the
        // advertisement remains.
        Assert.Equal("BtnPlay", t.Game.ChoosePaymentButton(0, "", 0, 1000, 5));
    }

    /// <summary>
    /// Levels are shown in groups of eight, so index 7 fills seven steps and index 8 starts the
    /// next group. The purchase first shows the old group full, then switches. The star in row 2
    /// belongs to the first group, and the one in row 13 appears in the second at 13 - 8 = 5.
    /// </summary>
    [Fact]
    public void Buying_into_a_new_group_shows_the_full_slider_for_a_second_without_input()
    {
        using var t = new WindowTestRig();
        t.ClearStars("CapacityStarPoint");
        t.SetPlayer(2, "CapacityStarPoint", 1);
        t.SetPlayer(13, "CapacityStarPoint", 1);
        t.Main.data_capacity_index = 7;
        t.Main.data_day_index = 1;
        t.Main.data_money = 1_000_000;
        t.Game.OpenWindowUpgrade(true);
        t.Step();
        Assert.Equal(7, t.SliderValue(2));

        Assert.True(t.Tap(2, "BtnMoney"));
        Assert.Equal(8, t.Main.data_capacity_index);
        Assert.Equal(8, t.SliderValue(2));
        Assert.Equal(new[] { 2 }, t.StarsShown(2));
        Assert.False(t.Game.eventSystem.Enabled);
        t.Step();
        // While the full slider is showing, input is off, so a second tap cannot buy another level
        // unseen.
        Assert.False(t.Tap(2, "BtnMoney"));
        Assert.Equal(8, t.Main.data_capacity_index);

        // Slightly more than the one-second pause, so the switch has certainly happened by now.
        t.StepSeconds(1.05f);
        Assert.True(t.Game.eventSystem.Enabled);
        Assert.Equal(0, t.SliderValue(2));
        Assert.Equal(new[] { 5 }, t.StarsShown(2));
        Assert.True(t.Tap(2, "BtnMoney"));
        Assert.Equal(9, t.Main.data_capacity_index);
    }

    [Fact]
    public void A_row_below_its_limit_day_is_greyed_and_refuses_taps()
    {
        using var t = new WindowTestRig();
        t.Main.data_money = 1_000_000;
        // The limit counts days from 1 and the day index from 0, so a limit of 3 is met at
        // data_day_index 2, as the second half shows.
        t.SetPlayer(0, "SpinLimitDay", 3);
        t.Game.OpenWindowUpgrade(true);
        t.Step();
        Assert.True(t.Upgrade("Item1/DummyGrayOutBtn").ActiveSelf);
        Assert.False(t.Upgrade("Item0/DummyGrayOutBtn").ActiveSelf);
        // The limit does not change which button is chosen. It stays visible but not interactable,
        // so the tap below is refused.
        Assert.Equal("BtnMoney", t.ShownButton(1));
        Assert.False(t.Upgrade("Item1/BtnMoney").GetComponent<Button>()!.Interactable);
        Assert.False(t.Tap(1, "BtnMoney"));
        Assert.Equal(0, t.Main.data_spin_index);
        Assert.False(t.Upgrade("Item1/DummyGrayOutBtnSoon").ActiveSelf);

        t.Main.data_day_index = 2;
        t.Game.RefreshWindowUpgrade(-1);
        Assert.False(t.Upgrade("Item1/DummyGrayOutBtn").ActiveSelf);
        Assert.True(t.Upgrade("Item1/BtnMoney").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Paying with energy upgrades at once. The advertisement only stores its reward code, and the
    /// upgrade waits for RunRewardCompletion. Both must end with the same index, tutorial flag and
    /// closed window.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_power_upgrade_runs_the_same_completion_paid_with_energy_or_by_an_advertisement(bool byAdvertisement)
    {
        using var t = new WindowTestRig();
        var spot = new SceneObject("Upgrade").AddComponent<UpgradeCode>();
        spot.Setup(UpgradeCode.STATUS_OPEN);
        t.Game.upgradeCode = spot;
        t.Game.objectFocusTargetUpgrade = new SceneObject("FocusTargetUpgrade");
        t.Main.data_energy = byAdvertisement ? 0 : 50;
        t.Main.data_ticket = 0;
        spot.HitArea(true);
        t.Step();
        Assert.True(t.Game.window_upgrade);
        // A value other than 0, so that the 0 read after the tap proves the tap stored its code.
        t.Game.curernt_reward = 99;

        if (byAdvertisement)
        {
            Assert.True(t.Tap(0, "BtnPlay"));
            Assert.Equal(0, t.Main.data_power_index);
            Assert.Equal(0, t.Game.curernt_reward);
            t.Game.RunRewardCompletion(t.Game.curernt_reward);
        }
        else
        {
            Assert.True(t.Tap(0, "BtnEnergy"));
        }

        Assert.Equal(1, t.Main.data_power_index);
        Assert.Equal(1, t.Main.data_tuto_update_power);
        Assert.False(t.Game.window_upgrade);
        // The completion clears in_area itself, although no body has left the spot.
        Assert.False(spot.in_area);
    }

    /// <summary>
    /// Index 10 is the third level of the group from 8 to 15, so the slider reads 2. The star in
    /// row 3 must not appear there, and row 13 gives star 5.
    /// </summary>
    [Fact]
    public void Stars_are_looked_up_by_absolute_row_and_never_past_the_table()
    {
        using var t = new WindowTestRig();
        t.ClearStars("PowerStarPoint");
        t.SetPlayer(3, "PowerStarPoint", 1);
        t.SetPlayer(13, "PowerStarPoint", 1);
        t.Main.data_power_index = 10;
        t.Game.OpenWindowUpgrade(true);
        Assert.Equal(2, t.SliderValue(0));
        Assert.Equal(new[] { 5 }, t.StarsShown(0));

        t.SetPlayer(31, "Level", 39);
        t.Main.data_power_index = 31;
        t.Game.RefreshWindowUpgrade(-1);
        Assert.Empty(t.StarsShown(0));
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_track_past_the_last_row_shows_max_and_a_push_only_clicks()
    {
        using var t = new WindowTestRig();
        t.Main.data_vib = 1;
        // One past the last row, so there is no price to read. The row shows max with all eight
        // steps filled.
        t.Main.data_spin_index = DataCode.PLAYER0_MAX;
        t.Main.data_money = 1_000_000;
        t.Game.OpenWindowUpgrade(true);
        Assert.Equal("", t.ShownButton(1));
        Assert.True(t.Upgrade("Item1/max").ActiveSelf);
        Assert.Equal(8, t.SliderValue(1));

        // Called directly because no button is left to tap. It vibrates but takes no money and
        // leaves the index alone.
        t.Game.PushedButtonUpgradeSpin();
        Assert.Equal(DataCode.PLAYER0_MAX, t.Main.data_spin_index);
        Assert.Equal(1_000_000, t.Main.data_money);
        Assert.Equal(["preset:MediumImpact"], t.Haptics.Played);
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_money_push_no_longer_covered_does_nothing_but_click()
    {
        using var t = new WindowTestRig();
        t.Main.data_money = 100;
        t.Game.OpenWindowUpgrade(true);
        t.Step();
        Assert.Equal("BtnMoney", t.ShownButton(1));
        // The button was drawn for 100 money and is not redrawn by this assignment. The tap
        // arrives, and the handler has to compare the balance with the price again.
        t.Main.data_money = 40;
        Assert.True(t.Tap(1, "BtnMoney"));
        Assert.Equal(0, t.Main.data_spin_index);
        Assert.Equal("BtnMoney", t.ShownButton(1));
    }

    [Fact]
    public void A_ticket_gain_switches_an_open_window_to_tickets()
    {
        using var t = new WindowTestRig();
        t.Main.data_money = 0;
        t.Game.OpenWindowUpgrade(true);
        t.Step();
        Assert.Equal("BtnPlay", t.ShownButton(1));
        // AddTicket, unlike setting the field, refreshes the open window, and 10 tickets cover the
        // price of 3.
        t.Main.AddTicket(10, false);
        Assert.Equal("BtnTicket", t.ShownButton(1));
    }

    /// <summary>
    /// The pause turns UI input off for a second, and here the scene goes away before that second
    /// is over. Input has to come back anyway, or the next scene would not react to taps.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_during_the_full_group_pause_gives_ui_input_back()
    {
        using var t = new WindowTestRig();
        t.Game.LateRefreshWindowUpgrade(1f);
        t.Step();
        Assert.False(t.Game.eventSystem.Enabled);
        t.Rig.Canvas.Destroy();
        t.Game.SceneObject.Destroy();
        t.Step(2);
        Assert.True(UiInputDispatcher.For(t.Runtime).Enabled);
    }
}
