/*
 * Handles the windows of carts, items and discoveries, from filling them to granting what they
 * hold. The refresh methods take the day's table entry for current_window_index, share the payment
 * part in RefreshFieldWindow and then add their own texts and pictures. The open pushes of the
 * three windows pass a Done method to PayByButton. That method saves the new status, updates the
 * field object, grants the reward and closes the window last, since closing still looks the object
 * up through current_window_index. Equipment rewards set their timer first and then go through
 * StartEquipment.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// The cart, item and discovery windows, and the set-up of those objects and the bushes.
public partial class GameCode
{
    public const string BTN_TICKET_GET3 = "ButtonTicketGet3";
    /// <summary>Vertical places of the discovery window's free button and three-ticket button, panel units from its top.</summary>
    public const float DISCOVERY_BUTTON_UPPER_Y = -660f;
    public const float DISCOVERY_BUTTON_LOWER_Y = -810f;

    /// <summary>
    /// Hidden as a group by RefreshFieldWindow before one is shown. The three-ticket button is not
    /// in the list and is hidden there separately.
    /// </summary>
    static readonly string[] FieldPayButtons = [BTN_MONEY, BTN_ENERGY, BTN_TICKET, BTN_PLAY, BTN_FREE];
    /// <summary>
    /// The item type is used as the index into this array and into the picture array, so both must
    /// have the same length and follow the order of the type numbers. The two discovery arrays obey
    /// the same rule.
    /// </summary>
    static readonly string[] ItemInfoNames = ["Info_boots", "Info_glove", "Info_money"];
    static readonly string[] ItemPictureNames = ["base/boots", "base/glove", "base/money"];
    static readonly string[] DiscoveryInfoNames = ["info_magnet", "info_wide_cutter", "info_ticket"];
    static readonly string[] DiscoveryPictureNames = ["base/magnet", "base/wide_cutter", "base/ticket"];

    /// <summary>Bushes below their power limit are drawn with this.</summary>
    public Material materialBushDark = new(new Color(0.3f, 0.31f, 0.34f)) { Name = "bush_dark" };

    void SetupCart(int index, SceneObject cart, int status, int use) => cart.GetComponent<CartCode>()?.Setup(index, status, use);

    void SetupItem(int index, SceneObject item, int status, int type, int contact) =>
        item.GetComponent<ItemCode>()?.Setup(index, status, type, contact);

    void SetupDiscovery(int index, SceneObject discovery, int status, int type) =>
        discovery.GetComponent<DiscoveryCode>()?.Setup(index, status, type);

    /// <summary>
    /// Cache of DiscoveryInnerColliders together with the field it was built from; a different
    /// field makes the cache stale.
    /// </summary>
    List<Collider>? discoveryInnerColliders;
    SceneObject? discoveryInnerField;

    /// <summary>
    /// The inner colliders of the field's discoveries, looked up once per field: every bush asks for them when
    /// the scene starts, before the set-up has filled <see cref="objectDiscovery"/>.
    /// </summary>
    public IReadOnlyList<Collider> DiscoveryInnerColliders()
    {
        // Comparing the field object makes the list rebuild itself after a field change. An empty
        // result is cached too, so discoveries added to the same field after the first call are
        // not picked up.
        if (discoveryInnerColliders != null && discoveryInnerField == objectField) return discoveryInnerColliders;
        discoveryInnerField = objectField;
        discoveryInnerColliders = new List<Collider>();
        for (int i = 0; i < DISCOVERY_MAX; i++)
        {
            // Searches the field by name and number instead of using objectDiscovery, which may
            // still be empty here. Gaps in the numbering are skipped, so the list position says
            // nothing about the discovery index.
            if (FindFieldObject(FIELD_NAME_DISCOVERY + i) is not { } d) continue;
            foreach (var path in DiscoveryCode.INNER_PATHS)
                if (d.Find(path)?.GetComponent<Collider>() is { } inner) discoveryInnerColliders.Add(inner);
        }
        return discoveryInnerColliders;
    }

    /// <summary>
    /// The cast to uint checks both ends at once: -1 becomes 4294967295, fails the comparison and
    /// gives null. An empty slot or an object without the component gives null as well.
    /// </summary>
    public CartCode? CartAt(int index) => (uint)index < CART_MAX ? objectCart[index]?.GetComponent<CartCode>() : null;
    public ItemCode? ItemAt(int index) => (uint)index < ITEM_MAX ? objectItem[index]?.GetComponent<ItemCode>() : null;
    public DiscoveryCode? DiscoveryAt(int index) => (uint)index < DISCOVERY_MAX ? objectDiscovery[index]?.GetComponent<DiscoveryCode>() : null;

    // ---- refresh ----

    /// <summary>The part the three windows share: one of free, tickets or an advertisement.</summary>
    void RefreshFieldWindow(SceneObject? panel, int free, int ticket)
    {
        if (panel == null) return;
        foreach (var n in FieldPayButtons) panel.Find(n)?.SetActive(false);
        // The discovery window turns this button back on for its ticket type after this shared
        // part has run, so the order of the two steps matters.
        panel.Find(BTN_TICKET_GET3)?.SetActive(false);
        if (panel.Find(BTN_TICKET + "/num")?.GetComponent<Text>() is { } num)
            num.Content = " x " + ticket.ToString(CultureInfo.InvariantCulture);
        panel.Find(ChoosePaymentButton(free, "", 0, 0, ticket))?.SetActive(true);
    }

    public void RefreshWindowCart()
    {
        int i = current_window_index, d = Day;
        RefreshFieldWindow(objectUIWindowCart, SafeList(dataCode.GetDataDay_CartFreeList, d, i), SafeList(dataCode.GetDataDay_CartTicketNum, d, i));
    }

    public void RefreshWindowItem()
    {
        int i = current_window_index, d = Day;
        var panel = objectUIWindowItem;
        RefreshFieldWindow(panel, SafeList(dataCode.GetDataDay_ItemFreeList, d, i), SafeList(dataCode.GetDataDay_ItemTicketNum, d, i));
        if (panel == null) return;
        ShowOneOf(panel, ItemInfoNames, ItemPictureNames, SafeList(dataCode.GetDataDay_ItemTypeList, d, i));
        // The amount is read from the same table entry that DoneItemOpen pays out, so the window
        // and the reward agree.
        if (SafeList(dataCode.GetDataDay_ItemTypeList, d, i) == ItemCode.TYPE_MONEY_BOX
            && panel.Find("base/money/tmp")?.GetComponent<Text>() is { } amount)
            amount.Content = SafeList(dataCode.GetDataDay_ItemParamList, d, i).ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshWindowDiscovery()
    {
        int i = current_window_index, d = Day;
        var panel = objectUIWindowDiscovery;
        RefreshFieldWindow(panel, SafeList(dataCode.GetDataDay_DiscoveryFreeList, d, i), SafeList(dataCode.GetDataDay_DiscoveryTicketNum, d, i));
        if (panel == null) return;
        int type = SafeList(dataCode.GetDataDay_DiscoveryTypeList, d, i);
        ShowOneOf(panel, DiscoveryInfoNames, DiscoveryPictureNames, type);
        // One panel serves all discovery types, so each case sets position and label again;
        // otherwise the layout of the discovery shown before would remain.
        switch (type)
        {
            case DiscoveryCode.TYPE_MAGNET:
            case DiscoveryCode.TYPE_WIDE_CUTTER:
                SetAnchoredY(panel.Find(BTN_FREE), DISCOVERY_BUTTON_UPPER_Y);
                SetLabel(panel.Find(BTN_FREE + "/num"), "FREE");
                break;
            case DiscoveryCode.TYPE_TICKET:
                var get3 = panel.Find(BTN_TICKET_GET3);
                get3?.SetActive(true);
                // The three-ticket button takes the upper place at -660 and the free button moves
                // to -810, 150 units below it.
                SetAnchoredY(get3, DISCOVERY_BUTTON_UPPER_Y);
                SetAnchoredY(panel.Find(BTN_FREE), DISCOVERY_BUTTON_LOWER_Y);
                SetLabel(panel.Find(BTN_FREE + "/num"), "GET x1");
                break;
        }
    }

    /// <summary>Hides every information panel and picture, then shows the pair of <paramref name="type"/> (none for an unknown type).</summary>
    static void ShowOneOf(SceneObject panel, string[] infos, string[] pictures, int type)
    {
        for (int k = 0; k < infos.Length; k++)
        {
            panel.Find(infos[k])?.SetActive(false);
            panel.Find(pictures[k])?.SetActive(false);
        }
        // The pair has already been hidden at this point, so an unknown or negative type leaves a
        // window with neither text nor picture.
        if ((uint)type >= infos.Length) return;
        panel.Find(infos[type])?.SetActive(true);
        panel.Find(pictures[type])?.SetActive(true);
    }

    static void SetAnchoredY(SceneObject? o, float y)
    {
        if (o?.GetComponent<RectTransform>() is not { } rt) return;
        // The position is replaced as a whole vector, so the current X is read back to keep the
        // button's horizontal place.
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }

    static void SetLabel(SceneObject? o, string text)
    {
        if (o?.GetComponent<Text>() is { } t) t.Content = text;
    }

    // ---- pushes ----

    public void PushedButtonCartOpen()
    {
        int i = current_window_index;
        // DoneCartOpen takes no argument and reads current_window_index when it runs, so the index
        // must still name this cart at that moment.
        PayByButton(PressedButtonName(), -1, -1, SafeList(dataCode.GetDataDay_CartTicketNum, Day, i), 30, DoneCartOpen);
        ButtonInputDone();
    }

    public void PushedButtonItemOpen()
    {
        int i = current_window_index;
        // The index is captured at the push, so the completion marks and rewards this item even if
        // current_window_index has changed by then. PushedButtonDiscoveryOpen does the same.
        PayByButton(PressedButtonName(), -1, -1, SafeList(dataCode.GetDataDay_ItemTicketNum, Day, i), 40, () => DoneItemOpen(i));
        ButtonInputDone();
    }

    public void PushedButtonDiscoveryOpen()
    {
        int i = current_window_index;
        PayByButton(PressedButtonName(), -1, -1, SafeList(dataCode.GetDataDay_DiscoveryTicketNum, Day, i), 50, () => DoneDiscoveryOpen(i));
        ButtonInputDone();
    }

    public void PushedButtonDiscoveryOpenTicketGet3()
    {
        PayByButton(BTN_PLAY, -1, -1, -1, 55, () => { });
        ButtonInputDone();
    }

    public void PushedButtonCartClose()
    {
        // The cart closes its own window if it can be found; with no valid index or no component,
        // the window is closed directly. The item and discovery versions work alike.
        if (CartAt(current_window_index) is { } cart) cart.CloseWindowCart();
        else OpenWindowCart(false, -1);
        ButtonInputNot();
    }

    public void PushedButtonItemClose()
    {
        if (ItemAt(current_window_index) is { } item) item.CloseWindowItem();
        else OpenWindowItem(false, -1);
        ButtonInputNot();
    }

    public void PushedButtonDiscoveryClose()
    {
        if (DiscoveryAt(current_window_index) is { } discovery) discovery.CloseWindowDiscovery();
        else OpenWindowDiscovery(false, -1);
        ButtonInputNot();
    }

    // ---- completions ----

    public void DoneCartOpen()
    {
        int i = current_window_index, d = Day;
        // Cart and day count from 0 in the data but from 1 in the event, so cart 0 on day index 1
        // is reported as cart1 on day 2.
        gaCode?.DayEvent("day_event_open_cart" + (i + 1).ToString(CultureInfo.InvariantCulture), d + 1);
        if (objectFocusTargetCart != null && CurrentDayNumber == 2 && mainCode.data_tuto_open_cart == 0)
        {
            // The flag is set before UpdateTuto, which works out the step from the flags and would
            // otherwise show step 5 again. The test for 0 keeps a second cart from repeating this.
            mainCode.data_tuto_open_cart = 1;
            UpdateTuto(true);
        }
        // Guards the writes to the saved arrays, where an index of -1 would throw.
        if ((uint)i < CART_MAX)
        {
            mainCode.data_status_cart[d, i] = 1;
            mainCode.data_status_cart_use[d, i] = dataCode.GetDataDay_CartUseList(d, i);
            if (CartAt(i) is { } cart)
            {
                // The cart gets its use value before the status change, so that ChangeStatus
                // already finds the new value in place.
                cart.use = mainCode.data_status_cart_use[d, i];
                cart.ChangeStatus(CartCode.STATUS_OPEN);
            }
        }
        PushedButtonCartClose();
    }

    public void DoneItemOpen(int index)
    {
        int d = Day;
        if ((uint)index < ITEM_MAX)
        {
            // Saved before the object changes, so the item counts as taken even when ItemAt finds
            // no component.
            mainCode.data_status_item[d, index] = 1;
            ItemAt(index)?.ChangeStatus(ItemCode.STATUS_DONE);
        }
        switch (SafeList(dataCode.GetDataDay_ItemTypeList, d, index))
        {
            case ItemCode.TYPE_SPEED_BOOTS:
                // Set to the full time, not added: a second pair restarts the timer.
                mainCode.data_equipment_speed_timer = dataCode.EQUIPMENT_SPEED_TIME;
                StartEquipment(0);
                break;
            case ItemCode.TYPE_POWER_GLOVE:
                mainCode.data_equipment_capacity_timer = dataCode.EQUIPMENT_CAPACITY_TIME;
                StartEquipment(1);
                break;
            case ItemCode.TYPE_MONEY_BOX:
                // Money is added before Refresh, so the refreshed display can show the new amount.
                AddMoney(SafeList(dataCode.GetDataDay_ItemParamList, d, index));
                PlayCoinAttractionEffect(0, false, Vector3.Zero);
                Refresh();
                break;
        }
        PushedButtonItemClose();
    }

    public void DoneDiscoveryOpen(int index)
    {
        int d = Day;
        // Claimed before the reward is given; the saved state is 2 here, whereas carts and items
        // save 1.
        ClaimDiscovery(index);
        switch (SafeList(dataCode.GetDataDay_DiscoveryTypeList, d, index))
        {
            case DiscoveryCode.TYPE_MAGNET:
                mainCode.data_equipment_magnet_timer = dataCode.EQUIPMENT_MAGNET_TIME;
                StartEquipment(2);
                break;
            case DiscoveryCode.TYPE_WIDE_CUTTER:
                mainCode.data_equipment_wide_cutter_timer = dataCode.EQUIPMENT_WIDE_CUTTER_TIME;
                StartEquipment(3);
                break;
            case DiscoveryCode.TYPE_TICKET:
                mainCode.AddTicket(1, false);
                Refresh();
                PlayCoinAttractionEffect(1, false, Vector3.Zero);
                break;
        }
        PushedButtonDiscoveryClose();
    }

    /// <summary>
    /// Takes the same steps as the ticket case of DoneDiscoveryOpen, but adds 3 tickets instead of
    /// 1 and does not look at the discovery's type.
    /// </summary>
    public void DoneDiscoveryOpenTicketGet3(int index)
    {
        ClaimDiscovery(index);
        mainCode.AddTicket(3, false);
        Refresh();
        PlayCoinAttractionEffect(1, false, Vector3.Zero);
        PushedButtonDiscoveryClose();
    }

    void ClaimDiscovery(int index)
    {
        // An index outside the table leaves both the saved state and the field objects untouched.
        if ((uint)index >= DISCOVERY_MAX) return;
        mainCode.data_status_discovery[Day, index] = 2;
        DiscoveryAt(index)?.ChangeStatus(DiscoveryCode.STATUS_DONE);
    }

    /// <summary>
    /// Icons are 0 for boots, 1 for glove, 2 for magnet and 3 for wide cutter. Callers set the
    /// matching timer beforehand, so the player and the display are refreshed with the new time
    /// already stored.
    /// </summary>
    void StartEquipment(int icon)
    {
        ShowEquipmentTimer(icon, true);
        myselfCode?.Refresh();
        Refresh();
    }
}
