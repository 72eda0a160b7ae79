/*
 * Draws and runs the shop, fund, skin and new-skin windows. The refresh methods rebuild a window
 * from the saved values in mainCode and the tables in dataCode, while the fund and skin handlers
 * change those values, save and redraw. The fund is a grid of three rows by eleven cells with a
 * collected flag for each day and cell. A skin goes from status 0 (locked) to 1 (new) to 2 (chosen
 * before). PushedButtonSkinUnlock stores the skin in current_skin_index, which DoneSkinUnlock
 * reads, so that push must come first; a granted skin then opens the new-skin window.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The shop, fund, fund-manager, fund-CEO, skin and new-skin windows.
public partial class GameCode
{
    /// <summary>
    /// Cells in a fund row. FundThresholds is indexed by cell up to this bound, so its length must
    /// change together with it.
    /// </summary>
    public const int FUND_CELLS = 11;
    public const int FUND_IMAGE_TYPES = 24;
    public const string SHOP_CONTENT = "Scroll View/Viewport/Content";
    public const string FUND_CONTENT = "Scroll View/Viewport/Content";
    public const string SKIN_CONTENT = "mat/Scroll View/Viewport/Content";
    public const string SKIN_PANEL = "Panel_Skin";
    public const string FUND_NOT_YET_TEXT = "<size=25>In a few day.</size>";

    /// <summary>The day's whole-percent progress at which fund cell k opens.</summary>
    public static readonly int[] FundThresholds = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 95];

    /// <summary>Shop product buttons and the ticket packs, in the order of their buttons.</summary>
    public static readonly string[] ShopProductButtons = ["ButtonNoAds", "ButtonVipPack", "ButtonAdsFreePack"];
    /// <summary>
    /// Same order as the packs array in RefreshWindowShop: index 2 is the 105-ticket pack, on
    /// ButtonTicket2.
    /// </summary>
    public static readonly int[] ShopTicketCounts = [30, 60, 105, 180, 270, 780];

    /// <summary>
    /// The index is the fund row that FundType, FundParam, FundGrid and FundRowPaid switch on. The
    /// words are also part of the scene paths, so changing one makes FundCellPath miss its cells.
    /// </summary>
    static readonly string[] FundRowNames = ["Free", "Manager", "CEO"];
    /// <summary>
    /// Hidden together on a skin panel before RefreshWindowSkin turns at most one of them on again.
    /// </summary>
    static readonly string[] SkinPayButtons = [BTN_MONEY, BTN_TICKET, BTN_PLAY, BTN_GO_FUND];

    /// <summary>Fund cell pictures: 0 not yet available, 8..13 money by amount, 16..21 tickets by number.</summary>
    public string[] spriteFundImageTypes = Enumerable.Range(0, FUND_IMAGE_TYPES).Select(i => "fund_type_" + i).ToArray();
    /// <summary>Skin pictures rendered from the player models (the desktop registers them under these names).</summary>
    public string[] spriteSkinImage = Enumerable.Range(0, MainCode.SKIN_MAX).Select(SkinImageSprite).ToArray();

    /// <summary>
    /// Padded to two digits: 7 gives "skin_07" and 12 gives "skin_12". The pictures must be
    /// registered with the same padding to be found.
    /// </summary>
    public static string SkinImageSprite(int index) => "skin_" + index.ToString("00", CultureInfo.InvariantCulture);
    // The same name as the big skin sprite of the map's bubbles, so both refer to one picture.
    public static string SkinBigImageSprite(int index) => "skin_big_" + index.ToString("00", CultureInfo.InvariantCulture);

    // ---- shop ----

    public void PushedButtonShop()
    {
        OpenWindowShop(true);
        ButtonInputDone();
    }

    public void PushedButtonShopClose()
    {
        OpenWindowShop(false);
        ButtonInputNot();
    }

    public void RefreshWindowShop()
    {
        if (objectUIWindowShop?.Find(SHOP_CONTENT) is not { } content || mainCode == null) return;
        var m = mainCode;
        // prices, owned and ShopProductButtons share one index, so a product added to one needs
        // the same position in the others.
        string[] prices = [m.purchase_price_noads, m.purchase_price_vip_pack, m.purchase_price_ads_free_pack];
        int[] owned = [m.data_purchase_noads, m.data_purchase_vip_pack, m.data_purchase_ads_free_pack];
        for (int i = 0; i < ShopProductButtons.Length; i++)
        {
            if (content.Find(ShopProductButtons[i]) is not { } button) continue;
            // Both faces get the price because the gray one is switched on once the product is
            // owned; the button then takes no push.
            SetText(button, "Btn_dummy/num", prices[i]);
            SetText(button, "Btn_dummy_gray/num", prices[i]);
            bool bought = owned[i] != 0;
            if (button.GetComponent<Button>() is { } b) b.Interactable = !bought;
            button.Find("Btn_dummy_gray")?.SetActive(bought);
        }
        // The position is the button number: the 180-ticket price, at index 3, goes to
        // ButtonTicket3.
        string[] packs =
        [
            m.purchase_price_ticket30, m.purchase_price_ticket60, m.purchase_price_ticket105,
            m.purchase_price_ticket180, m.purchase_price_ticket270, m.purchase_price_ticket780,
        ];
        for (int k = 0; k < packs.Length; k++) SetText(content, "Tickets/ButtonTicket" + k + "/Btn_dummy/num", packs[k]);
    }

    // ---- fund ----

    public void PushedButtonFund()
    {
        OpenWindowFund(true);
        ButtonInputDone();
    }

    public void PushedButtonFundClose()
    {
        OpenWindowFund(false);
        ButtonInputNot();
    }

    public void PushedButtonFundManager()
    {
        OpenWindowFundManager(true);
        ButtonInputDone();
    }

    public void PushedButtonFundManagerClose()
    {
        OpenWindowFundManager(false);
        // Redrawn on the way back, because data_purchase_fund_manager decides whether the manager
        // cells are locked and whether the manager button is shown.
        RefreshWindowFund();
        ButtonInputNot();
    }

    public void PushedButtonFundCEO()
    {
        OpenWindowFundCEO(true);
        ButtonInputDone();
    }

    public void PushedButtonFundCEOClose()
    {
        OpenWindowFundCEO(false);
        // The CEO row and its button depend on data_purchase_fund_ceo in the same way.
        RefreshWindowFund();
        ButtonInputNot();
    }

    /// <summary>
    /// num is the cell, 0 to 10; the row is fixed by which of these three methods the button calls.
    /// </summary>
    public void PushedButtonFundFreeGet(int num) => FundGet(0, num);
    public void PushedButtonFundManagerGet(int num) => FundGet(1, num);
    public void PushedButtonFundCEOGet(int num) => FundGet(2, num);

    /// <summary>
    /// Kind of gift in a cell: FundGet and RefreshWindowFund take 1 as money and 2 as tickets, and
    /// anything else as no gift. A row other than 0 or 1 reads the CEO table.
    /// </summary>
    int FundType(int row, int day, int k) => row switch
    {
        0 => SafeList(dataCode.GetDataDay_FundFreeTypes, day, k),
        1 => SafeList(dataCode.GetDataDay_FundManagerTypes, day, k),
        _ => SafeList(dataCode.GetDataDay_FundCEOTypes, day, k),
    };

    /// <summary>
    /// The amount that goes with FundType's kind for the same row, day and cell, so both switches
    /// must keep the same row order.
    /// </summary>
    int FundParam(int row, int day, int k) => row switch
    {
        0 => SafeList(dataCode.GetDataDay_FundFreeParams, day, k),
        1 => SafeList(dataCode.GetDataDay_FundManagerParams, day, k),
        _ => SafeList(dataCode.GetDataDay_FundCEOParams, day, k),
    };

    /// <summary>
    /// Arrays are reference types, so FundGet's write through the returned grid changes the saved
    /// data in mainCode.
    /// </summary>
    int[,] FundGrid(int row) => row switch
    {
        0 => mainCode.data_fund_free,
        1 => mainCode.data_fund_manager,
        _ => mainCode.data_fund_ceo,
    };

    /// <summary>
    /// The free row needs no purchase; the other two count as paid when their flag is exactly 1.
    /// </summary>
    bool FundRowPaid(int row) => row switch
    {
        0 => true,
        1 => mainCode.data_purchase_fund_manager == 1,
        _ => mainCode.data_purchase_fund_ceo == 1,
    };

    /// <summary>Path of fund cell <paramref name="k"/> of a row under the window's content.</summary>
    public static string FundCellPath(int row, int k) => "LineUnder/" + FundRowNames[row] + k.ToString(CultureInfo.InvariantCulture);

    void FundGet(int row, int k)
    {
        // The unsigned cast checks both ends at once: -1 becomes 4294967295 and is refused, just
        // as 11 is.
        if ((uint)k >= FUND_CELLS || mainCode == null) return;
        int d = Day;
        if ((uint)d >= DataCode.DAY_MAX) return;
        int t = FundType(row, d, k), v = FundParam(row, d, k);
        var grid = FundGrid(row);
        // A second push (a double tap before the refresh lands) pays nothing.
        if (grid[d, k] != 0) return;
        // Read before RefreshWindowFund below, which switches off the button that was just
        // pressed.
        var from = PressedScreenPoint();
        // Marked before the gain: a ticket gain saves at once, and that save must carry the collected flag.
        grid[d, k] = 1;
        if (t == 1)
        {
            AddMoney(v);
            PlayCoinAttractionEffect(0, from.HasValue, from ?? Vector3.Zero);
            // Saved after AddMoney, so the stored state holds both the money and the collected
            // flag.
            mainCode.SaveData(d);
        }
        else if (t == 2)
        {
            mainCode.AddTicket(v, false);
            PlayCoinAttractionEffect(1, from.HasValue, from ?? Vector3.Zero);
        }
        else
        {
            // No gain has saved here, so the flag set above is stored by this call.
            mainCode.SaveData(d);
        }
        RefreshWindowFund();
        UpdateButtonFund();
        ButtonInputDone();
    }

    /// <summary>Screen centre of the element just pressed, where a coin flight starts; null when nothing was.</summary>
    Vector3? PressedScreenPoint()
    {
        if (eventSystem.CurrentSelected?.GetComponent<RectTransform>() is not { } rt) return null;
        var r = rt.ScreenRect;
        // The middle of the rectangle: an x of 100 with a width of 40 gives 120. The z of 0 is
        // unused by a flat screen position.
        return new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
    }

    public void RefreshWindowFund()
    {
        if (objectUIWindowFund?.Find(FUND_CONTENT) is not { } content || mainCode == null) return;
        int d = Day;
        if ((uint)d >= DataCode.DAY_MAX) return;
        float p = CheckProgressPercent(d);
        // Thresholds are compared with the fraction dropped: 9.9 percent counts as 9, so cell 1,
        // which opens at 10, stays locked. The slider below gets the exact value.
        int pw = (int)p;
        content.Find("LineTop/ButtonFundManager")?.SetActive(mainCode.data_purchase_fund_manager != 1);
        content.Find("LineTop/ButtonFundCEO")?.SetActive(mainCode.data_purchase_fund_ceo != 1);
        for (int row = 0; row < FundRowNames.Length; row++)
        {
            var grid = FundGrid(row);
            bool paid = FundRowPaid(row);
            for (int k = 0; k < FUND_CELLS; k++)
            {
                if (content.Find(FundCellPath(row, k)) is not { } cell) continue;
                int t = FundType(row, d, k), v = FundParam(row, d, k);
                cell.Find("f_bonus")?.SetActive(false);
                switch (t)
                {
                    case 1:
                        // Money pictures start at 8 and ticket pictures at 16, so a money sprite
                        // index of 2 selects picture 10.
                        SetFundPicture(cell, 8 + GetMoneySpriteIndex(v));
                        SetText(cell, "f_text", UtilityCode.Num2Str(v, CultureInfo.CurrentCulture));
                        break;
                    case 2:
                        SetFundPicture(cell, 16 + GetTicketSpriteIndex(v));
                        SetText(cell, "f_text", UtilityCode.Num2Str(v, CultureInfo.CurrentCulture));
                        cell.Find("f_bonus")?.SetActive(true);
                        break;
                    default:
                        SetFundPicture(cell, 0);
                        SetText(cell, "f_text", FUND_NOT_YET_TEXT);
                        break;
                }
                var get = cell.Find("ButtonGet");
                // A collected cell is finished here: the lock is hidden whatever the progress and
                // purchase flags say, and the rest of the loop body is skipped.
                if (grid[d, k] != 0)
                {
                    cell.Find("f_mask")?.SetActive(true);
                    cell.Find("f_check")?.SetActive(true);
                    cell.Find("f_lock")?.SetActive(false);
                    get?.SetActive(false);
                    continue;
                }
                cell.Find("f_mask")?.SetActive(false);
                cell.Find("f_check")?.SetActive(false);
                // A cell opens when its threshold is reached and its row is paid. At 45 percent,
                // cells 0 to 4 of a paid row are open and cell 5, at 50, is not; an unpaid row
                // stays locked even at 100.
                bool locked = pw < FundThresholds[k] || !paid;
                cell.Find("f_lock")?.SetActive(locked);
                get?.SetActive(!locked);
                // A cell of kind 0 can be unlocked and show its button, but the button takes no
                // push.
                if (get?.GetComponent<Button>() is { } b) b.Interactable = t != 0;
            }
        }
        if (content.Find("SideGauge") is { } gauge)
        {
            if (gauge.GetComponent<Slider>() is { } slider) slider.Value = p;
            for (int k = 0; k < FUND_CELLS; k++)
            {
                // The marks follow progress alone, so a mark can be on while the manager and CEO
                // cells below it are still locked by purchase.
                bool on = pw >= FundThresholds[k];
                gauge.Find("MarkOn" + k)?.SetActive(on);
                gauge.Find("MarkOff" + k)?.SetActive(!on);
            }
        }
    }

    /// <summary>
    /// Sets the picture by sprite name and also tells a FundPictureCode, if the object has one.
    /// With an Image present, index must lie in 0 to FUND_IMAGE_TYPES - 1, or the array access
    /// throws.
    /// </summary>
    void SetFundPicture(SceneObject cell, int index)
    {
        if (cell.Find("f_image") is not { } o) return;
        if (o.GetComponent<Image>() is { } img) img.Sprite = spriteFundImageTypes[index];
        o.GetComponent<FundPictureCode>()?.Show(index);
    }

    // ---- fund manager and CEO ----

    public void RefreshWindowFundManager() =>
        RefreshFundProduct(objectUIWindowFundManager, "Manager", mainCode?.purchase_price_fund_manager, mainCode?.data_purchase_fund_manager == 1);

    public void RefreshWindowFundCEO() =>
        RefreshFundProduct(objectUIWindowFundCEO, "CEO", mainCode?.purchase_price_fund_ceo, mainCode?.data_purchase_fund_ceo == 1);

    /// <summary>
    /// Shared by both product windows. product is spliced into the paths, so "Manager" reaches
    /// mat/ButtonBuyManager and mat/ButtonBuyManagerGray. A null price, as when mainCode is null,
    /// becomes empty text.
    /// </summary>
    static void RefreshFundProduct(SceneObject? panel, string product, string? price, bool owned)
    {
        if (panel == null) return;
        SetText(panel, "mat/ButtonBuy" + product + "/num", price ?? "");
        SetText(panel, "mat/ButtonBuy" + product + "Gray/num", price ?? "");
        panel.Find("mat/ButtonBuy" + product + "Gray")?.SetActive(owned);
        panel.Find("mat/Button_Restore")?.SetActive(false);
    }

    // ---- skins ----

    public void PushedButtonSkin()
    {
        OpenWindowSkin(true);
        ButtonInputDone();
    }

    public void PushedButtonSkinClose()
    {
        OpenWindowSkin(false);
        ButtonInputNot();
    }

    /// <summary>
    /// Index 3 gives the skin content path followed by "/Panel_Skin3"; unlike the sprite names, the
    /// number is not padded.
    /// </summary>
    public static string SkinPanelPath(int index) => SKIN_CONTENT + "/" + SKIN_PANEL + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes each panel through several exits: a skin not in use is hidden, one marked soon gets a
    /// fixed look, an unlocked one stops after its marks, and a locked one goes on to the way it
    /// can be obtained.
    /// </summary>
    public void RefreshWindowSkin()
    {
        if (objectUIWindowSkin == null || mainCode == null) return;
        var m = mainCode;
        for (int i = 0; i < MainCode.SKIN_MAX; i++)
        {
            if (objectUIWindowSkin.Find(SkinPanelPath(i)) is not { } panel) continue;
            bool use = dataCode.GetDataSkin_Use(i) == 1;
            panel.SetActive(use);
            if (!use) continue;
            // Cleared first because the code below only turns things on, and a panel keeps what an
            // earlier refresh showed.
            foreach (var n in SkinPayButtons) panel.Find(n)?.SetActive(false);
            panel.Find("TextUnlock")?.SetActive(false);
            SetText(panel, "Name", dataCode.GetDataSkin_Name(i));
            var button = panel.GetComponent<Button>();
            var image = panel.Find("Image")?.GetComponent<Image>();
            // This comes before the saved status is read, so a skin marked soon shows no key,
            // checkbox or selection whatever its status.
            if (dataCode.GetDataSkin_Soon(i) == 1)
            {
                if (image != null) image.Sprite = null;
                panel.Find("Soon")?.SetActive(true);
                foreach (var n in new[] { "Key", "Checkbox", "Sel", "Checkbox/Check", "New", "Manager", "CEO" }) panel.Find(n)?.SetActive(false);
                if (button != null) button.Interactable = false;
                continue;
            }
            // 0 is locked, 1 is unlocked but not yet chosen, 2 has been chosen; the New mark shows
            // for 1 alone.
            int status = m.data_skin_status[i];
            string type = dataCode.GetDataSkin_Type(i);
            // The clamp turns a table value outside the picture list into the nearest valid one
            // instead of an exception.
            if (image != null) image.Sprite = spriteSkinImage[Math.Clamp(dataCode.GetDataSkin_Image(i), 0, spriteSkinImage.Length - 1)];
            panel.Find("Soon")?.SetActive(false);
            panel.Find("Key")?.SetActive(status == 0);
            if (button != null) button.Interactable = status != 0;
            panel.Find("Checkbox")?.SetActive(status != 0);
            bool chosen = i == m.data_skin_index;
            panel.Find("Sel")?.SetActive(chosen);
            panel.Find("Checkbox/Check")?.SetActive(chosen);
            panel.Find("New")?.SetActive(status == 1);
            panel.Find("Manager")?.SetActive(type == "FUND_MANAGER_UNLOCK");
            panel.Find("CEO")?.SetActive(type == "FUND_CEO_UNLOCK");
            // An unlocked skin needs no payment button, so what follows handles locked ones.
            if (status != 0) continue;
            string? pay = null;
            switch (type)
            {
                case "DAY_UNLOCK":
                    SetText(panel, "TextUnlock", "open on\nDay" + dataCode.GetDataSkin_Day(i).ToString(CultureInfo.InvariantCulture));
                    panel.Find("TextUnlock")?.SetActive(true);
                    break;
                case "MONEY_UNLOCK":
                    int money = dataCode.GetDataSkin_Money(i), ticket = dataCode.GetDataSkin_Ticket(i);
                    // Money is offered first when the balance covers the price, then tickets, then
                    // play. The play button shows the saved count and the number needed, such as
                    // "(1/3)".
                    if (m.data_money >= money)
                    {
                        pay = BTN_MONEY;
                        SetText(panel, BTN_MONEY + "/num", UtilityCode.Num2Str(money, CultureInfo.CurrentCulture));
                    }
                    else if (m.CheckRemoveTicket(ticket))
                    {
                        pay = BTN_TICKET;
                        SetText(panel, BTN_TICKET + "/num", "  x  " + ticket.ToString(CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        pay = BTN_PLAY;
                        SetText(panel, BTN_PLAY + "/num", "PLAY\n(" + m.data_skin_param[i].ToString(CultureInfo.InvariantCulture) + "/"
                            + dataCode.GetDataSkin_Reward(i).ToString(CultureInfo.InvariantCulture) + ")");
                    }
                    break;
                case "FUND_MANAGER_UNLOCK" or "FUND_CEO_UNLOCK":
                    pay = BTN_GO_FUND;
                    break;
            }
            // pay stays null for DAY_UNLOCK and for types not listed above, and then no button
            // appears.
            if (pay != null) panel.Find(pay)?.SetActive(true);
        }
        UpdateButtonSkin();
    }

    public void PushedButtonSkinSelect(int index)
    {
        if ((uint)index >= MainCode.SKIN_MAX || mainCode == null) return;
        mainCode.data_skin_index = index;
        // The first choice moves the skin from 1 to 2, which takes its New mark away in the
        // refresh below; a skin already at 2 is unchanged.
        if (mainCode.data_skin_status[index] == 1) mainCode.data_skin_status[index] = 2;
        // Kept at once: the choice is the player's, not something a crash should undo.
        mainCode.SaveData(Day);
        RefreshWindowSkin();
        myselfCode?.Refresh();
        // Comes after the redraw, so the zoom plays on a panel that already shows its new
        // selection.
        utilityCode?.SetAnimation(objectUIWindowSkin?.Find(SkinPanelPath(index)), "anim_ui_skin_panel_zoom");
        ButtonInputDone();
    }

    public void PushedButtonSkinUnlock(int index)
    {
        if ((uint)index >= MainCode.SKIN_MAX || mainCode == null) return;
        // DoneSkinUnlock receives no index, so the skin is remembered before a branch can call it.
        current_skin_index = index;
        bool money = dataCode.GetDataSkin_Type(index) == "MONEY_UNLOCK";
        // Only MONEY_UNLOCK skins read their prices from the table; for other types both stay 0.
        int price = money ? dataCode.GetDataSkin_Money(index) : 0;
        int ticket = money ? dataCode.GetDataSkin_Ticket(index) : 0;
        switch (PressedButtonName())
        {
            case BTN_MONEY:
                // The button on show dates from the last refresh, so the balance is tested again.
                // A balance equal to the price is enough: 500 against 500 leaves 0 and passes.
                if (mainCode.data_money - price < 0) return;
                RemoveMoney(price);
                DoneSkinUnlock(false);
                break;
            case BTN_TICKET:
                mainCode.RemoveTicket(ticket);
                DoneSkinUnlock(false);
                break;
            case BTN_PLAY:
                // Nothing is unlocked or counted in this branch; the counting is in
                // DoneSkinUnlock, under its flag.
                curernt_reward = 110;
                levelPlayCode?.ShowReward();
                break;
            case BTN_GO_FUND:
                OpenWindowSkin(false);
                OpenWindowFund(true);
                ButtonInputDone();
                break;
        }
    }

    /// <summary>Unlocks the skin of the last unlock push; paid by an advertisement, only once enough have been watched.</summary>
    public void DoneSkinUnlock(bool flag)
    {
        int i = current_skin_index;
        if ((uint)i >= MainCode.SKIN_MAX || mainCode == null) return;
        if (flag)
        {
            // With 3 required, the first two calls store 1 and 2 and return, and the third reaches
            // 3 and goes on to unlock. The partial count is saved so that it is kept between
            // sessions.
            mainCode.data_skin_param[i] += 1;
            if (mainCode.data_skin_param[i] < dataCode.GetDataSkin_Reward(i))
            {
                mainCode.SaveData(Day);
                RefreshWindowSkin();
                return;
            }
        }
        mainCode.data_skin_status[i] = 1;
        // The ticket payment saved before the skin was granted: save the skin with it.
        mainCode.SaveData(Day);
        OpenWindowNewSkin(true, i);
        ButtonInputDone();
        // Redrawn once the status is 1, so the panel loses its key and payment button and gains
        // the New mark.
        RefreshWindowSkin();
    }

    // ---- new skin ----

    public void RefreshWindowNewSkin()
    {
        int i = current_new_skin_index;
        // The unsigned comparison also ends the refresh for a negative index, which names no skin.
        if (objectUIWindowNewSkin == null || (uint)i >= MainCode.SKIN_MAX) return;
        // When the slot holds no big picture, the name is built from the index instead, such as
        // "skin_big_07" for 7.
        if (objectUIWindowNewSkin.Find("mat/Image")?.GetComponent<Image>() is { } img) img.Sprite = spriteSkinBigImage[i]?.Name ?? SkinBigImageSprite(i);
        if (dataCode != null) SetText(objectUIWindowNewSkin, "mat/Name", dataCode.GetDataSkin_Name(i));
    }

    public void PushedButtonNewSkinUse()
    {
        // Copied to a local first, so the closing call with -1 below cannot affect which skin is
        // put on.
        int i = current_new_skin_index;
        if ((uint)i < MainCode.SKIN_MAX && mainCode != null)
        {
            // The same steps as PushedButtonSkinSelect: set the choice, move status 1 to 2, save,
            // and only then redraw the panels and the player.
            mainCode.data_skin_index = i;
            if (mainCode.data_skin_status[i] == 1) mainCode.data_skin_status[i] = 2;
            mainCode.SaveData(Day);
        }
        RefreshWindowSkin();
        myselfCode?.Refresh();
        OpenWindowNewSkin(false, -1);
        ButtonInputDone();
    }

    public void PushedButtonNewSkinClose()
    {
        // Closing without use changes no saved value here, so a skin at status 1 keeps its New
        // mark until it is chosen.
        OpenWindowNewSkin(false, -1);
        ButtonInputNot();
    }
}
