/*
 * Builds the shop, fund, fund product, skin and new-skin windows as trees of UI objects and
 * returns their roots. A window starts as a WindowKit panel whose close button is wired to
 * GameCode, and its other buttons go to GameCode handlers too. Prices, names and pictures are left
 * empty, and many state marks hidden, under fixed child names for later filling, so a renamed
 * child breaks lookups by path. Scroll content uses negative offsets from the top edge, so
 * offsets, row pitch and content height must change together. FundPictureCode and UiConfettiCode
 * need Build before they can show anything.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

/// <summary>
/// The shop, fund, fund-manager, fund-CEO, skin and new-skin windows. Scroll content is laid out from its
/// top edge; the game's child paths ("Scroll View/Viewport/Content/ButtonNoAds/Btn_dummy/num") are fixed.
/// </summary>
public static class ShopWindowsBuilder
{
    /// <summary>
    /// Panel size of the shop, fund and skin windows. Scroll derives its view from it as well, 900
    /// by 1060, so a change here resizes both.
    /// </summary>
    static readonly Vector2 ScrollBody = new(960, 1260);
    static readonly Color Plate = Color.FromRgb(0xe9f4dd);
    static readonly Color Locked = Color.FromRgb(0x3a3a40);
    static readonly Color Tick = Color.FromRgb(0x2fb34f);
    static readonly Color Manager = Color.FromRgb(0x2f7fd6);
    static readonly Color Ceo = Color.FromRgb(0x8a4fd0);
    static readonly Color Cover = new(0.35f, 0.35f, 0.38f, 0.78f);

    // ---- shop ----

    public static SceneObject BuildShop(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowShop", "shop", "SHOP", ScrollBody);
        w.Close!.OnClick += gc.PushedButtonShopClose;
        // The height has to hold what is placed below: three rows ending at -820, the ticket block
        // from -860 to -1660, and the restore button, whose lower edge is at -1750.
        var content = Scroll(w.Root, 1780);

        string[] titles = ["NO ADS", "VIP PACK", "ADS FREE PACK"];
        string[] texts =
        [
            "No banner and no interstitials, for good.",
            "No ads, speed boots always on and 20 tickets.",
            "No ads, money x1.2 and 15 tickets.",
        ];
        // The handlers, titles, texts and badge colours run parallel to
        // GameCode.ShopProductButtons. Reordering one list alone would make a row sell something
        // other than what it shows.
        Action[] buy = [gc.PushedButtonIPABuyNoAds, gc.PushedButtonIPABuyVipPack, gc.PushedButtonIPABuyAdsFreePack];
        Color[] badge = [WindowKit.CloseFace, WindowKit.Gold, WindowKit.EnergyFace];
        for (int i = 0; i < 3; i++)
        {
            // Row centres fall at -155, -425 and -695: a margin of 30, half the height of 250,
            // then a pitch of 270 that leaves gaps of 20.
            var row = WindowKit.Row(content, GameCode.ShopProductButtons[i], new Vector2(0, -30 - 125 - i * 270), new Vector2(840, 250)).SceneObject;
            FromTop(row);
            row.AddComponent<Button>().OnClick += buy[i];
            var icon = Ui.CreateImage("icon", row, new Vector2(-320, 0), new Vector2(150, 150), badge[i]);
            icon.Sprite = "circle";
            icon.OutlineColor = Color.White;
            icon.OutlineWidth = 8;
            // Decorations on a row give up taps so that these reach the row, which carries the
            // Button.
            icon.RaycastTarget = false;
            if (i == 0) NoAdsMark(icon.SceneObject);
            else if (i == 1) WindowKit.Star(icon.SceneObject, "star", Vector2.Zero, 110, WindowKit.StarOn);
            else WindowKit.Ticket(icon.SceneObject, Vector2.Zero, 96, "ticket");
            WindowKit.Label(row, "title", new Vector2(-40, 60), new Vector2(380, 70), titles[i], 48, bold: true);
            var info = WindowKit.Label(row, "info", new Vector2(-40, -30), new Vector2(380, 120), texts[i], 30);
            info.Wrap = true;
            PricePlate(row, "Btn_dummy", new Vector2(290, 0), WindowKit.MoneyFace);
            // The grey cover spans the row, so a bought product reads as done; its own price label stays visible.
            var gray = Ui.CreateImage("Btn_dummy_gray", row, Vector2.Zero, new Vector2(840, 250), Cover, 36);
            gray.RaycastTarget = false;
            Ui.CreateImage("plate", gray.SceneObject, new Vector2(290, 0), new Vector2(220, 110), WindowKit.Grey, 35).RaycastTarget = false;
            WindowKit.Label(gray.SceneObject, "num", new Vector2(290, 0), new Vector2(204, 110), "", 40, TextAlignment.MiddleCenter, Color.White, bold: true);
            WindowKit.Label(gray.SceneObject, "owned", new Vector2(-40, 0), new Vector2(400, 80), "OWNED", 56, TextAlignment.MiddleCenter, Color.White, bold: true);
            // Starts hidden, so the row opens as unsold. The cover has its own "num" label, so a
            // price has to be written to both labels to show in either state.
            gray.SceneObject.SetActive(false);
        }

        var tickets = Ui.CreateRect("Tickets", content, new Vector2(0, -860), new Vector2(840, 800)).SceneObject;
        FromTop(tickets);
        // Moving the pivot to the top edge makes -860 the top of the block and not its centre. The
        // tiles inside are then laid out downward from there.
        tickets.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        WindowKit.Label(tickets, "title", new Vector2(0, -40), new Vector2(840, 70), "TICKETS", 52, TextAlignment.MiddleCenter, bold: true)
            .SceneObject.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0.5f, 1f);
        FromTop(tickets.Find("title")!);
        // The order must match GameCode.ShopTicketCounts, which supplies the caption for the same
        // index, and both need six entries.
        Action[] packs =
        [
            gc.PushedButtonIPABuyTicket30, gc.PushedButtonIPABuyTicket60, gc.PushedButtonIPABuyTicket105,
            gc.PushedButtonIPABuyTicket180, gc.PushedButtonIPABuyTicket270, gc.PushedButtonIPABuyTicket780,
        ];
        for (int k = 0; k < 6; k++)
        {
            float x = -280 + (k % 3) * 280, y = -100 - 170 - (k / 3) * 360;
            var tile = WindowKit.Row(tickets, "ButtonTicket" + k, new Vector2(x, y), new Vector2(260, 340)).SceneObject;
            FromTop(tile);
            tile.AddComponent<Button>().OnClick += packs[k];
            // More tickets in the picture as the packs grow.
            int pile = Math.Min(1 + k, 5);
            for (int j = 0; j < pile; j++)
                WindowKit.Ticket(tile, new Vector2(-40 + j * 20, 90 - j * 10), 90, "ticket" + j);
            WindowKit.Label(tile, "count", new Vector2(0, -20), new Vector2(240, 70),
                "x " + GameCode.ShopTicketCounts[k].ToString(CultureInfo.InvariantCulture), 50, TextAlignment.MiddleCenter, WindowKit.TicketFace, bold: true);
            PricePlate(tile, "Btn_dummy", new Vector2(0, -115), WindowKit.MoneyFace, new Vector2(220, 80));
        }

        var restore = Ui.CreateImage("Button_Restore", content, new Vector2(0, -1700), new Vector2(420, 100), WindowKit.FreeFace, 30);
        FromTop(restore.SceneObject);
        restore.SceneObject.AddComponent<Button>().OnClick += gc.PushedButtonIPARestore;
        WindowKit.Label(restore.SceneObject, "num", Vector2.Zero, new Vector2(400, 90), "RESTORE", 44, TextAlignment.MiddleCenter, Color.White, bold: true);
        return w.Root;
    }

    static void NoAdsMark(SceneObject icon)
    {
        WindowKit.Label(icon, "ad", Vector2.Zero, new Vector2(120, 80), "AD", 56, TextAlignment.MiddleCenter, Color.White, bold: true);
        var bar = Ui.CreateImage("bar", icon, Vector2.Zero, new Vector2(150, 16), Color.White, 8);
        bar.RaycastTarget = false;
        bar.RectTransform!.Rotation = -40f;
    }

    /// <summary>A price plate with its "num" label; taps go to the row under it.</summary>
    static SceneObject PricePlate(SceneObject parent, string name, Vector2 at, Color face, Vector2? size = null)
    {
        // Corner radius and font follow the plate's height, so the ticket tiles' 80-high plate
        // gets a 32-point font where the default 110 gets 44. The label does not wrap and may
        // shrink to 18, which keeps a long price on one line.
        var s = size ?? new Vector2(220, 110);
        var img = Ui.CreateImage(name, parent, at, s, face, s.Y * 0.32f);
        img.RaycastTarget = false;
        var num = WindowKit.Label(img.SceneObject, "num", Vector2.Zero, s - new Vector2(16, 0), "", s.Y * 0.4f, TextAlignment.MiddleCenter, Color.White, bold: true);
        num.Wrap = false;
        num.AutoSize = true;
        num.FontSizeMin = 18;
        num.FontSizeMax = s.Y * 0.4f;
        num.RaycastTarget = false;
        return img.SceneObject;
    }

    // ---- fund ----

    const float CellW = 230, CellH = 150, RowPitch = 168, CellsTop = -300;
    /// <summary>
    /// Column centres for free, manager and CEO, in that order; the headings, handlers and cell
    /// paths use the same index. They are 240 apart for cells 230 wide. The two buy buttons reuse
    /// entries 1 and 2 to stand above their columns.
    /// </summary>
    static readonly float[] ColumnX = [-140, 100, 340];

    public static SceneObject BuildFund(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowFund", "fund", "FUND", ScrollBody);
        w.Close!.OnClick += gc.PushedButtonFundClose;
        // CellsTop is negative, so it is negated to count as the space above the cells. Ten cells,
        // for example, would need 300 + 1680 + 40 = 2020.
        var content = Scroll(w.Root, -CellsTop + GameCode.FUND_CELLS * RowPitch + 40);

        var top = Ui.CreateRect("LineTop", content, new Vector2(0, -110), new Vector2(840, 200)).SceneObject;
        FromTop(top);
        WindowKit.Label(top, "info", new Vector2(-300, 0), new Vector2(220, 180), "Mow the day to open the rewards.", 30).Wrap = true;
        FundBuyButton(top, "ButtonFundManager", new Vector2(ColumnX[1] - 0, 0), "MANAGER", Manager, gc.PushedButtonFundManager);
        FundBuyButton(top, "ButtonFundCEO", new Vector2(ColumnX[2], 0), "CEO", Ceo, gc.PushedButtonFundCEO);

        var heads = Ui.CreateRect("Heads", content, new Vector2(0, -245), new Vector2(840, 60)).SceneObject;
        FromTop(heads);
        string[] names = ["FREE", "MANAGER", "CEO"];
        Color[] colors = [WindowKit.Header, Manager, Ceo];
        for (int c = 0; c < 3; c++)
            WindowKit.Label(heads, "head" + c, new Vector2(ColumnX[c], 0), new Vector2(CellW, 60), names[c], 36, TextAlignment.MiddleCenter, colors[c], bold: true);

        var under = Ui.CreateRect("LineUnder", content, Vector2.Zero, Vector2.Zero).SceneObject;
        var urt = under.GetComponent<RectTransform>()!;
        // Stretched over the whole content so that its top edge is the content's top edge. The
        // cells can then use the same offsets as the headings, although they sit one level deeper.
        urt.Stretch();
        Action<int>[] get = [gc.PushedButtonFundFreeGet, gc.PushedButtonFundManagerGet, gc.PushedButtonFundCEOGet];
        for (int k = 0; k < GameCode.FUND_CELLS; k++)
        {
            for (int c = 0; c < 3; c++)
            {
                // The handler runs long after the loops end, and a for loop shares one variable
                // between its passes. Without these copies a press would see c = 3, past the end
                // of the handler array, and k = FUND_CELLS.
                int cell = k, column = c;
                // FundCellPath gives the path from the content, and the slice cuts off the
                // parent's part because the cell is created directly under LineUnder. The slice
                // goes by length alone, so the path must really start with that prefix. Row
                // centres run -375, -543 and so on.
                FundCell(under, GameCode.FundCellPath(c, k)["LineUnder/".Length..], new Vector2(ColumnX[c], CellsTop - k * RowPitch - CellH / 2),
                    () => get[column](cell));
            }
        }
        SideGauge(content);
        return w.Root;
    }

    static void FundBuyButton(SceneObject parent, string name, Vector2 at, string title, Color face, Action push)
    {
        var img = Ui.CreateImage(name, parent, at, new Vector2(CellW, 170), face, 36);
        img.OutlineColor = Color.White;
        img.OutlineWidth = 6;
        img.SceneObject.AddComponent<Button>().OnClick += push;
        WindowKit.Label(img.SceneObject, "title", new Vector2(0, 35), new Vector2(CellW - 10, 60), title, 38, TextAlignment.MiddleCenter, Color.White, bold: true);
        WindowKit.Label(img.SceneObject, "unlock", new Vector2(0, -35), new Vector2(CellW - 10, 60), "UNLOCK", 34, TextAlignment.MiddleCenter, WindowKit.Bolt, bold: true);
    }

    /// <summary>
    /// Builds one reward cell with the parts for its possible states: picture, amount, bonus tag,
    /// get button, mask, tick and lock. Mask, tick and lock start hidden, while the bonus tag and
    /// the get button start visible, so whoever refreshes the cell has to set them all.
    /// </summary>
    static void FundCell(SceneObject parent, string name, Vector2 at, Action push)
    {
        var plate = WindowKit.Row(parent, name, at, new Vector2(CellW, CellH)).SceneObject;
        FromTop(plate);
        var pic = Ui.CreateImage("f_image", plate, new Vector2(-55, 18), new Vector2(100, 100), Color.Clear);
        pic.RaycastTarget = false;
        // Build must run here, because the picture component makes its shapes there and would
        // otherwise have nothing to switch on.
        pic.SceneObject.AddComponent<FundPictureCode>().Build();
        var text = WindowKit.Label(plate, "f_text", new Vector2(50, 18), new Vector2(120, 70), "", 36, TextAlignment.MiddleCenter, bold: true);
        text.AutoSize = true;
        text.FontSizeMin = 16;
        text.FontSizeMax = 36;
        text.Wrap = false;
        var bonus = Ui.CreateImage("f_bonus", plate, new Vector2(-75, 58), new Vector2(90, 34), WindowKit.PlayFace, 14);
        bonus.RaycastTarget = false;
        WindowKit.Label(bonus.SceneObject, "t", Vector2.Zero, new Vector2(90, 34), "BONUS", 22, TextAlignment.MiddleCenter, Color.White, bold: true);
        var get = Ui.CreateImage("ButtonGet", plate, new Vector2(0, -45), new Vector2(170, 52), WindowKit.MoneyFace, 20);
        get.SceneObject.AddComponent<Button>().OnClick += push;
        WindowKit.Label(get.SceneObject, "num", Vector2.Zero, new Vector2(160, 50), "GET", 32, TextAlignment.MiddleCenter, Color.White, bold: true);
        var mask = Ui.CreateImage("f_mask", plate, Vector2.Zero, new Vector2(CellW, CellH), new Color(0.2f, 0.2f, 0.22f, 0.55f), 36);
        // The mask dims the cell but lets taps through, so it does not disable the get button
        // under it.
        mask.RaycastTarget = false;
        mask.SceneObject.SetActive(false);
        var check = Ui.CreateRect("f_check", plate, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        TickMark(check);
        check.SetActive(false);
        // Same place and size as ButtonGet, so a shown lock covers the button's face. The lock's
        // shapes take no taps themselves.
        var lockIcon = Ui.CreateRect("f_lock", plate, new Vector2(0, -45), new Vector2(170, 52)).SceneObject;
        LockMark(lockIcon);
        lockIcon.SetActive(false);
    }

    /// <summary>
    /// Draws a white tick from two tilted bars on a green disc 90 wide, centred in the given
    /// object. The measures are fixed, so a caller that needs another size scales the container.
    /// </summary>
    static void TickMark(SceneObject o)
    {
        var disc = Ui.CreateImage("disc", o, Vector2.Zero, new Vector2(90, 90), Tick);
        disc.Sprite = "circle";
        disc.OutlineColor = Color.White;
        disc.OutlineWidth = 6;
        disc.RaycastTarget = false;
        var a = Ui.CreateImage("a", o, new Vector2(-14, -6), new Vector2(14, 36), Color.White, 6);
        a.RectTransform!.Rotation = 40f;
        a.RaycastTarget = false;
        var b = Ui.CreateImage("b", o, new Vector2(10, 4), new Vector2(14, 58), Color.White, 6);
        b.RectTransform!.Rotation = -35f;
        b.RaycastTarget = false;
    }

    static void LockMark(SceneObject o)
    {
        var back = Ui.CreateImage("back", o, Vector2.Zero, new Vector2(170, 52), Locked, 20);
        back.RaycastTarget = false;
        // The clear fill leaves just the gold outline, which reads as a ring. The body spans y
        // from -18 to 10 and the ring from -6 to 30, so the body hides the ring's lower part.
        var shackle = Ui.CreateImage("shackle", o, new Vector2(0, 12), new Vector2(34, 36), Color.Clear);
        shackle.Sprite = "circle";
        shackle.OutlineColor = WindowKit.Gold;
        shackle.OutlineWidth = 6;
        shackle.RaycastTarget = false;
        var body = Ui.CreateImage("body", o, new Vector2(0, -4), new Vector2(40, 28), WindowKit.Gold, 6);
        body.RaycastTarget = false;
    }

    static void SideGauge(SceneObject content)
    {
        // The gauge runs from the centre of the first row to the centre of the last, hence one
        // pitch fewer than there are cells. Its own centre is half that length below the first
        // row's centre.
        float top = CellsTop - CellH / 2, length = (GameCode.FUND_CELLS - 1) * RowPitch;
        var slider = Ui.CreateSlider("SideGauge", content, new Vector2(-360, top - length / 2), new Vector2(36, length), 0, 100,
            Color.FromRgb(0xd8c9ae), Color.FromRgb(0x45d16b));
        slider.Direction = SliderDirection.TopToBottom;
        FromTop(slider.SceneObject);
        for (int k = 0; k < GameCode.FUND_CELLS; k++)
        {
            // Measured from the slider's centre, so mark 0 lands at the upper end and each next
            // one a row pitch lower, level with its row. The threshold sets the caption and not
            // the position.
            float y = length / 2 - k * RowPitch;
            // Both versions of a mark share one spot, and the off version starts visible. Reaching
            // a threshold means swapping the pair, since showing both would stack them.
            foreach (bool on in new[] { true, false })
            {
                var mark = Ui.CreateImage((on ? "MarkOn" : "MarkOff") + k, slider.SceneObject, new Vector2(0, y), new Vector2(60, 60),
                    on ? WindowKit.Gold : WindowKit.StarOff);
                mark.Sprite = "circle";
                mark.OutlineColor = Color.White;
                mark.OutlineWidth = 5;
                mark.RaycastTarget = false;
                WindowKit.Label(mark.SceneObject, "pct", Vector2.Zero, new Vector2(60, 60),
                    GameCode.FundThresholds[k].ToString(CultureInfo.InvariantCulture), 24, TextAlignment.MiddleCenter, on ? WindowKit.Ink : Color.White, bold: true);
                mark.SceneObject.SetActive(!on);
            }
        }
    }

    // ---- fund manager and CEO ----

    public static SceneObject BuildFundManager(GameCode gc, SceneObject parent) =>
        BuildFundProduct(gc, parent, "WindowFundManager", "fund_manager", "FUND MANAGER", "Manager", MainCode.SKIN_FUND_MANAGER, Manager,
            "The manager row of every day's fund, the manager skin and 10 tickets.",
            gc.PushedButtonIPABuyFundManager, gc.PushedButtonFundManagerClose);

    /// <summary>
    /// Differs from the manager window just in its arguments. The product word becomes part of
    /// child names, so "CEO" yields ButtonBuyCEO and ButtonBuyCEOGray.
    /// </summary>
    public static SceneObject BuildFundCEO(GameCode gc, SceneObject parent) =>
        BuildFundProduct(gc, parent, "WindowFundCEO", "fund_ceo", "FUND CEO", "CEO", MainCode.SKIN_FUND_CEO, Ceo,
            "The CEO row of every day's fund, the CEO skin and 15 tickets.",
            gc.PushedButtonIPABuyFundCEO, gc.PushedButtonFundCEOClose);

    static SceneObject BuildFundProduct(GameCode gc, SceneObject parent, string name, string anim, string title, string product, int skin,
        Color face, string text, Action buy, Action close)
    {
        var size = new Vector2(900, 1080);
        var w = WindowKit.Panel(parent, name, anim, title, size);
        w.Close!.OnClick += close;
        var pic = Ui.CreateImage("Image", w.Mat, new Vector2(0, 170), new Vector2(440, 440), Color.White, 40);
        pic.Sprite = GameCode.SkinBigImageSprite(skin);
        pic.RaycastTarget = false;
        var info = WindowKit.Label(w.Mat, "info", new Vector2(0, -150), new Vector2(760, 160), text, 40, TextAlignment.MiddleCenter);
        info.Wrap = true;
        var button = Ui.CreateImage("ButtonBuy" + product, w.Mat, new Vector2(0, -360), new Vector2(460, 150), face, 48);
        button.OutlineColor = Color.White;
        button.OutlineWidth = 8;
        button.SceneObject.AddComponent<Button>().OnClick += buy;
        PriceLabel(button.SceneObject, new Vector2(440, 140));
        // Lies exactly over the buy button and starts hidden, for a product already owned. It has
        // no Button of its own, so no purchase handler hangs on it.
        var gray = Ui.CreateImage("ButtonBuy" + product + "Gray", w.Mat, new Vector2(0, -360), new Vector2(460, 150), Color.FromRgb(0x8a8a90), 48);
        // The price is lifted by 22, in a box cut from 140 to 90 high, to make room for the OWNED
        // line beneath it.
        PriceLabel(gray.SceneObject, new Vector2(440, 90)).RectTransform!.AnchoredPosition = new Vector2(0, 22);
        WindowKit.Label(gray.SceneObject, "owned", new Vector2(0, -40), new Vector2(440, 60), "OWNED", 36, TextAlignment.MiddleCenter, Color.White, bold: true);
        gray.SceneObject.SetActive(false);
        var restore = Ui.CreateImage("Button_Restore", w.Mat, new Vector2(0, -480), new Vector2(300, 70), WindowKit.FreeFace, 24);
        restore.SceneObject.AddComponent<Button>().OnClick += gc.PushedButtonIPARestore;
        WindowKit.Label(restore.SceneObject, "num", Vector2.Zero, new Vector2(280, 60), "RESTORE", 32, TextAlignment.MiddleCenter, Color.White, bold: true);
        // Unlike the shop's restore button, this one starts hidden and has to be switched on
        // before it can be used.
        restore.SceneObject.SetActive(false);
        return w.Root;
    }

    static Text PriceLabel(SceneObject button, Vector2 size)
    {
        var num = WindowKit.Label(button, "num", Vector2.Zero, size, "", 64, TextAlignment.MiddleCenter, Color.White, bold: true);
        num.OutlineColor = new Color(0, 0, 0, 0.35f);
        num.OutlineWidth = 3;
        num.RaycastTarget = false;
        return num;
    }

    // ---- skins ----

    const float SkinW = 270, SkinH = 380, SkinPitchX = 285, SkinPitchY = 400;

    public static SceneObject BuildSkin(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowSkin", "skin", "SKINS", ScrollBody);
        w.Close!.OnClick += gc.PushedButtonSkinClose;
        // Adding 2 before the division rounds up, so a last line that is not full still counts: 10
        // skins give 4 rows and a content height of 1640.
        int rows = (MainCode.SKIN_MAX + 2) / 3;
        // The scroll view hangs under Mat here, while the shop and the fund put it under Root, so
        // paths to the skin panels start one object further in.
        var content = Scroll(w.Mat, rows * SkinPitchY + 40);
        for (int i = 0; i < MainCode.SKIN_MAX; i++)
        {
            // Panel 0 sits at (-285, -220), and panel 4, the middle of the second row, at (0,
            // -620).
            float x = -SkinPitchX + (i % 3) * SkinPitchX, y = -30 - SkinH / 2 - (i / 3) * SkinPitchY;
            SkinPanel(gc, content, i, new Vector2(x, y));
        }
        return w.Root;
    }

    /// <summary>
    /// Creates the parts for the states a skin can be in, stacked in one panel. The badges, unlock
    /// text, price buttons and SOON cover start hidden; the selection frame, lock and checkbox
    /// start visible and need setting before the panel is right.
    /// </summary>
    static void SkinPanel(GameCode gc, SceneObject content, int i, Vector2 at)
    {
        var plate = WindowKit.Row(content, GameCode.SKIN_PANEL + i.ToString(CultureInfo.InvariantCulture), at, new Vector2(SkinW, SkinH));
        var o = plate.SceneObject;
        FromTop(o);
        int index = i;
        o.AddComponent<Button>().OnClick += () => gc.PushedButtonSkinSelect(index);
        // A short pulse to 1.08 that ends at exactly 1, so playing it again does not leave the
        // panel enlarged. It is added here but not started.
        var zoom = new AnimationClip("anim_ui_skin_panel_zoom");
        zoom.Track("", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One, KeyInterpolation.Smooth)
            .Key(0.1f, new Vector3(1.08f, 1.08f, 1f), KeyInterpolation.Smooth)
            .Key(0.22f, Vector3.One, KeyInterpolation.Smooth);
        o.AddComponent<ClipAnimation>().AddClip(zoom);

        // Sixteen larger than the plate, so the gold outline shows 8 outside it on each side, and
        // the clear fill leaves the picture visible.
        var sel = Ui.CreateImage("Sel", o, Vector2.Zero, new Vector2(SkinW + 16, SkinH + 16), Color.Clear, 42);
        sel.OutlineColor = WindowKit.Gold;
        sel.OutlineWidth = 10;
        sel.RaycastTarget = false;
        var img = Ui.CreateImage("Image", o, new Vector2(0, 60), new Vector2(230, 230), Color.White, 24);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var key = Ui.CreateRect("Key", o, new Vector2(90, 145), new Vector2(70, 70)).SceneObject;
        LockMark(key);
        key.GetComponent<RectTransform>()!.LocalScale(0.8f);
        var box = Ui.CreateImage("Checkbox", o, new Vector2(-100, 150), new Vector2(52, 52), Color.White, 10);
        box.OutlineColor = WindowKit.PanelEdge;
        box.OutlineWidth = 5;
        box.RaycastTarget = false;
        var check = Ui.CreateRect("Check", box.SceneObject, Vector2.Zero, new Vector2(52, 52)).SceneObject;
        TickMark(check);
        // At 0.6 the tick's 90-wide disc becomes 54, about the size of the 52-wide checkbox.
        check.GetComponent<RectTransform>()!.LocalScale(0.6f);
        Badge(o, "New", new Vector2(85, 150), "NEW", WindowKit.CloseFace);
        // The manager and CEO badges share one spot, so showing both would put one over the other.
        Badge(o, "Manager", new Vector2(0, -60), "MANAGER", Manager);
        Badge(o, "CEO", new Vector2(0, -60), "CEO", Ceo);
        WindowKit.Label(o, "Name", new Vector2(0, -75), new Vector2(SkinW - 20, 44), "", 30,
            TextAlignment.MiddleCenter, bold: true).RaycastTarget = false;
        var unlock = WindowKit.Label(o, "TextUnlock", new Vector2(0, -140), new Vector2(SkinW - 20, 90), "", 32, TextAlignment.MiddleCenter, WindowKit.Ink, bold: true);
        unlock.RaycastTarget = false;
        unlock.SceneObject.SetActive(false);
        var buttonAt = new Vector2(0, -140);
        var buttonSize = new Vector2(240, 90);
        // The four buttons lie on the same spot, where the unlock text also goes, and start hidden
        // so that one can be picked per skin. They share a handler that gets the skin number but
        // not the kind, so the handler must work out the way of paying itself.
        foreach (var kind in new[] { PayKind.Money, PayKind.Ticket, PayKind.Play, PayKind.GoFund })
        {
            var b = WindowKit.PriceButton(o, kind, buttonAt, buttonSize, () => gc.PushedButtonSkinUnlock(index));
            // The advertisement button's label carries the count; the fixed caption would sit under it.
            if (kind == PayKind.Play && b.SceneObject.Find("caption") is { } caption) caption.SetActive(false);
            b.SceneObject.SetActive(false);
        }
        // Covers the whole panel but takes no taps, so a press on it still reaches the panel's
        // select button.
        var soon = Ui.CreateImage("Soon", o, Vector2.Zero, new Vector2(SkinW, SkinH), Cover, 36);
        soon.RaycastTarget = false;
        WindowKit.Label(soon.SceneObject, "t", Vector2.Zero, new Vector2(SkinW, 80), "SOON", 56, TextAlignment.MiddleCenter, Color.White, bold: true);
        soon.SceneObject.SetActive(false);
    }

    static void Badge(SceneObject parent, string name, Vector2 at, string text, Color face)
    {
        // The width is estimated from the text length, 18 a letter plus 30: NEW gets 84 and
        // MANAGER 156.
        var img = Ui.CreateImage(name, parent, at, new Vector2(text.Length * 18 + 30, 40), face, 16);
        img.RaycastTarget = false;
        WindowKit.Label(img.SceneObject, "t", Vector2.Zero, new Vector2(text.Length * 18 + 30, 40), text, 24, TextAlignment.MiddleCenter, Color.White, bold: true);
        img.SceneObject.SetActive(false);
    }

    // ---- new skin ----

    public static SceneObject BuildNewSkin(GameCode gc, SceneObject parent)
    {
        var w = WindowKit.Panel(parent, "WindowNewSkin", "new_skin", "NEW SKIN!", new Vector2(860, 1040));
        w.Close!.OnClick += gc.PushedButtonNewSkinClose;
        var glow = Ui.CreateImage("glow", w.Mat, new Vector2(0, 110), new Vector2(560, 560), Color.FromRgb(0xfff0b8));
        glow.Sprite = "circle";
        glow.RaycastTarget = false;
        var img = Ui.CreateImage("Image", w.Mat, new Vector2(0, 110), new Vector2(500, 500), Color.White, 40);
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        WindowKit.Label(w.Mat, "Name", new Vector2(0, -215), new Vector2(700, 80), "", 56, TextAlignment.MiddleCenter, bold: true);
        var use = Ui.CreateImage("ButtonUse", w.Mat, new Vector2(0, -360), new Vector2(420, 140), WindowKit.MoneyFace, 46);
        use.OutlineColor = Color.White;
        use.OutlineWidth = 8;
        use.SceneObject.AddComponent<Button>().OnClick += gc.PushedButtonNewSkinUse;
        WindowKit.Label(use.SceneObject, "num", Vector2.Zero, new Vector2(400, 130), "WEAR IT", 60, TextAlignment.MiddleCenter, Color.White, bold: true);
        // The area is larger than the 860 by 1040 panel, so pieces enter above it and leave below
        // it. UiConfettiCode reads this rectangle for its spawn width and its edges.
        var confetti = Ui.CreateRect("ConfettiShowerRainbowInNewSkin", w.Mat, Vector2.Zero, new Vector2(1000, 1400)).SceneObject;
        confetti.AddComponent<UiConfettiCode>().Build();
        return w.Root;
    }

    // ---- helpers ----

    /// <summary>A scroll view "Scroll View" filling the body under the header; returns its content.</summary>
    static SceneObject Scroll(SceneObject host, float contentHeight)
    {
        var sv = Ui.CreateScrollView("Scroll View", host, new Vector2(0, -70), new Vector2(ScrollBody.X - 60, ScrollBody.Y - 200), contentHeight);
        sv.MovementType = ScrollMovementType.Unrestricted;
        return sv.Content!.SceneObject;
    }

    /// <summary>Measures the object's position from its parent's top edge.</summary>
    static void FromTop(SceneObject o)
    {
        // Just the anchors move; the pivot stays, so with a centred pivot y gives the object's
        // middle. An object without a RectTransform is left alone.
        if (o.GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
    }

    static void LocalScale(this RectTransform rt, float s) => rt.Transform.LocalScale = new Vector3(s, s, 1f);
}

/// <summary>
/// A fund cell's picture drawn from UI shapes: coins for money, tickets for tickets (more of them for bigger
/// amounts), a question mark for a cell not yet available. The picture index is the one the game sets.
/// </summary>
public sealed class FundPictureCode : Component
{
    /// <summary>
    /// Stays -1 until the first Show; Build ends with Show(0), so a built picture reports 0.
    /// </summary>
    public int Index { get; private set; } = -1;

    /// <summary>
    /// Makes the three groups once, with six coins and six tickets ready, so Show just toggles
    /// them. Show finds the pieces by the names given here, and a second call would create
    /// duplicates.
    /// </summary>
    public void Build()
    {
        var none = Ui.CreateRect("none", SceneObject, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        var disc = Ui.CreateImage("disc", none, Vector2.Zero, new Vector2(80, 80), WindowKit.StarOff);
        disc.Sprite = "circle";
        disc.RaycastTarget = false;
        WindowKit.Label(none, "q", Vector2.Zero, new Vector2(80, 80), "?", 56, TextAlignment.MiddleCenter, Color.White, bold: true);
        var money = Ui.CreateRect("money", SceneObject, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        for (int j = 0; j < 6; j++) WindowKit.Coin(money, new Vector2(-22 + (j % 3) * 22, -22 + (j / 3) * 26 + j * 4), 56, "coin" + j);
        var ticket = Ui.CreateRect("ticket", SceneObject, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        for (int j = 0; j < 6; j++) WindowKit.Ticket(ticket, new Vector2(-24 + (j % 3) * 22, -20 + (j / 3) * 30), 60, "ticket" + j);
        Show(0);
    }

    public void Show(int index)
    {
        Index = index;
        var none = SceneObject.Find("none");
        var money = SceneObject.Find("money");
        var ticket = SceneObject.Find("ticket");
        // The index holds both the kind and the size: 8 to 13 mean one to six coins, and 16 to 21
        // one to six tickets. So 10 shows three coins and 18 three tickets, while 0, 14 or 22 fall
        // back to the question mark.
        bool isMoney = index is >= 8 and <= 13, isTicket = index is >= 16 and <= 21;
        none?.SetActive(!isMoney && !isTicket);
        money?.SetActive(isMoney);
        ticket?.SetActive(isTicket);
        int pile = isMoney ? index - 8 + 1 : isTicket ? index - 16 + 1 : 0;
        foreach (var (group, name) in new[] { (money, "coin"), (ticket, "ticket") })
        {
            if (group == null) continue;
            for (int j = 0; j < 6; j++) group.Find(name + j)?.SetActive(j < pile);
        }
    }
}

/// <summary>
/// A rainbow confetti shower over a window, drawn as UI pieces so it falls in front of the panel at any screen
/// size: <see cref="Play"/> starts it, <see cref="Stop"/> clears it.
/// </summary>
public sealed class UiConfettiCode : Component
{
    const int Pieces = 48;
    static readonly Color[] Rainbow =
    [
        Color.FromRgb(0xff5252), Color.FromRgb(0xffa726), Color.FromRgb(0xffee58), Color.FromRgb(0x66bb6a),
        Color.FromRgb(0x42a5f5), Color.FromRgb(0xab47bc), Color.FromRgb(0xff6ad5),
    ];

    /// <summary>
    /// The fixed seed gives every instance the same sequence, so a first shower in an area of the
    /// same size starts out alike.
    /// </summary>
    readonly Random random = new(7);
    /// <summary>
    /// Per piece: X is the fall speed, 260 to 500 a second, Y the sway speed, 40 to 120, Z the
    /// phase of the sway in radians, and W the spin speed, 180 to 540.
    /// </summary>
    readonly Vector4[] motion = new Vector4[Pieces];
    /// <summary>
    /// Empty until Build runs, so Play and Stop before that change the flag and nothing else.
    /// </summary>
    RectTransform[] pieces = [];

    public bool IsPlaying { get; private set; }

    public void Build()
    {
        pieces = new RectTransform[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            var img = Ui.CreateImage("piece" + i, SceneObject, Vector2.Zero, new Vector2(16, 26), Rainbow[i % Rainbow.Length], 3);
            img.RaycastTarget = false;
            pieces[i] = img.RectTransform!;
            img.SceneObject.SetActive(false);
        }
    }

    public void Play()
    {
        IsPlaying = true;
        // Pieces are placed before they are switched on, so none appears where it last stopped.
        // Calling Play during a shower throws every piece again.
        for (int i = 0; i < pieces.Length; i++)
        {
            Respawn(i, spread: true);
            pieces[i].SceneObject.SetActive(true);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        foreach (var p in pieces) p.SceneObject.SetActive(false);
    }

    /// <summary>A piece starts above the top edge (anywhere down the area on the first burst) with its own fall, sway and spin.</summary>
    void Respawn(int i, bool spread)
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var size = rt.LayoutRect.Size;
        float x = ((float)random.NextDouble() - 0.5f) * size.X;
        // Up is positive, so both cases start at least 20 above the top edge. In a 1400-high area
        // the first burst spreads from 720 to 1560, which staggers the arrivals, while a recycled
        // piece starts between 720 and 920.
        float y = size.Y / 2 + 20 + (spread ? (float)random.NextDouble() * size.Y * 0.6f : (float)random.NextDouble() * 200);
        pieces[i].AnchoredPosition = new Vector2(x, y);
        motion[i] = new Vector4(260 + (float)random.NextDouble() * 240, 40 + (float)random.NextDouble() * 80,
            (float)random.NextDouble() * MathF.Tau, 180 + (float)random.NextDouble() * 360);
    }

    protected override void Update()
    {
        if (!IsPlaying || GetComponent<RectTransform>() is not { } rt) return;
        // Unscaled time keeps the shower moving whatever the game's time scale. The limit lies 40
        // below the area, so a piece is out of it before it is recycled.
        float dt = Runtime.Clock.UnscaledDeltaTime, bottom = -rt.LayoutRect.Size.Y / 2 - 40;
        for (int i = 0; i < pieces.Length; i++)
        {
            var m = motion[i];
            m.Z += dt * 3f;
            // Vector4 is a value type, so m is a copy and the advanced phase must be stored back,
            // or the sway would stand still.
            motion[i] = m;
            var p = pieces[i];
            // The sine drives sideways speed and not position. At 3 radians a second a piece
            // swings Y / 3 to either side of its path, so 40 at most.
            var pos = p.AnchoredPosition + new Vector2(MathF.Sin(m.Z) * m.Y * dt, -m.X * dt);
            p.AnchoredPosition = pos;
            p.Rotation += m.W * dt;
            // Recycling keeps all 48 pieces in use, so the shower goes on until Stop is called.
            if (pos.Y < bottom) Respawn(i, spread: false);
        }
    }
}
