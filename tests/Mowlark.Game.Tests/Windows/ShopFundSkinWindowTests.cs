/*
 * Sets up day-table cells, skin rows and save fields, opens a window, taps its buttons through the
 * UI dispatcher, then checks both the panels and the saved values. Tables and balances are written
 * before the window opens, and a test that changes a balance afterwards does so to get a button
 * that is out of date. xUnit creates a new instance for each case, so the constructor's day, blade
 * total and vibration setting start afresh and Dispose ends the rig. Advertisements are never
 * played: a tap only stores a reward code, and the test runs the payout itself through
 * DispatchReward.
 */
using System.Globalization;
using Mowlark.Engine;
using Mowlark.Engine.Persistence;
using Mowlark.Engine.Platform;
using Mowlark.Engine.UI;

namespace Mowlark.Game.Tests.Windows;

/// <summary>The shop, fund and skin windows on the window bench, driven through taps on their buttons.</summary>
public sealed class ShopFundSkinWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig already exists when the
    /// constructor reaches Main and Game through it.
    /// </summary>
    readonly WindowTestRig t = new();

    public ShopFundSkinWindowTests()
    {
        // SetDay writes to the row of this index, and the tests read data_total_grass[2, 0] and
        // data_fund_free[2, 0]. Changing the 2 here means changing those indices too.
        Main.data_day_index = 2;
        // 1000 blades on every day, so progress is a tenth of a percent per blade.
        Game.grassTotalSource = _ => 1000;
        // Vibration is on so that an accepted push leaves an entry in t.Haptics.Played, which lets
        // tests tell a push that did something from one that was dropped.
        Main.data_vib = 1;
    }

    public void Dispose() => t.Dispose();

    GameCode Game => t.Game;
    MainCode Main => t.Main;

    /// <summary>
    /// Builds the comma-separated text of a list cell, so Ints(2, 1, 1) gives "2,1,1". The
    /// invariant culture keeps the digits and sign the same on every machine.
    /// </summary>
    static string Ints(params int[] v) => string.Join(",", v.Select(x => x.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reads the day index at the moment of the call, so the day has to be chosen first. The column
    /// name is turned into its position through the catalogue.
    /// </summary>
    void SetDay(string column, string text) =>
        t.Data.SetCell(DataCatalogue.Day, Main.data_day_index, DataCatalogue.Day[column].Position, text);

    /// <summary>
    /// Fills one skin row. A price left out is written as 0 rather than kept from the sample table,
    /// so a test depends only on the numbers it passes.
    /// </summary>
    void SetSkin(int row, string type, int money = 0, int ticket = 0, int reward = 0, int day = 0, int soon = 0)
    {
        var s = DataCatalogue.Skin;
        void Set(string key, string v) => t.Data.SetCell(s, row, s[key].Position, v);
        Set("Use", "1");
        Set("Soon", soon.ToString(CultureInfo.InvariantCulture));
        // Image gets the row number itself, which is why the skin of row 4 is expected to show
        // spriteSkinImage[4].
        Set("Image", row.ToString(CultureInfo.InvariantCulture));
        Set("Type", type);
        Set("Money", money.ToString(CultureInfo.InvariantCulture));
        Set("Ticket", ticket.ToString(CultureInfo.InvariantCulture));
        Set("Reward", reward.ToString(CultureInfo.InvariantCulture));
        Set("Day", day.ToString(CultureInfo.InvariantCulture));
        Set("Name", "Skin " + row);
    }

    /// <summary>
    /// The result says whether the dispatcher delivered the tap, not whether anything was bought. A
    /// hidden or non-interactable button gives false, while a visible button whose price is no
    /// longer covered still gives true.
    /// </summary>
    bool Tap(SceneObject o)
    {
        // The rig's runtime is made the current one before each tap, so the button handlers run
        // against this rig.
        t.Runtime.MakeCurrent();
        return UiInputDispatcher.For(t.Runtime).Tap(o.Path);
    }

    /// <summary>
    /// A wrong path or a missing Text ends the test with a null reference instead of returning an
    /// empty label.
    /// </summary>
    static string Label(SceneObject parent, string path) => parent.Find(path)!.GetComponent<Text>()!.Content;

    // ---- fund ----

    SceneObject FundCell(int row, int k) => Game.objectUIWindowFund!.Find(GameCode.FUND_CONTENT + "/" + GameCode.FundCellPath(row, k))!;

    /// <summary>
    /// Gives all three rows eleven cells of type 1 paying 40, 140, 240 and so on up to 1040. No
    /// cell is of type 0, so whether a cell opens depends only on progress and ownership.
    /// </summary>
    void FundRowsAllMoney()
    {
        var types = Ints(Enumerable.Repeat(1, 11).ToArray());
        var money = Ints(Enumerable.Range(0, 11).Select(k => 40 + 100 * k).ToArray());
        foreach (var row in new[] { "Free", "Manager", "CEO" })
        {
            SetDay("Fund" + row + "Types", types);
            SetDay("Fund" + row + "Params", money);
        }
    }

    /// <summary>
    /// The cases sit on both sides of a step: 599 blades are 59.9 percent and open six cells, 600
    /// open the seventh; 949 open ten, 950 the eleventh. The first cell is open even at 0. A paid
    /// row needs its own product, so row 1 with only the CEO product stays shut at 1000 blades.
    /// </summary>
    [Theory]
    // row, products owned (manager, CEO), progress in blades of 1000, cells expected open
    [InlineData(0, false, false, 599, 6)]
    [InlineData(0, false, false, 600, 7)]
    [InlineData(0, false, false, 949, 10)]
    [InlineData(0, false, false, 950, 11)]
    [InlineData(0, false, false, 0, 1)]
    [InlineData(1, false, true, 1000, 0)]
    [InlineData(1, true, false, 599, 6)]
    [InlineData(2, true, false, 1000, 0)]
    [InlineData(2, false, true, 599, 6)]
    public void Fund_cells_open_by_progress_and_paid_rows(int row, bool manager, bool ceo, int cut, int open)
    {
        FundRowsAllMoney();
        Main.data_purchase_fund_manager = manager ? 1 : 0;
        Main.data_purchase_fund_ceo = ceo ? 1 : 0;
        // The first index is the day set in the constructor. With 1000 blades in total, the cut
        // count divided by ten is the percentage.
        Main.data_total_grass[2, 0] = cut;
        Game.OpenWindowFund(true);

        for (int k = 0; k < GameCode.FUND_CELLS; k++)
        {
            var cell = FundCell(row, k);
            // Cells open from the left without gaps, so one count describes the whole row.
            bool expectOpen = k < open;
            Assert.Equal(expectOpen, cell.Find("ButtonGet")!.ActiveSelf);
            Assert.Equal(!expectOpen, cell.Find("f_lock")!.ActiveSelf);
            // Nothing has been collected yet, so even an open cell must not carry the tick.
            Assert.False(cell.Find("f_check")!.ActiveSelf);
        }
        var gauge = Game.objectUIWindowFund!.Find(GameCode.FUND_CONTENT + "/SideGauge")!;
        // The slider keeps the tenths, so 599 blades read 59.9, while the marks below are compared
        // with whole percents.
        Assert.Equal(cut / 10f, gauge.GetComponent<Slider>()!.Value, 3);
        // Integer division drops the remainder: 599 becomes 59 and leaves a mark at 60 off, 600
        // becomes 60 and turns it on. Ownership plays no part in the marks, so they are lit even
        // when the row itself is locked.
        int pw = cut / 10;
        for (int k = 0; k < GameCode.FUND_CELLS; k++)
        {
            Assert.Equal(pw >= GameCode.FundThresholds[k], gauge.Find("MarkOn" + k)!.ActiveSelf);
            Assert.Equal(pw < GameCode.FundThresholds[k], gauge.Find("MarkOff" + k)!.ActiveSelf);
        }
        // The buy buttons at the top go once their product is owned.
        var top = Game.objectUIWindowFund.Find(GameCode.FUND_CONTENT + "/LineTop")!;
        Assert.Equal(!manager, top.Find("ButtonFundManager")!.ActiveSelf);
        Assert.Equal(!ceo, top.Find("ButtonFundCEO")!.ActiveSelf);
    }

    /// <summary>
    /// An amount need not have a picture of its own: 258 tickets use picture 20 just as 100 do, and
    /// 300 move on to 21. The bonus mark follows the type, not the amount, so 1000 of type 1 has
    /// none while 18 of type 2 has it.
    /// </summary>
    [Theory]
    // type, param, picture index, label, bonus mark
    [InlineData(2, 100, 20, "100", true)]
    [InlineData(2, 300, 21, "300", true)]
    [InlineData(2, 258, 20, "258", true)]
    [InlineData(2, 18, 16, "18", true)]
    [InlineData(1, 49, 8, "49", false)]
    [InlineData(1, 150, 10, "150", false)]
    [InlineData(1, 1000, 13, "1000", false)]
    [InlineData(0, 0, 0, GameCode.FUND_NOT_YET_TEXT, false)]
    public void Fund_cell_pictures_labels_and_bonus(int type, int param, int picture, string label, bool bonus)
    {
        // Only the first cell is examined. The ten ones after it fill the list up to the eleven
        // cells of a row.
        SetDay("FundFreeTypes", Ints(type, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        SetDay("FundFreeParams", Ints(param, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        Game.OpenWindowFund(true);

        var cell = FundCell(0, 0);
        var image = cell.Find("f_image")!;
        Assert.Equal(Game.spriteFundImageTypes[picture], image.GetComponent<Image>()!.Sprite);
        // The index is checked next to the sprite because two entries of the sprite array could
        // hold the same sprite, and the sprite alone would then not show which one was picked.
        Assert.Equal(picture, image.GetComponent<FundPictureCode>()!.Index);
        Assert.Equal(label, Label(cell, "f_text"));
        Assert.Equal(bonus, cell.Find("f_bonus")!.ActiveSelf);
        // A cell with nothing yet is shown but cannot be taken.
        Assert.Equal(type != 0, cell.Find("ButtonGet")!.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Starts from 5 money and a first cell worth 120, so one payment gives 125 and a second would
    /// give 245.
    /// </summary>
    [Fact]
    public void A_collected_cell_shows_its_tick_and_pays_only_once()
    {
        SetDay("FundFreeTypes", Ints(1, 2, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        SetDay("FundFreeParams", Ints(120, 30, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        Main.data_money = 5;
        Game.OpenWindowFund(true);

        var cell = FundCell(0, 0);
        Assert.True(Tap(cell.Find("ButtonGet")!));
        Assert.Equal(125, Main.data_money);
        Assert.Equal(1, Main.data_fund_free[2, 0]);
        Assert.True(cell.Find("f_check")!.ActiveSelf);
        Assert.True(cell.Find("f_mask")!.ActiveSelf);
        Assert.False(cell.Find("f_lock")!.ActiveSelf);
        Assert.False(cell.Find("ButtonGet")!.ActiveSelf);
        // Collecting has hidden the button, so the dispatcher finds nothing to press and reports
        // false.
        Assert.False(Tap(cell.Find("ButtonGet")!));
        // A second push that slips through (a double tap) pays nothing either.
        Game.PushedButtonFundFreeGet(0);
        Assert.Equal(125, Main.data_money);
        // Three attempts were made but there is one vibration: the refused tap and the direct
        // second push both stay silent.
        Assert.Equal(["preset:MediumImpact"], t.Haptics.Played);
    }

    [Fact]
    public void A_ticket_cell_is_saved_with_its_tickets()
    {
        SetDay("FundFreeTypes", Ints(2, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        SetDay("FundFreeParams", Ints(30, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1));
        Main.data_ticket = 2;
        Game.OpenWindowFund(true);
        Assert.True(Tap(FundCell(0, 0).Find("ButtonGet")!));
        Assert.Equal(32, Main.data_ticket);

        // What a restart would read back: the tickets and the collected flag, never one without the other.
        t.Runtime.Services.TryGet<IPreferenceStore>()!.SetInt("check", 1);
        // This second MainCode shares the data tables but none of the first one's fields, so the
        // 32 tickets and the flag below can only come out of LoadData. It is disabled at once
        // because it serves only as a reader.
        var fresh = new MainCode { dataCode = t.Data };
        new SceneObject("Fresh").AddComponent(fresh).Enabled = false;
        fresh.LoadData(2);
        Assert.Equal(32, fresh.data_ticket);
        Assert.Equal(1, fresh.data_fund_free[2, 0]);
    }

    /// <summary>
    /// Opens one product window by its button and the other by a direct call, with only the CEO
    /// product owned, so both states of the grey button are covered.
    /// </summary>
    [Fact]
    public void Fund_product_windows_show_price_and_owned_state()
    {
        Main.purchase_price_fund_manager = "$4.99";
        Main.purchase_price_fund_ceo = "$9.99";
        Main.data_purchase_fund_ceo = 1;
        Game.OpenWindowFund(true);
        Assert.True(Tap(Game.objectUIWindowFund!.Find(GameCode.FUND_CONTENT + "/LineTop/ButtonFundManager")!));
        Assert.True(Game.window_fund_manager);
        var m = Game.objectUIWindowFundManager!;
        Assert.Equal("$4.99", Label(m, "mat/ButtonBuyManager/num"));
        // The grey button carries the price as well, even while it is hidden, so it is right from
        // the moment it appears.
        Assert.Equal("$4.99", Label(m, "mat/ButtonBuyManagerGray/num"));
        Assert.False(m.Find("mat/ButtonBuyManagerGray")!.ActiveSelf);
        Assert.False(m.Find("mat/Button_Restore")!.ActiveSelf);

        Game.OpenWindowFundCEO(true);
        var c = Game.objectUIWindowFundCEO!;
        Assert.Equal("$9.99", Label(c, "mat/ButtonBuyCEO/num"));
        Assert.True(c.Find("mat/ButtonBuyCEOGray")!.ActiveSelf);

        // The product window lies over the fund window, and closing it must leave the fund window
        // open underneath.
        Game.PushedButtonFundManagerClose();
        Assert.False(Game.window_fund_manager);
        Assert.True(Game.window_fund);
    }

    // ---- shop ----

    [Fact]
    public void Shop_writes_prices_and_greys_owned_products()
    {
        Main.purchase_price_noads = "$2.99";
        Main.purchase_price_vip_pack = "$7.99";
        Main.purchase_price_ads_free_pack = "$5.99";
        Main.purchase_price_ticket30 = "$0.99";
        Main.purchase_price_ticket780 = "$49.99";
        Main.data_purchase_vip_pack = 1;
        Game.OpenWindowShop(true);

        var content = Game.objectUIWindowShop!.Find(GameCode.SHOP_CONTENT)!;
        // Same order as GameCode.ShopProductButtons: the loop pairs price and button by index, and
        // index 1 is the VIP pack bought above.
        string[] prices = ["$2.99", "$7.99", "$5.99"];
        for (int i = 0; i < 3; i++)
        {
            var button = content.Find(GameCode.ShopProductButtons[i])!;
            Assert.Equal(prices[i], Label(button, "Btn_dummy/num"));
            // Both the normal and the grey button get the price, whichever of the two is showing.
            Assert.Equal(prices[i], Label(button, "Btn_dummy_gray/num"));
            bool owned = i == 1;
            Assert.Equal(owned, button.Find("Btn_dummy_gray")!.ActiveSelf);
            Assert.Equal(!owned, button.GetComponent<Button>()!.Interactable);
        }
        Assert.Equal("$0.99", Label(content, "Tickets/ButtonTicket0/Btn_dummy/num"));
        Assert.Equal("$49.99", Label(content, "Tickets/ButtonTicket5/Btn_dummy/num"));
        // The owned pack is not interactable, so a tap on it is refused before any purchase code
        // can run.
        Assert.False(Tap(content.Find("ButtonVipPack")!));
    }

    // ---- skins ----

    SceneObject SkinPanel(int i) => Game.objectUIWindowSkin!.Find(GameCode.SkinPanelPath(i))!;

    static readonly string[] SkinButtons = ["BtnMoney", "BtnTicket", "BtnPlay", "BtnGoFund"];

    /// <summary>
    /// Returns an empty string when no payment button is showing, which is the expected answer for
    /// owned, day-locked and soon panels. Two visible buttons fail the test here, so each caller
    /// also checks that the offers exclude one another.
    /// </summary>
    static string ShownButton(SceneObject panel)
    {
        var shown = SkinButtons.Where(n => panel.Find(n)!.ActiveSelf).ToList();
        Assert.True(shown.Count <= 1, "more than one payment button: " + string.Join(",", shown));
        return shown.FirstOrDefault() ?? "";
    }

    /// <summary>
    /// The skin costs 500 money, 7 tickets or 3 advertisements, tried in that order. Exactly 500 is
    /// enough for money; at 499 the 7 tickets take over; with 6 tickets only the advertisement is
    /// left, showing 0 of 3. Day and fund skins ignore the balances, so 9999 money changes nothing
    /// for them.
    /// </summary>
    [Theory]
    // type, money held, tickets held, button, its label (or the unlock text)
    [InlineData("MONEY_UNLOCK", 500, 0, "BtnMoney", "500")]
    [InlineData("MONEY_UNLOCK", 499, 7, "BtnTicket", "  x  7")]
    [InlineData("MONEY_UNLOCK", 499, 6, "BtnPlay", "PLAY\n(0/3)")]
    [InlineData("DAY_UNLOCK", 9999, 99, "", "open on\nDay6")]
    [InlineData("FUND_MANAGER_UNLOCK", 9999, 99, "BtnGoFund", null)]
    [InlineData("FUND_CEO_UNLOCK", 0, 0, "BtnGoFund", null)]
    public void A_locked_skin_offers_one_way_to_unlock(string type, int money, int tickets, string button, string? label)
    {
        SetSkin(4, type, money: 500, ticket: 7, reward: 3, day: 6);
        Main.data_money = money;
        Main.data_ticket = tickets;
        Game.OpenWindowSkin(true);

        var panel = SkinPanel(4);
        Assert.Equal(button, ShownButton(panel));
        Assert.True(panel.Find("Key")!.ActiveSelf);
        Assert.False(panel.Find("Checkbox")!.ActiveSelf);
        // The panel's own button is for wearing a skin, so it stays off until the skin is owned.
        Assert.False(panel.GetComponent<Button>()!.Interactable);
        Assert.Equal(Game.spriteSkinImage[4], panel.Find("Image")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(type == "FUND_MANAGER_UNLOCK", panel.Find("Manager")!.ActiveSelf);
        Assert.Equal(type == "FUND_CEO_UNLOCK", panel.Find("CEO")!.ActiveSelf);
        Assert.Equal(type == "DAY_UNLOCK", panel.Find("TextUnlock")!.ActiveSelf);
        // A null label means the text is not checked. With no button expected, the text comes from
        // TextUnlock instead of the button's num.
        if (label != null) Assert.Equal(label, Label(panel, button == "" ? "TextUnlock" : button + "/num"));
    }

    /// <summary>
    /// With 0 money against a price of 9000, and a ticket price of 50, the advertisement stays the
    /// offered way on every round.
    /// </summary>
    [Fact]
    public void Three_advertisements_unlock_a_skin_one_per_push()
    {
        SetSkin(5, "MONEY_UNLOCK", money: 9000, ticket: 50, reward: 3);
        Main.data_money = 0;
        Game.OpenWindowSkin(true);
        var panel = SkinPanel(5);

        for (int watched = 1; watched <= 3; watched++)
        {
            Assert.Equal("BtnPlay", ShownButton(panel));
            Assert.True(Tap(panel.Find("BtnPlay")!));
            // The tap itself counts nothing. It stores the reward code and the skin, and
            // data_skin_param only goes up when DispatchReward runs for that code.
            Assert.Equal(110, Game.curernt_reward);
            Assert.Equal(5, Game.current_skin_index);
            // The advertisement pays out: the state machine runs the completion of the stored code.
            Game.DispatchReward(Game.curernt_reward);
            Assert.Equal(watched, Main.data_skin_param[5]);
            // Two of three is the last state before the unlock: the label has moved on, but the
            // skin is still locked and no new-skin window has opened.
            if (watched == 2)
            {
                Assert.Equal("PLAY\n(2/3)", Label(panel, "BtnPlay/num"));
                Assert.Equal(0, Main.data_skin_status[5]);
                Assert.False(Game.window_new_skin);
            }
        }
        Assert.Equal(1, Main.data_skin_status[5]);
        Assert.True(Game.window_new_skin);
        Assert.Equal(5, Game.current_new_skin_index);
        Assert.Equal(GameCode.SkinBigImageSprite(5), Game.objectUIWindowNewSkin!.Find("mat/Image")!.GetComponent<Image>()!.Sprite);
        // Once owned, the skin has nothing left to pay for. Status 1 means unlocked but not yet
        // worn, which is what the New mark shows.
        Assert.Equal("", ShownButton(panel));
        Assert.True(panel.Find("New")!.ActiveSelf);
    }

    /// <summary>
    /// 800 money pays the 500 and leaves 300. With 100 money the ticket button appears instead, and
    /// 20 tickets less 7 leave 13. In each case the other balance stays as it was.
    /// </summary>
    [Theory]
    [InlineData("BtnMoney", 800, 0, 300, 0)]
    [InlineData("BtnTicket", 100, 20, 100, 13)]
    public void Paying_money_or_tickets_unlocks_at_once(string button, int money, int tickets, int moneyAfter, int ticketsAfter)
    {
        SetSkin(2, "MONEY_UNLOCK", money: 500, ticket: 7, reward: 3);
        Main.data_money = money;
        Main.data_ticket = tickets;
        Game.OpenWindowSkin(true);
        Assert.True(Tap(SkinPanel(2).Find(button)!));
        Assert.Equal(moneyAfter, Main.data_money);
        Assert.Equal(ticketsAfter, Main.data_ticket);
        Assert.Equal(1, Main.data_skin_status[2]);
        Assert.True(Game.window_new_skin);
    }

    [Fact]
    public void A_money_push_no_longer_covered_does_nothing_at_all()
    {
        SetSkin(2, "MONEY_UNLOCK", money: 500, ticket: 7, reward: 3);
        Main.data_money = 600;
        Game.OpenWindowSkin(true);
        // Assigning the field directly does not redraw the window, so the money button drawn for
        // 600 is still there to be tapped with one money too little.
        Main.data_money = 499;
        int played = t.Haptics.Played.Count;
        // The tap is delivered, so it has to be the push handler that checks the balance again. It
        // leaves without paying, unlocking or even vibrating.
        Assert.True(Tap(SkinPanel(2).Find("BtnMoney")!));
        Assert.Equal(499, Main.data_money);
        Assert.Equal(0, Main.data_skin_status[2]);
        Assert.Equal(played, t.Haptics.Played.Count);
    }

    [Fact]
    public void A_soon_panel_shows_no_button_and_cannot_be_pressed()
    {
        SetSkin(7, "MONEY_UNLOCK", money: 1, ticket: 1, reward: 1, soon: 1);
        Main.data_money = 1000;
        // The skin is marked as unlocked and its price is covered, so everything but the Soon
        // column speaks for showing it. Soon has to win over both.
        Main.data_skin_status[7] = 1;
        Game.OpenWindowSkin(true);
        var panel = SkinPanel(7);
        Assert.True(panel.Find("Soon")!.ActiveSelf);
        Assert.Equal("", ShownButton(panel));
        Assert.Null(panel.Find("Image")!.GetComponent<Image>()!.Sprite);
        foreach (var n in new[] { "Key", "Checkbox", "Sel", "New", "Manager", "CEO" }) Assert.False(panel.Find(n)!.ActiveSelf, n);
        Assert.False(Tap(panel));
        Assert.NotEqual(7, Main.data_skin_index);
    }

    /// <summary>
    /// The fund skins are unlocked by a fund product, so their button leads to the fund window, and
    /// the skin window must not stay open behind it.
    /// </summary>
    [Fact]
    public void Go_fund_closes_the_skins_and_opens_the_fund()
    {
        SetSkin(1, "FUND_MANAGER_UNLOCK");
        Game.OpenWindowSkin(true);
        Assert.True(Tap(SkinPanel(1).Find("BtnGoFund")!));
        Assert.False(Game.window_skin);
        Assert.True(Game.window_fund);
    }

    [Fact]
    public void Choosing_an_owned_skin_marks_it_worn()
    {
        SetSkin(0, "DAY_UNLOCK", day: 1);
        SetSkin(3, "DAY_UNLOCK", day: 3);
        // Status 2 is a skin that has been worn, status 1 one that is unlocked and still new. Skin
        // 0 starts as the one worn, skin 3 as the one to choose.
        Main.data_skin_status[0] = 2;
        Main.data_skin_status[3] = 1;
        Game.OpenWindowSkin(true);
        Assert.True(SkinPanel(3).Find("New")!.ActiveSelf);
        Assert.True(SkinPanel(0).Find("Sel")!.ActiveSelf);

        Assert.True(Tap(SkinPanel(3)));
        Assert.Equal(3, Main.data_skin_index);
        // Putting a skin on raises its status from 1 to 2, and that is what removes the New mark.
        Assert.Equal(2, Main.data_skin_status[3]);
        Assert.False(SkinPanel(3).Find("New")!.ActiveSelf);
        Assert.True(SkinPanel(3).Find("Sel")!.ActiveSelf);
        Assert.True(SkinPanel(3).Find("Checkbox/Check")!.ActiveSelf);
        // Only one skin is worn at a time, so the panel of the earlier one has to be redrawn as
        // well.
        Assert.False(SkinPanel(0).Find("Sel")!.ActiveSelf);
    }

    /// <summary>
    /// Follows the whole path from purchase to wearing: 10 money cover the price exactly, the
    /// new-skin window opens with its confetti, and ButtonUse closes it, stops the confetti and
    /// wears the skin.
    /// </summary>
    [Fact]
    public void The_new_skin_window_puts_the_skin_on()
    {
        SetSkin(1, "MONEY_UNLOCK", money: 10, ticket: 1, reward: 1);
        Main.data_money = 10;
        Game.OpenWindowSkin(true);
        Assert.True(Tap(SkinPanel(1).Find("BtnMoney")!));
        var confetti = Game.objectUIWindowNewSkin!.Find("mat/ConfettiShowerRainbowInNewSkin")!.GetComponent<UiConfettiCode>()!;
        Assert.True(confetti.IsPlaying);
        Assert.True(Tap(Game.objectUIWindowNewSkin!.Find("mat/ButtonUse")!));
        Assert.False(Game.window_new_skin);
        Assert.False(confetti.IsPlaying);
        Assert.Equal(1, Main.data_skin_index);
        Assert.Equal(2, Main.data_skin_status[1]);
        // The skin window is still open underneath, so its panel has to show the choice without
        // being opened again.
        Assert.True(SkinPanel(1).Find("Sel")!.ActiveSelf);
    }
}
