/*
 * Takes grass bundles from a customer standing at the box, loads them on the transporter in front,
 * and turns the collected weight into money parcels. HitArea opens an unloading run; Update then
 * moves one bundle at a time, pays out while the weight lasts, and picks the walking or idle pose
 * of the transporters. When the customer runs out or the cart is full, a routine rotates the three
 * transporters and empties the one that left. Weight and count are mirrored into MainCode's day
 * arrays as they change, and Refresh brings the visible bundles in line with the stock counters.
 */
using System.Collections;
using System.Numerics;
using Mowlark.Engine;

namespace Mowlark.Game;

/// <summary>The day's selling point with its three transporters.</summary>
public class DustBoxCode : Component
{
    public const int STATUS_NULL = 0;
    public const int STATUS_OPEN = 1000;
    public const int TRANSPORTER_STOCK_MAX = 64;
    public const float DROP_SPEED = 3.0f;
    public const float DROP_SPEED_DIRECT = 0.15f;
    public const int TRANSPORTER_MAX = 3;

    const float UNLOAD_STEP = 0.05f;
    const float CHANGE_WAIT = 0.5f;
    const float IGNORE_TIME = 1.0f;
    const float STOCK_LATE_WAIT = 0.3f;
    const float UNPROCESSED_WAIT = 1.25f;
    const float STOCK_COLUMN_STEP = 0.5f;

    public int status;
    public int weight;
    public int count;
    public bool in_area;
    public float in_area_timer;
    public float create_drop_timer;
    /// <summary>
    /// Number of the transporter at the box, the one whose entry in transporter_on_index is 0.
    /// ChangeTransporter moves both together; changing one alone would load a cart that stands
    /// elsewhere.
    /// </summary>
    public int target_transporter_index;
    /// <summary>
    /// True from a departure until the next transporter is in place; no bundle is unloaded
    /// meanwhile.
    /// </summary>
    public bool ignore_transporter;
    /// <summary>
    /// Place of each transporter, indexed by transporter number: 0 at the box, 1 waiting, 2 away.
    /// </summary>
    public int[] transporter_on_index = [0, 1, 2];
    public string[] transporter_animator_state_name = ["STATE_IDLE", "STATE_IDLE", "STATE_IDLE"];
    /// <summary>
    /// Positions seen by the previous UpdateTransporter, compared with the current ones to tell
    /// walking from standing.
    /// </summary>
    public Vector3[] transporter_vec = new Vector3[TRANSPORTER_MAX];
    public int[] transporter_stock = new int[TRANSPORTER_MAX];
    /// <summary>
    /// Bundles whose arrival delay has run out. It trails transporter_stock, and Refresh shows a
    /// bundle once both counters have passed it.
    /// </summary>
    public int[] transporter_stock_late = new int[TRANSPORTER_MAX];
    /// <summary>
    /// Stock type per slot, filled from 0 upwards; entries at or above transporter_stock carry no
    /// meaning.
    /// </summary>
    public int[] transporter_stock_type0 = new int[TRANSPORTER_STOCK_MAX];
    public int[] transporter_stock_type1 = new int[TRANSPORTER_STOCK_MAX];
    public int[] transporter_stock_type2 = new int[TRANSPORTER_STOCK_MAX];

    public SceneObject? objectThrowPoint;
    public SceneObject? objectThrowToPoint;
    public SceneObject?[] objectTransporter = new SceneObject?[TRANSPORTER_MAX];
    public SceneObject?[] objectTransporterStockOffset0 = new SceneObject?[3];
    public SceneObject?[] objectTransporterStockOffset1 = new SceneObject?[3];
    public SceneObject?[] objectTransporterStockOffset2 = new SceneObject?[3];
    public SceneObject?[] objectTransporterStock0 = new SceneObject?[TRANSPORTER_STOCK_MAX];
    public SceneObject?[] objectTransporterStock1 = new SceneObject?[TRANSPORTER_STOCK_MAX];
    public SceneObject?[] objectTransporterStock2 = new SceneObject?[TRANSPORTER_STOCK_MAX];

    public GameCode? gameCode;
    public DataCode? dataCode;
    public UtilityCode? utilityCode;

    /// <summary>
    /// Pet bonuses on payouts, filled in by the pet while one is out: the payout interval of a
    /// type-4 pet and the money of a type-3 pet (from the money of one payout). Null: no such pet.
    /// </summary>
    public Func<float>? petDropSpeed;
    public Func<int, int>? petDropMoney;

    /// <summary>Who is being served; null serves the character. Carts and tests bring their own.</summary>
    public IDustBoxCustomer? customer;

    /// <summary>Where payouts go; null throws them through the game's drop operation.</summary>
    public Func<Vector3, Vector3, int, int, bool>? dropSink;

    /// <summary>
    /// Set on the first MakeBundles call, so the transporters must be assigned before Start or
    /// Setup runs.
    /// </summary>
    bool bundlesMade;

    protected override void Awake()
    {
        gameCode ??= GameCode.Find(Runtime);
        dataCode ??= Runtime.Scenes.FindObject("DataCode")?.GetComponent<DataCode>();
        utilityCode ??= Runtime.Scenes.FindObject("UtilityCode")?.GetComponent<UtilityCode>();
    }

    protected override void Start() => MakeBundles();

    MainCode? Main => gameCode?.mainCode;
    int Day => Main?.data_day_index ?? 0;

    public void Setup(int _status, int _weight, int _count)
    {
        // Setup may come before Start, and Refresh below needs the bundle objects to exist.
        MakeBundles();
        status = _status;
        weight = _weight;
        count = _count;
        // Both worker models stay in the scene; HUMAN_TYPE decides which one's mesh child is
        // visible.
        bool old = (dataCode?.HUMAN_TYPE ?? 0) != 0;
        foreach (var t in objectTransporter)
        {
            t?.Find("Male_05_Playable/Male_05_Playable2")?.SetActive(!old);
            t?.Find("humanOld/human")?.SetActive(old);
        }
        Refresh();
    }

    public void HitArea(bool _flag)
    {
        if (_flag)
        {
            // Repeated reports during one visit must not reset the timer, or each would release a
            // bundle at once.
            if (in_area) return;
            in_area = true;
            in_area_timer = 0f;
        }
        else if (ignore_transporter)
        {
            // Leaving clears the flag here just while the transporters change. Otherwise the
            // unloading run carries on until UpdateUnloading ends it.
            in_area = false;
        }
    }

    protected override void Update()
    {
        // Unloading, payouts and walk poses pause outside play or while the box is not open. The
        // routines started below do not make this check themselves.
        if (gameCode == null || gameCode.state != GameCode.STATE_PLAY || status != STATUS_OPEN) return;
        float dt = Runtime.Clock.DeltaTime;
        UpdateUnloading(dt);
        UpdatePayout(dt);
        UpdateTransporter();
    }

    /// <summary>
    /// Moves one bundle each UNLOAD_STEP. HitArea sets the timer to 0, so the first bundle goes on
    /// the next update and the rest follow at 0.05 s or more, at most 20 a second.
    /// </summary>
    void UpdateUnloading(float dt)
    {
        if (!in_area || ignore_transporter || gameCode == null) return;
        var who = Customer();
        int t = target_transporter_index;
        if (who != null && who.CheckHaveStock() && transporter_stock[t] < TRANSPORTER_STOCK_MAX)
        {
            in_area_timer -= dt;
            if (in_area_timer > 0f) return;
            in_area_timer = UNLOAD_STEP;
            UnloadOne(who, t);
            return;
        }
        // Reached when there is no customer, the customer has nothing left, or the cart holds 64.
        // An empty cart stays where it is.
        in_area = false;
        if (transporter_stock[t] > 0) Depart(t);
    }

    IDustBoxCustomer? Customer() => BundleHandOver.Customer(ref customer, gameCode);

    void UnloadOne(IDustBoxCustomer who, int t)
    {
        // The target slot is read before AddTransporterStock raises the counter: with 5 bundles
        // loaded, the new one flies to slot 5, the sixth.
        var b = BundleHandOver.TakeOne(who, gameCode, dataCode, Day, GetTransporterStockTransform(t, transporter_stock[t]));
        AddTransporterStock(b.Type, t);
        AddWeightWithCount(b.Weight, b.Count);
    }

    void Depart(int departed)
    {
        FindGA()?.DayEvent("day_event_lot_in_dustbox", DayNumber());
        // Set before the routine starts, so that no bundle lands on the departing cart during the
        // first wait.
        ignore_transporter = true;
        StartRoutine(DepartRoutine(departed));
    }

    /// <summary>
    /// The departing number is passed in because ChangeTransporter advances
    /// target_transporter_index halfway through. The carts move at 0.5 s and unloading reopens at
    /// 1.0 s, which leaves the 0.45 s walk from waiting to the box time to finish.
    /// </summary>
    IEnumerator DepartRoutine(int departed)
    {
        yield return new WaitSeconds(CHANGE_WAIT);
        ChangeTransporter();
        yield return new WaitSeconds(IGNORE_TIME - CHANGE_WAIT);
        ignore_transporter = false;
        DeleteAllTransporterStock(departed);
    }

    /// <summary>Waiting moves up, the one at the box walks away, the away one comes back to wait.</summary>
    public void ChangeTransporter()
    {
        for (int k = 0; k < TRANSPORTER_MAX; k++)
        {
            string? clip = transporter_on_index[k] switch
            {
                2 => "anim_transporter_2_to_1",
                1 => "anim_transporter_1_to_0",
                0 => "anim_transporter_0_to_2",
                _ => null,
            };
            if (clip != null) PlayClip(objectTransporter[k], clip);
            // The new place is written after the clip is chosen, since the clip depends on the old
            // place.
            transporter_on_index[k] = transporter_on_index[k] switch { 2 => 1, 1 => 0, 0 => 2, var p => p };
        }
        // Starting from places 0, 1, 2 with target 0, one change gives places 2, 0, 1 with target
        // 1: again the transporter at place 0.
        target_transporter_index = (target_transporter_index + 1) % TRANSPORTER_MAX;
    }

    void PlayClip(SceneObject? obj, string clip)
    {
        if (obj != null) utilityCode?.SetAnimation(obj, clip);
    }

    /// <summary>
    /// Pays one parcel per interval while the weight covers perPayout. Both the money and the
    /// weight of a payout come from the day's production data.
    /// </summary>
    void UpdatePayout(float dt)
    {
        if (dataCode == null || gameCode == null) return;
        int day = Day;
        int money = dataCode.GetDataDay_DustBoxProduction(day, 0);
        int perPayout = dataCode.GetDataDay_DustBoxProduction(day, 1);
        bool direct = dataCode.DUSTBOX_MONEY_GET_TYPE != 0;
        if (weight < perPayout)
        {
            // Too little weight holds the timer at a full interval, so the first payout after a
            // refill is not immediate. The pet's interval applies from the second payout on.
            create_drop_timer = direct ? DROP_SPEED_DIRECT : DROP_SPEED;
            return;
        }
        create_drop_timer -= dt;
        if (create_drop_timer > 0f) return;
        create_drop_timer = direct ? DROP_SPEED_DIRECT : petDropSpeed?.Invoke() ?? DROP_SPEED;
        // The timer has already restarted, so a payout blocked by the parcel limit is tried again
        // one interval later, with no weight lost. A dropSink is not bound by this limit.
        if (dropSink == null && gameCode.CheckCreatedDrop() >= GameCode.CREATE_DROP_MAX) return;
        money = DropMoney(money);
        var from = objectThrowPoint?.Transform.Position ?? Transform.Position;
        var to = objectThrowToPoint?.Transform.Position ?? Transform.Position;
        bool made = dropSink != null ? dropSink(from, to, 0, money) : gameCode.CreateDropFromDustBox(from, to, 0, money);
        // Weight is spent only when a parcel was really made; a refused one leaves it for the next
        // try.
        if (made) RemoveWeight(perPayout);
    }

    /// <summary>Money of one payout: pet of type 3, then 20 % more for owners of the funds or the packs.</summary>
    public int DropMoney(int money)
    {
        // The pet's change comes first, so the 6/5 step works on its result: 1000 becomes 1200 and
        // 7 becomes 8, rounded down. The product is taken as long, since 500,000,000 times 6 no
        // longer fits an int.
        if (petDropMoney != null) money = petDropMoney(money);
        // Whole-number arithmetic: a float product drifts for payouts in the millions.
        if (Main is { } m && m.PurchaseCheckMoneyBy12()) money = (int)Math.Min((long)money * 6 / 5, int.MaxValue);
        return money;
    }

    /// <summary>
    /// Books weight at once when GRASS_PROGRESS_TYPE is 0, otherwise 1.25 s later through
    /// DelayedWeight.
    /// </summary>
    public void AddWeightWithCount(int _weight, int _count)
    {
        if ((dataCode?.GRASS_PROGRESS_TYPE ?? 0) == 0)
        {
            ApplyWeightWithCount(_weight, _count);
            return;
        }
        // The grass is shown flying into the progress bar first; until it lands the game loop
        // keeps it aside so a suspend in between still saves it.
        gameCode?.PlayCoinAttractionEffect(2, false, Vector3.Zero);
        if (gameCode != null)
        {
            gameCode.unprocessed_dustbox_weight += _weight;
            gameCode.unprocessed_dustbox_count += _count;
        }
        StartRoutine(DelayedWeight(_weight, _count));
    }

    IEnumerator DelayedWeight(int w, int c)
    {
        yield return new WaitSeconds(UNPROCESSED_WAIT);
        if (gameCode != null)
        {
            // Takes back exactly what AddWeightWithCount set aside, just before the same amounts
            // are booked, so the grass is never counted in both places.
            gameCode.unprocessed_dustbox_weight -= w;
            gameCode.unprocessed_dustbox_count -= c;
        }
        ApplyWeightWithCount(w, c);
    }

    void ApplyWeightWithCount(int w, int c)
    {
        weight += w;
        count += c;
        if (Main is { } m)
        {
            // The day arrays receive the new totals, not the increments, so weight and count must
            // already be updated here.
            m.data_status_dustbox_weight[Day] = weight;
            m.data_status_dustbox_count[Day] = count;
        }
        gameCode?.CheckRequest();
        Refresh();
        gameCode?.Refresh();
    }

    /// <summary>
    /// Spends weight down to 0 at the lowest. count is left alone, so it keeps the sum of what was
    /// delivered.
    /// </summary>
    public void RemoveWeight(int _weight)
    {
        weight = Math.Max(0, weight - _weight);
        if (Main is { } m) m.data_status_dustbox_weight[Day] = weight;
        Refresh();
    }

    public int GetWeight() => weight;

    /// <summary>
    /// Any index other than 0 or 1 gives the third array; callers check the range beforehand.
    /// </summary>
    public int[] TransporterStockTypes(int _index) => _index switch
    {
        0 => transporter_stock_type0,
        1 => transporter_stock_type1,
        _ => transporter_stock_type2,
    };

    SceneObject?[]? TransporterStocks(int _index) => _index switch
    {
        0 => objectTransporterStock0,
        1 => objectTransporterStock1,
        2 => objectTransporterStock2,
        _ => null,
    };

    SceneObject?[] TransporterOffsets(int _index) => _index switch
    {
        0 => objectTransporterStockOffset0,
        1 => objectTransporterStockOffset1,
        _ => objectTransporterStockOffset2,
    };

    /// <summary>
    /// Records a bundle on a cart at once but shows it 0.3 s later. An index out of range or a full
    /// cart is ignored.
    /// </summary>
    public void AddTransporterStock(int _type, int _index)
    {
        if ((uint)_index >= TRANSPORTER_MAX) return;
        // The first sale ends this tutorial step: the mark is set before UpdateTuto so that it
        // sees the step as done, and the branch does not run again while the mark stays.
        if (gameCode != null && Main is { } m && m.data_tuto_sell_lot == 0 && gameCode.objectFocusTargetSell != null)
        {
            m.data_tuto_sell_lot = 1;
            gameCode.UpdateTuto(true);
        }
        if (transporter_stock[_index] >= TRANSPORTER_STOCK_MAX) return;
        // The old counter is the free slot, so the type goes in before the counter rises.
        TransporterStockTypes(_index)[transporter_stock[_index]] = _type;
        transporter_stock[_index]++;
        StartRoutine(AddTransporterStockLate(_index));
        Refresh();
    }

    /// <summary>
    /// One routine runs per bundle, and each raises the shown count by one at most.
    /// </summary>
    IEnumerator AddTransporterStockLate(int _index)
    {
        yield return new WaitSeconds(STOCK_LATE_WAIT);
        // A departure may have emptied the transporter in the meantime.
        if (transporter_stock_late[_index] < transporter_stock[_index]) transporter_stock_late[_index]++;
        Refresh();
    }

    /// <summary>
    /// Takes a slot number from 0 and gives null for a bad index, a slot past the end or a slot
    /// with no object.
    /// </summary>
    public Transform? GetTransporterStockTransform(int _index, int _stock)
    {
        var list = TransporterStocks(_index);
        if (list == null || (uint)_stock >= (uint)list.Length) return null;
        return list[_stock]?.Transform;
    }

    public void DeleteAllTransporterStock(int _index)
    {
        if ((uint)_index >= TRANSPORTER_MAX) return;
        transporter_stock[_index] = 0;
        // Both counters go to 0 together; a late count left behind would show new bundles before
        // their delay.
        transporter_stock_late[_index] = 0;
        Array.Clear(TransporterStockTypes(_index));
        Refresh();
    }

    /// <summary>
    /// Starts a pose on both worker models, whichever is visible, and does nothing when that pose
    /// is already set. Without that test UpdateTransporter would restart the fade each frame.
    /// </summary>
    public void SetAcMotionForTransporter(int _index, string _state_name)
    {
        if ((uint)_index >= TRANSPORTER_MAX || transporter_animator_state_name[_index] == _state_name) return;
        transporter_animator_state_name[_index] = _state_name;
        var t = objectTransporter[_index];
        foreach (var body in new[] { t?.Find("Male_05_Playable"), t?.Find("humanOld") })
        {
            if (utilityCode != null) utilityCode.CrossFade(body, _state_name);
            else body?.GetComponent<Animator>()?.CrossFadeInFixedTime(_state_name, 0.1f);
        }
    }

    public void UpdateTransporter()
    {
        for (int k = 0; k < TRANSPORTER_MAX; k++)
        {
            if (objectTransporter[k] is not { } t) continue;
            var pos = t.Transform.Position;
            // The limit is squared, so a move under 0.00001 since the last update counts as
            // standing still.
            bool still = Vector3.DistanceSquared(pos, transporter_vec[k]) < 1e-10f;
            SetAcMotionForTransporter(k, still ? "STATE_IDLE" : "STATE_RUN");
            transporter_vec[k] = pos;
        }
    }

    public void Refresh()
    {
        for (int k = 0; k < TRANSPORTER_MAX; k++)
        {
            var list = TransporterStocks(k)!;
            var types = TransporterStockTypes(k);
            for (int i = 0; i < list.Length; i++)
            {
                if (list[i] is not { } o) continue;
                // With 5 bundles in stock and 3 arrived, slots 0 to 2 are shown.
                bool show = i < transporter_stock[k] && i < transporter_stock_late[k];
                o.SetActive(show);
                if (show && gameCode != null && o.GetComponent<MeshRenderer>() is { } r) r.Mesh = StockMesh(types[i]);
            }
        }
    }

    /// <summary>The 3 x 64 bundle objects, stacked in three columns on each transporter.</summary>
    void MakeBundles()
    {
        if (bundlesMade) return;
        bundlesMade = true;
        for (int k = 0; k < TRANSPORTER_MAX; k++)
        {
            if (objectTransporter[k] is not { } t) continue;
            var list = TransporterStocks(k)!;
            var offsets = TransporterOffsets(k);
            for (int i = 0; i < TRANSPORTER_STOCK_MAX; i++)
            {
                // Bundles already assigned are kept.
                if (list[i] != null) continue;
                var anchor = offsets[i % 3];
                var o = new SceneObject("Stock" + i, t);
                if (anchor != null)
                {
                    // Bundle 7 goes to column 7 % 3 = 1 and layer 7 / 3 = 2, which is 1.0 above
                    // its anchor. The whole-number division is what forms the layers.
                    o.Transform.Position = anchor.Transform.Position + anchor.Transform.Up * (i / 3 * STOCK_COLUMN_STEP);
                    o.Transform.Rotation = anchor.Transform.Rotation;
                }
                o.AddComponent<MeshRenderer>().Mesh = DustBoxPrefab.BundleMesh(0);
                o.SetActive(false);
                list[i] = o;
            }
        }
    }

    /// <summary>
    /// Prefers the game's own mesh for the type and falls back to the built one. The uint cast
    /// sends negative types to the fallback too.
    /// </summary>
    Mesh StockMesh(int type)
    {
        var meshes = gameCode?.meshStockType;
        return meshes != null && (uint)type < (uint)meshes.Length ? meshes[type] : DustBoxPrefab.BundleMesh(type);
    }

    int DayNumber() => dataCode?.GetDataDay_Day(Day) ?? Day + 1;

    GACode? FindGA() => Runtime.Scenes.FindObject("GACode")?.GetComponent<GACode>();
}

/// <summary>What the dust box needs of whoever hands it bundles.</summary>
public interface IDustBoxCustomer
{
    int Stock { get; }
    int Weight { get; }
    bool CheckHaveStock();
    /// <summary>Stock type of bundle number <paramref name="stock"/> (1-based, the top one is Stock).</summary>
    int StockType(int stock);
    Transform? GetStockTransform(int stock);
    void RemoveStock();
    void RemoveWeight(int weight);
}

/// <summary>The character as a dust-box customer.</summary>
public sealed class MyselfCustomer(MyselfCode myself, MainCode main) : IDustBoxCustomer
{
    public int Stock => myself.stock;
    public int Weight => myself.weight;
    public bool CheckHaveStock() => myself.CheckHaveStock();

    /// <summary>
    /// Bundle numbers start at 1 and the table at 0, hence the minus one. A number outside the
    /// table gives type 0.
    /// </summary>
    public int StockType(int stock) =>
        stock >= 1 && stock <= MainCode.STOCK_TYPE_MAX ? main.data_stock_type[main.data_day_index, stock - 1] : 0;

    public Transform? GetStockTransform(int stock) => myself.GetStockTransform(stock);
    public void RemoveStock() => myself.RemoveStock();
    public void RemoveWeight(int weight) => myself.RemoveWeight(weight);
}
