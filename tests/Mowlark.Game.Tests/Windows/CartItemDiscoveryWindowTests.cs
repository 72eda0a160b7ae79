/*
 * Tests the cart, item and discovery windows from opening to payment or reward. The rig wraps the
 * shared window fixture, adds recorded analytics and turns a window name into its panel and its
 * open call. A test writes comma-separated lists into the current day's row, where the position in
 * a list is the object's index, and then opens a window. It reads the visible buttons and labels,
 * taps or hands out a reward, and checks the save. Some tests skip the window and call the
 * finishing method directly.
 */
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

/// <summary>
/// Keeps the event ids in order and drops the value of the overload that has one. Remote configs
/// count as ready from the start and answer with the caller's default, and subscribers to
/// RemoteConfigsUpdated are never called.
/// </summary>
sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public void Initialize() { }
    public bool IsInitialized => true;
    public void NewDesignEvent(string eventId) => Events.Add(eventId);
    public void NewDesignEvent(string eventId, float value) => Events.Add(eventId);
    public void SetCustomDimension01(string value) { }
    public bool IsRemoteConfigsReady() => true;
    public string GetRemoteConfigsValueAsString(string key, string defaultValue) => defaultValue;
    public event Action? RemoteConfigsUpdated { add { } remove { } }
    public void SetEnabledEventSubmission(bool enabled) { }
}

public class CartItemDiscoveryWindowTests
{
    static readonly string[] PayButtons = ["BtnMoney", "BtnEnergy", "BtnTicket", "BtnPlay", "BtnFree"];

    sealed class Rig : IDisposable
    {
        public readonly WindowTestRig T = new();
        public readonly RecordingAnalytics Analytics = new();

        public Rig()
        {
            T.Runtime.Services.Register<IAnalytics>(Analytics);
            // The game reports through this component, so it is attached before any window is
            // opened.
            Game.gaCode = new SceneObject("GACode").AddComponent<GACode>();
        }

        public GameCode Game => T.Game;
        public MainCode Main => T.Main;

        /// <summary>
        /// Writes to the row of the day that is current at the time of the call, so a test that
        /// changes data_day_index must do so first.
        /// </summary>
        public void SetDay(string column, string text) =>
            T.Data.SetCell(DataCatalogue.Day, Main.data_day_index, DataCatalogue.Day[column].Position, text);

        /// <summary>
        /// Any name other than cart and item falls through to discovery, here and in Open, so a
        /// misspelt name does not fail by itself.
        /// </summary>
        public SceneObject Panel(string window) => window switch
        {
            "cart" => Game.objectUIWindowCart!,
            "item" => Game.objectUIWindowItem!,
            _ => Game.objectUIWindowDiscovery!,
        };

        public void Open(string window, int index)
        {
            switch (window)
            {
                case "cart": Game.OpenWindowCart(true, index); break;
                case "item": Game.OpenWindowItem(true, index); break;
                default: Game.OpenWindowDiscovery(true, index); break;
            }
        }

        /// <summary>
        /// The payment buttons exclude one another, so two active at once fail the test here,
        /// whichever button the caller expected.
        /// </summary>
        public string Shown(string window)
        {
            var shown = PayButtons.Where(n => Panel(window).Find(n)!.ActiveSelf).ToList();
            Assert.True(shown.Count <= 1, "more than one payment button: " + string.Join(",", shown));
            return shown.FirstOrDefault() ?? "";
        }

        public string Label(string window, string path) => Panel(window).Find(path)!.GetComponent<Text>()!.Content;

        /// <summary>
        /// The dispatcher finds its target by scene path. The rig's runtime is made current first,
        /// so the tap runs against this game.
        /// </summary>
        public bool Tap(string window, string button)
        {
            T.Runtime.MakeCurrent();
            return UiInputDispatcher.For(T.Runtime).Tap(Panel(window).Find(button)!.Path);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Must keep the order of the window names searched in the test below: item is at index 1
    /// there, so Item is taken here and the column becomes ItemFreeList.
    /// </summary>
    static readonly string[] Prefix = ["Cart", "Item", "Discovery"];

    public static TheoryData<string, int, int, string> PaymentCases()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var window in new[] { "cart", "item", "discovery" })
        {
            // The object opened costs 2 tickets. A free one needs none, 2 tickets cover the price,
            // and 1 ticket falls short, which leaves the advertisement.
            data.Add(window, 1, 0, "BtnFree");
            data.Add(window, 0, 2, "BtnTicket");
            data.Add(window, 0, 1, "BtnPlay");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PaymentCases))]
    public void Each_window_offers_free_tickets_or_an_advertisement_for_the_object_it_opened_for(string window, int free, int tickets, string expected)
    {
        using var r = new Rig();
        string p = Prefix[Array.IndexOf(new[] { "cart", "item", "discovery" }, window)];
        // Only index 1 carries the case's values. Its neighbours are not free and cost 9, so a
        // window that read another index would offer the wrong button.
        r.SetDay(p + "FreeList", "0," + free + ",0,0,0,0,0,0");
        r.SetDay(p + "TicketNum", "9,2,9,9,9,9,9,9");
        r.Main.data_ticket = tickets;
        r.Open(window, 1);
        Assert.Equal(1, r.Game.current_window_index);
        Assert.Equal(expected, r.Shown(window));
        Assert.Equal(" x 2", r.Label(window, "BtnTicket/num"));
    }

    /// <summary>
    /// Type 2 has a second offer: the three-ticket button takes the place at -660, and the free
    /// button moves down to -810 and shows a count. The other types keep the free button at -660.
    /// Whether the discovery is free changes the button shown, not the places.
    /// </summary>
    [Theory]
    // type, free, shown payment button, three-ticket button shown, free button's place and label
    [InlineData(2, 0, "BtnPlay", true, -810f, "GET x1")]
    [InlineData(2, 1, "BtnFree", true, -810f, "GET x1")]
    [InlineData(0, 1, "BtnFree", false, -660f, "FREE")]
    [InlineData(1, 0, "BtnPlay", false, -660f, "FREE")]
    public void The_discovery_window_places_its_free_and_three_ticket_buttons_by_type(int type, int free, string shown, bool get3, float freeY, string freeLabel)
    {
        using var r = new Rig();
        r.SetDay("DiscoveryTypeList", type + ",0,0,0,0,0,0,0");
        r.SetDay("DiscoveryFreeList", free + ",0,0,0,0,0,0,0");
        r.SetDay("DiscoveryTicketNum", "5,0,0,0,0,0,0,0");
        // With no tickets against a price of 5, the ticket button is ruled out, and the free flag
        // alone decides between the other two.
        r.Main.data_ticket = 0;
        r.Open("discovery", 0);
        var panel = r.Panel("discovery");
        Assert.Equal(shown, r.Shown("discovery"));
        var three = panel.Find(GameCode.BTN_TICKET_GET3)!;
        Assert.Equal(get3, three.ActiveSelf);
        if (get3) Assert.Equal(-660f, three.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(freeY, panel.Find("BtnFree")!.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(freeLabel, r.Label("discovery", "BtnFree/num"));
        string[] infos = ["info_magnet", "info_wide_cutter", "info_ticket"];
        string[] pictures = ["base/magnet", "base/wide_cutter", "base/ticket"];
        // The type is the index into both lists, so exactly one info panel and one picture may be
        // active.
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(k == type, panel.Find(infos[k])!.ActiveSelf);
            Assert.Equal(k == type, panel.Find(pictures[k])!.ActiveSelf);
        }
    }

    /// <summary>
    /// Type 3 has neither panel nor picture. Its null equals none of the names, so every one is
    /// expected to be hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "Info_boots", "base/boots")]
    [InlineData(1, "Info_glove", "base/glove")]
    [InlineData(2, "Info_money", "base/money")]
    [InlineData(3, null, null)]
    public void The_item_window_shows_the_panel_and_picture_of_its_type(int type, string? info, string? picture)
    {
        using var r = new Rig();
        r.SetDay("ItemTypeList", "0,0," + type + ",0,0,0,0,0");
        r.Open("item", 2);
        var panel = r.Panel("item");
        foreach (var n in new[] { "Info_boots", "Info_glove", "Info_money" }) Assert.Equal(n == info, panel.Find(n)!.ActiveSelf);
        foreach (var n in new[] { "base/boots", "base/glove", "base/money" }) Assert.Equal(n == picture, panel.Find(n)!.ActiveSelf);
    }

    /// <summary>
    /// 100 plus 5000 gives 5100. Starting 10 below MONEY_MAX, the same 5000 would overshoot, so the
    /// total stops at the limit.
    /// </summary>
    [Theory]
    [InlineData(100, 5100)]
    [InlineData(DataCode.MONEY_MAX - 10, DataCode.MONEY_MAX)]
    public void A_money_item_of_5000_shows_its_amount_and_pays_it_capped(int before, int after)
    {
        using var r = new Rig();
        r.SetDay("ItemTypeList", "2,0,0,0,0,0,0,0");
        r.SetDay("ItemParamList", "5000,0,0,0,0,0,0,0");
        r.SetDay("ItemFreeList", "1,0,0,0,0,0,0,0");
        r.Main.data_money = before;
        r.Open("item", 0);
        Assert.Equal("5000", r.Label("item", "base/money/tmp"));
        Assert.True(r.Tap("item", "BtnFree"));
        Assert.Equal(after, r.Main.data_money);
        Assert.Equal(1, r.Main.data_status_item[0, 0]);
        Assert.False(r.Game.window_item);
    }

    /// <summary>
    /// Indexes count from 0 but the event counts from 1: day index 2 and cart 0 are reported as
    /// cart1 and stage_no_3. The price of 4 leaves 2 of the 6 tickets, and the 9999 from
    /// CartUseList becomes the cart's remaining use.
    /// </summary>
    [Fact]
    public void Unlocking_the_first_cart_of_day_three_reports_the_cart_number_and_day_number()
    {
        using var r = new Rig();
        r.Main.data_day_index = 2;
        r.SetDay("CartTicketNum", "4,0,0,0");
        r.SetDay("CartUseList", "9999,0,0,0");
        r.Main.data_ticket = 6;
        r.Open("cart", 0);
        Assert.Equal("BtnTicket", r.Shown("cart"));
        Assert.True(r.Tap("cart", "BtnTicket"));
        Assert.Equal(2, r.Main.data_ticket);
        Assert.Contains("day_event_open_cart1:stage_no_3", r.Analytics.Events);
        Assert.Equal((1, 9999), (r.Main.data_status_cart[2, 0], r.Main.data_status_cart_use[2, 0]));
        Assert.False(r.Game.window_cart);
    }

    /// <summary>
    /// The code pays the same whatever the type, including 7, which has no panel in this window: 1
    /// ticket becomes 4. For type 0 the magnet timer must stay at 0, so the reward replaces the
    /// discovery's usual effect.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Reward_code_55_always_pays_three_tickets_and_claims_the_discovery(int type)
    {
        using var r = new Rig();
        // The type sits at position 3 to match the discovery opened below.
        r.SetDay("DiscoveryTypeList", "0,0,0," + type + ",0,0,0,0");
        r.Main.data_ticket = 1;
        r.Main.data_equipment_magnet_timer = 0;
        r.Open("discovery", 3);
        r.Game.DispatchReward(55);
        Assert.Equal(4, r.Main.data_ticket);
        Assert.Equal(2, r.Main.data_status_discovery[0, 3]);
        Assert.Equal(0f, r.Main.data_equipment_magnet_timer);
        Assert.Contains("watch_reward:discovery_ticket", r.Analytics.Events);
        Assert.False(r.Game.window_discovery);
    }

    [Fact]
    public void The_three_ticket_button_asks_for_an_advertisement_under_code_55()
    {
        using var r = new Rig();
        r.SetDay("DiscoveryTypeList", "2,0,0,0,0,0,0,0");
        r.Open("discovery", 0);
        Assert.True(r.Tap("discovery", GameCode.BTN_TICKET_GET3));
        Assert.Equal(55, r.Game.curernt_reward);
        // The tap leaves the window open with code 55 pending; in the test above it is closed once
        // DispatchReward(55) has run.
        Assert.True(r.Game.window_discovery);
    }

    [Fact]
    public void A_second_pair_of_boots_restarts_the_speed_timer_at_its_full_time()
    {
        using var r = new Rig();
        r.T.Data.EQUIPMENT_SPEED_TIME = 30;
        r.SetDay("ItemTypeList", "0,0,0,0,0,0,0,0");
        r.Game.DoneItemOpen(0);
        Assert.Equal(30f, r.Main.data_equipment_speed_timer);
        // With 12 seconds left, a second pair must give 30 again, not 42.
        r.Main.data_equipment_speed_timer = 12f;
        r.Game.DoneItemOpen(1);
        Assert.Equal(30f, r.Main.data_equipment_speed_timer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_claimed_magnet_or_wide_cutter_runs_its_own_timer(int type)
    {
        using var r = new Rig();
        r.T.Data.EQUIPMENT_MAGNET_TIME = 40;
        r.T.Data.EQUIPMENT_WIDE_CUTTER_TIME = 50;
        r.SetDay("DiscoveryTypeList", type + ",0,0,0,0,0,0,0");
        r.Game.DoneDiscoveryOpen(0);
        // The timer of the type not claimed must stay at 0, which catches a swap of the two.
        Assert.Equal(type == 0 ? 40f : 0f, r.Main.data_equipment_magnet_timer);
        Assert.Equal(type == 1 ? 50f : 0f, r.Main.data_equipment_wide_cutter_timer);
        Assert.Equal(2, r.Main.data_status_discovery[0, 0]);
    }
}
