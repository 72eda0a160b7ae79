/*
 * Turns field and HUD events into changes of the save tables on mainCode, and shows the result as
 * scene objects built by PickupModels. Energy, drops and lots share a pattern: a slot in a
 * data_status table, in the row of the current day, says whether the thing is there, and the scene
 * object only follows it. Taking a drop or lot frees its slot, while a taken energy spot stays
 * marked. The gain then goes into the energy balance, a money object or the backpack on
 * myselfCode. The currency methods limit the balance first and call Refresh afterwards, so the HUD
 * reads the new figure.
 */
using System.Globalization;
using System.Numerics;
using Mowlark.Engine;
using Mowlark.Engine.UI;

namespace Mowlark.Game;

// Money, energy, drops, lots, boosts and coin flights.
public partial class GameCode
{
    /// <summary>
    /// Number of boost kinds. Index order is fixed by EquipmentRemaining and EquipmentFull, so an
    /// icon must sit in objectUIEquipmentTimer at the index of its timer.
    /// </summary>
    public const int EQUIPMENT_TIMER_MAX = 4;
    /// <summary>Anchored y of the first running boost icon; each following one sits 80 lower.</summary>
    public const float EQUIPMENT_TIMER_TOP_Y = -323f;
    public const float EQUIPMENT_TIMER_STEP_Y = 80f;
    /// <summary>
    /// Pool sizes of the coin effects. Entries are taken in turn, so a fourth money flight reuses
    /// the entry of the first and restarts it if it is still running.
    /// </summary>
    public const int COIN_ATTRACTION_MONEY_MAX = 3;
    public const int COIN_ATTRACTION_TICKET_MAX = 3;
    public const int COIN_ATTRACTION_STAR_MAX = 8;

    /// <summary>Bundle mesh of each lot type (lots on the field, stock pieces, flights).</summary>
    public Mesh[] meshStockType = PickupModels.CreateLotMeshes();

    /// <summary>Boost icons: speed, capacity, magnet, wide cutter.</summary>
    public SceneObject?[] objectUIEquipmentTimer = new SceneObject?[EQUIPMENT_TIMER_MAX];
    public SceneObject?[] objectCoinAttractionForMoney = new SceneObject?[COIN_ATTRACTION_MONEY_MAX];
    public SceneObject?[] objectCoinAttractionForTicket = new SceneObject?[COIN_ATTRACTION_TICKET_MAX];
    public SceneObject?[] objectCoinAttractionForStar = new SceneObject?[COIN_ATTRACTION_STAR_MAX];
    /// <summary>The "+1 energy" banner, an animator with "STATE_DEFAULT" and "STATE_IN".</summary>
    public SceneObject? objectUIGetEnergy;
    /// <summary>Live energy pickups by spot (null when collected or absent).</summary>
    public SceneObject?[] objectEnergy = new SceneObject?[PUT_ENERGY_MAX];

    /// <summary>
    /// Row of the current day in the per-day save tables. It is read afresh on each use, so it
    /// follows a change of data_day_index at once.
    /// </summary>
    int Day => mainCode.data_day_index;

    /// <summary>A stock piece for the backpack column or a transporter (mesh child "Stock", marker "StockFull").</summary>
    public SceneObject CreateStockObject(SceneObject? parent, string name = "StockObject") =>
        PickupModels.CreateStockPiece(parent, meshStockType[0], name);

    // ----- currencies -----

    public void AddMoney(int num)
    {
        // The sum is made in long, because an int sum near the limit could wrap to a negative
        // balance before the cap applies. Only the top is a game limit here; the floor at zero
        // belongs to RemoveMoney.
        mainCode.data_money = (int)Math.Clamp((long)mainCode.data_money + num, int.MinValue, DataCode.MONEY_MAX);
        // A clip already running is left alone, so a burst of payments does not restart it with
        // each one.
        if (!PickupCommon.IsClipPlaying(objectUIMoneyBase, "anim_ui_money_base_in")) PickupCommon.PlayClip(objectUIMoneyBase, "anim_ui_money_base_in");
        Refresh();
        if (window_upgrade) RefreshWindowUpgrade(-1);
    }

    /// <summary>
    /// Takes what is there and stops at zero without reporting a shortfall: removing 50 from 30
    /// leaves 0. A caller that must refuse a purchase has to ask CheckRemoveMoney first.
    /// </summary>
    public void RemoveMoney(int num)
    {
        mainCode.data_money = (int)Math.Max((long)mainCode.data_money - num, 0);
        Refresh();
    }

    /// <summary>
    /// An exact match is enough: 50 from 50 leaves 0 and passes. Nothing is taken here.
    /// </summary>
    public bool CheckRemoveMoney(int num) => (long)mainCode.data_money - num >= 0;

    /// <summary>
    /// The first gain on day number 1 or 2 also moves the tutorial on, provided that day's focus
    /// target exists. The flag is set before UpdateTuto so that the step already counts as done
    /// during that call, and it keeps later gains from repeating it.
    /// </summary>
    public void AddEnergy(int num)
    {
        int dayNumber = CurrentDayNumber;
        if (dayNumber == 1 && objectFocusTargetEnergy != null && mainCode.data_tuto_get_energy == 0)
        {
            mainCode.data_tuto_get_energy = 1;
            UpdateTuto(true);
        }
        if (dayNumber == 2 && objectFocusTargetEnergy2 != null && mainCode.data_tuto_get_energy2 == 0)
        {
            mainCode.data_tuto_get_energy2 = 1;
            UpdateTuto(true);
        }
        mainCode.data_energy = (int)Math.Clamp((long)mainCode.data_energy + num, int.MinValue, DataCode.ENERGY_MAX);
        // The balance is stored before this check, and Refresh follows it because the HUD's star
        // markers are drawn from data_request_item.
        CheckRequest();
        Refresh();
        if (window_upgrade) RefreshWindowUpgrade(-1);
    }

    /// <summary>
    /// Stops at zero like RemoveMoney, so CheckRemoveEnergy has to come first where a shortfall
    /// matters.
    /// </summary>
    public void RemoveEnergy(int num)
    {
        mainCode.data_energy = (int)Math.Max((long)mainCode.data_energy - num, 0);
        Refresh();
    }

    public bool CheckRemoveEnergy(int num) => (long)mainCode.data_energy - num >= 0;

    public void HitMoney(int money) => AddMoney(money);

    // ----- energy -----

    /// <summary>Energy point <paramref name="index"/> of the built field ("EnergyPutPoints/" + index).</summary>
    public SceneObject? FindEnergyPutPoint(int index)
    {
        string path = "EnergyPutPoints/" + index.ToString(CultureInfo.InvariantCulture);
        // The built field is searched first; the scene-wide lookup serves when there is no field
        // object or the point is not under it.
        if (objectField?.Find(path) is { } p) return p;
        return Runtime.Scenes.FindObject("EnergyPutPoints")?.Find(index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Places the day's uncollected energy. The first loop counts the points found and the second
    /// uses that count as an index limit, so points must be numbered from 0 without gaps: with
    /// points 0, 1 and 3 the count is 3 and index 3 is not reached.
    /// </summary>
    public void CreateEnergy()
    {
        int n = 0;
        for (int i = 0; i < PUT_ENERGY_MAX; i++)
        {
            if (FindEnergyPutPoint(i) is not { } point) continue;
            // The marker only helps placing the points in the layout; players never see it.
            foreach (var r in point.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = false;
            n++;
        }
        int day = Day;
        for (int p = 0; p < n; p++)
        {
            // A spot needs a 1 in the day data and a 0 in the save table; HitEnergy writes 1 there
            // once the spot is collected.
            if (dataCode.GetDataDay_PutEnergyList(day, p) != 1 || mainCode.data_status_energy[day, p] != 0) continue;
            // Makes repeated calls harmless: a live pickup stays, and only an empty or destroyed
            // entry gets a new one.
            if (objectEnergy[p] is { IsDestroyed: false }) continue;
            var energy = PickupModels.CreateEnergy(null);
            energy.gameCode = this;
            energy.Init(p);
            objectEnergy[p] = energy.SceneObject;
        }
    }

    /// <summary>
    /// Marks the spot so that CreateEnergy passes over it from now on, then pays one energy. Only
    /// the reference is dropped here; the scene object is not destroyed.
    /// </summary>
    public void HitEnergy(int index)
    {
        // As uint a negative index becomes a huge number, so one comparison rejects both ends.
        if ((uint)index >= PUT_ENERGY_MAX) return;
        mainCode.data_status_energy[Day, index] = 1;
        objectEnergy[index] = null;
        AddEnergy(1);
        if (objectUIGetEnergy != null)
        {
            objectUIGetEnergy.SetActive(true);
            objectUIGetEnergy.GetComponent<Animator>()?.Play("STATE_IN");
        }
        soundCode?.PlaySE(6, true);
    }

    // ----- money drops -----

    int FindFreeDropSlot()
    {
        // Gives the lowest free slot, or -1 when the table is full. It reserves nothing, so
        // BookDrop must run before the next search or the same slot comes back twice.
        for (int i = 0; i < CREATE_DROP_MAX; i++) if (mainCode.data_status_drop[Day, i] == 0) return i;
        return -1;
    }

    /// <summary>
    /// Writes the three tables that together describe one drop. The source type is 0 for the dust
    /// box and 1 for the booth, and is separate from the type handed to the parcel.
    /// </summary>
    void BookDrop(int slot, int sourceType, int money)
    {
        mainCode.data_status_drop[Day, slot] = 1;
        mainCode.data_status_drop_type[Day, slot] = sourceType;
        mainCode.data_status_drop_money[Day, slot] = money;
    }

    /// <summary>
    /// Shared start of thrown and restored drops. The caller still has to run InitToThrow or
    /// InitToDown, which receive the slot, the place and the money.
    /// </summary>
    DropCode NewDrop()
    {
        var drop = PickupModels.CreateDrop(null);
        drop.gameCode = this;
        PickupCommon.IgnorePlayer(this, drop.SceneObject);
        return drop;
    }

    /// <summary>Where the character's body is: the inner body, else the character object.</summary>
    public Vector3 GetMyselfBodyPosition()
    {
        if (PickupCommon.Inner(this) is { } inner) return inner.Transform.Position;
        return myselfCode != null ? myselfCode.Transform.Position : Vector3.Zero;
    }

    /// <summary>
    /// False means that play is not running or the table is full, and that nothing was booked or
    /// paid, so the caller still holds the amount.
    /// </summary>
    public bool CreateDropFromDustBox(Vector3 from, Vector3 to, int type, int money)
    {
        if (state != STATE_PLAY) return false;
        int slot = FindFreeDropSlot();
        if (slot < 0) return false;
        // Booking comes before the choice below because HitDrop clears the slot again on direct
        // pay; booked afterwards, the slot would stay taken with no parcel to free it. Direct pay
        // therefore also needs a free slot, though only for the length of this call.
        BookDrop(slot, 0, money);
        if (dataCode.DUSTBOX_MONEY_GET_TYPE != 0)
        {
            // Direct pay: no parcel, the money pops up over the character's head.
            HitDrop(slot, GetMyselfBodyPosition() + new Vector3(0f, 2f, 0f), 0, money);
        }
        else
        {
            NewDrop().InitToThrow(slot, from, to, type, money);
        }
        return true;
    }

    /// <summary>
    /// Follows the dust box rule for a false result, but throws a parcel whatever
    /// DUSTBOX_MONEY_GET_TYPE says.
    /// </summary>
    public bool CreateDropFromBooth(Vector3 from, Vector3 to, int type, int money)
    {
        if (state != STATE_PLAY) return false;
        int slot = FindFreeDropSlot();
        if (slot < 0) return false;
        NewDrop().InitToThrow(slot, from, to, type, money);
        BookDrop(slot, 1, money);
        return true;
    }

    /// <summary>
    /// Books nothing: the slot's table entries must already be filled, since this only rebuilds the
    /// object for them.
    /// </summary>
    public void CreateDropFromSave(int slot, int number, Vector3 position, int type, int money)
    {
        NewDrop().InitToDown(slot, number, position, type, money);
    }

    /// <summary>
    /// Frees the slot and hands the amount to a money object; the balance itself is not raised
    /// here. A slot outside the table skips the clearing but the money still appears.
    /// </summary>
    public void HitDrop(int slot, Vector3 position, int type, int money)
    {
        if ((uint)slot < CREATE_DROP_MAX)
        {
            mainCode.data_status_drop[Day, slot] = 0;
            mainCode.data_status_drop_type[Day, slot] = 0;
            mainCode.data_status_drop_money[Day, slot] = 0;
        }
        soundCode?.PlaySE(2, true);
        CreateMoney(position, money);
    }

    public void CreateMoney(Vector3 position, int money)
    {
        var pop = PickupModels.CreateMoney(null);
        pop.gameCode = this;
        pop.Init(position, money);
    }

    public int CheckCreatedDrop()
    {
        int n = 0;
        for (int i = 0; i < CREATE_DROP_MAX; i++) if (mainCode.data_status_drop[Day, i] == 1) n++;
        return n;
    }

    // ----- lots -----

    LotCode NewLot(int slot, int type)
    {
        // A type outside the mesh table, negative ones included, falls back to mesh 0 so the lot
        // is still visible.
        var mesh = (uint)type < (uint)meshStockType.Length ? meshStockType[type] : meshStockType[0];
        var lot = PickupModels.CreateLot(null, mesh);
        lot.gameCode = this;
        // The slot is not checked here. CreateLot takes it from its own search and
        // CreateLotFromSave tests it first.
        objectLot[slot] = lot.SceneObject;
        PickupCommon.IgnorePlayer(this, lot.SceneObject);
        return lot;
    }

    public void CreateLot(Vector3 from, Vector3 to, int type, int weight)
    {
        int day = Day;
        int slot = -1;
        for (int i = 0; i < CREATE_LOT_MAX; i++)
        {
            if (mainCode.data_status_lot[day, i] == 0) { slot = i; break; }
        }
        if (slot < 0)
        {
            // Production checks the count first; a full table here means a caller skipped it.
            Runtime.Log.Warning("***** error: no free lot slot");
            return;
        }
        mainCode.data_status_lot[day, slot] = 1;
        mainCode.data_status_lot_type[day, slot] = type;
        mainCode.data_status_lot_weight[day, slot] = weight;
        // The landing point is saved, not the start of the throw, so a lot restored from these
        // values goes to its target even if it was saved in mid-air.
        mainCode.data_status_lot_x[day, slot] = to.X;
        mainCode.data_status_lot_y[day, slot] = to.Y;
        mainCode.data_status_lot_z[day, slot] = to.Z;
        NewLot(slot, type).InitToThrow(from, to, slot, type, weight);
    }

    public void CreateLotFromSave(int slot, int type, int weight, float x, float y, float z)
    {
        if ((uint)slot >= CREATE_LOT_MAX) return;
        NewLot(slot, type).InitToDown(slot, type, weight, new Vector3(x, y, z));
    }

    /// <summary>
    /// Counts booked slots, not scene objects, so a lot still in flight is included.
    /// </summary>
    public int CheckCreatedLot()
    {
        int n = 0;
        for (int i = 0; i < CREATE_LOT_MAX; i++) if (mainCode.data_status_lot[Day, i] == 1) n++;
        return n;
    }

    /// <summary>
    /// Gives the slot of the nearest booked lot to the character's body, or -1 when none is near
    /// enough. It only looks; taking the lot is left to HitLot.
    /// </summary>
    public int CheckShortDistanceInAllLot()
    {
        int day = Day;
        var body = GetMyselfBodyPosition();
        int best = -1;
        float bestDistance = DataCode.MAGNET_RADIUS;
        for (int i = 0; i < CREATE_LOT_MAX; i++)
        {
            if (mainCode.data_status_lot[day, i] != 1) continue;
            // A live object gives its true position, which may have moved since landing; without
            // one the saved landing point stands in.
            var p = objectLot[i] is { IsDestroyed: false } o
                ? o.Transform.Position
                : new Vector3(mainCode.data_status_lot_x[day, i], mainCode.data_status_lot_y[day, i], mainCode.data_status_lot_z[day, i]);
            float d = Vector3.DistanceSquared(p, body);
            // Strictly nearer only, so the lower slot keeps a tie.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Backpack capacity now; the HUD and the character use the same rule.</summary>
    public int GetEffectiveCapacity() => MyselfCode.EffectiveCapacity(mainCode, dataCode);

    /// <summary>
    /// Moves a lot from the field to the backpack. With a full backpack it returns false before any
    /// change, so the lot stays where it is. The objectLot entry is not cleared: the status of 0 is
    /// what makes the nearest-lot search skip it. A slot outside the table skips the clearing, but
    /// the lot is still stowed.
    /// </summary>
    public bool HitLot(SceneObject lot, int slot, int type, int weight)
    {
        int c = GetEffectiveCapacity();
        if (myselfCode.stock >= c) return false;
        int day = Day;
        if ((uint)slot < CREATE_LOT_MAX)
        {
            mainCode.data_status_lot[day, slot] = 0;
            mainCode.data_status_lot_type[day, slot] = 0;
            mainCode.data_status_lot_weight[day, slot] = 0;
            mainCode.data_status_lot_x[day, slot] = 0f;
            mainCode.data_status_lot_y[day, slot] = 0f;
            mainCode.data_status_lot_z[day, slot] = 0f;
        }
        myselfCode.AddStock(type);
        myselfCode.AddWeight(weight);
        // The flight goes from the lot to the column place for the current stock count, so
        // AddStock has to run before this.
        if (airCode != null && !airCode.IsDestroyed)
            airCode.SetAirWorldToMyself(AirCode.AIR_SUPER_TYPE_STOCK, type, lot.Transform, myselfCode.GetStockTransform(myselfCode.stock));
        if (myselfCode.stock > 0 && objectFocusTargetGrass != null && CurrentDayNumber == 1 && mainCode.data_tuto_get_lot == 0)
        {
            mainCode.data_tuto_get_lot = 1;
            UpdateTuto(true);
        }
        return true;
    }

    // ----- boost icons -----

    float EquipmentRemaining(int index) => index switch
    {
        0 => mainCode.data_equipment_speed_timer,
        1 => mainCode.data_equipment_capacity_timer,
        2 => mainCode.data_equipment_magnet_timer,
        3 => mainCode.data_equipment_wide_cutter_timer,
        _ => 0f,
    };

    /// <summary>
    /// Full running time in the same index order as EquipmentRemaining; the two must change
    /// together, as the gauge divides one by the other.
    /// </summary>
    int EquipmentFull(int index) => index switch
    {
        0 => dataCode.EQUIPMENT_SPEED_TIME,
        1 => dataCode.EQUIPMENT_CAPACITY_TIME,
        2 => dataCode.EQUIPMENT_MAGNET_TIME,
        3 => dataCode.EQUIPMENT_WIDE_CUTTER_TIME,
        _ => 0,
    };

    /// <summary>
    /// The timer must already be running when showing, because the update before the clip skips
    /// boosts at zero and would leave the icon at its old row and time. Hiding only plays the clip;
    /// the icons below move up at the next update.
    /// </summary>
    public void ShowEquipmentTimer(int index, bool show)
    {
        if ((uint)index >= EQUIPMENT_TIMER_MAX) return;
        if (show)
        {
            UpdateEquipmentTimer();
            PickupCommon.PlayClip(objectUIEquipmentTimer[index], "anim_ui_equipment_timer_in");
        }
        else
        {
            PickupCommon.PlayClip(objectUIEquipmentTimer[index], "anim_ui_equipment_timer_out");
        }
    }

    /// <summary>
    /// Packs the running boosts without gaps in index order. With only speed and magnet running,
    /// speed sits at -323 and magnet at -403, although magnet has index 2.
    /// </summary>
    public void UpdateEquipmentTimer()
    {
        int k = 0;
        for (int i = 0; i < EQUIPMENT_TIMER_MAX; i++)
        {
            float remaining = EquipmentRemaining(i);
            // Exactly zero means not running, so a countdown has to end on 0 itself to release the
            // row.
            if (remaining == 0f) continue;
            var icon = objectUIEquipmentTimer[i];
            if (icon != null)
            {
                int full = EquipmentFull(i);
                // With 15 of 60 seconds left the gauge stands at 0.25. A full time of 0 shows a
                // full gauge instead of dividing by zero.
                if (icon.Find("Gauge")?.GetComponent<Image>() is { } gauge)
                    gauge.FillAmount = full > 0 ? remaining / full : 1f;
                if (icon.Find("mat/Timer")?.GetComponent<Text>() is { } text)
                    text.Content = GetShowTimer(remaining);
                if (icon.GetComponent<RectTransform>() is { } rt)
                    rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, EQUIPMENT_TIMER_TOP_Y - EQUIPMENT_TIMER_STEP_Y * k);
            }
            // Counted even when the icon is missing, so that boost's row stays empty.
            k++;
        }
    }

    /// <summary>
    /// Drops fractions and does not roll over into hours: 65.9 gives "1:05" and 3600 gives "60:00".
    /// Negative, infinite and NaN values give "0:00".
    /// </summary>
    public static string GetShowTimer(float seconds)
    {
        int t = float.IsFinite(seconds) ? Math.Max(0, (int)seconds) : 0;
        int m = t / 60, s = t % 60;
        return m.ToString(CultureInfo.InvariantCulture) + (s <= 9 ? ":0" : ":") + s.ToString(CultureInfo.InvariantCulture);
    }

    // ----- coin flights -----

    public void PlayCoinAttractionEffect(int type, bool usePosition, Vector3 position)
    {
        // Type 0 is money, 1 tickets and 2 stars; other values do nothing. The counter moves on
        // before it is used, so in a pool of three a count of 0 picks entry 1, then 2, then 0.
        switch (type)
        {
            case 0:
                coin_attraction_for_money_count = Next(coin_attraction_for_money_count, objectCoinAttractionForMoney.Length);
                StartCoinEffect(objectCoinAttractionForMoney[coin_attraction_for_money_count], usePosition, position);
                break;
            case 1:
                coin_attraction_for_ticket_count = Next(coin_attraction_for_ticket_count, objectCoinAttractionForTicket.Length);
                StartCoinEffect(objectCoinAttractionForTicket[coin_attraction_for_ticket_count], usePosition, position);
                break;
            case 2:
                coin_attraction_for_star_count = Next(coin_attraction_for_star_count, objectCoinAttractionForStar.Length);
                var star = objectCoinAttractionForStar[coin_attraction_for_star_count]?.Find("Particle Image");
                // Stars ignore the position and play no sound here, and one still running is not
                // restarted.
                if (star != null && !star.ActiveSelf) star.SetActive(true);
                break;
        }
    }

    static int Next(int count, int length) => length <= 0 ? 0 : (count + 1) % length;

    void StartCoinEffect(SceneObject? pool, bool usePosition, Vector3 position)
    {
        var image = pool?.Find("Particle Image");
        if (image == null) return;
        if (image.GetComponent<RectTransform>() is { } rt)
        {
            // The start is a screen point (a tapped button); the effect's own depth is kept.
            rt.AnchoredPosition = usePosition ? ScreenToAnchored(rt, new Vector2(position.X, position.Y)) : Vector2.Zero;
        }
        // An effect still active from an earlier flight is switched off first, so that switching
        // it on is a real change and starts it again.
        if (image.ActiveSelf) image.SetActive(false);
        image.SetActive(true);
        soundCode?.PlaySE(3, true);
    }

    /// <summary>
    /// Turns a screen point into an offset from the anchor, using AnchorMin alone. For a parent
    /// rect at (-540, -960) sized 1080 by 1920 and an anchor of (0, 0), the local point (0, 0)
    /// becomes (540, 960). Without a parent RectTransform the screen point is returned unchanged.
    /// </summary>
    static Vector2 ScreenToAnchored(RectTransform rt, Vector2 screen)
    {
        if (rt.SceneObject.Parent?.GetComponent<RectTransform>() is not { } parent) return screen;
        var local = parent.ScreenToLocal(screen);
        var rect = parent.LayoutRect;
        var anchor = new Vector2(rect.X, rect.Y) + new Vector2(rect.Width, rect.Height) * rt.AnchorMin;
        return local - anchor;
    }

    /// <summary>
    /// Switching the effect off matters for stars, since PlayCoinAttractionEffect starts a star
    /// image only when it is inactive.
    /// </summary>
    public void FinishedCoinAttractionEffect(SceneObject effect)
    {
        effect.SetActive(false);
        PickupCommon.PlayClip(objectUIProgressGauge, "anim_ui_progress_gauge_in");
    }

    /// <summary>
    /// Each bound belongs to the next sprite: 49 gives 0, 50 gives 1, 999 gives 4 and 1000 gives 5.
    /// </summary>
    public static int GetMoneySpriteIndex(int amount) =>
        amount < 50 ? 0 : amount < 100 ? 1 : amount < 200 ? 2 : amount < 500 ? 3 : amount < 1000 ? 4 : 5;

    /// <summary>
    /// The last bound is inclusive, unlike the others: 89 and 258 both give 4, and 259 gives 5.
    /// </summary>
    public static int GetTicketSpriteIndex(int amount) =>
        amount < 19 ? 0 : amount < 34 ? 1 : amount < 59 ? 2 : amount < 89 ? 3 : amount <= 258 ? 4 : 5;

    // ----- triggers -----

    public void HitAreaIn(string name)
    {
        if (name != "AreaInTriggerCode1") return;
        if (CurrentDayNumber != 3 || mainCode.data_status_booth != 0) return;
        // Set before the arrival is shown, so walking into the area again fails the status test
        // above and the offer is not repeated.
        mainCode.data_status_booth = 1;
        Runtime.Log.Info("### booth offer");
        ShowBoothArrival();
        SetFocusToBooth();
    }

    /// <summary>The booth's arrival (its "Pre" step); the booth's own partial supplies it.</summary>
    partial void ShowBoothArrival();
}
