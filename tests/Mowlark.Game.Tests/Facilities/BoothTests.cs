/*
 * Checks the booth from its locked state to its last level on the small tables of FacilityRig.
 * Standing still in the area fills a gauge that opens the unlock window; free use, tickets or an
 * ad then open the booth, and levels are bought in a second window that also holds a bonus gauge.
 * The tests set in_area and the save data directly and call StepGauge themselves, so no physics or
 * walking is involved. Expected prices and labels come from the rig's rows, and changing those
 * rows changes the numbers here.
 */
namespace Mowlark.Game.Tests.Facilities;

public class BoothTests
{
    /// <summary>
    /// One frame at 60 a second, so the 4/3 s of the gauge are 80 frames.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>Frames of (inside the area, steering) given as runs; returns whether the unlock window opened.</summary>
    static bool Run(FacilityRig r, params (int Frames, bool Inside, bool Steering)[] runs)
    {
        foreach (var (frames, inside, steering) in runs)
        {
            r.Booth.in_area = inside;
            // Nothing is reset first, so the gauge carries over from one run to the next and from
            // one call to the next.
            for (int i = 0; i < frames; i++) r.Booth.StepGauge(Dt, steering);
        }
        return r.Game.window_booth_unlock;
    }

    /// <summary>
    /// The first value only names the case. The frame counts stay one away from 80, where the
    /// rounding of the summed 1/60 steps could decide the result. The case 60, 1, 60 would open the
    /// window if one steered frame merely paused the gauge, as 120 frames of standing exceed 80; it
    /// stays shut because steering empties it.
    /// </summary>
    [Theory]
    [InlineData("walked through, steering all the way", 0, 240, 0, false)]
    [InlineData("stood still just short of 4/3 s", 0, 0, 79, false)]
    [InlineData("stood still 4/3 s", 0, 0, 81, true)]
    [InlineData("stood 1 s, steered a frame, stood 1 s", 60, 1, 60, false)]
    [InlineData("stood 1 s, steered a frame, stood 4/3 s", 60, 1, 81, true)]
    public void The_gauge_opens_the_unlock_window_only_after_standing_still_four_thirds_of_a_second(
        string _, int standFirst, int steerFrames, int standFrames, bool opens)
    {
        using var r = new FacilityRig();
        bool opened = Run(r, (standFirst, true, false), (steerFrames, true, true), (standFrames, true, false));
        Assert.Equal(opens, opened);
        Assert.Equal(opens, r.Game.objectUIWindowBoothUnlock!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_area_empties_the_gauge_and_its_ring_follows_it()
    {
        using var r = new FacilityRig();
        Run(r, (40, true, false));
        // 40 of 80 frames is half full; the range allows for rounding in the sum.
        Assert.InRange(r.Booth.GaugeFill, 0.49f, 0.51f);
        // A single frame outside is enough to empty it.
        Run(r, (1, false, false));
        Assert.Equal(0f, r.Booth.open_timer);
        Assert.Equal(0f, r.Booth.GaugeFill);
    }

    [Fact]
    public void Closing_the_unlock_window_empties_the_gauge_until_the_character_walks_in_again()
    {
        using var r = new FacilityRig();
        Assert.True(Run(r, (90, true, false)));
        r.Game.PushedButtonBoothUnlockClose();
        Assert.False(r.Game.window_booth_unlock);
        // Closing also clears in_area, which is why the 120 frames below fill nothing.
        Assert.False(r.Booth.in_area);
        Assert.Equal(0f, r.Booth.GaugeFill);
        // Standing on where the visit ended fills nothing: the relay has not seen the character enter.
        for (int i = 0; i < 120; i++) r.Booth.StepGauge(Dt, false);
        Assert.False(r.Game.window_booth_unlock);
        // Run sets in_area again, which stands for walking in, and 81 frames then suffice because
        // the gauge started from empty.
        Assert.True(Run(r, (81, true, false)));
    }

    /// <summary>
    /// Free comes first, then tickets if the price of 3 is covered, and the ad otherwise: 2 tickets
    /// are one short, so the last case shows the ad.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "BtnFree")]
    [InlineData(0, 3, "BtnTicket")]
    [InlineData(0, 2, "BtnPlay")]
    public void The_unlock_window_offers_free_then_tickets_then_an_ad(int openFree, int tickets, string shown)
    {
        using var r = new FacilityRig();
        r.SetBooth(0, "OpenFree", openFree);
        r.Main.data_ticket = tickets;
        r.Game.OpenWindowBoothUnlock(true);
        Assert.Equal(shown, FacilityRig.Shown(r.Game.objectUIWindowBoothUnlock!, "mat/"));
        // The price is written on the ticket button even in the cases where that button is hidden.
        Assert.Equal(" x 3", FacilityRig.Text(r.Game.objectUIWindowBoothUnlock!.Find("mat/BtnTicket/num")!));
    }

    [Fact]
    public void Unlocking_with_tickets_opens_the_booth_and_closes_the_window()
    {
        using var r = new FacilityRig();
        r.Main.data_ticket = 5;
        r.Game.OpenWindowBoothUnlock(true);
        Assert.True(r.Tap("WindowBoothUnlock/mat/BtnTicket"));
        // The 2 here is the saved status of an opened booth; the 2 below is what remains of 5
        // tickets after the price of 3.
        Assert.Equal(2, r.Main.data_status_booth);
        Assert.Equal(2, r.Main.data_ticket);
        Assert.Equal(BoothCode.STATUS_OPEN, r.Booth.status);
        Assert.False(r.Game.window_booth_unlock);
        Assert.False(r.Booth.objectGauge!.ActiveSelf);
        Assert.False(r.Booth.objectGray!.ActiveSelf);
        Assert.Equal(0f, r.Booth.create_drop_timer);
    }

    [Fact]
    public void The_bonus_gauge_fills_to_twelve_and_its_ticket_empties_it()
    {
        using var r = new FacilityRig();
        r.Booth.Setup(BoothCode.STATUS_OPEN, 0);
        r.Main.data_status_booth = 2;
        // One short of the full 12, so a single level-up fills the gauge.
        r.Main.data_status_booth_gauge = 11;
        r.Game.OpenWindowBooth(true);
        var yubi = r.BoothWindow("Gauge/Yubi");
        Assert.False(yubi.ActiveSelf);

        // Calls the handler directly with the gauge at 11: it must neither empty the gauge nor
        // give a ticket.
        r.Game.PushedButtonBoothTicket();
        Assert.Equal((11, 0), (r.Main.data_status_booth_gauge, r.Main.data_ticket));

        r.Game.DoneBoothLevelUp();
        Assert.Equal(12, r.Main.data_status_booth_gauge);
        Assert.Equal("12/12", FacilityRig.Text(r.BoothWindow("Gauge/num")));
        Assert.True(yubi.ActiveSelf);
        // The second level-up still advances the row to 2, but the gauge stops at 12.
        r.Game.DoneBoothLevelUp();
        Assert.Equal(12, r.Main.data_status_booth_gauge);
        Assert.Equal(2, r.Main.data_status_booth_index);

        Assert.True(r.Tap("WindowBooth/Gauge/BtnBonus"));
        Assert.Equal((0, 1), (r.Main.data_status_booth_gauge, r.Main.data_ticket));
        Assert.False(yubi.ActiveSelf);
        // Taking the bonus leaves the window open, unlike paying for the unlock.
        Assert.True(r.Game.window_booth);
    }

    [Fact]
    public void A_level_up_for_money_advances_the_row_and_the_label_over_the_booth()
    {
        using var r = new FacilityRig();
        r.Booth.Setup(BoothCode.STATUS_OPEN, 0);
        // Row 0 costs 100, so 50 remain, which is too little for the 200 of row 1.
        r.Main.data_money = 150;
        r.Game.OpenWindowBooth(true);
        Assert.Equal("BtnMoney", FacilityRig.Shown(r.Game.objectUIWindowBooth!, ""));
        // The ribbon counts levels from 1, while the label over the booth shows the Level column,
        // which starts at 0 in the rig, after the row's output money.
        Assert.Equal("LV. <size=80>1</size>", FacilityRig.Text(r.BoothWindow("base/ribbon/info/text")));
        Assert.Equal("10 (Lv.0)", r.Booth.objectInfo!.GetComponent<Mowlark.Engine.TextMesh3D>()!.Text);

        Assert.True(r.Tap("WindowBooth/BtnMoney"));
        Assert.Equal((1, 50), (r.Main.data_status_booth_index, r.Main.data_money));
        Assert.Equal(1, r.Booth.level);
        Assert.Equal("11 (Lv.1)", r.Booth.objectInfo!.GetComponent<Mowlark.Engine.TextMesh3D>()!.Text);
        // 50 left against a price of 200: tickets are the next way to pay.
        r.Main.data_ticket = 2;
        // Writing data_ticket does not redraw the window, so the choice of button has to be
        // refreshed by hand. The 2 tickets are exactly the price of a level.
        r.Game.RefreshWindowBooth();
        Assert.Equal("BtnTicket", FacilityRig.Shown(r.Game.objectUIWindowBooth!, ""));
    }

    [Fact]
    public void Before_its_limit_day_and_on_the_last_row_the_level_up_is_greyed_and_buys_nothing()
    {
        using var r = new FacilityRig();
        r.Booth.Setup(BoothCode.STATUS_OPEN, 0);
        // The money covers the price many times over, so only the limit day can hold the level-up
        // back.
        r.SetBooth(0, "LimitDay", 3);
        r.Main.data_money = 1000;
        r.Game.OpenWindowBooth(true);
        var button = r.BoothWindow("BtnMoney");
        Assert.True(button.ActiveSelf);
        // The button stays visible but cannot be pressed, so the tap below returns false.
        Assert.False(button.GetComponent<Mowlark.Engine.UI.Button>()!.Interactable);
        Assert.False(r.BoothWindow("Info").ActiveSelf);
        Assert.True(r.BoothWindow("Info_limit").ActiveSelf);
        Assert.Equal("Next level from DAY 3", FacilityRig.Text(r.BoothWindow("Info_limit/text")));
        Assert.False(r.Tap("WindowBooth/BtnMoney"));
        Assert.Equal(0, r.Main.data_status_booth_index);

        // The last row has a limit day of 999 in the rig, yet the text must say that the top is
        // reached and not name that day.
        r.Main.data_status_booth_index = DataCode.BOOTH_MAX - 1;
        r.Game.RefreshWindowBooth();
        Assert.Equal("MAX LEVEL", FacilityRig.Text(r.BoothWindow("Info_limit/text")));
        // Goes past the greyed button straight to the handler, which must refuse by itself;
        // otherwise the index would run beyond the last row.
        r.Game.PushedButtonBoothLevelUp();
        Assert.Equal(DataCode.BOOTH_MAX - 1, r.Main.data_status_booth_index);
        Assert.Equal(1000, r.Main.data_money);
    }

    [Fact]
    public void Rewards_seventy_and_eighty_unlock_and_level_the_booth()
    {
        using var r = new FacilityRig();
        // Rewards are chosen by number: 70 unlocks the booth and 80 buys a level. Neither takes
        // tickets or money as the buttons do.
        r.Game.DispatchReward(70);
        Assert.Equal(2, r.Main.data_status_booth);
        Assert.Equal(BoothCode.STATUS_OPEN, r.Booth.status);
        r.Game.DispatchReward(80);
        // A level gained by reward moves the row and the bonus gauge together, as a paid one does.
        Assert.Equal((1, 1), (r.Main.data_status_booth_index, r.Main.data_status_booth_gauge));
    }
}
