/*
 * Checks the request window, whose five rows pay a reward for mowing or energy goals, from the
 * progress shown to the claim and its analytics event. A row moves through the states 0 (not
 * reached), 1 (ready to claim) and 2 (claimed), and the way it was claimed is stored beside it as
 * 0 for free, 1 for tickets and 2 for an advertisement. Tests set these arrays by day and row and
 * then open the window. Free and ticket claims complete on the tap, while an advertisement claim
 * waits for RunRewardCompletion.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

public class RequestWindowTests
{
    /// <summary>Day 0 with goals 30/60/90 % (row 0 free) and 3/5 energy (row 3 free), reward 100 each, 1000 grass points.</summary>
    static WindowTestRig Rig()
    {
        var t = TravelRig.Create();
        // A fixed total of 1000 makes every 10 points cut count as 1 %.
        t.Game.grassTotalSource = _ => 1000;
        return t;
    }

    static SceneObject Row(WindowTestRig t, int r, string path) =>
        t.Game.objectUIWindowRequest!.Find("Item" + r + "/" + path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// Fails the test unless exactly one button is active, so each caller also checks that the ways
    /// to claim exclude each other.
    /// </summary>
    static string ShownButton(WindowTestRig t, int r)
    {
        var shown = new[] { "BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree" }.Where(n => Row(t, r, "Buttons/" + n).ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>
    /// Progress stops at the goal, so 45 % against 30 shows as 30 / 30. Percentages are cut to
    /// whole numbers before the gauge is filled: 129 points are 12.9 %, shown as 12, and the fill
    /// is 12 / 30 = 0.4. Rows 3 and 4 count energy instead of grass.
    /// </summary>
    [Theory]
    [InlineData(0, 450, 0, "30 / 30%", 1f)]
    [InlineData(0, 129, 0, "12 / 30%", 0.4f)]
    [InlineData(1, 450, 0, "45 / 60%", 0.75f)]
    [InlineData(3, 0, 7, "3 / 3", 1f)]
    [InlineData(4, 0, 7, "5 / 5", 1f)]
    [InlineData(4, 0, 2, "2 / 5", 0.4f)]
    public void Rows_show_progress_up_to_their_goal(int row, int cut, int energy, string text, float fill)
    {
        using var t = Rig();
        t.Main.data_total_grass[0, 0] = cut;
        t.Main.data_request_item_param[0, row] = energy;
        t.Game.OpenWindowRequest(true);
        Assert.Equal(text, Row(t, row, "text1").GetComponent<Text>()!.Content);
        Assert.Equal(fill, Row(t, row, "Slider/Gauge").GetComponent<Image>()!.FillAmount, 3);
    }

    /// <summary>
    /// Before the claim, a free row shows BtnMoney and the others show BtnTicket or BtnPlay,
    /// depending on the tickets held. After it, the stored way alone decides: way 1 keeps BtnTicket
    /// on free row 0 with no tickets left, and the out-of-range way 7 falls back to BtnPlay.
    /// </summary>
    [Theory]
    // row, state, tickets, claimed way, button, interactable, tick
    [InlineData(0, 0, 0, 0, "BtnMoney", false, false)]
    [InlineData(0, 1, 0, 0, "BtnMoney", true, false)]
    [InlineData(1, 1, 1, 0, "BtnTicket", true, false)]
    [InlineData(1, 1, 0, 0, "BtnPlay", true, false)]
    [InlineData(0, 2, 0, 1, "BtnTicket", false, true)]
    [InlineData(1, 2, 5, 2, "BtnPlay", false, true)]
    [InlineData(1, 2, 5, 0, "BtnMoney", false, true)]
    [InlineData(1, 2, 0, 7, "BtnPlay", false, true)]
    public void The_claim_button_follows_the_row_and_a_claimed_row_keeps_the_way_it_was_paid(
        int row, int state, int tickets, int way, string button, bool interactable, bool tick)
    {
        using var t = Rig();
        t.Main.data_ticket = tickets;
        t.Main.data_request_item[0, row] = state;
        t.Main.data_request_item_get_type[0, row] = way;
        t.Game.OpenWindowRequest(true);
        Assert.Equal(button, ShownButton(t, row));
        Assert.Equal(interactable, Row(t, row, "Buttons/" + button).GetComponent<Button>()!.IsInteractable);
        Assert.Equal(tick, Row(t, row, "Check").ActiveSelf);
        Assert.Equal("GET\n100", Row(t, row, "Buttons/" + button + "/num").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_free_claim_adds_the_reward_and_takes_nothing()
    {
        using var t = Rig();
        t.Main.data_money = 30;
        t.Main.data_ticket = 4;
        t.Main.data_request_item[0, 3] = 1;
        t.Game.OpenWindowRequest(true);
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Row(t, 3, "Buttons/BtnMoney").Path));
        // 30 + 100 = 130, and the tickets stay at 4 because row 3 is free.
        Assert.Equal(130, t.Main.data_money);
        Assert.Equal(4, t.Main.data_ticket);
        Assert.Equal((2, 0), (t.Main.data_request_item[0, 3], t.Main.data_request_item_get_type[0, 3]));
        Assert.True(t.Game.window_request);
        Assert.True(Row(t, 3, "Check").ActiveSelf);
        Assert.False(Row(t, 3, "Buttons/BtnMoney").GetComponent<Button>()!.IsInteractable);
    }

    [Fact]
    public void A_ticket_claim_spends_the_price_and_is_remembered_as_paid_with_tickets()
    {
        using var t = Rig();
        t.Main.data_ticket = 4;
        // Row 2: not free, price 2 tickets.
        t.Main.data_request_item[0, 2] = 1;
        t.Game.OpenWindowRequest(true);
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Row(t, 2, "Buttons/BtnTicket").Path));
        Assert.Equal(2, t.Main.data_ticket);
        Assert.Equal(100, t.Main.data_money);
        Assert.Equal((2, 1), (t.Main.data_request_item[0, 2], t.Main.data_request_item_get_type[0, 2]));
        // The tapped row stays here as the one being claimed; DoneRequestGet works on this index.
        Assert.Equal(2, t.Game.current_request_index);
    }

    [Fact]
    public void An_advertisement_claim_completes_only_when_the_reward_comes()
    {
        using var t = Rig();
        t.Main.data_request_item[0, 1] = 1;
        t.Game.OpenWindowRequest(true);
        t.Step();
        Assert.True(UiInputDispatcher.For(t.Runtime).Tap(Row(t, 1, "Buttons/BtnPlay").Path));
        Assert.Equal(60, t.Game.curernt_reward);
        // Tapping only starts the advertisement: the row stays claimable and no money is paid
        // until the completion below runs with the same reward number, 60.
        Assert.Equal(1, t.Main.data_request_item[0, 1]);
        Assert.Equal(0, t.Main.data_money);

        Assert.True(t.Game.RunRewardCompletion(60));
        Assert.Equal((2, 2), (t.Main.data_request_item[0, 1], t.Main.data_request_item_get_type[0, 1]));
        Assert.Equal(100, t.Main.data_money);
    }

    [Fact]
    public void The_window_is_guarded_and_opens_only_over_nothing()
    {
        using var t = Rig();
        t.Game.OpenWindowUpgrade(true);
        // The upgrade window is open, so this call must be ignored. The same call works once that
        // window is closed.
        t.Game.OpenWindowRequest(true);
        Assert.False(t.Game.window_request);
        t.Game.OpenWindowUpgrade(false);
        t.Game.OpenWindowRequest(true);
        Assert.True(t.Game.window_request);
        Assert.True(t.Game.request_window_close_check);
        t.Game.PushedButtonRequestClose();
        Assert.False(t.Game.window_request);
        Assert.False(t.Game.request_window_close_check);
    }

    /// <summary>
    /// Keeps the event names in the order they were sent. Values are dropped, and remote config
    /// reports that it is not ready and returns the defaults.
    /// </summary>
    sealed class RecordingAnalytics : IAnalytics
    {
        public readonly List<string> Events = [];
        public void Initialize() { }
        public bool IsInitialized => true;
        public void NewDesignEvent(string eventId) => Events.Add(eventId);
        public void NewDesignEvent(string eventId, float value) => Events.Add(eventId);
        public void SetCustomDimension01(string value) { }
        public bool IsRemoteConfigsReady() => false;
        public string GetRemoteConfigsValueAsString(string key, string defaultValue) => defaultValue;
        /// <summary>
        /// Empty accessors satisfy the interface: subscribers are not kept and the event is never
        /// raised.
        /// </summary>
        public event Action? RemoteConfigsUpdated { add { } remove { } }
        public void SetEnabledEventSubmission(bool enabled) { }
    }

    /// <summary>
    /// Rows 0 to 2 are numbered as mowing 1 to 3, and row 4 is energy 2, as the count starts again
    /// at row 3. The stage is the day index plus one, so index 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "day_event_mission_mowing1:stage_no_3")]
    [InlineData(2, 1, "day_event_mission_mowing3:stage_no_3")]
    [InlineData(4, 2, "day_event_mission_energy2:stage_no_3")]
    public void Each_claim_sends_its_rows_day_event_whatever_the_way_of_paying(int row, int type, string expected)
    {
        using var t = Rig();
        var analytics = new RecordingAnalytics();
        t.Runtime.Services.Register<IAnalytics>(analytics);
        t.Game.gaCode = new SceneObject("GACode").AddComponent<GACode>();
        t.Main.data_day_index = 2;
        t.Main.data_request_item[2, row] = 1;
        // No button is tapped here, so the row has to be set by hand before DoneRequestGet reads
        // it.
        t.Game.current_request_index = row;
        t.Game.DoneRequestGet(type);
        Assert.Equal([expected], analytics.Events);
        // Day index 2 pays 200 where day 0 pays 100, and the way of claiming does not change the
        // amount.
        Assert.Equal(200, t.Main.data_money);
        Assert.Equal(type, t.Main.data_request_item_get_type[2, row]);
    }
}
